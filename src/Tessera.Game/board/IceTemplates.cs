using Tessera.Engine;
using Tessera.Game.Looks;
using Tessera.Game.Motion;

namespace Tessera.Game.Boards;

/// <summary>
/// The ice tile (a fill tile under a sheet of cracked ice, with its own clink) and the burst of shards and
/// snow it breaks into in the daily game.
/// </summary>
public static class IceTemplates
{
    public const string ICE_TILE_TEMPLATE = "Prefab/TileIce";
    public const string ICE_EXPLOSION_TEMPLATE = "Prefab/Particle System Ice Explosion";

    public const string ICE_PICTURE = "UI/ice";
    public const string SHARD_PICTURE = "UI/ice_shard";
    public const string SNOW_PICTURE = "UI/circle";
    public const string ICE_SOUND = "Sounds/iceAppear";

    public static void Register(GameHost host)
    {
        host.Templates.Register(ICE_TILE_TEMPLATE, () => BuildIceTile(host));
        host.Templates.Register(ICE_EXPLOSION_TEMPLATE, () => BuildIceExplosion(host));
    }

    /// <summary>
    /// A tile like the board's (the skin gives it its look) with the ice picture over it, a tile record, and
    /// a player that holds the clink it makes when it appears.
    /// </summary>
    private static GameObject BuildIceTile(GameHost host)
    {
        var obj = new GameObject("TileIce");
        obj.AddComponent<SpriteRenderer>().Sprite = host.Resources.LoadSprite(BoardTemplates.TILE_PICTURE);
        obj.AddComponent<Tile>();
        var sound = obj.AddComponent<SoundSource>();
        sound.PlayOnAwake = false;
        sound.Clip = host.Resources.LoadClip(ICE_SOUND);
        var ice = new GameObject("Ice", obj.Transform) { Layer = Board.LAYER_BOARD_FILL, Order = 1 };
        ice.AddComponent<SpriteRenderer>().Sprite = host.Resources.LoadSprite(ICE_PICTURE);
        return obj;
    }

    /// <summary>Shards flung out and falling, with a puff of snow, over everything on the board.</summary>
    private static GameObject BuildIceExplosion(GameHost host)
    {
        var obj = new GameObject("Particle System Ice Explosion") { Layer = "Effects" };
        ParticleEffect shards = BoardTemplates.AddBurst(obj, host.Resources.LoadSprite(SHARD_PICTURE), 14, 0.6f, 2.4f, (0.3f, 0.12f),
            Color.White, new Color(0.75f, 0.92f, 1f, 0f));
        shards.Gravity = 6f;
        shards.PlayOnStart = false;
        var snow = new GameObject("Snow", obj.Transform) { Layer = "Effects", Order = 1 };
        BoardTemplates.AddBurst(snow, host.Resources.LoadSprite(SNOW_PICTURE), 10, 0.45f, 1.3f, (0.12f, 0f),
            new Color(1f, 1f, 1f, 0.9f), new Color(1f, 1f, 1f, 0f)).PlayOnStart = false;

        obj.AddComponent<ParticleSnowExplosion>();
        return obj;
    }
}

/// <summary>
/// Sends the ice explosion's shards and snow out when it starts, and gives it back to its template's pool
/// once they are done: the daily game bursts 17 of them, and more after every "Play again", so each is
/// built once and taken again from the pool (<see cref="Template.Take"/>) rather than built and destroyed.
/// </summary>
public sealed class ParticleSnowExplosion : Behaviour, IPooled
{
    /// <summary>The explosion lingers this long after its longest particles.</summary>
    public const float LINGER = 0.2f;

    private readonly List<ParticleEffect> effects = new();
    private Action? release;

    /// <summary>Taken again from the pool, the burst waits for the next frame, as a new one waits for its Start.</summary>
    private bool burstDue;

    protected override void Start() => Burst();

    protected override void Update()
    {
        if (burstDue) Burst();
    }

    /// <summary>Taken again from the pool (Start runs only once): the burst comes at the next update, once the explosion is in its place.</summary>
    public void OnTakenFromPool() => burstDue = true;

    public void OnReleasedToPool() => burstDue = false;

    private void Burst()
    {
        burstDue = false;
        if (effects.Count == 0) GameObject.GetComponentsInChildren(effects, includeInactive: true);
        float longest = 0f;
        foreach (ParticleEffect effect in effects)
        {
            longest = MathF.Max(longest, effect.Lifetime);
            // The shards wait for this start, so that reduced motion can send fewer of them less far; the speed
            // is the template's for every burst.
            float speed = effect.Speed;
            effect.Speed = AccessibilitySettings.BurstReach(speed);
            effect.Emit(AccessibilitySettings.BurstCount(effect.BurstCount));
            effect.Speed = speed;
        }
        InvokeRecycled(release ??= Release, longest + LINGER);
    }

    private void Release() => GameObject.Recycle(GameObject);
}
