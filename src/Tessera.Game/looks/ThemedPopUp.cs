using Tessera.Engine;
using Tessera.Game.Motion;

namespace Tessera.Game.Looks;

/// <summary>
/// Turns a pop-up's dark panels light in the day theme, and what they carry with them: the panels and the
/// grey buttons and rows light, the white and dim texts on them dark, the gold figures on them the gold that
/// reads on white, the white icons on them dark. Coloured buttons keep their colours and their
/// white texts. By night everything shows the colours it was given.
/// </summary>
/// <remarks>
/// The pop-ups' code colours its controls by night (a switch turns teal, a chip grey) whenever it likes;
/// this component, placed on the pop-up's root, reads each control's colour after that code ran, takes a
/// colour it did not itself give as the control's new night colour, and shows its day counterpart.
/// </remarks>
public sealed class ThemedPopUp : Behaviour
{
    public static readonly Color DayPanel = Color.FromBytes(0xF2, 0xF3, 0xF5);
    public static readonly Color DayPanelLight = Color.FromBytes(0xDC, 0xE0, 0xE6);
    public static readonly Color DayText = Color.FromBytes(0x26, 0x28, 0x2C);
    public static readonly Color DayTextDim = DayText.WithAlpha(0.75f);

    /// <summary>A notice's strip by day: a light grey that stands out from the white screen behind it.</summary>
    public static readonly Color DayNotice = Color.FromBytes(0xD6, 0xDA, 0xE1).WithAlpha(0.96f);

    /// <summary>The pictures drawn in white alone, which take the text's colour on a light panel; the others keep theirs.</summary>
    private static readonly HashSet<string> WhiteIcons = new(StringComparer.Ordinal)
    {
        "UI/book", "UI/close", "UI/hexagon", "UI/home", "UI/moon", "UI/music_off", "UI/music_on", "UI/settings", "UI/shop",
        "UI/sound_off", "UI/sound_on", "UI/sun", "UI/video",
    };

    /// <summary>Each control's night colour, and the colour this component last showed on it.</summary>
    private readonly Dictionary<Renderer, (Color Night, Color Shown)> seen = new();

    /// <summary>Whether the pop-up is a page of its own, its controls on its opaque background rather than on panels.</summary>
    public bool onPage;

    public static ThemedPopUp On(GameObject root, bool onPage = false)
    {
        ThemedPopUp themed = root.GetComponent<ThemedPopUp>() ?? root.AddComponent<ThemedPopUp>();
        themed.onPage = onPage;
        return themed;
    }

    protected override void LateUpdate()
    {
        bool day = ThemeModeController.IsDayMode();
        Apply(GameObject.Transform, day, lightBehind: day && onPage);
    }

    /// <summary>Shows the theme's colours now, as at the end of a frame.</summary>
    public void ApplyNow() => LateUpdate();

    /// <summary>
    /// The object and what it holds, the parents first, so that a text or an icon knows whether what it
    /// stands on turned light.
    /// </summary>
    private void Apply(Transform t, bool day, bool lightBehind)
    {
        if (!t.GameObject.ActiveSelf) return;
        bool lightHere = lightBehind;
        if (t.GameObject.GetComponent<Renderer>() is { } renderer)
        {
            Color now = renderer.Color;
            Color night = seen.TryGetValue(renderer, out var known) && known.Shown == now ? known.Night : now;
            Color shown = night;
            if (renderer is Text)
            {
                if (day && lightBehind) shown = TextByDay(night);
            }
            else if (renderer is Image image)
            {
                if (day && PanelByDay(night) is { } panel)
                {
                    shown = panel;
                    lightHere = true;
                }
                // A white icon on what turned light (a grey button's, the video's on a panel).
                else if (day && lightBehind && night == Color.White && image.Sprite?.ResourcePath is { } path && WhiteIcons.Contains(path)) shown = DayText;
                // A coloured picture or button covers what is behind it.
                else if (night.A > 0.5f) lightHere = false;
            }
            if (shown != now) renderer.Color = shown;
            seen[renderer] = (night, shown);
        }
        for (int i = 0; i < t.ChildCount; i++) Apply(t.GetChild(i), day, lightHere);
    }

    private static Color? PanelByDay(Color night) =>
        night == UiKit.Background ? ThemeModeController.DayBackgroundColor
        : night == UiKit.PanelColor ? DayPanel
        : night == UiKit.PanelLightColor ? DayPanelLight
        : night == UiKit.NoticeColor ? DayNotice
        : null;

    private static Color TextByDay(Color night) =>
        night == Color.White ? DayText
        : night == UiKit.TextDim ? DayTextDim
        : night == UiKit.Gold ? UiKit.GoldOnWhite
        : night;
}
