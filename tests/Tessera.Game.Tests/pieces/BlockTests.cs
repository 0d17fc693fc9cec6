using System.Numerics;
using Tessera.Engine;
using Tessera.Game.Boards;
using Tessera.Game.Pieces;
using Tessera.Game.Play;
using Tessera.Game.Rules;
using Tessera.Game.Save;
using static Tessera.Game.Tests.BoardKit;
using Tessera.Game.Modes;

namespace Tessera.Game.Tests.Pieces;


public sealed class BlockTests
{
    private static float Cell => Board.tileWidth;

    [Theory]
    [InlineData(new[] { "X", "X", "X", "X", "X" }, 1, 5, 5, 5)]
    [InlineData(new[] { "XXX", "XXX", "XXX" }, 3, 3, 5, 5)]
    [InlineData(new[] { "X" }, 1, 1, 5, 5)]
    [InlineData(new[] { "XXXX", ".X.." }, 4, 2, 5, 5)]
    public void Size_and_touch_area_in_cells(string[] shape, int w, int h, int touchW, int touchH)
    {
        using var kit = new BoardKit();
        Block piece = kit.Piece(shape);
        Assert.Equal(w * Cell, piece.blockWidth, 5);
        Assert.Equal(h * Cell, piece.blockHeight, 5);
        Vector2 touch = piece.GetComponent<BoxBody>()!.Size;
        Assert.Equal(touchW * Cell, touch.X, 5);
        Assert.Equal(touchH * Cell, touch.Y, 5);
    }

    [Fact]
    public void At_scale_one_the_tiles_line_up_with_the_board_cells()
    {
        using var kit = new BoardKit();
        Block piece = kit.Piece("XXX", "X..", "X..");
        kit.PutAt(piece, 2, 5);
        foreach (var (x, y) in new[] { (0, 0), (1, 0), (2, 0), (0, 1), (0, 2) })
        {
            GameObject tile = piece.matrix[x, y]!;
            Assert.Equal("Block Tile " + x + " - " + y, tile.Name);
            Vector3 d = tile.Transform.Position - kit.Board.matrix[2 + x, 5 + y].Transform.Position;
            Assert.True(d.Length() < 1e-4f, $"tile ({x}, {y}) is {d} off its cell");
            Assert.Equal(Board.tileScale, tile.Transform.LocalScale.X, 5);
            Assert.Equal(("Block", 0), (tile.Layer, tile.Order));
        }
        Assert.Null(piece.matrix[1, 1]);
    }

    [Fact]
    public void Every_tile_of_a_piece_has_the_colour_and_brick_picture_the_piece_drew()
    {
        using var kit = new BoardKit();
        var seen = new HashSet<int>();
        for (int i = 0; i < 40; i++)
        {
            Block piece = kit.Piece("XX", "XX");
            seen.Add(piece.shapeIndex);
            foreach (GameObject? tile in piece.matrix)
            {
                Assert.Equal(piece.shapeIndex, tile!.GetComponent<Tile>()!.shapeIndex);
                Assert.Equal("brick/b1/b" + (piece.shapeIndex + 1), tile.GetComponent<SpriteRenderer>()!.Sprite!.ResourcePath);
            }
        }
        Assert.Equal(new[] { 0, 1, 2, 3, 4 }, seen.Order());
    }

    [Fact]
    public void A_quarter_turn_of_the_corner_and_four_of_them()
    {
        using var kit = new BoardKit();
        Block piece = kit.Piece("XX", "X.");
        GameObject a = piece.matrix[0, 0]!, b = piece.matrix[1, 0]!, c = piece.matrix[0, 1]!;
        Assert.Equal(90, piece.RotateBy90());
        Assert.Equal(new[] { "XX", ".X" }, Rows(piece.renderMatrix));
        // The tiles travel with their cells: the corner's top-right tile is now its top-left one.
        Assert.Same(c, piece.matrix[0, 0]);
        Assert.Same(a, piece.matrix[1, 0]);
        Assert.Same(b, piece.matrix[1, 1]);
        Assert.Equal(180, piece.RotateBy90());
        Assert.Equal(270, piece.RotateBy90());
        Assert.Equal(0, piece.RotateBy90());
        Assert.Equal(new[] { "XX", "X." }, Rows(piece.renderMatrix));
        Assert.Same(a, piece.matrix[0, 0]);
    }

    [Fact]
    public void A_turned_bar_changes_its_size_and_keeps_a_five_cell_touch_area()
    {
        using var kit = new BoardKit();
        Block bar = kit.Piece("X", "X", "X");
        bar.RotateBy90();
        Assert.Equal((3 * Cell, Cell), (bar.blockWidth, bar.blockHeight));
        Assert.Equal(new Vector2(5 * Cell, 5 * Cell), bar.GetComponent<BoxBody>()!.Size);
    }

    [Fact]
    public void Turned_on_screen_by_the_tray_the_tiles_fall_on_the_turned_shape_cells()
    {
        using var kit = new BoardKit(GameMode.CanRotate);
        Block piece = kit.Piece("XXX", "..X");
        piece.Transform.LocalRotation = -90f * (piece.RotateBy90() / 90);
        kit.PutAt(piece, 4, 4);
        for (int x = 0; x < piece.matrix.GetLength(0); x++)
            for (int y = 0; y < piece.matrix.GetLength(1); y++)
            {
                if (piece.matrix[x, y] is not { } tile) continue;
                float d = Vector3.Distance(tile.Transform.Position, kit.Board.matrix[4 + x, 4 + y].Transform.Position);
                Assert.True(d < 1e-4f, $"tile ({x}, {y}) is {d} off its cell");
            }
    }

    [Theory]
    [InlineData(new[] { "X", "X" }, true)]
    [InlineData(new[] { "XX", "X." }, true)]
    [InlineData(new[] { "XX", "XX" }, false)]
    [InlineData(new[] { "X" }, false)]
    [InlineData(new[] { "XXX", "XXX", "XXX" }, false)]
    [InlineData(new[] { ".X.", "X.X", ".X." }, true)]
    public void Only_a_completely_filled_square_cannot_turn(string[] shape, bool canRotate)
    {
        using var kit = new BoardKit();
        Assert.Equal(canRotate, kit.Piece(shape).CheckBlockCanRotate());
    }

    [Theory]
    [InlineData(new[] { "XXX", "X..", "X.." }, 5)]
    [InlineData(new[] { ".X", "X." }, 2)]
    [InlineData(new[] { "X.X", "X.X" }, 4)]
    public void The_points_of_a_piece_are_its_tiles(string[] shape, int points)
    {
        using var kit = new BoardKit();
        Assert.Equal(points, kit.Piece(shape).getPointScrored());
    }

    [Fact]
    public void Stars_go_on_tiles_while_stars_remain_and_never_more_than_asked()
    {
        using var kit = new BoardKit();
        int starred = 0, pieces = 200;
        for (int i = 0; i < pieces; i++)
        {
            Block single = kit.Piece(Shape("X"), stars: 2);
            int n = single.matrix.Cast<GameObject?>().Count(t => t!.GetComponent<Tile>()!.IsStar);
            Assert.InRange(n, 0, 1);
            starred += n;
            Block nine = kit.Piece(Shape("XXX", "XXX", "XXX"), stars: 2);
            Assert.InRange(nine.matrix.Cast<GameObject?>().Count(t => t!.GetComponent<Tile>()!.IsStar), 0, 2);
        }
        // Each cell takes a star with a chance of 4 in 6.
        Assert.InRange(starred, pieces * 4 / 6 - 30, pieces * 4 / 6 + 30);
    }

    [Fact]
    public void The_top_left_rectangle_ignores_the_piece_scale()
    {
        using var kit = new BoardKit();
        Block piece = kit.Piece("XX", "XX");
        piece.Transform.Position = new Vector3(1f, 2f, 0f);
        piece.Transform.LocalScale = new Vector3(0.4f);
        WorldRect r = piece.getTopLeftTileRect();
        Assert.Equal(1f - Cell, r.x, 5);
        Assert.Equal(2f, r.y, 5);
        Assert.Equal(new Vector2(1f - Cell / 2f, 2f + Cell / 2f), r.Center);
    }

    [Fact]
    public void Dragged_tiles_draw_over_the_board_and_back()
    {
        using var kit = new BoardKit();
        Block piece = kit.Piece("XX");
        piece.matrix[0, 0]!.GetComponent<Tile>()!.SetStar();
        piece.SetChildDragState();
        Assert.All(piece.matrix.Cast<GameObject?>(), t => Assert.Equal((99, 100), (t!.Order, t.GetComponent<Tile>()!.Star!.Order)));
        piece.SetChildNormalState();
        Assert.All(piece.matrix.Cast<GameObject?>(), t => Assert.Equal((0, 1), (t!.Order, t.GetComponent<Tile>()!.Star!.Order)));
    }

    [Fact]
    public void The_hint_pulses_between_its_scale_and_1_2_times_it_until_stopped()
    {
        using var kit = new BoardKit();
        Block piece = kit.Piece("X");
        var hintScale = new Vector3(0.5f);
        piece.Transform.LocalScale = hintScale;
        piece.RunHintAnimation(hintScale);
        float low = float.MaxValue, high = 0f;
        for (int i = 0; i < 120; i++)
        {
            kit.Host.Tick();
            low = MathF.Min(low, piece.Transform.LocalScale.X);
            high = MathF.Max(high, piece.Transform.LocalScale.X);
        }
        Assert.InRange(high, 0.6f - 0.01f, 0.6f * 1.12f);
        Assert.InRange(low, 0.5f * 0.88f, 0.5f + 0.01f);
        piece.StopRunHintAnimation(hintScale);
        kit.Host.RunFor(0.5f);
        Assert.Equal(hintScale, piece.Transform.LocalScale);
    }

    [Theory]
    [InlineData(false, "brick/b1/b")]
    [InlineData(true, "Skin Shape/Hex/0_")]
    public void Update_skin_keeps_the_brick_of_the_colour_on_the_square_board_and_takes_the_hex_skin_on_the_hex_board(bool hex, string prefix)
    {
        using var kit = new BoardKit();
        Block piece = kit.Piece("XX");
        GameData.GetSharedGamedata().isHex = hex;
        piece.UpdateSkin();
        int picture = hex ? piece.shapeIndex : piece.shapeIndex + 1;
        Assert.All(piece.matrix.Cast<GameObject?>(), t =>
            Assert.Equal((prefix + picture, Color.White), (t!.GetComponent<SpriteRenderer>()!.Sprite!.ResourcePath, t.GetComponent<SpriteRenderer>()!.Color)));
    }
}
