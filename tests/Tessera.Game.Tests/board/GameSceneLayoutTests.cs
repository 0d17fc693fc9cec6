using System.Numerics;
using Tessera.Engine;
using Tessera.Game.Boards;
using Tessera.Game.Motion;
using Tessera.Game.Pieces;
using Tessera.Game.Play;
using Tessera.Game.Tests.Menus;
using Tessera.Game.Save;

namespace Tessera.Game.Tests.BoardTests;

/// <summary>What the game scene draws, read from the headless host's draw list (window pixels, y down).</summary>
public sealed class GameSceneLayoutTests
{
    /// <summary>The visible rounded square of a tile picture: 108 of its 128 pixels.</summary>
    private const float VisibleTile = 108f / 128f;

    private readonly record struct Box(float Left, float Top, float Right, float Bottom)
    {
        public static Box Of(in DrawCommand c, float part = 1f) =>
            new(c.Center.X - c.Size.X * part / 2f, c.Center.Y - c.Size.Y * part / 2f, c.Center.X + c.Size.X * part / 2f, c.Center.Y + c.Size.Y * part / 2f);

        public Box Union(Box o) => new(MathF.Min(Left, o.Left), MathF.Min(Top, o.Top), MathF.Max(Right, o.Right), MathF.Max(Bottom, o.Bottom));

        public bool Overlaps(Box o) => Left < o.Right && o.Left < Right && Top < o.Bottom && o.Top < Bottom;

        public bool Inside(float width, float height) => Left >= 0 && Top >= 0 && Right <= width && Bottom <= height;
    }

    private static List<DrawCommand> Drawn(GameHost host, Func<DrawCommand, bool> which)
    {
        var list = new List<DrawCommand>();
        foreach (DrawCommand c in host.DrawList.Items) if (which(c)) list.Add(c);
        return list;
    }

    private static bool IsCell(DrawCommand c) => c.Sprite?.ResourcePath == "Skin Shape/Quadrix/0_theme_0";

    private static bool IsBrick(DrawCommand c) => c.Sprite?.ResourcePath.StartsWith("brick/", StringComparison.Ordinal) == true;

    [Theory]
    [InlineData(540, 960)]
    [InlineData(1080, 1920)]
    [InlineData(540, 1200)]
    [InlineData(1280, 720)]
    [InlineData(1280, 1024)]
    [InlineData(1920, 1080)]
    [InlineData(480, 640)]
    public void The_board_is_drawn_cell_by_cell_with_tiles_1_18_times_a_cell_and_fits_the_window(int width, int height)
    {
        using var kit = new BoardKit(emptyTray: false, screenWidth: width, screenHeight: height);
        kit.Host.RunFor(0.6f);
        List<DrawCommand> cells = Drawn(kit.Host, IsCell);
        Assert.Equal(100, cells.Count);
        float pitch = cells.Select(c => c.Center.X).Distinct().Order().Skip(1).First() - cells.Min(c => c.Center.X);
        Assert.All(cells, c => Assert.Equal(1.18f * pitch, c.Size.X, 2));
        Box board = cells.Select(c => Box.Of(c)).Aggregate((a, b) => a.Union(b));
        Assert.True(board.Inside(width, height), $"the board {board} leaves the {width} by {height} window");
        if (WideSceneLayout.IsWide(kit.Host))
        {
            // A landscape window: the board stands in the middle of the left half, and fills about half its height or more.
            Assert.Equal(width / 4f, (board.Left + board.Right) / 2f, 0);
            Assert.Equal(height / 2f, (board.Top + board.Bottom) / 2f, 0);
            Assert.True(board.Bottom - board.Top > 0.45f * height, $"the board {board} is small in the {width} by {height} window");
        }
        else
        {
            Assert.Equal(width / 2f, (board.Left + board.Right) / 2f, 1);
            // The board sits above the middle of the window.
            Assert.True((board.Top + board.Bottom) / 2f < height / 2f);
        }

        // The frame is drawn first, behind every cell, and reaches past them.
        DrawCommand frame = kit.Host.DrawList.Items[0];
        Assert.Equal(DrawKind.Rectangle, frame.Kind);
        Box frameBox = Box.Of(frame);
        Assert.True(frameBox.Left < board.Left + pitch * 0.1f && frameBox.Right > board.Right - pitch * 0.1f);
    }

    [Theory]
    [InlineData(540, 960)]
    [InlineData(1280, 720)]
    [InlineData(720, 1280)]
    [InlineData(1920, 1080)]
    [InlineData(1280, 1024)]
    [InlineData(1200, 1000)]
    [InlineData(480, 640)]
    public void Tray_pieces_lie_below_the_board_or_beside_it_in_a_wide_window_apart_from_each_other_and_inside_the_window(int width, int height)
    {
        for (int seed = 1; seed <= 12; seed++)
        {
            using var kit = new BoardKit(emptyTray: false, seed: seed, screenWidth: width, screenHeight: height);
            // Each refill is another draw of three pieces: test the widest pieces too.
            kit.ClearTray();
            kit.Tray.RandomBlocks(new List<BlockData>
            {
                new() { matrix = BoardKit.Shape("XXXXX") },
                new() { matrix = BoardKit.Shape("XXX", "XXX", "XXX") },
                new() { matrix = BoardKit.Shape("XXXXX") },
            });
            if (seed > 1)
            {
                kit.ClearTray();
                kit.Tray.RandomBlocks(null);
            }
            kit.Host.RunFor(0.6f);
            Box board = Drawn(kit.Host, IsCell).Select(c => Box.Of(c)).Aggregate((a, b) => a.Union(b));
            List<DrawCommand> bricks = Drawn(kit.Host, IsBrick);
            float size = bricks[0].Size.X * VisibleTile;
            var pieces = new List<Box>();
            foreach (Block piece in kit.Tray.listBlocks)
            {
                Box? box = null;
                foreach (GameObject? tile in piece.matrix)
                {
                    if (tile is null) continue;
                    // A piece at home is never in the magic hat's drop area: letting it go there would spend stars.
                    Assert.False(GameController.sharedGameController!.hatBounds!.GetComponent<BoxBody>()!.ContainsWorldPoint(
                        new Vector2(tile.Transform.Position.X, tile.Transform.Position.Y)), $"seed {seed}: a piece at home lies on the hat");
                    Vector2 up = kit.Host.MainCamera.WorldToScreenPoint(tile.Transform.Position);
                    var center = new Vector2(up.X, height - up.Y);
                    Assert.Contains(bricks, c => Vector2.Distance(c.Center, center) < 0.5f);
                    var b = new Box(center.X - size / 2f, center.Y - size / 2f, center.X + size / 2f, center.Y + size / 2f);
                    box = box is { } so ? so.Union(b) : b;
                }
                pieces.Add(box!.Value);
            }
            if (WideSceneLayout.IsWide(kit.Host))
            {
                // The score and best score stand in their panel, between the board and the pieces.
                GameObject panel = ScreenProbe.Get(kit.Host, GameSceneControls.CANVAS_NAME + "/" + WideSceneLayout.PANEL_NAME);
                Assert.True(panel.ActiveInHierarchy);
                var (low, high) = CanvasFollower.ScreenCorners(panel.GetComponent<UiRect>()!);
                var shown = new Box(low.X, height - high.Y, high.X, height - low.Y);
                Assert.True(shown.Inside(width, height) && shown.Left > board.Right, $"the panel {shown} is not beside the board {board}");
                Assert.All(pieces, p => Assert.False(p.Overlaps(shown), $"seed {seed}: a piece {p} lies on the panel {shown}"));
                foreach (string text in new[] { "Text Points Scored", "Best Score" })
                {
                    Vector2 at = ScreenProbe.CenterOf(ScreenProbe.Get(kit.Host, GameSceneControls.CANVAS_NAME + "/" + text));
                    Assert.InRange(at.X, shown.Left, shown.Right);
                    Assert.InRange(height - at.Y, shown.Top, shown.Bottom);
                }
            }
            for (int i = 0; i < pieces.Count; i++)
            {
                Assert.True(pieces[i].Inside(width, height), $"seed {seed}: piece {i} {pieces[i]} leaves the window");
                if (WideSceneLayout.IsWide(kit.Host))
                {
                    // Beside the board, in its right half, the pieces as large as the board's cells.
                    Assert.True(pieces[i].Left > width / 2f, $"seed {seed}: piece {i} reaches into the board's half");
                    Assert.Equal(Drawn(kit.Host, IsCell)[0].Size.X, bricks[0].Size.X, 1);
                }
                else Assert.True(pieces[i].Top > board.Bottom, $"seed {seed}: piece {i} reaches up into the board");
                for (int j = i + 1; j < pieces.Count; j++)
                    Assert.False(pieces[i].Overlaps(pieces[j]), $"seed {seed}: pieces {i} and {j} overlap");
            }
        }
    }

    [Fact]
    public void Tray_pieces_are_drawn_smaller_than_the_board_cells_and_over_them_when_dragged()
    {
        using var kit = new BoardKit(emptyTray: false);
        kit.Host.RunFor(0.6f);
        float cell = Drawn(kit.Host, IsCell)[0].Size.X;
        float brick = Drawn(kit.Host, IsBrick)[0].Size.X;
        Assert.Equal(kit.Tray.scale / 1.2f, brick / cell, 3);
        Assert.InRange(kit.Tray.scale / 1.2f, 0.4f, 0.7f);

        Block piece = kit.Tray.listBlocks[0];
        kit.PutAt(piece, 3, 3);
        piece.SetChildDragState();
        kit.Host.Tick();
        var items = kit.Host.DrawList.Items.ToArray();
        int lastCell = Array.FindLastIndex(items, IsCell);
        int firstBrick = Array.FindIndex(items, IsBrick);
        Assert.True(firstBrick > lastCell, "piece tiles draw over the board cells");
    }

    [Fact]
    public void Praise_is_drawn_only_while_shown_over_the_middle_of_the_board()
    {
        using var kit = new BoardKit();
        kit.Host.Tick();
        Assert.Empty(Drawn(kit.Host, c => c.Sprite?.ResourcePath.StartsWith("UI/praise", StringComparison.Ordinal) == true));
        kit.Board.CheckNumLine(4);
        kit.Host.RunFor(0.4f);
        DrawCommand amazing = Drawn(kit.Host, c => c.Sprite?.ResourcePath == "UI/praise_amazing").Single();
        Box board = Drawn(kit.Host, IsCell).Select(c => Box.Of(c)).Aggregate((a, b) => a.Union(b));
        Assert.Equal((board.Left + board.Right) / 2f, amazing.Center.X, 1);
        Assert.Equal((board.Top + board.Bottom) / 2f, amazing.Center.Y, 1);
        Assert.True(Box.Of(amazing).Inside(540, 960));
        var items = kit.Host.DrawList.Items.ToArray();
        Assert.True(Array.FindIndex(items, c => c.Sprite?.ResourcePath == "UI/praise_amazing") > Array.FindLastIndex(items, c => IsCell(c) || IsBrick(c)),
            "the praise draws over the board and the pieces");
        kit.Host.RunFor(0.7f);
        Assert.Empty(Drawn(kit.Host, c => c.Sprite?.ResourcePath == "UI/praise_amazing"));
    }

    [Fact]
    public void A_star_tile_shows_its_star_over_the_middle_of_the_tile()
    {
        using var kit = new BoardKit();
        Tile tile = kit.Fill(2, 2);
        tile.SetStar();
        kit.Host.RunFor(0.3f);
        var items = kit.Host.DrawList.Items.ToArray();
        int tileAt = Array.FindIndex(items, c => c.Sprite?.ResourcePath == BoardTemplates.TILE_PICTURE);
        int starAt = Array.FindIndex(items, c => c.Sprite?.ResourcePath == "UI/star");
        Assert.True(tileAt >= 0 && starAt > tileAt, "the star draws over its tile");
        Assert.True(Vector2.Distance(items[tileAt].Center, items[starAt].Center) < 0.5f);
        Assert.InRange(items[starAt].Size.X / (items[tileAt].Size.X * VisibleTile), 0.45f, 0.75f);
    }
}
