namespace Tessera.Game.Rules;

/// <summary>
/// DoubleCross: tiles of the colour groups 0, 1 and 2 gather a dot for every ten tiles of their group on
/// the board; a placement that completes a line each way clears the whole board (<see cref="LineClear"/>),
/// and the dots multiply its points (<see cref="Scoring"/>).
/// </summary>
public static class DoubleCrossRules
{
    /// <summary>The colour indices whose tiles gather dots; tiles of any other colour never do.</summary>
    public static ReadOnlySpan<int> DotGroups => [0, 1, 2];

    /// <summary>A group earns one dot per this many tiles.</summary>
    public const int TILES_PER_DOT = 10;

    /// <summary>The dots each tile of a group of <paramref name="count"/> tiles is raised to (0 below ten).</summary>
    public static int DotsForGroup(int count) => count >= TILES_PER_DOT ? count / TILES_PER_DOT : 0;

    /// <summary>Whether a cell's tile belongs to the group of <paramref name="colour"/> (ice never does).</summary>
    public static bool InGroup(in Cell cell, int colour) => cell.Occupied && !cell.Ice && cell.Colour == colour;

    /// <summary>The number of tiles of the group on the board.</summary>
    public static int GroupCount(BoardGrid grid, int colour)
    {
        int n = 0;
        for (int x = 0; x < grid.Width; x++)
        {
            for (int y = 0; y < grid.Height; y++)
            {
                if (InGroup(grid[x, y], colour)) n++;
            }
        }
        return n;
    }

    /// <summary>
    /// After a placement: raises the dots of every tile of the group to what its size earns. Dots are never
    /// taken away, also when the group has shrunk. Returns the group's size.
    /// </summary>
    public static int HandOutDots(BoardGrid grid, int colour)
    {
        int count = GroupCount(grid, colour);
        int dots = DotsForGroup(count);
        if (dots == 0) return count;
        for (int x = 0; x < grid.Width; x++)
        {
            for (int y = 0; y < grid.Height; y++)
            {
                Cell c = grid[x, y];
                if (InGroup(c, colour) && c.Dots < dots) grid.Set(x, y, c with { Dots = dots });
            }
        }
        return count;
    }
}
