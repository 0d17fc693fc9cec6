using System.Numerics;
using Tessera.Engine;

namespace Tessera.Game;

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

    /// <summary>The star marker covers the middle of the tile's rounded square.</summary>
    private const float StarMarkerScale = 0.62f;

    /// <summary>The flying star starts at the size of the marker on a board tile.</summary>
    private const float FlyingStarScale = 0.3f;

    /// <summary>Dots sit in a row across the middle of the tile: the first in the centre, then left, then right.</summary>
    private static readonly Vector3[] DotPositions = [new(0f, 0f, 0f), new(-0.32f, 0f, 0f), new(0.32f, 0f, 0f)];

    private const float DotScale = 1.25f;

    public static void Register(GameHost host)
    {
        host.Templates.Register(Board.TILE_TEMPLATE, () => BuildTile(host));
        host.Templates.Register(Tile.TILE_DOTS_TEMPLATE, () => BuildTileDots(host));
        host.Templates.Register(EFF_STAR_TEMPLATE, () => BuildFlyingStar(host));
    }

    /// <summary>Drawn width of the tile template's picture at scale 1, in scene units (1.28 for a 128 px tile).</summary>
    public static float TilePictureWidth(GameHost host) =>
        host.Resources.LoadSprite(TILE_PICTURE)?.WorldSize.X ?? DEFAULT_TILE_PICTURE_WIDTH;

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
        return dots;
    }

    /// <summary>
    /// The flying star: a star picture over everything on the board. Its flight to the star counter (and
    /// the star it adds there) is the star effect of the magic-hat and stars part, added to this template.
    /// </summary>
    private static GameObject BuildFlyingStar(GameHost host)
    {
        var obj = new GameObject("EffStar") { Layer = "Effects" };
        obj.AddComponent<SpriteRenderer>().Sprite = host.Resources.LoadSprite(STAR_PICTURE);
        obj.Transform.LocalScale = new Vector3(FlyingStarScale);
        return obj;
    }
}
