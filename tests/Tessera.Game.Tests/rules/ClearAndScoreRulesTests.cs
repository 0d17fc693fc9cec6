using Tessera.Game.Boards;
using Tessera.Game.Rules;

namespace Tessera.Game.Tests.RulesTests;

using static Tessera.Game.Tests.RulesTests.RulesText;

public sealed class ClearAndScoreRulesTests
{
    /// <summary>Places the piece, clears what it completed and scores the placement as the board does.</summary>
    private static (int Points, ClearResult Clear, List<Removal> Removals) Turn(BoardGrid grid, string piece, int x, int y, bool doubleCross = false)
    {
        ShapeMatrix shape = Piece(piece);
        Place(grid, shape, x, y);
        (int[] rows, int[] cols) = FullLines(grid, shape, x, y);
        var removals = new List<Removal>();
        ClearResult clear = LineClear.Clear(grid, rows, cols, x, y, doubleCross, removals);
        int tiles = Enumerable.Range(0, shape.Width).Sum(i => Enumerable.Range(0, shape.Height).Count(j => shape.Has(i, j)));
        return (Scoring.PlacementPoints(tiles, Scoring.LineClearPoints(doubleCross, clear)), clear, removals);
    }

    [Theory]
    // Classic: the tiles of the piece, and 5 n (n + 1) for n lines.
    [InlineData("#.../#.../#.../....", "#", 0, 3, 1 + 10)]
    [InlineData("#.../#.../#.../.###", "#", 0, 3, 1 + 30)]
    [InlineData("#..#/#..#/#..#/....", "#/#/#", 1, 0, 3)]
    [InlineData("...#/..##/..##/..##", "##/##/##", 0, 1, 6 + 60)]
    [InlineData("..../..../..../....", "##", 1, 1, 2)]
    public void Points_of_a_placement(string board, string piece, int x, int y, int points)
    {
        BoardGrid grid = Board(board);
        Assert.Equal(points, Turn(grid, piece, x, y).Points);
    }

    [Fact]
    public void A_three_cell_piece_completing_a_row_and_a_column_earns_33_and_leaves_both_lines_empty()
    {
        BoardGrid grid = Board("#..../#..../#..../#..../...##");
        (int points, ClearResult clear, _) = Turn(grid, "###", 0, 4);
        Assert.Equal(3 + 30, points);
        Assert.Equal((1, 1), (clear.Rows, clear.Columns));
        Assert.Equal("...../...../...../...../.....", grid.ToString());
    }

    [Fact]
    public void A_bomb_on_a_cleared_line_pays_its_counter_and_a_crossing_counts_twice()
    {
        // The piece completes the line x = 0 and the line y = 1, which cross at (0, 1), a hole of the
        // piece's rectangle holding a bomb at 2; another bomb, at 4, sits on x = 0 only.
        BoardGrid grid = Board("..../#.##/#.../#...");
        grid.Set(0, 1, Cell.Tile(0) with { HasBomb = true, BombCount = 2 });
        grid.Set(0, 3, Cell.Tile(0) with { HasBomb = true, BombCount = 4 });
        (int points, ClearResult clear, List<Removal> removals) = Turn(grid, "##/.#", 0, 0);
        Assert.True(clear.AnyBomb);
        Assert.Equal(2 + 2 + 4, clear.BombCounter);
        Assert.Equal(3 + 30 + 10 * 8, points);
        // (0, 1) starts its removal twice: second in the wave of x = 0, first in that of y = 1.
        Assert.Equal([2, 1], removals.Where(r => (r.X, r.Y) == (0, 1)).Select(r => r.DelayOrder));
        Assert.Equal(8, removals.Count);
        Assert.Equal(".#../..../..../....", grid.ToString());
    }

    [Fact]
    public void The_wave_spreads_from_the_piece_along_each_line()
    {
        BoardGrid grid = Board("#..../#..../#..../#..../.....");
        (_, ClearResult clear, List<Removal> removals) = Turn(grid, "#", 0, 4);
        Assert.Equal([5, 4, 3, 2, 1], removals.Select(r => r.DelayOrder));
        Assert.Equal(5, clear.MaxOrder);
    }

    [Theory]
    // DoubleCross: a row and a column at once clear the whole board; the points are the dots (each cleared
    // tile one more than it shows) times the multiplier, and 10 for the placement.
    [InlineData("#.../#.../#.../.###", "#", 0, 3, true, 0, 7 * 125 + 10 + 1)]
    [InlineData("#.#./#.../#.../.###", "#", 0, 3, true, 2, (8 + 2) * 125 + 10 + 1)]
    // Two rows and nothing else clear only those rows.
    [InlineData("..../..../..../....", "##/##/##/##", 0, 0, false, 0, 8 * 75 + 10 + 8)]
    [InlineData("..../..../..../....", "#", 1, 1, false, 0, 10 + 1)]
    public void DoubleCross_points_and_the_whole_board_clear(string board, string piece, int x, int y, bool wholeBoard, int extraDots, int points)
    {
        BoardGrid grid = Board(board);
        if (extraDots > 0) grid.Set(2, 0, Cell.Tile(0) with { Dots = extraDots });
        (int got, ClearResult clear, _) = Turn(grid, piece, x, y, doubleCross: true);
        Assert.Equal(points, got);
        Assert.Equal(wholeBoard, clear.WholeBoard);
        if (wholeBoard)
        {
            Assert.True(grid.IsAllCleared);
            Assert.Equal(LineClear.BOARD_CLEAR_DELAY_ORDER, clear.MaxOrder);
        }
    }

    [Fact]
    public void Outside_DoubleCross_a_cross_clears_only_its_lines()
    {
        BoardGrid grid = Board("#.#./#.../#.../.###");
        (_, ClearResult clear, _) = Turn(grid, "#", 0, 3);
        Assert.False(clear.WholeBoard);
        Assert.Equal("..#./..../..../....", grid.ToString());
    }

    [Theory]
    [InlineData(false, 2, 1, 0, 3, 60 + 30)]
    [InlineData(false, 0, 0, 5, 0, 0)]
    [InlineData(true, 0, 0, 0, 0, 10)]
    [InlineData(true, 1, 1, 22, 0, 22 * 125 + 10)]
    [InlineData(true, 0, 2, 21, 0, 21 * 75 + 10)]
    public void Points_of_the_cleared_lines(bool doubleCross, int rows, int cols, int dots, int bombs, int points) =>
        Assert.Equal(points, Scoring.LineClearPoints(doubleCross, rows, cols, dots, bombs));

    [Theory]
    [InlineData(0, 0)]
    [InlineData(1, 0)]
    [InlineData(2, 2)]
    [InlineData(3, 2)]
    [InlineData(4, 3)]
    [InlineData(5, 3)]
    [InlineData(6, 4)]
    [InlineData(7, 0)]
    public void Stars_owed_to_the_next_pieces_by_lines_cleared_at_once(int lines, int stars) =>
        Assert.Equal(stars, Scoring.StarsForLines(lines));

    [Theory]
    [InlineData(0, 33, 33)]
    [InlineData(2_147_483_000, 1000, int.MaxValue)]
    [InlineData(int.MaxValue, 1, int.MaxValue)]
    public void A_score_never_turns_negative(int score, int points, int after) => Assert.Equal(after, Scoring.AddPoints(score, points));

    [Theory]
    [InlineData(999, 0)]
    [InlineData(1000, 1)]
    [InlineData(3450, 3)]
    public void A_hat_for_every_thousand_points(int score, int hats) => Assert.Equal(hats, Scoring.HatMilestones(score));
}
