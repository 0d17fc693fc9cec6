using System.Numerics;
using Tessera.Engine;
using Tessera.Game.Play;

namespace Tessera.Game.Boards;

/// <summary>
/// The templates of the board: the tile (board cells, fill tiles and piece tiles are all made from it),
/// the dots display of a tile and the flying star a star tile releases.
/// </summary>
public static class BoardTemplates
{
    public const string EFF_STAR_TEMPLATE = "Prefab/EffStar";

    /// <summary>The tile template's own picture; its width at scale 1 fixes <see cref="Board.tileScale"/>.</summary>
    public const string TILE_PICTURE = "Skin Shape/Quadrix/0_0";

    /// <summary>Width of a tile picture (128 px) in scene units, for when the picture is missing.</summary>
    public const float DEFAULT_TILE_PICTURE_WIDTH = 1.28f;

    public const string STAR_PICTURE = "UI/star";
    public const string DOT_PICTURE = "UI/dot";
    public const string GLOW_PICTURE = "UI/glow";

    /// <summary>The star marker covers the middle of the tile's rounded square.</summary>
    private const float StarMarkerScale = 0.62f;

    /// <summary>Dots sit in a row across the middle of the tile: the first in the centre, then left, then right.</summary>
    private static readonly Vector3[] DotPositions = [new(0f, 0f, 0f), new(-0.32f, 0f, 0f), new(0.32f, 0f, 0f)];

    private const float DotScale = 1.25f;

    /// <summary>The child of the dots display that shows a count above what its dots can: a dot and the number.</summary>
    public const string DOT_COUNT_NAME = "Dot Count";

    public static void Register(GameHost host)
    {
        host.Templates.Register(Board.TILE_TEMPLATE, () => BuildTile(host));
        host.Templates.Register(Tile.TILE_DOTS_TEMPLATE, () => BuildTileDots(host));
        host.Templates.Register(EFF_STAR_TEMPLATE, () => StarEffect.Build(host));
        BombTemplates.Register(host);
        IceTemplates.Register(host);
    }

    /// <summary>Drawn width of the tile template's picture at scale 1, in scene units (1.28 for a 128 px tile).</summary>
    public static float TilePictureWidth(GameHost host) =>
        host.Resources.LoadSprite(TILE_PICTURE)?.WorldSize.X ?? DEFAULT_TILE_PICTURE_WIDTH;

    /// <summary>
    /// A burst of <paramref name="count"/> particles that fly out at <paramref name="speed"/> and live
    /// <paramref name="lifetime"/> seconds, shrinking and fading from the start values to the end ones.
    /// </summary>
    internal static ParticleEffect AddBurst(GameObject obj, Sprite? sprite, int count, float lifetime, float speed,
        (float Start, float End) size, Color start, Color end)
    {
        var burst = obj.AddComponent<ParticleEffect>();
        burst.Sprite = sprite;
        burst.BurstCount = count;
        burst.Lifetime = lifetime;
        burst.Speed = speed;
        burst.StartSize = size.Start;
        burst.EndSize = size.End;
        burst.StartColor = start;
        burst.EndColor = end;
        return burst;
    }

    /// <summary>
    /// A tile object from <paramref name="template"/> (one from its pool when there is one), or a bare one with
    /// a picture and a tile record without it.
    /// </summary>
    internal static GameObject NewTile(Template? template)
    {
        if (template?.Take() is { } tile) return tile;
        var bare = new GameObject("Tile");
        bare.AddComponent<SpriteRenderer>();
        bare.AddComponent<Tile>();
        return bare;
    }

    private static GameObject BuildTile(GameHost host)
    {
        var obj = new GameObject("Tile");
        obj.AddComponent<SpriteRenderer>().Sprite = host.Resources.LoadSprite(TILE_PICTURE);
        var tile = obj.AddComponent<Tile>();

        var star = new GameObject("Star", obj.Transform);
        star.AddComponent<SpriteRenderer>().Sprite = host.Resources.LoadSprite(STAR_PICTURE);
        star.Transform.LocalScale = new Vector3(StarMarkerScale);
        star.Order = 1;
        star.SetActive(false);
        tile.Star = star;
        tile.KeepBuiltStar();
        tile.EffStar = host.Templates.Get(EFF_STAR_TEMPLATE);
        return obj;
    }

    private static GameObject BuildTileDots(GameHost host)
    {
        var dots = new GameObject("TileDots");
        Sprite? picture = host.Resources.LoadSprite(DOT_PICTURE);
        for (int k = 0; k < DotPositions.Length; k++)
        {
            var dot = new GameObject("Dot " + (k + 1), dots.Transform);
            var renderer = dot.AddComponent<SpriteRenderer>();
            renderer.Sprite = picture;
            renderer.Color = new Color(1f, 1f, 1f, 0.92f);
            dot.Transform.LocalPosition = DotPositions[k];
            dot.Transform.LocalScale = new Vector3(DotScale);
            dot.SetActive(false);
        }

        // More dots than the row holds: one dot and the number beside it, "• 4", across the tile's middle.
        var count = new GameObject(DOT_COUNT_NAME, dots.Transform);
        var countDot = new GameObject("Dot", count.Transform);
        var countDotPicture = countDot.AddComponent<SpriteRenderer>();
        countDotPicture.Sprite = picture;
        countDotPicture.Color = new Color(1f, 1f, 1f, 0.92f);
        countDot.Transform.LocalPosition = new Vector3(-0.2f, 0f, 0f);
        countDot.Transform.LocalScale = new Vector3(DotScale);
        var number = new GameObject("Number", count.Transform);
        number.Transform.LocalPosition = new Vector3(0.14f, 0f, 0f);
        Text text = number.AddComponent<Text>();
        text.FontSize = 0.5f;
        count.SetActive(false);
        // Dots go back to their pool with their tile and come out again as built.
        BuiltState.Keep(dots);
        return dots;
    }
}
