using Tessera.Game.Boards;
using Tessera.Game.Rules;

namespace Tessera.Game.Tests.RulesTests;

using static Tessera.Game.Tests.RulesTests.RulesText;

public sealed class LineRulesTests
{
    [Theory]
    // After the piece is down: the full lines among those it spans, rows (one x) and columns (one y).
    [InlineData("#.../#.../#.../....", "#", 0, 3, new[] { 0 }, new int[0])]
    [InlineData(".###/..../..../....", "#", 0, 0, new int[0], new[] { 0 })]
    [InlineData("..##/.#../.#../.#..", "##/#.", 0, 0, new[] { 1 }, new[] { 0 })]
    [InlineData("#.../#.../#.../.###", "#", 0, 3, new[] { 0 }, new[] { 3 })]
    [InlineData("..##/..##/..##/..##", "##/##/##/##", 0, 0, new[] { 0, 1 }, new[] { 0, 1, 2, 3 })]
    // One empty cell leaves its line open, wherever it is: the last, the first, one in the middle.
    [InlineData(".###/.###/.###/....", "#/#/#", 0, 0, new int[0], new[] { 0, 1, 2 })]
    [InlineData(".##./####/####/####", "#", 3, 0, new[] { 3 }, new int[0])]
    [InlineData("#..#/####/####/####", "#", 1, 0, new[] { 1 }, new int[0])]
    [InlineData("#.../#.../#.../#...", "#", 1, 0, new int[0], new int[0])]
    public void The_lines_a_placed_piece_completes(string board, string piece, int x, int y, int[] rows, int[] cols)
    {
        BoardGrid grid = Board(board);
        Place(grid, Piece(piece), x, y);
        (int[] r, int[] c) = FullLines(grid, Piece(piece), x, y);
        Assert.Equal(rows, r);
        Assert.Equal(cols, c);
    }

    [Theory]
    // Before the drop: the cells under the piece count as filled (the lines a drop there would clear).
    [InlineData("..##/.#../.#../.#..", "##/#.", 0, 0, new[] { 1 }, new[] { 0 })]
    [InlineData("##../##../##../##..", "#/#/#/#", 2, 0, new[] { 2 }, new int[0])]
    [InlineData("##../##../##../##..", "##/##/##/##", 2, 0, new[] { 2, 3 }, new[] { 0, 1, 2, 3 })]
    [InlineData("....../....../##.###/......", "#", 2, 2, new int[0], new[] { 2 })]
    [InlineData("....../....../##..##/......", "#", 2, 2, new int[0], new int[0])]
    public void The_lines_a_drop_would_complete(string board, string piece, int x, int y, int[] rows, int[] cols)
    {
        BoardGrid grid = Board(board);
        string before = grid.ToString();
        (int[] r, int[] c) = FullLines(grid, Piece(piece), x, y, countCovered: true);
        Assert.Equal(rows, r);
        Assert.Equal(cols, c);
        Assert.Equal(before, grid.ToString());
    }
}
