namespace Tessera.Game.Rules;

/// <summary>
/// Bombs (Bomb mode): every fifth placement turns a filled tile into a bomb at 9, every later placement
/// that does not clear it counts it down by one, and a bomb at 0 ends the game.
/// </summary>
public static class BombRules
{
    /// <summary>A new bomb starts at 9.</summary>
    public const int NEW_BOMB_COUNT = 9;

    /// <summary>From this count down the counter is red and the warning glows.</summary>
    public const int BOMB_WARNING_COUNT = 3;

    /// <summary>A bomb comes with every fifth placement.</summary>
    public const int PLACEMENTS_PER_BOMB = 5;

    /// <summary>
    /// Counts one placement towards the next bomb (<paramref name="bombGenerateCount"/> is the count since
    /// the last one); true when this placement brings a bomb, and the count starts again.
    /// </summary>
    /// <remarks>A count past 4 can only come from a damaged save; it is due all the same, or no bomb would come again.</remarks>
    public static bool AdvanceGenerator(ref int bombGenerateCount)
    {
        int n = bombGenerateCount;
        bombGenerateCount = n + 1;
        if (n < PLACEMENTS_PER_BOMB - 1) return false;
        bombGenerateCount = 0;
        return true;
    }

    /// <summary>
    /// The counter a bomb starts with when set to <paramref name="count"/>: 0 (no bomb) for 0 or less, at
    /// most 9. A saved cell without a bomb holds 0; one above 9 can only come from a damaged save.
    /// </summary>
    public static int StartingCount(int count) => count <= 0 ? 0 : Math.Min(count, NEW_BOMB_COUNT);

    /// <summary>The counter shows its warning.</summary>
    public static bool Warns(int count) => count <= BOMB_WARNING_COUNT;

    /// <summary>
    /// The count-down after a placement: every bomb still on the board (a bomb cleared by this placement is
    /// gone already) counts down by one. True when one of them reached 0: it goes off and the game is over.
    /// </summary>
    public static bool CountDown(BoardGrid grid)
    {
        bool exploded = false;
        for (int x = 0; x < grid.Width; x++)
        {
            for (int y = 0; y < grid.Height; y++)
            {
                Cell c = grid[x, y];
                if (!c.HasBomb || c.BombCount <= 0) continue;
                grid.Set(x, y, c with { BombCount = c.BombCount - 1 });
                exploded |= c.BombCount == 1;
            }
        }
        return exploded;
    }

    /// <summary>The cells that can become a bomb: filled and not a bomb yet, x outer and y inner.</summary>
    public static void Candidates(BoardGrid grid, List<(int X, int Y)> into)
    {
        into.Clear();
        for (int x = 0; x < grid.Width; x++)
        {
            for (int y = 0; y < grid.Height; y++)
            {
                Cell c = grid[x, y];
                if (c.Occupied && !c.HasBomb) into.Add((x, y));
            }
        }
    }
}
