using System.Numerics;
using Tessera.Engine;
using Tessera.Game.Boards;
using Tessera.Game.Motion;
using Tessera.Game.Pieces;
using Tessera.Game.Play;
using Tessera.Game.Save;
using static Tessera.Game.Tests.Play.PlayKit;
using Tessera.Game.Modes;

namespace Tessera.Game.Tests.Play;


[Collection(Serial.Name)]
public sealed class DragTurnTests
{
    private const float Tolerance = 1e-3f;

    private static readonly string[] TopRowButOne = ["XXXXXXXXX."];

    [Fact]
    public void A_press_on_an_empty_spot_starts_nothing()
    {
        using var kit = new PlayKit();
        Vector3[] before = kit.Tray.listBlocks.Select(b => b.Transform.Position).ToArray();
        Vector2 empty = kit.WindowPoint(kit.Board.matrix[5, 5].Transform.Position);

        kit.Down(empty);
        Assert.True(kit.Controller.isMoved);
        Assert.Null(kit.Controller.dragCandidate);
        Assert.False(kit.Controller.draggingMode);
        kit.Move(empty + new Vector2(40, 40));
        kit.Up(empty + new Vector2(40, 40));

        Assert.False(kit.Controller.isMoved);
        Assert.Equal(before, kit.Tray.listBlocks.Select(b => b.Transform.Position).ToArray());
        Assert.All(kit.BoardRows(), row => Assert.DoesNotContain('X', row));
        Assert.DoesNotContain("drop", kit.PlayedClips);
        Assert.DoesNotContain("returned", kit.PlayedClips);
    }

    public static TheoryData<string[], float> Lifts() => new()
    {
        // Three quarters of the height, but at least one unit: a bar of five is raised by 0.75 x 5 cells.
        { ["X", "X", "X", "X", "X"], 0.75f * 5 },
        { ["XXX", "XXX", "XXX"], 0.75f * 3 },
        // Low pieces are raised by one unit.
        { ["X", "X"], 0f },
        { ["X"], 0f },
    };

    [Theory]
    [MemberData(nameof(Lifts))]
    public void A_pressed_piece_lifts_above_the_pointer_and_shrinks_to_nine_tenths(string[] shape, float liftInCells)
    {
        using var kit = new PlayKit(beforeStart: Resume(GameMode.Classic, SavedBoard(10), 0, Saved(shape)));
        Block piece = Assert.Single(kit.Tray.listBlocks);
        Vector3 home = piece.Transform.Position;
        float lift = MathF.Max(liftInCells * Board.tileHeight, 1f);

        kit.Press(piece);

        Assert.True(kit.Controller.draggingMode);
        Assert.Same(piece.GameObject, kit.Controller.dragCandidate);
        Assert.Equal(home.Y + lift, piece.Transform.Position.Y, Tolerance);
        Assert.Equal(home.X, piece.Transform.Position.X, Tolerance);
        Assert.Equal(new Vector3(0.9f), piece.Transform.LocalScale);
        Assert.All(piece.matrix.Cast<GameObject?>().OfType<GameObject>(), t => Assert.Equal(Block.DRAG_ORDER, t.Order));

        // It follows the pointer, keeping the lift.
        Vector2 p = kit.WindowPoint(home) + new Vector2(-30, -200);
        kit.Move(p);
        Vector3 world = kit.Host.MainCamera.ScreenToWorldPoint(new Vector2(p.X, kit.Host.ScreenHeight - p.Y));
        Assert.Equal(world.X, piece.Transform.Position.X, Tolerance);
        Assert.Equal(world.Y + lift, piece.Transform.Position.Y, Tolerance);
    }

    [Fact]
    public void A_piece_let_go_where_it_does_not_fit_goes_straight_back_to_its_slot()
    {
        using var kit = new PlayKit(beforeStart: Resume(GameMode.Classic, SavedBoard(10, TopRowButOne), 0, Saved("XX"), Saved("X")));
        Block bar = kit.Tray.listBlocks[0];
        Vector3 scale = bar.Transform.LocalScale;

        // Over the filled top row: the bar would cover (8, 0), which is taken.
        kit.Press(bar);
        kit.Move(kit.PointerFor(bar, 8, 0));
        Assert.False(kit.Controller.canFill);
        Assert.Empty(kit.Board.highlightedTiles);
        kit.Up(kit.PointerFor(bar, 8, 0));

        Assert.Equal(bar.posInBlockList, bar.Transform.Position);
        Assert.Equal(scale, bar.Transform.LocalScale);
        Assert.All(bar.matrix.Cast<GameObject?>().OfType<GameObject>(), t => Assert.Equal(0, t.Order));
        Assert.Contains("returned", kit.PlayedClips);
        Assert.Equal(TopRowButOne, kit.BoardRows().Take(1));
        Assert.Null(kit.Controller.dragCandidate);
        Assert.False(kit.Controller.draggingMode);
        Assert.Equal(2, kit.Tray.listBlocks.Count);
    }

    [Fact]
    public void A_drop_that_clears_two_lines_shows_cells_plus_line_points_and_counts_the_score_up()
    {
        // (9, 0) completes the top line and the right column; (0, 5) keeps the board from emptying.
        var board = SavedBoard(10, "XXXXXXXXX.", ".........X", ".........X", ".........X", ".........X", "X........X",
            ".........X", ".........X", ".........X", ".........X");
        using var kit = new PlayKit(beforeStart: Resume(GameMode.Classic, board, 100, Saved("X"), Saved("XX")));
        Block single = kit.Tray.listBlocks[0];

        kit.Drag(single, 9, 0);

        Assert.Equal(100 + 1 + 30, kit.Controller.pointsScored);
        Assert.Equal("+31", kit.Controller.textPointsAdd!.Value);
        Assert.True(kit.Controller.textPointsAdd.GameObject.ActiveSelf);
        Assert.Contains("drop", kit.PlayedClips);
        Assert.Null(kit.Controller.panelBoardCleared);
        Assert.False(kit.Controller.isRunningAddMagicHatEffect);
        Assert.False(kit.AnyLineFull());
        Assert.Equal(1, kit.BoardRows().Sum(r => r.Count(c => c == 'X')));

        // The score counts from the old value to the new one in half a second; the text then hides.
        Assert.Equal("100", kit.Controller.textPointsScored!.Value);
        kit.Host.RunFor(0.25f);
        int midway = int.Parse(kit.Controller.textPointsScored.Value);
        Assert.InRange(midway, 101, 130);
        kit.Host.RunFor(0.5f);
        Assert.Equal("131", kit.Controller.textPointsScored.Value);
        Assert.False(kit.Controller.textPointsAdd.GameObject.ActiveSelf);
    }

    [Fact]
    public void A_turn_saves_the_board_after_the_clear_the_refilled_tray_and_the_score_with_the_bonus()
    {
        using var kit = new PlayKit(beforeStart: Resume(GameMode.Classic, SavedBoard(10, TopRowButOne), 0, Saved("X")));
        Block single = Assert.Single(kit.Tray.listBlocks);

        kit.Drag(single, 9, 0);

        // One cell and one line: the floating text shows 11, the score holds the 1000 of the empty board too.
        Assert.Equal("+11", kit.Controller.textPointsAdd!.Value);
        Assert.Equal(1011, kit.Controller.pointsScored);
        Assert.Equal(3, kit.Tray.listBlocks.Count);

        GameProgressQuadrix saved = ProgressData.GetGameProgressQuadrix()!;
        ProgressData.ResetShared();
        GameProgressQuadrix onDisk = ProgressData.GetGameProgressQuadrix()!;
        foreach (GameProgressQuadrix snapshot in new[] { saved, onDisk })
        {
            Assert.Equal(1011, snapshot.pointsScored);
            Assert.Equal(10, snapshot.matrix!.GetLength(0));
            Assert.All(snapshot.matrix.Cast<TileData?>(), cell => Assert.Null(cell));
            Assert.Equal(
                kit.Tray.listBlocks.Select(b => string.Join("/", Rows(b.renderMatrix))),
                snapshot.blockList!.Select(d => string.Join("/", Rows(d.matrix!))));
            Assert.Equal(kit.Tray.listBlocks.Select(b => b.shapeIndex), snapshot.blockList!.Select(d => d.blockColor));
        }
    }

    public static TheoryData<float, bool> LockTimes() => new()
    {
        { 0.2f, false },
        { 1.0f, false },
        { 2.45f, false },
        // The board-cleared pop-up is gone 2.6 s after the drop, and with it the lock, although the
        // milestone pop-up of the same drop (started at 2.5 s) is still running.
        { 2.75f, true },
    };

    [Theory]
    [MemberData(nameof(LockTimes))]
    public void After_a_drop_that_empties_the_board_input_waits_for_the_bonus_pop_up(float pressAt, bool lifts)
    {
        using var kit = new PlayKit(beforeStart: Resume(GameMode.Classic, SavedBoard(10, TopRowButOne), 0, Saved("X")));
        kit.Drag(Assert.Single(kit.Tray.listBlocks), 9, 0);
        Assert.True(kit.Controller.isRunningAddMagicHatEffect);
        double dropped = kit.Host.Clock.Time;

        kit.Host.RunFor(pressAt);
        if (pressAt > 0.55f && pressAt < 2.6f) Assert.NotNull(kit.Controller.panelBoardCleared);
        Block piece = kit.Tray.listBlocks[0];
        kit.Press(piece);

        Assert.Equal(lifts, kit.Controller.draggingMode);
        Assert.Equal(lifts ? piece.GameObject : null, kit.Controller.dragCandidate);
        if (lifts)
        {
            Assert.Null(kit.Controller.panelBoardCleared);
            Assert.NotNull(kit.Controller.panelNumHatAdd);
            Assert.InRange(kit.Host.Clock.Time - dropped, 2.6, 4.6);
        }
    }

    [Fact]
    public void The_bonus_pop_up_grows_after_half_a_second_and_a_milestone_reached_with_it_waits_two_and_a_half()
    {
        using var kit = new PlayKit(beforeStart: Resume(GameMode.Classic, SavedBoard(10, TopRowButOne), 0, Saved("X")));
        kit.Drag(Assert.Single(kit.Tray.listBlocks), 9, 0);

        kit.Host.RunFor(0.45f);
        Assert.Null(kit.Controller.panelBoardCleared);
        kit.Host.RunFor(0.1f);
        GameObject popup = kit.Controller.panelBoardCleared!;
        Assert.NotNull(popup);
        Assert.Equal(1, kit.Controller.currentNumHatAdded);

        kit.Host.RunFor(1.9f);
        Assert.Null(kit.Controller.panelNumHatAdd);
        kit.Host.RunFor(0.1f);
        Assert.NotNull(kit.Controller.panelNumHatAdd);
        kit.Host.RunFor(0.1f);
        Assert.True(popup.IsDestroyed);

        // The milestone pays ten stars when it lands in the hat.
        kit.Host.RunFor(2.2f);
        Assert.Null(kit.Controller.panelNumHatAdd);
        Assert.Equal(10, kit.Stars);
        Assert.Equal("10", kit.Controller.TxtStar!.Value);
        Assert.False(kit.Controller.isRunningAddMagicHatEffect);
    }

    [Fact]
    public void A_restored_game_of_3450_points_has_three_milestones_behind_it()
    {
        using var kit = new PlayKit(beforeStart: Resume(GameMode.Classic, SavedBoard(10), 3450, Saved("X")));

        Assert.Equal(3450, kit.Controller.pointsScored);
        Assert.Equal(3, kit.Controller.currentNumHatAdded);
        Assert.Equal("3450", kit.Controller.textPointsScored!.Value);

        // The next placement stays below 4000: no pop-up.
        kit.Drag(Assert.Single(kit.Tray.listBlocks), 0, 0);
        kit.Host.RunFor(3f);
        Assert.Null(kit.Controller.panelNumHatAdd);
        Assert.Equal(0, kit.Stars);
    }

    [Fact]
    public void Pause_during_a_drag_does_nothing()
    {
        using var kit = new PlayKit();
        Block piece = kit.Tray.listBlocks[0];

        kit.Press(piece);
        kit.Controller.PauseGame();
        kit.Host.Tick();
        Assert.Equal(GameState.Playing, GameController.gameState);
        Assert.Null(kit.PauseScreen());
        Assert.True(kit.Controller.draggingMode);

        kit.Up(kit.WindowPoint(piece.posInBlockList) + new Vector2(0, 300));
        kit.Controller.PauseGame();
        kit.Host.Tick();
        Assert.Equal(GameState.Pause, GameController.gameState);
        Assert.NotNull(kit.PauseScreen());
    }

    [Fact]
    public void While_paused_nothing_is_dragged()
    {
        using var kit = new PlayKit();
        Block piece = kit.Tray.listBlocks[0];
        Vector3 home = piece.Transform.Position;
        GameController.SetStateForTest(GameState.Pause);

        kit.Press(piece);
        kit.Move(kit.PointerFor(piece, 0, 0));
        kit.Up(kit.PointerFor(piece, 0, 0));

        Assert.Equal(home, piece.Transform.Position);
        Assert.Null(kit.Controller.dragCandidate);
        Assert.All(kit.BoardRows(), row => Assert.DoesNotContain('X', row));
    }

    [Fact]
    public void Coming_back_to_the_game_during_a_drag_puts_the_piece_home_and_a_later_release_places_nothing()
    {
        using var kit = new PlayKit(beforeStart: Resume(GameMode.Classic, SavedBoard(10), 0, Saved("XX"), Saved("X")));
        Block bar = kit.Tray.listBlocks[0];
        Vector3 scale = bar.Transform.LocalScale;
        kit.Press(bar);
        kit.Move(kit.PointerFor(bar, 4, 4));
        Assert.True(kit.Controller.canFill);
        Assert.NotEmpty(kit.Board.highlightedTiles);

        kit.Platform.LoseFocus();
        kit.Host.Tick();
        kit.Platform.GainFocus();
        kit.Host.Tick();

        Assert.False(kit.Controller.draggingMode);
        Assert.Equal(bar.posInBlockList, bar.Transform.Position);
        Assert.Equal(scale, bar.Transform.LocalScale);
        Assert.Empty(kit.Board.highlightedTiles);

        // A tap somewhere empty: the remembered piece is let go at home, not dropped on the board.
        Vector2 empty = kit.WindowPoint(kit.Board.matrix[8, 8].Transform.Position);
        kit.Down(empty);
        kit.Up(empty);
        Assert.All(kit.BoardRows(), row => Assert.DoesNotContain('X', row));
        Assert.Equal(2, kit.Tray.listBlocks.Count);
        Assert.Equal(bar.posInBlockList, bar.Transform.Position);
    }

    [Fact]
    public void A_daily_game_scores_nothing_and_saves_nothing()
    {
        using var kit = new PlayKit(GameMode.DailyMode);
        string progressFile = Path.Combine(kit.DataDir, "progress.gd");
        // Ninety seconds, shown as minutes and seconds, from the scene's start.
        int left = (int)Math.Round(kit.Controller.timeCountdown, MidpointRounding.ToEven);
        Assert.InRange(left, 88, 89);
        Assert.Equal("01:" + (left - 60), kit.Controller.textTime!.Value);

        for (int turn = 0; turn < 3; turn++)
        {
            Block piece = kit.Tray.listBlocks[0];
            var (x, y) = kit.FirstFit(piece)!.Value;
            kit.Drag(piece, x, y);
            kit.Host.RunFor(0.6f);
        }

        Assert.Equal(0, kit.Controller.pointsScored);
        Assert.Equal("0", kit.Controller.textPointsScored!.Value);
        // A save on its way would have landed by now.
        SaveLoadProgress.Flush();
        Assert.False(File.Exists(progressFile));
        Assert.Null(ProgressData.GetGameProgressQuadrix());
    }

    [Fact]
    public void A_piece_picked_up_while_a_milestone_pop_up_waits_goes_home_when_input_stops()
    {
        using var kit = new PlayKit(beforeStart: Resume(GameMode.Classic, SavedBoard(10), 995, Saved("XXX", "X..", "X.."), Saved("X")));
        kit.Drag(kit.Tray.listBlocks[0], 0, 0);
        Assert.Equal(1000, kit.Controller.pointsScored);
        Block single = kit.Tray.listBlocks[0];
        kit.Host.RunFor(0.2f);
        kit.Press(single);
        kit.Move(kit.PointerFor(single, 5, 5));
        Assert.NotEmpty(kit.Board.highlightedTiles);

        kit.Host.RunFor(0.35f);

        Assert.True(kit.Controller.isRunningAddMagicHatEffect);
        Assert.False(kit.Controller.draggingMode);
        Assert.Null(kit.Controller.dragCandidate);
        Assert.Equal(single.posInBlockList, single.Transform.Position);
        Assert.Empty(kit.Board.highlightedTiles);

        // The release during the pop-up is not seen; afterwards the piece is dragged as usual.
        kit.Up(kit.PointerFor(single, 5, 5));
        kit.Host.RunFor(2.2f);
        Assert.False(kit.Controller.isRunningAddMagicHatEffect);
        Assert.Equal(10, kit.Stars);
        kit.Drag(single, 5, 5);
        Assert.Equal('X', kit.BoardRows()[5][5]);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_press_on_a_control_over_a_tray_piece_never_starts_a_drag(bool isButton)
    {
        using var kit = new PlayKit();
        Block piece = kit.Tray.listBlocks[0];
        Vector3 home = piece.Transform.Position;
        // A panel over the live tray, as a tutorial's or a shop's would lie, with or without a control on it.
        GameObject canvas = UiKit.Canvas("Over The Tray", 30);
        Image panel = UiKit.Panel(canvas.Transform, "Panel", new Vector2(200, 200), Color.White);
        panel.Transform.Position = new Vector3(kit.Host.MainCamera.WorldToScreenPoint(home), 0);
        int clicks = 0;
        if (isButton) panel.GameObject.AddComponent<Button>().AddListener(() => clicks++);

        Vector2 p = kit.WindowPoint(home);
        kit.Down(p);
        Assert.False(kit.Controller.draggingMode);
        Assert.Null(kit.Controller.dragCandidate);
        kit.Move(kit.PointerFor(piece, 0, 0));
        kit.Up(p);

        Assert.Equal(home, piece.Transform.Position);
        Assert.All(kit.BoardRows(), row => Assert.DoesNotContain('X', row));
        Assert.Equal(isButton ? 1 : 0, clicks);

        // Gone, the panel lets the very same press through to the piece.
        GameObject.Destroy(canvas);
        kit.Host.Tick();
        kit.Down(p);
        Assert.True(kit.Controller.draggingMode);
    }
}
