using Tessera.Game.Boards;
using Tessera.Game.Rules;

namespace Tessera.Game.Tests.RulesTests;

using static Tessera.Game.Tests.RulesTests.RulesText;

public sealed class FitRulesTests
{
    [Theory]
    // On an empty board, inside and at every edge; the whole rectangle must lie on the board.
    [InlineData(".../.../...", "##/#.", 0, 0, true)]
    [InlineData(".../.../...", "##/#.", 1, 1, true)]
    [InlineData(".../.../...", "##/#.", 2, 0, false)]
    [InlineData(".../.../...", "##/#.", 0, 2, false)]
    [InlineData(".../.../...", "#", -1, 0, false)]
    [InlineData(".../.../...", "#", 0, -1, false)]
    [InlineData(".../.../...", "#", 3, 0, false)]
    // The empty corner of the rectangle may sit over a tile, but must still be on the board.
    [InlineData(".#./.../...", "##/#.", 0, 0, false)]
    [InlineData("#../.../...", "##/#.", 0, 0, false)]
    [InlineData("..#/..#/##.", "##/#.", 0, 0, true)]
    [InlineData(".../.#./...", "##/#.", 0, 0, true)]
    [InlineData(".../.#./...", "#./##", 0, 0, false)]
    [InlineData(".../.#./...", "#./##", 0, 1, true)]
    // One tile over one filled cell is enough to refuse.
    [InlineData("###/#.#/###", "#", 1, 1, true)]
    [InlineData("###/#.#/###", "##", 0, 1, false)]
    public void A_piece_fits_where_its_tiles_land_on_empty_cells(string board, string piece, int x, int y, bool fits) =>
        Assert.Equal(fits, Fit.FitsAt(Board(board), Piece(piece), x, y));

    [Theory]
    [InlineData("..#/.##/...", "###", 0, 2)]
    [InlineData("..#/.##/...", "##/#.", 0, 0)]
    [InlineData("#.#/.#./#.#", "##", null, null)]
    [InlineData("#.#/.#./##.", "#/#", 2, 1)]
    [InlineData("###/###/##.", "#", 2, 2)]
    [InlineData("###/###/###", "#", null, null)]
    [InlineData(".../.../...", "####", null, null)]
    public void The_first_place_a_piece_fits_is_searched_x_first(string board, string piece, int? x, int? y)
    {
        (int X, int Y)? place = Fit.FirstPlace(Board(board), Piece(piece));
        Assert.Equal(x is null ? null : (x.Value, y!.Value), place);
        Assert.Equal(x is not null, Fit.FitsAnywhere(Board(board), Piece(piece)));
    }

    [Theory]
    // The first piece of the tray that fits, in tray order, wherever it fits; -1 is the end of the game.
    [InlineData("..#/.##/...", new[] { "##/##", "###", "#" }, 1)]
    [InlineData("..#/.##/...", new[] { "#", "###" }, 0)]
    [InlineData("#.#/###/#.#", new[] { "##", "#/#/#", "##/##" }, -1)]
    [InlineData("#.#/###/#.#", new[] { "##", "#" }, 1)]
    [InlineData("###/###/###", new[] { "#" }, -1)]
    // A piece that would fit only turned a quarter counts as not fitting.
    [InlineData("#.#/#.#/###", new[] { "###" }, -1)]
    [InlineData("#.#/#.#/###", new[] { "#/#" }, 0)]
    public void Game_over_when_no_piece_of_the_tray_fits(string board, string[] tray, int first)
    {
        ShapeMatrix[] shapes = tray.Select(Piece).ToArray();
        Assert.Equal(first, Fit.FirstFitting(Board(board), shapes));
    }

    [Fact]
    public void An_empty_tray_fits_nowhere() => Assert.Equal(-1, Fit.FirstFitting(Board(".../.../..."), Array.Empty<ShapeMatrix>()));

    [Fact]
    public void Cells_off_the_board_count_as_filled()
    {
        BoardGrid grid = Board("../..");
        Assert.True(grid.IsEmpty(1, 1));
        Assert.False(grid.IsEmpty(-1, 0));
        Assert.False(grid.IsEmpty(2, 0));
        Assert.False(grid.IsEmpty(0, 2));
    }
}
