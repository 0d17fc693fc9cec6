using System.Numerics;
using Tessera.Engine;
using Tessera.Game.Boards;
using Tessera.Game.Pieces;
using Tessera.Game.Play;
using static Tessera.Game.Tests.BoardKit;
using Tessera.Game.Modes;

namespace Tessera.Game.Tests.BoardTests;


public sealed class FitTests
{
    // A corner of three (XX / X.) and a bar of three across, at the edges of an empty 10 by 10 board.
    [Theory]
    [InlineData(new[] { "XX", "X." }, 0, 0, true)]
    [InlineData(new[] { "XX", "X." }, 8, 8, true)]
    [InlineData(new[] { "XX", "X." }, 9, 0, false)]
    [InlineData(new[] { "XX", "X." }, 0, 9, false)]
    [InlineData(new[] { "XX", "X." }, -1, 0, false)]
    [InlineData(new[] { "XX", "X." }, 0, -1, false)]
    [InlineData(new[] { "XXX" }, 7, 9, true)]
    [InlineData(new[] { "XXX" }, 8, 9, false)]
    [InlineData(new[] { "X", "X", "X", "X", "X" }, 9, 5, true)]
    [InlineData(new[] { "X", "X", "X", "X", "X" }, 9, 6, false)]
    [InlineData(new[] { "X" }, 10, 0, false)]
    [InlineData(new[] { "X" }, 9, 9, true)]
    public void The_whole_matrix_must_lie_on_the_board(string[] shape, int x, int y, bool fits)
    {
        using var kit = new BoardKit();
        Block piece = kit.Piece(shape);
        Assert.Equal(fits, kit.Board.CheckBlockCanFillInBoardWithIndex(piece, new Vector2(x, y)));
        Assert.Equal(fits, kit.Board.CheckMatrixCanFillInBoardWithIndex(Shape(shape), new Vector2(x, y)));
    }

    [Fact]
    public void An_empty_corner_of_the_piece_may_lie_over_a_filled_cell_but_not_off_the_board()
    {
        using var kit = new BoardKit();
        kit.Fill(1, 1);
        Block corner = kit.Piece("XX", "X.");
        Assert.True(kit.Board.CheckBlockCanFillInBoardWithIndex(corner, new Vector2(0, 0)));
        kit.Fill(0, 1);
        Assert.False(kit.Board.CheckBlockCanFillInBoardWithIndex(corner, new Vector2(0, 0)));
        Block gap = kit.Piece("X.X");
        kit.Fill(5, 5);
        Assert.True(kit.Board.CheckBlockCanFillInBoardWithIndex(gap, new Vector2(4, 5)));
        Assert.False(kit.Board.CheckBlockCanFillInBoardWithIndex(gap, new Vector2(5, 5)));
    }

    [Theory]
    [InlineData(-1f, 0f, -1, 0)]
    [InlineData(-0.51f, 0f, -1, 0)]
    [InlineData(-0.49f, 0f, 0, 0)]
    [InlineData(0.49f, 0.49f, 0, 0)]
    [InlineData(0f, 0.51f, 0, -1)]
    [InlineData(9.4f, -9.4f, 9, 9)]
    [InlineData(10f, 0f, 10, 0)]
    public void The_cell_under_the_piece_is_found_from_its_top_left_cell(float dx, float dy, int x, int y)
    {
        using var kit = new BoardKit();
        Block piece = kit.Piece("X");
        kit.PutAt(piece, 0, 0, dx, dy);
        Assert.Equal(new Vector2(x, y), kit.Board.GetTopLeftIndexOfBlock(piece));
        Assert.Equal(x is >= 0 and < 10 && y is >= 0 and < 10, kit.Board.CheckBlockCanFillInBoard(piece));
    }

    [Theory]
    [InlineData(0.5f)]
    [InlineData(0.9f)]
    [InlineData(1.3f)]
    public void The_piece_scale_plays_no_part(float scale)
    {
        using var kit = new BoardKit();
        Block piece = kit.Piece("XXX", "X..", "X..");
        kit.PutAt(piece, 4, 2);
        piece.Transform.LocalScale = new Vector3(scale);
        Assert.Equal(new Vector2(4, 2), kit.Board.GetTopLeftIndexOfBlock(piece));
        Assert.True(Vector3.Distance(kit.Board.testTile!.Transform.Position, kit.Board.matrix[4, 2].Transform.Position) < 1e-4f);
    }

    [Fact]
    public void An_absent_piece_never_fits()
    {
        using var kit = new BoardKit();
        Assert.False(kit.Board.CheckBlockCanFillInBoard(null));
        Assert.False(kit.Board.CheckBlockIsValid(null, true));
        Assert.False(kit.Board.CheckBlockCanFillInBoardWithIndex((Block?)null, Vector2.Zero));
        Assert.Equal(0, kit.Board.SetSelectedBlock(null, out int cleared));
        Assert.Equal(0, cleared);
    }

    [Fact]
    public void Placing_moves_the_tiles_into_the_cells_under_the_piece()
    {
        using var kit = new BoardKit();
        Block piece = kit.Piece("XX", ".X");
        piece.Transform.LocalScale = new Vector3(0.9f);
        kit.PutAt(piece, 6, 3);
        kit.Board.PlaceSelectedBlockInPosition(piece);
        var filled = new[] { (6, 3), (7, 3), (7, 4) };
        Assert.Equal(3, kit.FilledCount());
        foreach (var (x, y) in filled)
        {
            GameObject tile = kit.Board.matrixFill[x, y]!;
            Assert.Equal("Tile Fill " + x + " - " + y, tile.Name);
            Assert.Equal("Tile" + piece.shapeIndex, tile.Tag);
            Assert.Equal(("BoardFill", 0, 1), (tile.Layer, tile.Order, tile.GetComponent<Tile>()!.Star!.Order));
            Assert.Equal(kit.Board.Transform, tile.Transform.Parent);
            Assert.Equal(kit.Board.matrix[x, y].Transform.Position, tile.Transform.Position);
        }
        kit.Host.RunFor(0.3f);
        Assert.Equal(Board.tileScale, kit.Board.matrixFill[6, 3]!.Transform.LocalScale.X, 5);
    }

    [Fact]
    public void A_tile_given_a_cell_off_the_board_stays_where_it_was()
    {
        using var kit = new BoardKit();
        Tile tile = kit.Fill(0, 0);
        kit.Board.SetTileSelected(tile.GameObject, 10, 0);
        Assert.Same(tile.GameObject, kit.Board.matrixFill[0, 0]);
        Assert.Equal("Tile Fill 0 - 0", tile.GameObject.Name);
    }

    [Fact]
    public void A_shape_fits_somewhere_until_no_gap_is_big_enough()
    {
        using var kit = new BoardKit();
        for (int y = 0; y < 10; y++)
            for (int x = 0; x < 10; x++)
                if ((x, y) != (9, 9) && (x, y) != (9, 8)) kit.Fill(x, y);
        Assert.True(kit.Board.CheckMatrixCanFillInBoard(Shape("X", "X")));
        Assert.False(kit.Board.CheckMatrixCanFillInBoard(Shape("XX")));
        Assert.True(kit.Board.CheckMatrixCanFillInBoard(Shape("X")));
    }

    [Fact]
    public void Game_over_test_returns_the_earliest_tray_piece_that_fits_wherever_it_fits()
    {
        using var kit = new BoardKit();
        // Only the bottom-right corner region is free: a 2 by 2 hole at (8, 8).
        for (int y = 0; y < 10; y++)
            for (int x = 0; x < 10; x++)
                if (x < 8 || y < 8) kit.Fill(x, y);
        Block bar = kit.TrayPiece("XXX");
        Block square = kit.TrayPiece("XX", "XX");
        Block single = kit.TrayPiece("X");
        Assert.Same(square, kit.Board.CheckGameOver());
        kit.Tray.listBlocks.Remove(square);
        Assert.Same(single, kit.Board.CheckGameOver());
        kit.Tray.listBlocks.Remove(single);
        Assert.Null(kit.Board.CheckGameOver());
        _ = bar;
    }

    [Fact]
    public void A_piece_that_fits_only_after_a_quarter_turn_counts_as_not_fitting()
    {
        using var kit = new BoardKit(GameMode.CanRotate);
        // Free cells: one column of three at x = 9, y = 0..2.
        for (int y = 0; y < 10; y++)
            for (int x = 0; x < 10; x++)
                if (x != 9 || y > 2) kit.Fill(x, y);
        Block across = kit.TrayPiece("XXX");
        Assert.Null(kit.Board.CheckGameOver());
        across.RotateBy90();
        Assert.Same(across, kit.Board.CheckGameOver());
    }

    [Fact]
    public void The_board_counts_as_cleared_as_soon_as_its_last_tiles_begin_to_shrink()
    {
        using var kit = new BoardKit();
        kit.Fill("XXXXXXXXX.");
        Assert.False(kit.Board.CheckIsAllCleared());
        kit.Place(kit.Piece("X"), 9, 0, out int cleared);
        Assert.Equal(10, cleared);
        Assert.True(kit.Board.CheckIsAllCleared());
        kit.Host.Tick();
        Assert.Equal(10, Enumerable.Range(0, kit.Board.Transform.ChildCount)
            .Count(k => kit.Board.Transform.GetChild(k).GameObject.Tag == "Destroyed"));
        kit.Host.RunFor(2f);
        Assert.True(kit.Board.CheckIsAllCleared());
        Assert.Equal(0, Enumerable.Range(0, kit.Board.Transform.ChildCount)
            .Count(k => kit.Board.Transform.GetChild(k).GameObject.Tag == "Destroyed"));
    }

    [Fact]
    public void Ice_tiles_keep_the_board_from_being_cleared()
    {
        using var kit = new BoardKit();
        kit.Fill(3, 3).GameObject.Tag = "TileIce";
        Assert.False(kit.Board.CheckIsAllCleared());
    }

    [Fact]
    public void In_CanRotate_placed_tiles_are_turned_back_upright()
    {
        using var kit = new BoardKit(GameMode.CanRotate);
        Block bar = kit.Piece("XXX");
        bar.RotateBy90();
        bar.Transform.LocalRotation = -90f;
        kit.PutAt(bar, 2, 2);
        kit.Board.PlaceSelectedBlockInPosition(bar);
        for (int y = 2; y < 5; y++)
        {
            GameObject tile = kit.Board.matrixFill[2, y]!;
            Assert.Equal(0f, tile.Transform.Rotation, 3);
            Assert.Equal(kit.Board.matrix[2, y].Transform.Position, tile.Transform.Position);
        }
    }
}
