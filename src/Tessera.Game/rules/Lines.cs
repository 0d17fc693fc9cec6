namespace Tessera.Game.Rules;

/// <summary>Full lines: a "row" is the line of one x, a "column" the line of one y.</summary>
public static class Lines
{
    /// <summary>
    /// The full lines among those the piece spans with its top-left cell on (x0, y0): the lines of one x
    /// when <paramref name="vertical"/>, else of one y, in order, written into <paramref name="into"/>
    /// (at least as long as the piece spans). With <paramref name="countCovered"/> an empty cell under one
    /// of the piece's tiles counts as filled: the lines a drop there would complete. Returns how many.
    /// </summary>
    public static int FullLines<T>(BoardGrid grid, in T shape, int x0, int y0, bool vertical, bool countCovered, Span<int> into)
        where T : IShapeCells
    {
        int w = shape.Width, h = shape.Height;
        int span = vertical ? w : h;
        int lines = vertical ? grid.Width : grid.Height;
        int length = vertical ? grid.Height : grid.Width;
        int count = 0;
        for (int k = 0; k < span; k++)
        {
            int line = (vertical ? x0 : y0) + k;
            if (line < 0 || line >= lines) continue;
            bool full = true;
            for (int c = 0; c < length; c++)
            {
                int bx = vertical ? line : c, by = vertical ? c : line;
                if (!grid.IsEmpty(bx, by)) continue;
                int pi = bx - x0, pj = by - y0;
                if (countCovered && pi >= 0 && pi < w && pj >= 0 && pj < h && shape.Has(pi, pj)) continue;
                full = false;
                break;
            }
            if (full) into[count++] = line;
        }
        return count;
    }
}
