using System.Numerics;
using Tessera.Engine;
using Tessera.Game.Menus;

namespace Tessera.Game.Motion;

/// <summary>
/// Lays screen elements out in a column, a row or a grid, a given spacing apart, the whole block placed on a
/// point of their parent (canvas units, y up): its centre by default, or the block's point given as a pivot
/// ((0.5, 1) its top middle, as for a block hanging from a top edge). Each element's size is its
/// rectangle's; its pivot is kept, so the element's rectangle, not its pivot, lands in its place.
/// </summary>
/// <remarks>
/// For a screen's buttons: make them, then place them with one call instead of working out each position;
/// for a shop's or a skin menu's cards, <see cref="Grid"/>. Call again after the items change.
/// </remarks>
public static class UiLayout
{
    /// <summary>Top to bottom, <paramref name="spacing"/> between one element's lower edge and the next one's upper edge.</summary>
    public static void Column(IReadOnlyList<GameObject> items, float spacing, Vector2 at, Vector2? pivot = null) =>
        Line(items, spacing, at, pivot, new Vector2(0, -1));

    /// <summary>Left to right, <paramref name="spacing"/> between one element's right edge and the next one's left edge.</summary>
    public static void Row(IReadOnlyList<GameObject> items, float spacing, Vector2 at, Vector2? pivot = null) =>
        Line(items, spacing, at, pivot, new Vector2(1, 0));

    /// <summary>The elements one after the other in <paramref name="step"/>'s direction (a unit axis), centred across it.</summary>
    private static void Line(IReadOnlyList<GameObject> items, float spacing, Vector2 at, Vector2? pivot, Vector2 step)
    {
        Vector2 along = Vector2.Abs(step);
        Vector2 across = Vector2.One - along;
        float length = -spacing;
        float thickness = 0f;
        foreach (GameObject item in items)
        {
            Vector2 size = SizeOf(item);
            length += Vector2.Dot(size, along) + spacing;
            thickness = MathF.Max(thickness, Vector2.Dot(size, across));
        }
        Vector2 centre = BlockCentre(at, along * length + across * thickness, pivot);
        // From the first element's outer edge, each element in turn.
        Vector2 edge = centre - step * (length / 2f);
        foreach (GameObject item in items)
        {
            Vector2 size = SizeOf(item);
            float extent = Vector2.Dot(size, along);
            Place(item, edge + step * (extent / 2f), size);
            edge += step * (extent + spacing);
        }
    }

    /// <summary>
    /// Rows of <paramref name="columns"/> cells, filled left to right and top to bottom; every cell is as large
    /// as the largest element, and a short last row starts at the left like the others.
    /// </summary>
    public static void Grid(IReadOnlyList<GameObject> items, int columns, Vector2 spacing, Vector2 at, Vector2? pivot = null)
    {
        if (items.Count == 0 || columns < 1) return;
        Vector2 cell = Vector2.Zero;
        foreach (GameObject item in items) cell = Vector2.Max(cell, SizeOf(item));
        int across = Math.Min(columns, items.Count);
        int down = (items.Count + columns - 1) / columns;
        var total = new Vector2(across * cell.X + (across - 1) * spacing.X, down * cell.Y + (down - 1) * spacing.Y);
        Vector2 centre = BlockCentre(at, total, pivot);
        var firstCentre = new Vector2(centre.X - total.X / 2f + cell.X / 2f, centre.Y + total.Y / 2f - cell.Y / 2f);
        for (int i = 0; i < items.Count; i++)
        {
            int col = i % columns;
            int row = i / columns;
            var cellCentre = new Vector2(firstCentre.X + col * (cell.X + spacing.X), firstCentre.Y - row * (cell.Y + spacing.Y));
            Place(items[i], cellCentre, SizeOf(items[i]));
        }
    }

    /// <summary>The centre of a block of <paramref name="size"/> whose <paramref name="pivot"/> point lies at <paramref name="at"/>.</summary>
    private static Vector2 BlockCentre(Vector2 at, Vector2 size, Vector2? pivot) =>
        at + (new Vector2(0.5f) - (pivot ?? new Vector2(0.5f))) * size;

    private static Vector2 SizeOf(GameObject item) => item.GetComponent<UiRect>()?.Size ?? Vector2.Zero;

    /// <summary>Puts the element's rectangle centre at <paramref name="centre"/>, whatever its pivot.</summary>
    private static void Place(GameObject item, Vector2 centre, Vector2 size)
    {
        Vector2 pivot = item.GetComponent<UiRect>()?.Pivot ?? new Vector2(0.5f);
        Vector2 at = centre + (pivot - new Vector2(0.5f)) * size;
        item.Transform.LocalPosition = new Vector3(at, 0f);
    }
}
