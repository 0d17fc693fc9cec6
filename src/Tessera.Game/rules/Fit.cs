namespace Tessera.Game.Rules;

/// <summary>Where a piece fits on the board, and whether a tray of pieces has anything left to play.</summary>
public static class Fit
{
    /// <summary>
    /// Does <paramref name="shape"/> fit with its top-left cell on (x, y): the whole rectangle, empty
    /// corners included, must lie on the grid, and every tile of the shape on an empty cell.
    /// </summary>
    public static bool FitsAt<T>(BoardGrid grid, in T shape, int x, int y) where T : IShapeCells
    {
        int w = shape.Width, h = shape.Height;
        if (x < 0 || y < 0 || x >= grid.Width || y >= grid.Height) return false;
        if (x + w - 1 >= grid.Width || y + h - 1 >= grid.Height) return false;
        for (int i = 0; i < w; i++)
        {
            for (int j = 0; j < h; j++)
            {
                if (shape.Has(i, j) && !grid.IsEmpty(x + i, y + j)) return false;
            }
        }
        return true;
    }

    /// <summary>Does the shape fit anywhere, as it is turned now (x outer, y inner: the first fit wins).</summary>
    public static bool FitsAnywhere<T>(BoardGrid grid, in T shape) where T : IShapeCells =>
        FirstPlace(grid, shape) is not null;

    /// <summary>The first top-left cell where the shape fits, x outer and y inner; null when none.</summary>
    public static (int X, int Y)? FirstPlace<T>(BoardGrid grid, in T shape) where T : IShapeCells
    {
        for (int x = 0; x < grid.Width; x++)
        {
            for (int y = 0; y < grid.Height; y++)
            {
                if (FitsAt(grid, shape, x, y)) return (x, y);
            }
        }
        return null;
    }

    /// <summary>
    /// The index of the first shape of the tray, in tray order, that fits somewhere; -1 when none does, which
    /// is the end of the game (or the continue offer). Shapes are tested as they are turned now: one that
    /// would fit only after a quarter turn does not count.
    /// </summary>
    public static int FirstFitting<T>(BoardGrid grid, IReadOnlyList<T> tray) where T : IShapeCells
    {
        for (int k = 0; k < tray.Count; k++)
        {
            if (FitsAnywhere(grid, tray[k])) return k;
        }
        return -1;
    }
}
