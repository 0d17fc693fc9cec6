namespace Tessera.Game.Rules;

/// <summary>The points of a placement, and the stars a multi-line clear puts on the next pieces.</summary>
public static class Scoring
{
    /// <summary>Points for each unit of counter on a cleared bomb.</summary>
    public const int POINTS_PER_BOMB_COUNT = 10;

    /// <summary>DoubleCross pays this for every placement, whatever it clears.</summary>
    public const int DOUBLE_CROSS_PLACEMENT_POINTS = 10;

    /// <summary>Line points of a turn outside DoubleCross, by the number of lines (5 n (n + 1), at most 210).</summary>
    public static int LinePoints(int numLines) => numLines switch
    {
        <= 0 => 0,
        >= 6 => 210,
        _ => 5 * numLines * (numLines + 1),
    };

    /// <summary>The DoubleCross multiplier of full lines in the two directions (the table is symmetric).</summary>
    public static int DoubleCrossMultiplier(int numRows, int numCols)
    {
        int many = Math.Max(numRows, numCols), few = Math.Min(numRows, numCols);
        return (many, few) switch
        {
            (0, 0) => 0,
            (1, 0) => 25,
            (2, 0) => 75,
            (3, 0) or (1, 1) => 125,
            (2, 1) => 200,
            (4, 0) or (2, 2) => 250,
            (3, 1) => 375,
            (3, 2) => 500,
            (4, 1) => 625,
            _ => 1250,
        };
    }

    /// <summary>
    /// The points of the cleared lines: with <paramref name="dotsScoring"/> (DoubleCross) the dots (each
    /// cleared tile counting one more) times the multiplier, plus 10 for every placement; elsewhere the line
    /// points plus 10 per bomb counter unit.
    /// </summary>
    public static int LineClearPoints(bool dotsScoring, int numRows, int numCols, int totalNumDots, int totalBombCounter)
    {
        int numLines = numRows + numCols;
        if (dotsScoring)
        {
            return numLines == 0
                ? DOUBLE_CROSS_PLACEMENT_POINTS
                : totalNumDots * DoubleCrossMultiplier(numRows, numCols) + DOUBLE_CROSS_PLACEMENT_POINTS;
        }
        return LinePoints(numLines) + POINTS_PER_BOMB_COUNT * totalBombCounter;
    }

    /// <summary>The points of a clear as <see cref="LineClear.Clear"/> added it up.</summary>
    public static int LineClearPoints(bool dotsScoring, in ClearResult clear) =>
        LineClearPoints(dotsScoring, clear.Rows, clear.Columns, clear.Dots, clear.BombCounter);

    /// <summary>Points for a placement that leaves the board empty (outside DoubleCross and the daily game).</summary>
    public const int BOARD_CLEARED_BONUS = 1000;

    /// <summary>Every this many points of a game bring a magic hat.</summary>
    public const int POINTS_PER_HAT = 1000;

    /// <summary>Reaching this score outside DoubleCross unlocks the daily game.</summary>
    public const int DAILY_UNLOCK_POINTS = 1100;

    /// <summary>How many hat milestones a score has passed.</summary>
    public static int HatMilestones(int score) => score / POINTS_PER_HAT;

    /// <summary>
    /// The score after adding points. A score near the largest number (a saved game from a damaged file, or a
    /// very long game) stays at the largest rather than turning negative.
    /// </summary>
    public static int AddPoints(int score, int points) => (int)Math.Clamp((long)score + points, int.MinValue, int.MaxValue);

    /// <summary>A placement earns one point per tile of the piece, and the points of its lines.</summary>
    public static int PlacementPoints(int pieceTiles, int linePoints) => pieceTiles + linePoints;

    /// <summary>The stars owed to the next refill for clearing <paramref name="numLines"/> lines at once (2 to 6).</summary>
    public static int StarsForLines(int numLines) => numLines switch
    {
        2 or 3 => 2,
        4 or 5 => 3,
        6 => 4,
        _ => 0,
    };
}
