using System.Numerics;
using Tessera.Engine;
using Tessera.Game.Boards;
using Tessera.Game.Motion;

namespace Tessera.Game.Play;

/// <summary>
/// The flying star a cleared star tile leaves behind: it spins, pops once where the tile was, then flies
/// into the star counter and pays its star there. The flight itself goes straight at an even pace; the
/// picture swings along a bow beside that line, grows to the counter icon's size and draws a short comet
/// tail, and the counter answers its landing with a pop and a little burst.
/// </summary>
/// <remarks>
/// A landed star goes back to its template's pool (<see cref="GameObject.Recycle"/>) with its overlay
/// pictures hidden, and the next star tile that is cleared takes it again: it then launches on its next
/// frame, as a new one does at its start.
/// </remarks>
public sealed class StarEffect : Behaviour, IPooled
{
    /// <summary>Drawing order of the canvas the flying stars are drawn on: over the game's controls, under its screens.</summary>
    public const int OVERLAY_SORT_ORDER = 15;

    public const string OVERLAY_NAME = "Canvas Flying Stars";

    /// <summary>Time of one full turn of the spin.</summary>
    public const float SpinTime = 2f;

    /// <summary>The pop where the tile was: to 1.5 times and back, this long each way.</summary>
    public const float PopTime = 0.2f;

    public const float PopScale = 1.5f;

    /// <summary>The flight to the star counter.</summary>
    public const float FlightTime = 0.7f;

    /// <summary>How far the bow swings out from the straight line, as a share of the flight's length.</summary>
    private const float BowShare = 0.22f;

    /// <summary>The bow never swings out further than this, in world units.</summary>
    private const float MaxBow = 1.6f;

    /// <summary>How much bigger than its size at either end the star gets in the middle of the flight.</summary>
    private const float FlightSwell = 0.35f;

    /// <summary>Without a star counter to fly to (no game running), the star stays this long, then fades.</summary>
    private const float StrayTime = 1.2f;

    private const float StrayFadeTime = 0.3f;

    /// <summary>Frames between two points of the tail.</summary>
    private const int TailSpacing = 2;

    /// <summary>The star picture; it spins, pops and carries the glow.</summary>
    public GameObject? Star;

    /// <summary>The fading glows that trail the star in flight, nearest first.</summary>
    public GameObject[] tail = [];

    // The star flies in the world, but its pictures are on a canvas over the game's controls, so it passes
    // over the score and lands on the star counter rather than under them: each picture follows its world
    // object (place, turn, size and fade), and the world objects carry no picture of their own.
    private GameObject? overlay;

    /// <summary>The world size of the star picture, at the star's own scale.</summary>
    private Vector2 starSize = Vector2.One;

    /// <summary>Where the star was drawn over the last frames, newest first, for the tail.</summary>
    private Vector3[] history = [];
    private int historyCount;
    private bool flying;
    private Vector3 flightStart;
    private Vector3 flightEnd;
    private Vector3 bow;
    private float landingScale = 1f;

    /// <summary>Handed out again by the pool: it launches on its next frame, where a new star would start.</summary>
    private bool launchDue;

    // The star object as built, for putting it back when it returns to the pool.
    private string builtName = "EffStar";
    private string builtLayer = SortingLayers.Default;

    protected override void Awake()
    {
        builtName = GameObject.Name;
        builtLayer = GameObject.Layer;
    }

    protected override void Start() => Launch();

    protected override void Update()
    {
        if (!launchDue) return;
        launchDue = false;
        Launch();
    }

    /// <summary>The spin and the pop where the tile was; the pop's end sends the star to the counter.</summary>
    private void Launch()
    {
        if (Star is null) return;
        Tweens.Cancel(Star);
        Star.Transform.LocalScale = new Vector3(1, 1, 0);
        Star.Transform.LocalRotation = 0;
        Tweens.Rotate(Star, 360f, SpinTime).SetEase(Ease.Linear).SetLoop(LoopMode.Restart).Recycle();
        Tweens.Scale(Star, new Vector3(PopScale), PopTime).SetEase(Ease.Linear).SetLoop(LoopMode.PingPong, 1)
            .OnComplete(flyToStarCounter ??= FlyToStarCounter).Recycle();
        foreach (GameObject piece in tail) piece.SetActive(false);
        int points = Math.Max(1, tail.Length * TailSpacing + 1);
        if (history.Length != points) history = new Vector3[points];
        historyCount = 0;
    }

    public void OnTakenFromPool()
    {
        overlay?.SetActive(true);
        launchDue = true;
    }

    /// <summary>Back to the star as built: still, at its first size, the tail hidden, its pictures put away.</summary>
    public void OnReleasedToPool()
    {
        launchDue = false;
        flying = false;
        historyCount = 0;
        bow = Vector3.Zero;
        flightStart = flightEnd = Vector3.Zero;
        landingScale = 1f;
        foreach (GameObject piece in tail)
        {
            piece.SetActive(false);
            piece.Alpha = 1f;
            piece.Transform.LocalPosition = Vector3.Zero;
            piece.Transform.LocalScale = Vector3.One;
        }
        if (Star is not null)
        {
            Star.Transform.LocalPosition = Vector3.Zero;
            Star.Transform.LocalRotation = 0f;
            Star.Transform.LocalScale = Vector3.One;
        }
        GameObject.ResetAsBuilt(builtName, builtLayer, new Vector3(FlyingStarScale));
        overlay?.SetActive(false);
    }

    protected override void OnDestroy()
    {
        if (overlay is not null) GameObject.Destroy(overlay);
    }

    /// <summary>The star's tween calls as delegates made once, not at every launch.</summary>
    private Action? flyToStarCounter, arrive;
    private Action<float>? shapeFlight;

    /// <summary>The straight flight to the star counter's icon; its end pays the star.</summary>
    private void FlyToStarCounter()
    {
        GameController? game = GameController.Instance;
        if (game is not { GameObject.IsAlive: true } || game.PosStar is not { IsAlive: true } counter)
        {
            // Nothing to fly to (a board without a game): the star is not paid, it just goes.
            Tweens.Fade(GameObject, 0f, StrayFadeTime).SetDelay(StrayTime);
            GameObject.Destroy(GameObject, StrayTime + StrayFadeTime);
            return;
        }

        flightStart = Transform.Position;
        flightEnd = counter.Transform.Position;
        Vector3 line = flightEnd - flightStart;
        float length = line.Length();
        if (length > 1e-4f)
        {
            // Swing out to the side that lies upwards, so stars rise in an arc rather than dip.
            var side = new Vector3(-line.Y, line.X, 0) / length;
            if (side.Y < 0 || (side.Y == 0 && side.X > 0)) side = -side;
            bow = side * MathF.Min(length * BowShare, MaxBow);
        }
        landingScale = LandingScale(counter);
        flying = true;
        Tweens.Move(GameObject, flightEnd, FlightTime).SetEase(Ease.Linear).OnComplete(arrive ??= Arrive).Recycle();
        Tweens.Value(GameObject, 0f, 1f, FlightTime, shapeFlight ??= ShapeFlight).SetEase(Ease.Linear).Recycle();
    }

    /// <summary>Puts the picture on its bow beside the straight line, at the size for that point of the flight.</summary>
    private void ShapeFlight(float t)
    {
        if (Star is null) return;
        float lift = MathF.Sin(MathF.PI * t);
        Star.Transform.Position = Transform.Position + bow * lift;
        float scale = 1f + (landingScale - 1f) * t + FlightSwell * lift;
        Star.Transform.LocalScale = new Vector3(scale, scale, 0);
    }

    /// <summary>The star lands: the counter gets it, pops, and the flying star goes.</summary>
    private void Arrive()
    {
        flying = false;
        GameController? game = GameController.Instance;
        if (game is { GameObject.IsAlive: true })
        {
            game.SetStar(1);
            PlayLanding(game);
        }
        GameObject.Recycle(GameObject);
    }

    protected override void LateUpdate()
    {
        if (flying && Star is not null) PlaceTail(Star);
    }

    private void PlaceTail(GameObject star)
    {
        if (tail.Length == 0) return;
        // Remember where the star was drawn, newest first, and set the tail on those places.
        int last = Math.Min(historyCount, history.Length - 1);
        for (int i = last; i > 0; i--) history[i] = history[i - 1];
        history[0] = star.Transform.Position;
        historyCount = Math.Min(historyCount + 1, history.Length);
        Vector3 starScale = star.Transform.LocalScale;
        for (int k = 0; k < tail.Length; k++)
        {
            int at = (k + 1) * TailSpacing;
            GameObject piece = tail[k];
            if (at >= historyCount)
            {
                piece.SetActive(false);
                continue;
            }
            piece.SetActive(true);
            piece.Transform.Position = history[at];
            float shrink = 1f - (k + 1f) / (tail.Length + 1f);
            piece.Transform.LocalScale = starScale * (0.35f + 0.65f * shrink);
            piece.Alpha = 0.55f * shrink;
        }
    }

    /// <summary>The scale at which the star covers the counter's icon, so it lands as the icon's own size.</summary>
    private float LandingScale(GameObject counter)
    {
        if (Star is null || counter.GetComponent<CanvasFollower>()?.target is not { } icon) return 1f;
        var (min, max) = CanvasFollower.ScreenCorners(icon);
        float iconWorld = MathF.Abs(max.X - min.X) / Host.MainCamera.PixelsPerUnit;
        float starWorld = starSize.X * MathF.Abs(Transform.LossyScale.X);
        return starWorld > 1e-4f ? Math.Clamp(iconWorld / starWorld, 0.5f, 3f) : 1f;
    }

    // ---- the template --------------------------------------------------------------------------

    /// <summary>Glows that trail the flying star.</summary>
    private const int TailGlows = 4;

    /// <summary>The flying star starts at the size of the marker on a board tile.</summary>
    private const float FlyingStarScale = 0.3f;

    /// <summary>
    /// The flying star: a spinning star with a soft gold glow behind it, and the fading glows that trail it.
    /// The world object and its parts are moved by the tweens; their pictures are on the overlay canvas.
    /// </summary>
    public static GameObject Build(GameHost host)
    {
        var obj = new GameObject("EffStar") { Layer = "Effects" };
        obj.Transform.LocalScale = new Vector3(FlyingStarScale);
        var effect = obj.AddComponent<StarEffect>();
        GameObject canvas = GameObject.Find(OVERLAY_NAME) ?? UiKit.Canvas(OVERLAY_NAME, OVERLAY_SORT_ORDER);
        effect.overlay = UiKit.Rect(canvas.Transform, "Flying Star", Vector2.Zero);
        Sprite? glowPicture = host.Resources.LoadSprite(BoardTemplates.GLOW_PICTURE);

        // Back to front on the canvas: the tail, farthest first, then the glow, the star last.
        var tail = new GameObject[TailGlows];
        for (int k = tail.Length - 1; k >= 0; k--)
        {
            var part = new GameObject("Tail " + (k + 1), obj.Transform);
            part.SetActive(false);
            tail[k] = part;
            effect.Picture(part, glowPicture, new Color(1f, 0.82f, 0.35f, 1f), new Vector2(1.3f));
        }
        effect.tail = tail;

        var star = new GameObject("Star", obj.Transform);
        var glow = new GameObject("Glow", star.Transform);
        effect.Picture(glow, glowPicture, new Color(1f, 0.8f, 0.3f, 0.75f), new Vector2(2.2f));
        Sprite? starPicture = host.Resources.LoadSprite(BoardTemplates.STAR_PICTURE);
        effect.starSize = starPicture?.WorldSize ?? Vector2.One;
        effect.Picture(star, starPicture, Color.White, effect.starSize);
        effect.Star = star;
        return obj;
    }

    /// <summary>The picture of a part of the star, on the overlay, drawn where the part is in the world.</summary>
    private void Picture(GameObject part, Sprite? sprite, Color color, Vector2 worldSize)
    {
        GameObject o = UiKit.Rect(overlay!.Transform, part.Name, Vector2.Zero);
        Image image = o.AddComponent<Image>();
        image.Sprite = sprite;
        image.Color = color;
        image.RaycastTarget = false;
        o.AddComponent<WorldFollower>().Mirror(part.Transform, worldSize);
    }

    // ---- the counter's answer ------------------------------------------------------------------

    /// <summary>
    /// The star counter's icon pops, and a flash and a ring of sparks fly out of it, drawn over the
    /// counter (<see cref="StarBurst"/>, taken from its pool). Everything here is on the controls' canvas,
    /// over the world where the star flew.
    /// </summary>
    public static void PlayLanding(GameController game)
    {
        if (game.PosStar?.GetComponent<CanvasFollower>()?.target is not { GameObject.IsAlive: true } iconRect) return;
        GameObject icon = iconRect.GameObject;
        Tweens.Scale(icon, Vector3.One, 0.4f).SetFrom(new Vector3(1.45f)).SetEase(Ease.OutBack).Recycle();

        if (icon.Transform.Parent is not { } counter) return;
        GameObject burst = icon.Host.Templates.Get(StarBurst.TEMPLATE_PATH)?.Take(counter) ?? StarBurst.Build();
        burst.Transform.SetParent(counter);
        // Every other landing turns the sparks by half a step, so quick landings do not repeat one pattern.
        float turn = (game.NumStar % 2) * (MathF.PI / StarBurst.Sparks);
        burst.GetComponent<StarBurst>()!.Play(iconRect.Anchor, new Vector2(icon.Transform.LocalPosition.X, icon.Transform.LocalPosition.Y), turn);
    }
}
