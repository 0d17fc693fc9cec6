using System.Numerics;
using Tessera.Engine;

namespace Tessera.Game.Looks;

/// <summary>
/// The colour-blind marks: with the setting on, every tile of a colour carries that colour's own shape
/// ("UI/mark_" + colour index), so the colours can be told apart without seeing them. A mark is a child of
/// its tile, drawn just above it on the tile's layer; it sits in the middle, or in the top-left corner when
/// the tile shows a star or dots there.
/// </summary>
public sealed class ColorMark : Component
{
    public const string PICTURE_PREFIX = "UI/mark_";

    /// <summary>Colour indexes with a mark picture.</summary>
    public const int MarkCount = 9;

    private static readonly Vector3 CentreScale = new(0.95f);
    private static readonly Vector3 CornerScale = new(0.55f);
    private static readonly Vector3 Corner = new(-0.3f, 0.3f, 0f);

    private GameObject? mark;
    private SpriteRenderer? picture;
    private int colorIndex = -1;

    /// <summary>Shows <paramref name="tile"/>'s mark for <paramref name="index"/> above it; an index without a mark shows none.</summary>
    public static void Show(GameObject tile, int index, bool inCorner = false)
    {
        ColorMark marks = tile.GetComponent<ColorMark>() ?? tile.AddComponent<ColorMark>();
        marks.Set(index, inCorner);
    }

    /// <summary>Hides the tile's mark, if it has one.</summary>
    public static void Hide(GameObject tile)
    {
        if (tile.GetComponent<ColorMark>() is { mark: { } m }) m.SetActive(false);
    }

    private void Set(int index, bool inCorner)
    {
        if (index < 0 || index >= MarkCount)
        {
            mark?.SetActive(false);
            return;
        }
        if (mark is null || !mark.IsAlive)
        {
            mark = new GameObject("ColorMark", Transform);
            picture = mark.AddComponent<SpriteRenderer>();
            colorIndex = -1;
        }
        if (index != colorIndex)
        {
            picture!.Sprite = Host.Resources.LoadSprite(PICTURE_PREFIX + index);
            colorIndex = index;
        }
        GameObject tile = GameObject;
        mark.Layer = tile.Layer;
        mark.Order = tile.Order + 2;
        mark.Transform.LocalPosition = inCorner ? Corner : Vector3.Zero;
        mark.Transform.LocalScale = inCorner ? CornerScale : CentreScale;
        if (!mark.ActiveSelf) mark.SetActive(true);
    }
}
