using System.Globalization;
using System.Numerics;
using Tessera.Engine;
using Tessera.Game.Looks;
using Tessera.Game.Motion;
using Tessera.Game.Services;

namespace Tessera.Game.Menus;

/// <summary>
/// The settings rows of the desktop game, for a settings panel to host: music and effects volume (0 to
/// 100, in steps, with a minus and a plus button) and the colour-blind marks and reduced motion switches.
/// Every change is kept in the preference store at once and heard or seen at once.
/// </summary>
public sealed class DesktopSettingsRows : Behaviour
{
    public const float RowHeight = 54;
    public const float RowGap = 8;

    /// <summary>The rows, top to bottom (for the panel's own layout).</summary>
    public const int RowCount = 4;

    /// <summary>The height the rows take.</summary>
    public const float Height = RowCount * (RowHeight + RowGap) - RowGap;

    public Text? textMusicVolume;
    public Text? textEffectsVolume;
    public Text? textColorBlind;
    public Text? textReducedMotion;

    protected override void Start() => Refresh();

    public void MusicDown() => ChangeMusic(-AudioVolume.STEP);
    public void MusicUp() => ChangeMusic(AudioVolume.STEP);
    public void EffectsDown() => ChangeEffects(-AudioVolume.STEP);
    public void EffectsUp() => ChangeEffects(AudioVolume.STEP);

    private void ChangeMusic(int by)
    {
        AudioVolume.MusicVolume += by;
        Refresh();
    }

    private void ChangeEffects(int by)
    {
        AudioVolume.EffectsVolume += by;
        // A sample of the new loudness.
        if (AudioManager.Instance()?.buttonClicked is { } click) AudioManager.PlaySound(click);
        Refresh();
    }

    public void ToggleColorBlind()
    {
        AccessibilitySettings.ColorBlindMarks = !AccessibilitySettings.ColorBlindMarks;
        Refresh();
    }

    public void ToggleReducedMotion()
    {
        AccessibilitySettings.ReducedMotion = !AccessibilitySettings.ReducedMotion;
        Refresh();
    }

    /// <summary>Shows the settings as they are now.</summary>
    public void Refresh()
    {
        CultureInfo c = CultureInfo.InvariantCulture;
        if (textMusicVolume is not null) textMusicVolume.Value = AudioVolume.MusicVolume.ToString(c);
        if (textEffectsVolume is not null) textEffectsVolume.Value = AudioVolume.EffectsVolume.ToString(c);
        ShowSwitch(textColorBlind, AccessibilitySettings.ColorBlindMarks);
        ShowSwitch(textReducedMotion, AccessibilitySettings.ReducedMotion);
    }

    /// <summary>A switch that is on is teal and says "On"; one that is off is grey and says "Off" dimly.</summary>
    public static readonly Color SwitchOnColor = UiKit.Teal, SwitchOffColor = Color.FromBytes(0x58, 0x58, 0x58);

    private static void ShowSwitch(Text? label, bool on)
    {
        if (label is null) return;
        label.Value = on ? "On" : "Off";
        label.Color = on ? Color.White : UiKit.TextDim;
        if (label.Transform.Parent?.GameObject.GetComponent<Image>() is { } back) back.Color = on ? SwitchOnColor : SwitchOffColor;
    }

    /// <summary>
    /// Builds the rows into <paramref name="parent"/>, <paramref name="width"/> wide, the first row's centre
    /// at <paramref name="top"/> from the parent's top edge. Returns the height the rows take.
    /// </summary>
    public static float Build(Transform parent, float top, float width = 420)
    {
        GameObject holder = UiKit.Rect(parent, "DesktopSettingsRows", new Vector2(width, RowCount * (RowHeight + RowGap)), UiKit.Top,
            new Vector2(0, top + RowHeight / 2f), new Vector2(0.5f, 1f));
        var rows = holder.AddComponent<DesktopSettingsRows>();
        Transform t = holder.Transform;
        rows.textMusicVolume = Stepper(t, 0, width, "Music volume", "ButtonMusicDown", rows.MusicDown, "ButtonMusicUp", rows.MusicUp);
        rows.textEffectsVolume = Stepper(t, 1, width, "Effects volume", "ButtonEffectsDown", rows.EffectsDown, "ButtonEffectsUp", rows.EffectsUp);
        rows.textColorBlind = Switch(t, 2, width, "Colour-blind marks", "ButtonColorBlind", rows.ToggleColorBlind);
        rows.textReducedMotion = Switch(t, 3, width, "Reduced motion", "ButtonReducedMotion", rows.ToggleReducedMotion);
        return Height;
    }

    private static float RowY(int row) => -RowHeight / 2f - row * (RowHeight + RowGap);

    private static void Title(Transform parent, int row, float width, string title)
    {
        UiKit.Panel(parent, "Row " + row, new Vector2(width, RowHeight), UiKit.PanelLightColor, 16, UiKit.Top, new Vector2(0, RowY(row)));
        UiKit.Label(parent, "Title " + row, title, 22, Color.White, bold: false, alignment: TextAlignment.Left,
            anchor: UiKit.Top, position: new Vector2(-width / 2f + 16 + 110, RowY(row)), size: new Vector2(220, 40));
    }

    private static Text Stepper(Transform parent, int row, float width, string title, string downName, Action down, string upName, Action up)
    {
        Title(parent, row, width, title);
        float right = width / 2f - 10;
        UiKit.Button(parent, upName, "+", new Vector2(44, 44), UiKit.Teal, up, UiKit.Top, new Vector2(right - 24, RowY(row)), fontSize: 30);
        Text value = UiKit.Label(parent, "Value " + row, "100", 24, UiKit.Gold, anchor: UiKit.Top,
            position: new Vector2(right - 48 - 40, RowY(row)), size: new Vector2(70, 40));
        // The minus is drawn as a bar as thick as the plus's strokes: the font's hyphen is a speck beside the "+".
        Button minus = UiKit.Button(parent, downName, "", new Vector2(44, 44), UiKit.Teal, down, UiKit.Top, new Vector2(right - 48 - 80 - 24, RowY(row)), fontSize: 30);
        UiKit.Panel(minus.Transform, "Minus", new Vector2(18, 4.5f), Color.White, 2.25f).RaycastTarget = false;
        return value;
    }

    private static Text Switch(Transform parent, int row, float width, string title, string name, Action toggle)
    {
        Title(parent, row, width, title);
        Button button = UiKit.Button(parent, name, "Off", new Vector2(110, 48), SwitchOffColor, toggle, UiKit.Top,
            new Vector2(width / 2f - 10 - 55, RowY(row)), fontSize: 24);
        return button.GameObject.GetComponentInChildren<Text>()!;
    }
}
