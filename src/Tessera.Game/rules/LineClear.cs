namespace Tessera.Game.Rules;

/// <summary>One cell whose tile goes, and its place in the clearing wave (1 next to the piece).</summary>
public readonly record struct Removal(int X, int Y, int DelayOrder);

/// <summary>What a clear adds up to.</summary>
public readonly record struct ClearResult
{
    /// <summary>Full lines of one x and of one y.</summary>
    public int Rows { get; init; }

    public int Columns { get; init; }

    /// <summary>The cleared tiles' dots, each tile counting one more than it shows.</summary>
    public int Dots { get; init; }

    /// <summary>The counters of the cleared bombs.</summary>
    public int BombCounter { get; init; }

    public bool AnyBomb { get; init; }

    /// <summary>The largest delay order of the wave (0 when nothing cleared).</summary>
    public int MaxOrder { get; init; }

    /// <summary>A DoubleCross cross: every tile of the board went.</summary>
    public bool WholeBoard { get; init; }

    public int Lines => Rows + Columns;
}

/// <summary>Clearing the full lines of a placement.</summary>
public static class LineClear
{
    /// <summary>Every tile of a whole-board clear takes this place in the wave.</summary>
    public const int BOARD_CLEAR_DELAY_ORDER = 7;

    /// <summary>
    /// Clears the full lines <paramref name="rows"/> (of one x) and <paramref name="columns"/> (of one y) of
    /// a piece placed with its top-left cell on (x0, y0), adds up what the cleared tiles carried, and lists
    /// the removals in the order the wave starts them. With <paramref name="crossClearsBoard"/> (DoubleCross)
    /// a clear of at least one line each way takes every tile of the board instead.
    /// </summary>
    /// <remarks>
    /// Every cell is counted before any is emptied, so a cell where a cleared row crosses a cleared column
    /// counts twice in the totals and is listed twice. The grid is empty at every removed cell on return.
    /// </remarks>
    public static ClearResult Clear(BoardGrid grid, ReadOnlySpan<int> rows, ReadOnlySpan<int> columns, int x0, int y0,
        bool crossClearsBoard, List<Removal> removals)
    {
        removals.Clear();
        int dots = 0, bombs = 0, maxOrder = 0;
        bool anyBomb = false;
        bool wholeBoard = crossClearsBoard && rows.Length > 0 && columns.Length > 0;
        void Take(int x, int y, int order)
        {
            Cell c = grid[x, y];
            anyBomb |= c.HasBomb;
            bombs += c.BombCount;
            dots += c.Dots + 1;
            maxOrder = Math.Max(maxOrder, order);
            removals.Add(new Removal(x, y, order));
        }

        if (wholeBoard)
        {
            for (int x = 0; x < grid.Width; x++)
            {
                for (int y = 0; y < grid.Height; y++)
                {
                    if (grid[x, y].Occupied) Take(x, y, BOARD_CLEAR_DELAY_ORDER);
                }
            }
        }
        else
        {
            foreach (int x in rows)
            {
                for (int y = 0; y < grid.Height; y++) Take(x, y, Math.Abs(y - y0) + 1);
            }
            foreach (int y in columns)
            {
                for (int x = 0; x < grid.Width; x++) Take(x, y, Math.Abs(x - x0) + 1);
            }
        }
        foreach (Removal r in removals) grid.Clear(r.X, r.Y);
        return new ClearResult
        {
            Rows = rows.Length,
            Columns = columns.Length,
            Dots = dots,
            BombCounter = bombs,
            AnyBomb = anyBomb,
            MaxOrder = maxOrder,
            WholeBoard = wholeBoard,
        };
    }
}
