using System.Numerics;
using Tessera.Engine;
using Tessera.Game.Play;
using Tessera.Game.Tutorial;

namespace Tessera.Game.Tests.Tutorial;

/// <summary>The tutorial's small board: its cells [row, column], the target line, placing and clearing.</summary>
public sealed class TutorialBoardTests : IDisposable
{
    private readonly TestHost fx = new();

    public void Dispose() => fx.Dispose();

    private static float Ts => TutorialBoard.tileSize;

    /// <summary>A 5 by 5 board whose cell [0, 0] is centred at (1, 2), away from the origin on purpose.</summary>
    private static TutorialBoard NewBoard(bool checkRow = true, int midIndex = 2)
    {
        var boardObject = new GameObject("TutorialBoard");
        var topLeft = new GameObject("TileBgr 0-0");
        topLeft.Transform.Position = new Vector3(1f, 2f, 0f);
        var board = boardObject.AddComponent<TutorialBoard>();
        board.topLeftBgrTile = topLeft;
        board.checkRow = checkRow;
        board.midIndex = midIndex;
        return board;
    }

    /// <summary>A piece from rows of 'X' and '.', its tiles one cell apart, its top-left cell at <paramref name="topLeft"/>.</summary>
    private static TutorialBlock NewPiece(string[] rows, Vector3 topLeft)
    {
        var piece = new GameObject("TutorialBlock");
        var tiles = new GameObject?[3][];
        for (int i = 0; i < 3; i++)
        {
            tiles[i] = new GameObject?[i < rows.Length ? rows[i].Length : 0];
            for (int j = 0; i < rows.Length && j < rows[i].Length; j++)
            {
                if (rows[i][j] != 'X') continue;
                var tile = new GameObject("Tile " + i + "-" + j, piece.Transform);
                tile.Transform.Position = topLeft + new Vector3(Ts * j, -Ts * i, 0f);
                tiles[i][j] = tile;
            }
        }
        var block = piece.AddComponent<TutorialBlock>();
        block.nRow = rows.Length;
        block.nCol = rows.Max(static r => r.Length);
        (block.row0, block.row1, block.row2) = (tiles[0], tiles[1], tiles[2]);
        block.BuildMatrix();
        return block;
    }

    [Theory]
    // The cell under a point: its centre, near its edges, and just past the board's left and top edges.
    [InlineData(0f, 0f, 0, 0)]
    [InlineData(0.45f, -0.45f, 0, 0)]
    [InlineData(4f, 2f, 2, 4)]
    [InlineData(-0.55f, 2f, 2, -1)]
    [InlineData(2f, -0.55f, -1, 2)]
    public void A_piece_is_measured_from_its_top_left_tile_row_first(float cellsRight, float cellsDown, int row, int column)
    {
        TutorialBoard board = NewBoard();
        var at = new Vector3(1f + Ts * cellsRight, 2f - Ts * cellsDown, 0f);
        Assert.Equal((row, column), board.GetTopLeftIndexOfBlock(NewPiece(["X"], at)));
    }

    public static TheoryData<bool, string[], int, int, bool> Fits() => new()
    {
        // The row target (row 2): a line of five fits only from [2, 0].
        { true, ["XXXXX"], 2, 0, true },
        { true, ["XXXXX"], 1, 0, false },
        { true, ["XXXXX"], 3, 0, false },
        { true, ["XXXXX"], 2, 1, false },
        { true, ["XXXXX"], 2, -1, false },
        // A taller piece may reach below the target line, but not off the board.
        { true, ["XXX", "X.."], 2, 2, true },
        { true, ["XXX", "X.."], 4, 0, false },
        { true, ["X", "X", "X"], 2, 0, true },
        // The column target (column 2): the top-left cell on column 2, anywhere down it that the piece fits.
        { false, ["X", "X", "X"], 0, 2, true },
        { false, ["X", "X", "X"], 2, 2, true },
        { false, ["X", "X", "X"], 3, 2, false },
        { false, ["X", "X", "X"], 0, 1, false },
        { false, ["XXXXX"], 2, 0, false },
    };

    [Theory]
    [MemberData(nameof(Fits))]
    public void Only_the_target_line_takes_a_piece_and_only_where_it_lies_on_the_board(bool checkRow, string[] rows, int row, int column, bool fits)
    {
        TutorialBoard board = NewBoard(checkRow);
        TutorialBlock piece = NewPiece(rows, board.GetPosition(row, column));
        Assert.Equal(fits, board.CheckBlockCanFillInBoard(piece));
        Assert.Equal(fits, board.CheckBlockIsValid(piece, highlight: true));
        Assert.Equal(fits, board.CheckBlockCanFillInBoardWithIndex(piece, (row, column)));
    }

    [Fact]
    public void A_line_of_five_dropped_on_the_target_row_fills_it_and_a_placed_cell_takes_no_second_tile()
    {
        TutorialBoard board = NewBoard();
        TutorialBlock line = NewPiece(["XXXXX"], board.GetPosition(2, 0) + new Vector3(0.2f, -0.25f, 0f));
        Assert.False(board.IsCleared());
        Assert.False(board.SetSelectedBlock(line));
        for (int c = 0; c < 5; c++)
        {
            GameObject tile = line.matrix[0, c]!;
            Assert.Same(tile, board.matrixFill[2, c]);
            Assert.Same(board.Transform, tile.Transform.Parent);
            Assert.Equal(board.GetPosition(2, c), tile.Transform.Position);
        }
        Assert.True(board.IsCleared());
        Assert.False(board.CheckTileIsEmpty(2, 3));
        Assert.False(board.CheckBlockCanFillInBoard(NewPiece(["X"], board.GetPosition(2, 3))));
        // Off the board nothing is empty, and nothing is placed.
        Assert.False(board.CheckTileIsEmpty(5, 0));
        board.SetTileSelected(new GameObject("stray"), 0, 5);
        Assert.Equal(5, board.matrixFill.Cast<GameObject?>().Count(t => t is not null));
    }

    [Fact]
    public void The_target_line_counts_only_placed_tiles_and_clearing_shrinks_them_but_keeps_them_in_the_grid()
    {
        GameScene.EnsureLongLivedObjects();
        TutorialBoard board = NewBoard(checkRow: false);
        board.SetSelectedBlock(NewPiece(["X", "X", "X"], board.GetPosition(0, 2)));
        Assert.False(board.IsCleared());
        board.SetSelectedBlock(NewPiece(["X", "X"], board.GetPosition(3, 2)));
        Assert.True(board.IsCleared());
        fx.Host.Tick();

        board.ClearBoard();
        fx.Host.RunFor(0.55f);
        for (int r = 0; r < 5; r++)
        {
            GameObject tile = board.matrixFill[r, 2]!;
            Assert.True(tile.IsAlive);
            Assert.Equal(Vector3.Zero, tile.Transform.LocalScale);
        }
        Assert.Contains(fx.Platform.SilentAudio.Played, p => p.Clip.Contains("collapseLevel1_2"));
    }
}
