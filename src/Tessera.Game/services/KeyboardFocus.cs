using System.Numerics;
using Tessera.Engine;
using Tessera.Game.Motion;
using Tessera.Game.Play;
using Tessera.Game.Tutorial;

namespace Tessera.Game.Services;

/// <summary>
/// Buttons without a mouse: on every screen the move actions (arrows, W A S D, the D-pad, the stick) move a
/// focus mark from button to button in the direction pressed, Tab (the pad's RB) goes through them in
/// reading order and Shift+Tab (LB) back, and Confirm (Enter, Space, the pad's A) presses the one marked.
/// The buttons are those of the screen on top, or of the scene when no screen is up. In a game the actions
/// belong to the pieces first (the action map hands them out), and the buttons get them only when no piece
/// is up. The mark shows once a key is used and hides when the mouse is pressed. The first press acts: on
/// a dialog, Confirm with no mark showing presses its default button (<see cref="DefaultButton"/>, else its
/// first); in a game or the tutorial it presses nothing until the player has moved the mark there. It
/// lives as long as the app.
/// </summary>
public sealed class KeyboardFocus : Behaviour
{
    public const string OBJECT_NAME = "KeyboardFocus";
    public const string RING_NAME = "FocusRing";
    public const string PROMPT_NAME = "Prompt";

    /// <summary>What the prompt at the mark's corner names: the key that presses the button, or the pad's button while the pad was used last.</summary>
    public const string ConfirmKeyPrompt = "Enter";
    public const string ConfirmPadGlyph = "UI/pad_a";

    private static readonly Vector2 PromptSize = new(66, 28);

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

    private static KeyboardFocus? instance => LongLived.Of<KeyboardFocus>();

    /// <summary>The focus of the running game, for the action map.</summary>
    internal static KeyboardFocus? Instance => instance is { } f && f.GameObject.IsAlive ? f : null;

    public static void Create() => LongLived.Make<KeyboardFocus>(OBJECT_NAME);

    /// <summary>
    /// Whether the mark may show is set by the device the player used last (the keys or the pad: yes; the
    /// pointer: no), not by what a recorded game watched inside the game pressed meanwhile.
    /// </summary>
    internal static void FollowDevice(InputDevice device)
    {
        if (Instance is { } focus) focus.shown = device != InputDevice.Pointer && focus.shown;
    }

    protected override void Awake() => LongLived.Register(this);

    protected override void OnDestroy()
    {
        LongLived.Release(this);
    }


    protected override void LateUpdate()
    {
        if (Host.Input.GetMouseButtonDown(0)) shown = false;
        UpdateScope();
        bool inGame = GameController.sharedGameController is not null && ScreenStack.Top is null;
        if (inGame && (GameController.IsKeyboardPieceUp || GameController.KeysUsedByPieceThisFrame)) shown = false;
        ShowRing();
    }

    private void UpdateScope()
    {
        GameObject? now = CurrentScope();
        string scene = Host.Scenes.ActiveSceneName;
        if (now == scope && scene == scopeScene) return;
        scope = now;
        scopeScene = scene;
        // A new screen: the mark starts on its default (or first) button, if it was showing.
        focused = null;
    }

    /// <summary>The buttons' share of the actions, from the action map, after the pieces had theirs.</summary>
    internal void TakeActions(ActionMap map)
    {
        UpdateScope();
        bool inGame = GameController.sharedGameController is not null && ScreenStack.Top is null;
        if (inGame && (GameController.IsKeyboardPieceUp || GameController.KeysUsedByPieceThisFrame)) return;

        Vector2 direction = Vector2.Zero;
        if (map.Take(GameAction.MoveUp)) direction = Vector2.UnitY;
        else if (map.Take(GameAction.MoveDown)) direction = -Vector2.UnitY;
        else if (map.Take(GameAction.MoveLeft)) direction = -Vector2.UnitX;
        else if (map.Take(GameAction.MoveRight)) direction = Vector2.UnitX;
        bool next = map.Take(GameAction.FocusNext);
        bool previous = !next && map.Take(GameAction.FocusPrevious);
        bool press = map.Take(GameAction.Confirm);
        if (direction == Vector2.Zero && !next && !previous && !press) return;

        Collect();
        if (buttons.Count == 0) return;
        if (focused is null || !buttons.Contains(focused) || !shown)
        {
            Button start = focused is not null && buttons.Contains(focused) ? focused : DefaultOf(buttons);
            if (press)
            {
                // A dialog's default answer at once; in a game (or the tutorial) a press only counts on a
                // button the player moved the mark to.
                if (scope is not null && scope.GetComponent<TutorialScreen>() is null) DefaultOf(buttons).Click();
                else if (!inGame && scope is null) Show(start);
                return;
            }
            Show(start);
            return;
        }
        if (next) focused = buttons[(buttons.IndexOf(focused) + 1) % buttons.Count];
        else if (previous) focused = buttons[(buttons.IndexOf(focused) + buttons.Count - 1) % buttons.Count];
        else if (direction != Vector2.Zero) focused = Nearest(focused, direction) ?? focused;
        else if (press) focused.Click();
        ShowRing();
    }

    private void Show(Button button)
    {
        focused = button;
        shown = true;
        ShowRing();
    }

    /// <summary>The button a screen answers with when Confirm comes before any move: the one marked as its default, else the first.</summary>
    private static Button DefaultOf(List<Button> candidates)
    {
        foreach (Button b in candidates)
        {
            if (b.GetComponent<DefaultButton>() is not null) return b;
        }
        return candidates[0];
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

    /// <summary>The buttons the arrows go between now, in reading order (what a check of a layout walks).</summary>
    internal IReadOnlyList<Button> Focusables()
    {
        UpdateScope();
        Collect();
        return buttons;
    }

    /// <summary>Where an arrow goes from <paramref name="from"/> among <see cref="Focusables"/>: null where it stays.</summary>
    internal Button? Toward(Button from, Vector2 direction) => Nearest(from, direction);

    /// <summary>
    /// The button nearest in a direction: those in line with the focused one (overlapping it across the
    /// direction) first, the nearest of them; else the nearest off to the side, where the side counts double,
    /// as long as it lies more ahead than aside. Where nothing lies so, the nearest button that lies ahead at
    /// all, however far aside: an arrow towards a button never goes nowhere (in a wide window, Down from the
    /// menu's board sizes goes over to the modes beside them).
    /// </summary>
    private Button? Nearest(Button from, Vector2 direction) =>
        NearestAhead(from, direction, steep: true) ?? NearestAhead(from, direction, steep: false);

    private Button? NearestAhead(Button from, Vector2 direction, bool steep)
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
            if (steep && aside > 0f && aside >= ahead) continue;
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
    private static (Vector2 Min, Vector2 Max) Bounds(Button b) => Bounds(b.GameObject);

    /// <summary>An object's rectangle on the screen (lower-left and upper-right corners, in pixels).</summary>
    private static (Vector2 Min, Vector2 Max) Bounds(GameObject b)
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
            KeepBadgesOverRing(target);
        }
        Vector2 size = target.GetComponent<UiRect>()?.Size ?? new Vector2(64);
        Vector2 centre = target.GetComponent<UiRect>() is { } rect ? (new Vector2(0.5f) - rect.Pivot) * rect.Size : Vector2.Zero;
        float corner = Math.Min(target.GetComponent<Image>()?.CornerRadius ?? 0f, Math.Min(size.X, size.Y) / 2f);
        DrawRing(ring.Transform, centre, size, corner);
        ShowPrompt(ring.Transform.GetChild(ring.Transform.ChildCount - 1), centre, size / 2f + new Vector2(RingGap), target);
        if (!ring.ActiveSelf) ring.SetActive(true);
    }

    /// <summary>
    /// The prompt on a corner of the mark: what presses the button, the Enter key, or the pad's A while the
    /// pad was used last.
    /// </summary>
    private void ShowPrompt(Transform prompt, Vector2 centre, Vector2 half, Button target)
    {
        // The top-right corner, or the first of the others that stays inside the window and covers no other
        // button nor a badge on this one (the menu's video button wears its "+2" there); then the same corners
        // with the prompt beside them rather than on them (the magic hat, in the window's corner, wears its
        // count on top). Failing all, the first place inside the window that leaves this button's badges
        // whole, though it reaches over a neighbour; failing that too, the first corner inside the window.
        Vector2? first = null, clearOfBadges = null;
        Vector2? clear = null;
        for (int i = 0; i < 2 * PromptCorners.Length && clear is null; i++)
        {
            Vector2 side = PromptCorners[i % PromptCorners.Length];
            Vector2 beside = i < PromptCorners.Length ? Vector2.Zero : new Vector2(side.X * PromptSize.X / 2f, 0);
            Vector2 place = centre + side * half + beside;
            prompt.LocalPosition = new Vector3(place, 0);
            // Measured as the badges and buttons are, through the prompt's own rectangle.
            (Vector2 Min, Vector2 Max) box = Bounds(prompt.GameObject);
            if (box.Min.X < 0 || box.Min.Y < 0 || box.Max.X > Host.ScreenWidth || box.Max.Y > Host.ScreenHeight) continue;
            if (i < PromptCorners.Length) first ??= place;
            if (CoversOwnBadge(box, target)) continue;
            clearOfBadges ??= place;
            if (!CoversAnotherButton(box, target)) clear = place;
        }
        prompt.LocalPosition = new Vector3(clear ?? clearOfBadges ?? first ?? centre + half, 0);
        bool pad = Host.Input.LastDevice == InputDevice.Pad;
        GameObject key = prompt.GetChild(0).GameObject, glyph = prompt.GetChild(1).GameObject;
        if (key.ActiveSelf == pad) key.SetActive(!pad);
        if (glyph.ActiveSelf != pad) glyph.SetActive(pad);
        if (prompt.GameObject.GetComponent<Image>() is { } back) back.Enabled = !pad;
    }

    /// <summary>The prompt's corners in the order they are tried: top-right, top-left, bottom-right, bottom-left.</summary>
    private static readonly Vector2[] PromptCorners = [new(1, 1), new(-1, 1), new(1, -1), new(-1, -1)];

    /// <summary>Whether a box on the screen overlaps another shown button of the screen.</summary>
    private bool CoversAnotherButton((Vector2 Min, Vector2 Max) box, Button target)
    {
        foreach (Button b in buttons)
        {
            if (b == target || !b.GameObject.IsAlive || !b.GameObject.ActiveInHierarchy) continue;
            if (Overlap(box, Bounds(b.GameObject))) return true;
        }
        return false;
    }

    /// <summary>Whether a box on the screen overlaps a picture of the target reaching out of it (a badge).</summary>
    private bool CoversOwnBadge((Vector2 Min, Vector2 Max) box, Button target)
    {
        (Vector2 Min, Vector2 Max) own = Bounds(target.GameObject);
        foreach (Transform child in target.Transform.Children)
        {
            if (IsBadge(child.GameObject, own) && Overlap(box, Bounds(child.GameObject))) return true;
        }
        return false;
    }

    /// <summary>A shown picture of a button that reaches out of it: a badge on its edge, as the menu's video button's "+2".</summary>
    private bool IsBadge(GameObject o, (Vector2 Min, Vector2 Max) own)
    {
        if (o == ring || !o.ActiveSelf || o.GetComponent<Image>() is not { Enabled: true }) return false;
        (Vector2 Min, Vector2 Max) part = Bounds(o);
        return part.Min.X < own.Min.X || part.Min.Y < own.Min.Y || part.Max.X > own.Max.X || part.Max.Y > own.Max.Y;
    }

    private readonly List<Transform> badges = [];

    /// <summary>
    /// The frame goes round the button under its badges: a badge on the button's edge is drawn after the
    /// frame (children draw in order), so the frame passes beneath it and the badge stays whole.
    /// </summary>
    private void KeepBadgesOverRing(Button target)
    {
        (Vector2 Min, Vector2 Max) own = Bounds(target.GameObject);
        badges.Clear();
        foreach (Transform child in target.Transform.Children)
        {
            if (IsBadge(child.GameObject, own)) badges.Add(child);
        }
        foreach (Transform badge in badges) badge.SetAsLastSibling();
        badges.Clear();
    }

    private static bool Overlap((Vector2 Min, Vector2 Max) a, (Vector2 Min, Vector2 Max) b) =>
        a.Min.X < b.Max.X && b.Min.X < a.Max.X && a.Min.Y < b.Max.Y && b.Min.Y < a.Max.Y;

    /// <summary>Pieces of each rounded corner of the frame: enough that a round button's frame reads as a circle.</summary>
    private const int ArcPieces = 9;

    /// <summary>
    /// Lays the frame around a button of <paramref name="size"/> whose corners are rounded by
    /// <paramref name="corner"/>: its shape grown by the gap, so a round button gets a round frame and a pill
    /// a pill. The four sides are bars; each corner is an arc of short bars turned along it.
    /// </summary>
    private static void DrawRing(Transform ring, Vector2 centre, Vector2 size, float corner)
    {
        // A square-cornered button keeps a square frame: full sides, no arcs.
        float r = corner > 0.5f ? corner + RingGap + RingWidth / 2f : 0f;
        Vector2 half = size / 2f + new Vector2(RingGap + RingWidth / 2f);
        // The straight parts, between the corners' arcs (none on a circle).
        float flatX = 2f * (half.X - r), flatY = 2f * (half.Y - r);
        Place(ring.GetChild(0), centre + new Vector2(0, half.Y), new Vector2(flatX + RingWidth, RingWidth), 0f, flatX > 0.5f);
        Place(ring.GetChild(1), centre - new Vector2(0, half.Y), new Vector2(flatX + RingWidth, RingWidth), 0f, flatX > 0.5f);
        Place(ring.GetChild(2), centre - new Vector2(half.X, 0), new Vector2(RingWidth, flatY + RingWidth), 0f, flatY > 0.5f);
        Place(ring.GetChild(3), centre + new Vector2(half.X, 0), new Vector2(RingWidth, flatY + RingWidth), 0f, flatY > 0.5f);
        float step = MathF.PI / 2f / ArcPieces;
        // Each piece a little longer than its share of the arc, so that the pieces meet without gaps.
        float length = 2f * r * MathF.Tan(step / 2f) + RingWidth * 0.5f;
        for (int c = 0; c < 4; c++)
        {
            var sign = new Vector2(c is 0 or 3 ? 1 : -1, c < 2 ? 1 : -1);
            Vector2 hub = centre + sign * (half - new Vector2(r));
            for (int k = 0; k < ArcPieces; k++)
            {
                float a = (k + 0.5f) * step;
                var dir = new Vector2(MathF.Cos(a), MathF.Sin(a)) * sign;
                float degrees = MathF.Atan2(dir.Y, dir.X) * 180f / MathF.PI + 90f;
                Place(ring.GetChild(4 + c * ArcPieces + k), hub + dir * r, new Vector2(length, RingWidth), degrees, corner > 0.5f);
            }
        }
    }

    private static void Place(Transform bar, Vector2 position, Vector2 size, float degrees, bool shown)
    {
        bar.GameObject.SetActive(shown);
        bar.LocalPosition = new Vector3(position, 0);
        bar.LocalRotation = degrees;
        bar.GameObject.GetComponent<UiRect>()!.Size = size;
    }

    private static GameObject BuildRing()
    {
        var o = new GameObject(RING_NAME);
        o.AddComponent<UiRect>().Size = Vector2.Zero;
        var names = new List<string> { "Top", "Bottom", "Left", "Right" };
        for (int k = 0; k < 4 * ArcPieces; k++) names.Add("Arc " + k);
        foreach (string side in names)
        {
            var bar = new GameObject(side, o.Transform);
            bar.AddComponent<UiRect>();
            var image = bar.AddComponent<Image>();
            image.Color = UiKit.Gold;
            image.CornerRadius = RingWidth / 2f;
            image.RaycastTarget = false;
        }
        // Last: the prompt.
        // 18 units: at least 12 pixels in the smallest window, as every text.
        Image prompt = UiKit.Panel(o.Transform, PROMPT_NAME, PromptSize, new Color(0.08f, 0.08f, 0.08f, 0.9f), 14);
        prompt.RaycastTarget = false;
        UiKit.Label(prompt.Transform, "Key", ConfirmKeyPrompt, 18, UiKit.Gold, size: PromptSize);
        UiKit.Picture(prompt.Transform, "Glyph", ConfirmPadGlyph, new Vector2(32));
        return o;
    }
}
