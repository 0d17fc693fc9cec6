using System.Numerics;
using Tessera.Engine;
using Tessera.Game.Motion;
using Tessera.Game.Play;
using Tessera.Game.Save;

namespace Tessera.Game.Services;

/// <summary>
/// A small crossed-out speaker in the window's bottom-left corner while everything is muted (the sound
/// and the music both off, as M leaves them), on every screen, so a silent game never looks broken. It
/// takes no presses. It lives as long as the app. A pop-up whose panel reaches that corner (the statistics
/// in a small window) moves it closer into the corner, or to another corner, wherever it lies clear.
/// </summary>
public sealed class MuteMark : Behaviour
{
    public const string OBJECT_NAME = "MuteMark";
    public const string MARK_NAME = "MuteMarkIcon";

    /// <summary>With the notices, over every screen.</summary>
    public const int SortOrder = 90;

    public const float Diameter = 44f, Margin = 14f;

    private GameObject? mark;
    private readonly List<Image> shapes = new();

    /// <summary>The room from the window's edges tried, largest first, at each corner.</summary>
    private static readonly float[] Margins = [Margin, 6f, 2f];

    /// <summary>The corners tried, in order: bottom-left, bottom-right, top-left, top-right.</summary>
    private static readonly Vector2[] Corners = [UiKit.BottomLeft, UiKit.BottomRight, UiKit.TopLeft, UiKit.TopRight];

    /// <summary>The mark shows now.</summary>
    public static bool Shown => instance is { mark: { ActiveSelf: true } };

    private static MuteMark? instance => LongLived.Of<MuteMark>();

    public static void Create() => LongLived.Make<MuteMark>(OBJECT_NAME);


    protected override void Awake()
    {
        if (!LongLived.Claim(this)) return;
        // The app's own mark, not the game's: on the window's corner even while a watched game's picture is
        // fit into the window, where the watching controls stand clear of it.
        Canvas canvas = GameObject.AddComponent<Canvas>();
        canvas.SortOrder = SortOrder;
        canvas.OnWindow = true;
        Image back = UiKit.Panel(Transform, MARK_NAME, new Vector2(Diameter), new Color(0.08f, 0.08f, 0.08f, 0.8f), Diameter / 2f,
            anchor: UiKit.BottomLeft, position: new Vector2(Margin + Diameter / 2f, Margin + Diameter / 2f));
        back.RaycastTarget = false;
        UiKit.Picture(back.Transform, "Icon", "UI/sound_off", new Vector2(Diameter * 0.7f));
        mark = back.GameObject;
        mark.SetActive(false);
    }

    protected override void OnDestroy()
    {
        LongLived.Release(this);
    }

    protected override void LateUpdate()
    {
        if (mark is null) return;
        GameData data = GameData.GetPlayersGamedata();
        bool muted = data.isSoundOff && data.isMusicOff;
        if (mark.ActiveSelf != muted) mark.SetActive(muted);
        if (muted) Place();
    }

    /// <summary>The first place, of the corners and margins in order, that no shape of the screen on top covers.</summary>
    private void Place()
    {
        UiRect rect = mark!.GetComponent<UiRect>()!;
        shapes.Clear();
        if (ScreenStack.Top is Component { GameObject: { IsAlive: true } top }) top.GetComponentsInChildren(shapes);
        foreach (Vector2 corner in Corners)
        {
            foreach (float margin in Margins)
            {
                SetPlace(rect, corner, margin);
                if (shapes.Count == 0 || !Covered(rect)) { shapes.Clear(); return; }
            }
        }
        SetPlace(rect, UiKit.BottomLeft, Margin);
        shapes.Clear();
    }

    private static void SetPlace(UiRect rect, Vector2 corner, float margin)
    {
        rect.Anchor = corner;
        Vector2 inward = new(corner.X < 0.5f ? 1f : -1f, corner.Y < 0.5f ? 1f : -1f);
        rect.Transform.LocalPosition = new Vector3(inward * (margin + Diameter / 2f), 0);
    }

    /// <summary>Whether a shown shape of the screen on top (its panel, its buttons) lies under the round mark, their rounded corners counted.</summary>
    private bool Covered(UiRect rect)
    {
        var (low, high) = CanvasFollower.ScreenCorners(rect);
        Vector2 centre = (low + high) / 2f;
        float radius = MathF.Abs(high.X - low.X) / 2f;
        foreach (Image shape in shapes)
        {
            if (!shape.Enabled || !shape.GameObject.ActiveInHierarchy || shape.Color.A < 0.05f
                || shape.GameObject.GetComponent<UiRect>() is not { Stretch: false } r || r.Size.X <= 0) continue;
            var (a, b) = CanvasFollower.ScreenCorners(r);
            // The screen on top is the game's, in its picture; the mark is on the window.
            a = Host.ScreenToWindow(a);
            b = Host.ScreenToWindow(b);
            Vector2 min = Vector2.Min(a, b), max = Vector2.Max(a, b);
            float scale = (max.X - min.X) / r.Size.X;
            float round = MathF.Min(shape.CornerRadius * scale, MathF.Min(max.X - min.X, max.Y - min.Y) / 2f);
            // The distance from the mark's centre to the shape: to its rectangle shrunk by the corners' radius, less that radius.
            Vector2 inner = Vector2.Clamp(centre, min + new Vector2(round), max - new Vector2(round));
            if (Vector2.Distance(centre, inner) - round < radius) return true;
        }
        return false;
    }
}
