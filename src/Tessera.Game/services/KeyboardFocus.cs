using System.Numerics;
using Tessera.Engine;

namespace Tessera.Game;

/// <summary>
/// Buttons without a mouse: on every screen the arrow keys (or W A S D) move a focus mark from button to
/// button in the direction pressed, Tab goes through them in reading order, and Enter (or Space) presses
/// the one marked. The buttons are those of the screen on top, or of the scene when no screen is up. In a
/// game the keys belong to the pieces first (Tab picks one; with one up, the arrows, Enter and Space move
/// and drop it), and the buttons get them only when no piece is up. The mark shows once a key is used and
/// hides when the mouse is pressed. It lives as long as the app.
/// </summary>
public sealed class KeyboardFocus : Behaviour
{
    public const string OBJECT_NAME = "KeyboardFocus";
    public const string RING_NAME = "FocusRing";

    /// <summary>How far the mark stands off its button, and how thick it is, in canvas units.</summary>
    public const float RingGap = 5f, RingWidth = 4f;

    /// <summary>Buttons this much apart in height count as one row for Tab.</summary>
    private const float RowTolerance = 24f;

    private readonly List<Button> buttons = new();
    private readonly List<Button> found = new();
    private Button? focused;
    private GameObject? scope;
    private string? scopeScene;
    private GameObject? ring;
    private bool shown;

    /// <summary>The button the mark is on, or null.</summary>
    public static Button? Focused => instance is { shown: true, focused: { } f } && f.GameObject.IsAlive ? f : null;

    private static KeyboardFocus? instance;

    public static void Create()
    {
        var o = new GameObject(OBJECT_NAME);
        o.DontDestroyOnLoad();
        o.AddComponent<KeyboardFocus>();
    }

    protected override void Awake() => instance = this;

    protected override void OnDestroy()
    {
        if (instance == this) instance = null;
    }

    internal static void ResetStatics() => instance = null;

    // After every Update, so a game's piece has had its keys first.
    protected override void LateUpdate()
    {
        Input input = Host.Input;
        if (input.GetMouseButtonDown(0)) shown = false;

        GameObject? now = CurrentScope();
        string scene = Host.Scenes.ActiveSceneName;
        if (now != scope || scene != scopeScene)
        {
            scope = now;
            scopeScene = scene;
            // A new screen: the mark starts on its first button, if it was showing.
            focused = null;
        }
        bool inGame = GameController.sharedGameController is not null && ScreenStack.Top is null;
        bool pieceHasKeys = inGame && (GameController.IsKeyboardPieceUp || GameController.KeysUsedByPieceThisFrame);

        Vector2 direction = Vector2.Zero;
        if (input.GetKeyDown(Key.Up) || input.GetKeyDown(Key.W)) direction = Vector2.UnitY;
        else if (input.GetKeyDown(Key.Down) || input.GetKeyDown(Key.S)) direction = -Vector2.UnitY;
        else if (input.GetKeyDown(Key.Left) || input.GetKeyDown(Key.A)) direction = -Vector2.UnitX;
        else if (input.GetKeyDown(Key.Right) || input.GetKeyDown(Key.D)) direction = Vector2.UnitX;
        bool tab = !inGame && input.GetKeyDown(Key.Tab);
        bool press = input.GetKeyDown(Key.Enter) || (!inGame && input.GetKeyDown(Key.Space));

        if (!pieceHasKeys && (direction != Vector2.Zero || tab || press))
        {
            Collect();
            if (focused is null || !buttons.Contains(focused) || !shown)
            {
                // The first key only shows where the mark is (a press there waits for the next Enter).
                focused = focused is not null && buttons.Contains(focused) ? focused : buttons.Count > 0 ? buttons[0] : null;
                shown = focused is not null;
            }
            else if (tab) focused = buttons[(buttons.IndexOf(focused) + 1) % buttons.Count];
            else if (direction != Vector2.Zero) focused = Nearest(focused, direction) ?? focused;
            else if (press) focused.Click();
        }
        if (pieceHasKeys) shown = false;
        ShowRing();
    }

    /// <summary>The screen on top, or null for the scene's own canvases.</summary>
    private static GameObject? CurrentScope() => ScreenStack.Top is Component { GameObject: { IsAlive: true } top } ? top : null;

    /// <summary>The buttons that can be pressed now, in reading order: top to bottom, then left to right.</summary>
    private void Collect()
    {
        buttons.Clear();
        if (scope is { } top) Add(top);
        else
        {
            foreach (GameObject root in Host.Roots)
            {
                if (root.IsAlive && !root.SurvivesSceneChange && root.GetComponent<Canvas>() is not null) Add(root);
            }
        }
        buttons.Sort(static (a, b) =>
        {
            Vector3 pa = a.Transform.Position, pb = b.Transform.Position;
            if (MathF.Abs(pa.Y - pb.Y) > RowTolerance) return pb.Y.CompareTo(pa.Y);
            return pa.X.CompareTo(pb.X);
        });
    }

    private void Add(GameObject root)
    {
        found.Clear();
        root.GetComponentsInChildren(found);
        foreach (Button b in found)
        {
            // A backdrop that closes its pop-up when tapped is no place for the mark: Esc does that.
            if (b.Interactable && b.GameObject.ActiveInHierarchy && b.GetComponent<UiRect>() is { Stretch: false }) buttons.Add(b);
        }
    }

    /// <summary>
    /// The button nearest in a direction: those in line with the focused one (overlapping it across the
    /// direction) first, the nearest of them; else the nearest off to the side, where the side counts double.
    /// </summary>
    private Button? Nearest(Button from, Vector2 direction)
    {
        var (fromMin, fromMax) = Bounds(from);
        Vector2 f = (fromMin + fromMax) / 2f;
        Button? best = null;
        float bestScore = float.MaxValue;
        foreach (Button b in buttons)
        {
            if (b == from) continue;
            var (min, max) = Bounds(b);
            Vector2 c = (min + max) / 2f;
            float ahead = Vector2.Dot(c - f, direction);
            if (ahead <= 1f) continue;
            // The gap between the two across the direction; 0 when they overlap.
            float aside = direction.X == 0f
                ? MathF.Max(0f, MathF.Max(min.X - fromMax.X, fromMin.X - max.X))
                : MathF.Max(0f, MathF.Max(min.Y - fromMax.Y, fromMin.Y - max.Y));
            // Anything in line beats anything off to the side, which must lie more ahead than aside.
            if (aside > 0f && aside >= ahead) continue;
            float score = aside > 0f ? 1e5f + ahead + 2f * aside : ahead;
            if (score < bestScore)
            {
                bestScore = score;
                best = b;
            }
        }
        return best;
    }

    /// <summary>A button's rectangle on the screen (lower-left and upper-right corners, in pixels).</summary>
    private static (Vector2 Min, Vector2 Max) Bounds(Button b)
    {
        if (b.GetComponent<UiRect>() is not { } rect)
        {
            Vector3 p = b.Transform.Position;
            return (new Vector2(p.X, p.Y), new Vector2(p.X, p.Y));
        }
        Vector2 low = -rect.Pivot * rect.Size, high = (Vector2.One - rect.Pivot) * rect.Size;
        Vector2 a = b.Transform.TransformPoint(low), z = b.Transform.TransformPoint(high);
        return (Vector2.Min(a, z), Vector2.Max(a, z));
    }

    /// <summary>Keeps the mark, four bars just outside the button's edges, on the focused button.</summary>
    private void ShowRing()
    {
        Button? target = shown && focused is { } f && f.GameObject.IsAlive && f.GameObject.ActiveInHierarchy ? f : null;
        if (target is null)
        {
            if (ring is { IsAlive: true }) ring.SetActive(false);
            return;
        }
        if (ring is null || !ring.IsAlive) ring = BuildRing();
        if (ring.Transform.Parent != target.Transform)
        {
            ring.Transform.SetParent(target.Transform);
            ring.Transform.LocalPosition = Vector3.Zero;
            ring.Transform.LocalScale = Vector3.One;
            ring.Transform.LocalRotation = 0f;
        }
        Vector2 size = target.GetComponent<UiRect>()?.Size ?? new Vector2(64);
        Vector2 centre = target.GetComponent<UiRect>() is { } rect ? (new Vector2(0.5f) - rect.Pivot) * rect.Size : Vector2.Zero;
        float w = size.X + 2 * (RingGap + RingWidth), h = size.Y + 2 * (RingGap + RingWidth);
        float ox = size.X / 2f + RingGap + RingWidth / 2f, oy = size.Y / 2f + RingGap + RingWidth / 2f;
        Place(ring.Transform.GetChild(0), centre + new Vector2(0, oy), new Vector2(w, RingWidth));
        Place(ring.Transform.GetChild(1), centre - new Vector2(0, oy), new Vector2(w, RingWidth));
        Place(ring.Transform.GetChild(2), centre - new Vector2(ox, 0), new Vector2(RingWidth, h));
        Place(ring.Transform.GetChild(3), centre + new Vector2(ox, 0), new Vector2(RingWidth, h));
        if (!ring.ActiveSelf) ring.SetActive(true);
    }

    private static void Place(Transform bar, Vector2 position, Vector2 size)
    {
        bar.LocalPosition = new Vector3(position, 0);
        bar.GameObject.GetComponent<UiRect>()!.Size = size;
    }

    private static GameObject BuildRing()
    {
        var o = new GameObject(RING_NAME);
        o.AddComponent<UiRect>().Size = Vector2.Zero;
        foreach (string side in new[] { "Top", "Bottom", "Left", "Right" })
        {
            var bar = new GameObject(side, o.Transform);
            bar.AddComponent<UiRect>();
            var image = bar.AddComponent<Image>();
            image.Color = UiKit.Gold;
            image.CornerRadius = RingWidth / 2f;
            image.RaycastTarget = false;
        }
        return o;
    }
}
