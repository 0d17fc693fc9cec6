using System.Numerics;
using Tessera.Engine;
using Tessera.Game.Looks;
using Tessera.Game.Motion;

namespace Tessera.Game.Boards;

/// <summary>
/// The bomb display that sits on a bomb tile: the bomb, its counter on a cream badge in the middle of its
/// body, the red warning glow behind it (hidden until the counter is low) and the flames it goes off in.
/// It is built in the tile's own units, where the tile picture is 1.28 wide, and hangs under the tile.
/// </summary>
public static class BombTemplates
{
    public const string BOMB_TEMPLATE = "Prefab/Bomb";

    public const string BOMB_PICTURE = "UI/bomb";
    public const string COUNTER_PICTURE = "UI/bomb_counter";
    public const string WARNING_PICTURE = "UI/bomb_warning";
    public const string BLAST_PICTURE = "UI/bomb_blast";

    /// <summary>The counter's digit: dark on the badge while there is time, red once the bomb is close.</summary>
    public static readonly Color CounterTextColor = Color.FromBytes(0x2B, 0x2B, 0x33);
    public static readonly Color WarningTextColor = Color.FromBytes(0xE5, 0x1E, 0x1E);

    /// <summary>The bomb is drawn a little larger than a tile picture, so its round body fills the cell.</summary>
    private const float BombSize = 1.7f;

    /// <summary>The middle of the bomb's round body, off the picture's centre because of the fuse.</summary>
    private static readonly Vector3 BodyCentre = new(-0.053f, -0.106f, 0f);

    private const float CounterFontSize = 0.5f;

    /// <summary>The badge the digit sits on, about half the body across.</summary>
    private static readonly Vector2 BadgeSize = new(0.8f, 0.8f);

    /// <summary>The warning glow reaches a little past the tile, over its neighbours' edges.</summary>
    private static readonly Vector2 WarningSize = new(2.1f, 2.1f);

    // Drawing orders over the tile (which is at 0 on its layer): glow, bomb, badge, digit.
    private const int WarningOrder = 1, BombOrder = 2, BadgeOrder = 3, DigitOrder = 4;

    public static void Register(GameHost host) => host.Templates.Register(BOMB_TEMPLATE, () => Build(host));

    private static GameObject Build(GameHost host)
    {
        var root = new GameObject("Bomb") { Layer = Board.LAYER_BOARD_FILL, Order = BombOrder };
        var picture = root.AddComponent<SpriteRenderer>();
        picture.Sprite = host.Resources.LoadSprite(BOMB_PICTURE);
        picture.Size = new Vector2(BombSize, BombSize);
        Bomb bomb = root.AddComponent<Bomb>();

        var warning = new GameObject(Tile.BOMB_WARNING, root.Transform) { Layer = Board.LAYER_BOARD_FILL, Order = WarningOrder };
        warning.Transform.LocalPosition = BodyCentre;
        var glow = warning.AddComponent<SpriteRenderer>();
        glow.Sprite = host.Resources.LoadSprite(WARNING_PICTURE);
        glow.Size = WarningSize;
        warning.AddComponent<Animator>();
        warning.AddComponent<BombWarning>();
        BombWarningAnimation animation = warning.AddComponent<BombWarningAnimation>();
        warning.SetActive(false);

        var blast = new GameObject("Blast", root.Transform) { Layer = "Effects" };
        blast.Transform.LocalPosition = BodyCentre;
        ParticleEffect flames = BoardTemplates.AddBurst(blast, host.Resources.LoadSprite(BLAST_PICTURE), 28, 0.7f, 2.6f, (0.7f, 0.2f),
            Color.White, new Color(1f, 0.35f, 0.1f, 0f));
        // The flames wait for the warning's "isExploded".
        flames.PlayOnStart = false;
        flames.SpeedJitter = 0.6f;
        animation.blast = flames;

        var canvas = new GameObject(Tile.BOMB_CANVAS, root.Transform) { Layer = Board.LAYER_BOARD_FILL };
        canvas.Transform.LocalPosition = BodyCentre;
        // The counter's text comes first: the tile finds it as the first child of "Canvas".
        var digit = new GameObject("Text Bomb Count", canvas.Transform) { Layer = Board.LAYER_BOARD_FILL, Order = DigitOrder };
        Text text = digit.AddComponent<Text>();
        text.FontSize = CounterFontSize;
        text.Color = CounterTextColor;
        text.Value = Tile.NEW_BOMB_COUNT.ToString(System.Globalization.CultureInfo.InvariantCulture);
        // The digit's optical middle sits a hair below its box's.
        digit.Transform.LocalPosition = new Vector3(0f, 0.01f, 0f);
        bomb.textBombCount = text;
        var badge = new GameObject("Badge", canvas.Transform) { Layer = Board.LAYER_BOARD_FILL, Order = BadgeOrder };
        var badgePicture = badge.AddComponent<SpriteRenderer>();
        badgePicture.Sprite = host.Resources.LoadSprite(COUNTER_PICTURE);
        badgePicture.Size = BadgeSize;
        // A cleared bomb goes back to its pool with its tile and comes out again as built.
        BuiltState.Keep(root);
        return root;
    }

    /// <summary>
    /// The opening turn of a new bomb: it starts edge-on and turns to face the player over
    /// <paramref name="time"/> seconds, as a coin turned about its upright axis (its width follows the cosine
    /// of the angle left).
    /// </summary>
    public static void TurnIn(GameObject bomb, float time)
    {
        Transform transform = bomb.Transform;
        transform.LocalScale = new Vector3(0f, 1f, 1f);
        Tweens.Value(bomb, 90f, 0f, time, degrees =>
        {
            Vector3 s = transform.LocalScale;
            transform.LocalScale = new Vector3(MathF.Cos(degrees * (MathF.PI / 180f)), s.Y, s.Z);
        });
    }
}

/// <summary>Marks the bomb display; its counter's text.</summary>
public sealed class Bomb : Component
{
    public Text? textBombCount;
}

/// <summary>Marks the bomb's warning display.</summary>
public sealed class BombWarning : Behaviour
{
    /// <summary>The end of the warning's explosion; nothing follows from it.</summary>
    public void didExploded()
    {
    }
}

/// <summary>
/// The warning's animation: while shown it throbs, and when its animator's "isExploded" is raised it flares
/// out and fades while the flames burst from the bomb.
/// </summary>
public sealed class BombWarningAnimation : Behaviour
{
    private const float ThrobScale = 1.14f;
    private const float ThrobTime = 0.4f;
    private const float FlareScale = 2.6f;
    private const float FlareTime = 0.45f;

    /// <summary>The flames, a sibling so the fading glow does not fade them.</summary>
    public ParticleEffect? blast;

    private Tween? throb;
    private bool exploded;

    protected override void Awake()
    {
        if (GetComponent<Animator>() is { } animator) animator.ParameterChanged += OnParameterChanged;
    }

    protected override void OnEnable()
    {
        if (exploded) return;
        Transform.LocalScale = Vector3.One;
        throb = Tweens.Scale(GameObject, new Vector3(ThrobScale), ThrobTime).SetEase(Ease.InOutSine).SetLoop(LoopMode.PingPong);
    }

    protected override void OnDisable()
    {
        throb?.Cancel();
        throb = null;
    }

    private void OnParameterChanged(string name, bool value)
    {
        if (name != Tile.PARAM_IS_EXPLODED || !value || exploded) return;
        exploded = true;
        GameObject.SetActive(true);
        // The flare's growth replaces the throb.
        throb = null;
        Tweens.Scale(GameObject, new Vector3(FlareScale), FlareTime).SetEase(Ease.OutQuad);
        Tweens.Fade(GameObject, 0f, FlareTime).SetEase(Ease.InQuad).OnComplete(GetComponent<BombWarning>()!.didExploded);
        if (blast is not null)
        {
            // The speed is the template's for every blast; reduced motion sends fewer flames less far.
            float speed = blast.Speed;
            blast.Speed = AccessibilitySettings.BurstReach(speed);
            blast.Emit(AccessibilitySettings.BurstCount(blast.BurstCount));
            blast.Speed = speed;
        }
    }
}
