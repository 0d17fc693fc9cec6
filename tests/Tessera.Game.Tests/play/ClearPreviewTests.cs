using System.Numerics;
using Tessera.Engine;
using Tessera.Game.Boards;
using Tessera.Game.Pieces;
using Tessera.Game.Play;
using static Tessera.Game.Tests.Play.PlayKit;
using Tessera.Game.Modes;

namespace Tessera.Game.Tests.Play;


[Collection(Serial.Name)]
public sealed class ClearPreviewTests
{
    private static GameObject?[] Flags(GameObject?[] slots) => slots.Where(f => f is not null).ToArray();

    private static int[] Shown(GameObject?[] slots) =>
        Enumerable.Range(0, slots.Length).Where(i => slots[i] is not null).ToArray();

    private static List<DrawCommand> Drawn(PlayKit kit, Func<DrawCommand, bool> which)
    {
        var list = new List<DrawCommand>();
        foreach (DrawCommand c in kit.Host.DrawList.Items) if (which(c)) list.Add(c);
        return list;
    }

    /// <summary>A board cell as drawn: the skin's cell picture (the tinted cells under a piece excepted).</summary>
    private static bool IsBoardCell(DrawCommand c) => c.Sprite?.ResourcePath == "Skin Shape/Quadrix/0_theme_0";

    /// <summary>Two window lengths are the same to within a tenth of a pixel.</summary>
    private static readonly IEqualityComparer<(float, float)> Near =
        EqualityComparer<(float, float)>.Create((a, b) => MathF.Abs(a.Item1 - b.Item1) < 0.1f && MathF.Abs(a.Item2 - b.Item2) < 0.1f);

    [Fact]
    public void A_fitting_piece_tints_the_cells_it_would_land_on_with_its_picture_see_through()
    {
        using var kit = new PlayKit(beforeStart: Resume(GameMode.Classic, SavedBoard(10), 0, Saved("XX", "X."), Saved("X")));
        Block corner = kit.Tray.listBlocks[0];
        Sprite? picture = corner.matrix[0, 0]!.GetComponent<SpriteRenderer>()!.Sprite;
        kit.Press(corner);

        kit.Move(kit.PointerFor(corner, 3, 6));

        Assert.True(kit.Controller.canFill);
        var tinted = kit.Board.highlightedTiles;
        Assert.Equal([kit.Board.matrix[3, 6], kit.Board.matrix[3, 7], kit.Board.matrix[4, 6]], tinted);
        Assert.All(tinted, cell =>
        {
            var r = cell.GetComponent<SpriteRenderer>()!;
            Assert.Same(picture, r.Sprite);
            Assert.Equal(0.3f, r.Color.A, 1e-4f);
        });

        // Moved where it does not fit (its right column off the board): no preview at all.
        kit.Move(kit.PointerFor(corner, 0, 0) + new Vector2(-60, 0));
        Assert.False(kit.Controller.canFill);
        Assert.Empty(kit.Board.highlightedTiles);
        Sprite? cellPicture = kit.Board.matrix[9, 9].GetComponent<SpriteRenderer>()!.Sprite;
        Assert.All(new[] { kit.Board.matrix[3, 6], kit.Board.matrix[3, 7], kit.Board.matrix[4, 6] },
            cell => Assert.Same(cellPicture, cell.GetComponent<SpriteRenderer>()!.Sprite));
        Assert.Empty(Flags(kit.Board.listLineVerFlag));
    }

    [Fact]
    public void Outside_DoubleCross_a_drag_that_would_complete_a_line_shows_no_flag()
    {
        using var kit = new PlayKit(beforeStart: Resume(GameMode.Classic, SavedBoard(10, "XXXXXXXXX."), 0, Saved("X")));
        Block single = kit.Tray.listBlocks[0];
        kit.Press(single);
        kit.Move(kit.PointerFor(single, 9, 0));
        kit.Host.RunFor(0.3f);

        Assert.True(kit.Controller.canFill);
        Assert.Empty(Flags(kit.Board.listLineHozFlag));
        Assert.Empty(Flags(kit.Board.listLineVerFlag));
        Assert.DoesNotContain(kit.Host.Roots, o => o.Name.StartsWith("Line Flag", StringComparison.Ordinal));
    }

    /// <summary>A 7 by 7 DoubleCross board: line x = 3 full but for (3, 3), so a bar across (3, 3) completes it.</summary>
    private static PlayKit DoubleCross(params BlockData[] tray)
    {
        var board = new TileData?[7, 7];
        for (int y = 0; y < 7; y++)
            if (y != 3) board[3, y] = new TileData { shapeColorName = 5 };
        return new PlayKit(GameMode.DoubleCross, beforeStart: Resume(GameMode.DoubleCross, board, 0, tray));
    }

    [Fact]
    public void In_DoubleCross_a_flag_marks_the_line_a_drop_would_complete_and_stays_while_it_still_would()
    {
        using PlayKit kit = DoubleCross(Saved("XX"));
        Block bar = kit.Tray.listBlocks[0];
        kit.Press(bar);

        kit.Move(kit.PointerFor(bar, 2, 3));
        Assert.Equal([3], Shown(kit.Board.listLineVerFlag));
        Assert.Empty(Flags(kit.Board.listLineHozFlag));
        GameObject flag = kit.Board.listLineVerFlag[3]!;
        Assert.Equal(kit.Board.matrix[3, 0].Transform.Position.X, flag.Transform.Position.X, 1e-4f);
        Assert.Equal(kit.Board.Transform.Position.Y, flag.Transform.Position.Y, 1e-4f);
        kit.Host.RunFor(0.25f);
        Assert.Equal(1f, flag.Alpha, 1e-4f);

        // Another place that completes the same line keeps the same flag, without fading it again.
        kit.Move(kit.PointerFor(bar, 3, 3));
        Assert.Same(flag, kit.Board.listLineVerFlag[3]);
        Assert.Equal(1f, flag.Alpha, 1e-4f);

        // A place that completes nothing fades it out within 0.2 s; then it is hidden back in the flag pool.
        kit.Move(kit.PointerFor(bar, 0, 0));
        Assert.Empty(Flags(kit.Board.listLineVerFlag));
        Assert.True(flag.IsAlive);
        kit.Host.RunFor(0.25f);
        Assert.False(flag.IsAlive);
        Assert.True(flag.IsPooled);
        Assert.False(flag.ActiveSelf);

        // The next flag, handed out by the pool, shows and fades in from nothing where a new one would.
        kit.Move(kit.PointerFor(bar, 2, 3));
        GameObject next = kit.Board.listLineVerFlag[3]!;
        Assert.True(next.IsAlive && next.ActiveSelf);
        Assert.Equal(0f, next.Alpha, 1e-4f);
        Assert.Equal(kit.Board.matrix[3, 0].Transform.Position.X, next.Transform.Position.X, 1e-4f);
        kit.Host.RunFor(0.25f);
        Assert.Equal(1f, next.Alpha, 1e-4f);
    }

    [Fact]
    public void In_DoubleCross_a_place_that_completes_a_line_of_each_direction_shows_both_flags()
    {
        var board = new TileData?[7, 7];
        for (int k = 0; k < 7; k++)
        {
            if (k == 3) continue;
            board[3, k] = new TileData { shapeColorName = 5 };
            board[k, 3] = new TileData { shapeColorName = 5 };
        }
        using var kit = new PlayKit(GameMode.DoubleCross, beforeStart: Resume(GameMode.DoubleCross, board, 0, Saved("X")));
        Block single = kit.Tray.listBlocks[0];
        kit.Press(single);

        kit.Move(kit.PointerFor(single, 3, 3));

        Assert.Equal([3], Shown(kit.Board.listLineVerFlag));
        Assert.Equal([3], Shown(kit.Board.listLineHozFlag));
        GameObject horizontal = kit.Board.listLineHozFlag[3]!;
        Assert.Equal(kit.Board.matrix[0, 3].Transform.Position.Y, horizontal.Transform.Position.Y, 1e-4f);

        // As drawn: each flag covers its line, one cell thick and as long as the board.
        kit.Host.RunFor(0.25f);
        List<DrawCommand> cells = Drawn(kit, IsBoardCell);
        float[] xs = cells.Select(c => c.Center.X).Distinct().Order().ToArray();
        float[] ys = cells.Select(c => c.Center.Y).Distinct().Order().ToArray();
        Assert.Equal(7, xs.Length);
        float pitch = xs[1] - xs[0];
        DrawCommand ver = Assert.Single(Drawn(kit, c => c.Sprite?.ResourcePath == "UI/line_flag_v"));
        DrawCommand hoz = Assert.Single(Drawn(kit, c => c.Sprite?.ResourcePath == "UI/line_flag_h"));
        Assert.Equal((pitch, 7 * pitch), (ver.Size.X, ver.Size.Y), Near);
        Assert.Equal((xs[3], (ys[0] + ys[6]) / 2f), (ver.Center.X, ver.Center.Y), Near);
        Assert.Equal((7 * pitch, pitch), (hoz.Size.X, hoz.Size.Y), Near);
        Assert.Equal(((xs[0] + xs[6]) / 2f, ys[3]), (hoz.Center.X, hoz.Center.Y), Near);

        // Where it does not fit, every flag goes.
        kit.Move(kit.PointerFor(single, 3, 0));
        Assert.False(kit.Controller.canFill);
        Assert.Empty(Flags(kit.Board.listLineVerFlag));
        Assert.Empty(Flags(kit.Board.listLineHozFlag));
    }

    [Fact]
    public void After_a_clearing_drop_the_flags_stay_until_the_wave_is_nearly_over()
    {
        // Line x = 3 full but for its bottom cell: the wave runs up the whole line, 0.1 s a cell.
        var board = new TileData?[7, 7];
        for (int y = 0; y < 6; y++) board[3, y] = new TileData { shapeColorName = 5 };
        using var kit = new PlayKit(GameMode.DoubleCross, beforeStart: Resume(GameMode.DoubleCross, board, 0, Saved("X"), Saved("X")));
        Block single = kit.Tray.listBlocks[0];
        kit.Press(single);
        Vector2 at = kit.PointerFor(single, 3, 6);
        kit.Move(at);
        GameObject flag = kit.Board.listLineVerFlag[3]!;

        kit.Up(at);
        Assert.Equal(0.7f, Board.waitTime, 1e-4f);
        Assert.Same(flag, kit.Board.listLineVerFlag[3]);
        kit.Host.RunFor(0.35f);
        Assert.Same(flag, kit.Board.listLineVerFlag[3]);
        kit.Host.RunFor(0.1f);
        Assert.Null(kit.Board.listLineVerFlag[3]);
    }

    [Fact]
    public void The_line_queries_answer_the_lines_a_drop_would_complete()
    {
        var board = new TileData?[7, 7];
        for (int y = 0; y < 7; y++)
        {
            if (y != 3) board[3, y] = new TileData();
            if (y != 3) board[4, y] = new TileData();
        }
        using var kit = new PlayKit(GameMode.DoubleCross, beforeStart: Resume(GameMode.DoubleCross, board, 0, Saved("XXX")));
        Block bar = kit.Tray.listBlocks[0];
        bar.Transform.Position = kit.PiecePositionFor(bar, 2, 3);

        Assert.Equal([3, 4], kit.Board.CheckBlockFillAnyRows2(bar));
        Assert.Empty(kit.Board.CheckBlockFillAnyColumns2(bar));

        bar.Transform.Position = kit.PiecePositionFor(bar, 3, 3);
        Assert.Equal([3, 4], kit.Board.CheckBlockFillAnyRows2(bar));
        bar.Transform.Position = kit.PiecePositionFor(bar, 0, 0);
        Assert.Empty(kit.Board.CheckBlockFillAnyRows2(bar));
    }
}
