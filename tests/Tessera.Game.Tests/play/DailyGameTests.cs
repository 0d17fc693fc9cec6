/*
 * Plays daily games on a simulated host and checks the countdown, the way the game ends, the ice
 * count and the stored values. Tests act through taps, drags or direct controller calls, then
 * advance time with Tick or RunFor before they assert, since screens and texts follow as frames
 * run. The remaining time is read from the controller and passed to RunFor with a margin whenever
 * a test needs the clock to run out. Game state, shared game data and the current toast are
 * static, so the class belongs to the serial collection and its tests do not overlap.
 */
using Tessera.Engine;
using Tessera.Game.Boards;
using Tessera.Game.Menus;
using Tessera.Game.Pieces;
using Tessera.Game.Play;
using Tessera.Game.Save;
using Tessera.Game.Services;
using Tessera.Game;
using Tessera.Game.Modes;

namespace Tessera.Game.Tests.Play;


/// <summary>The daily game: its 90-second clock, its end, and what it never keeps.</summary>
[Collection(Serial.Name)]
public sealed class DailyGameTests
{
    /// <summary>
    /// Compares the file name without its folder, so the result does not depend on where the clip
    /// is stored. The times are on the same scale as the host clock, which lets the caller subtract
    /// a start time from them.
    /// </summary>
    private static double[] TickTimes(PlayKit kit) =>
        kit.Platform.SilentAudio.Played.Where(p => Path.GetFileName(p.Clip) == "clockCountDown").Select(p => p.Time).ToArray();

    [Fact]
    public void The_clock_starts_at_01_30_ticks_once_a_second_over_the_last_ten_and_ends_in_a_game_over_of_0()
    {
        // The best score is stored before the scene starts, because the controller's text is
        // checked right after start-up and the same value is read back at the end.
        using var kit = new PlayKit(GameMode.DailyMode, beforeStart: _ => GameData.GetSharedGamedata().bestScored = 640);
        Assert.Equal("640", kit.Controller.textBestScore!.Value);
        // Works back to the moment the countdown stood at its full length, since building the kit
        // has already used some of it. With 89.5 seconds left, half a second is gone and the start
        // lies 0.5 before the present clock time.
        double started = kit.Host.Clock.Time - (GameController.DAILY_GAME_SECONDS - kit.Controller.timeCountdown);

        // Frame by frame, reading the clock as the player sees it.
        var shown = new List<string>();
        // The state check lets a game that ends early leave the loop; the missing "00:00" then
        // fails the test.
        while (kit.Controller.timeCountdown > 0 && GameController.gameState == GameState.Playing)
        {
            kit.Host.Tick();
            string text = kit.Controller.textTime!.Value;
            // Keeps a text when it differs from the last one kept, so many frames showing the same
            // second give one entry. That is why the last eleven entries can be compared with
            // 00:10 down to 00:00.
            if (shown.Count == 0 || shown[^1] != text) shown.Add(text);
        }
        // Gives the game-over screen time to appear before it is fetched below.
        kit.Host.RunFor(1.5f);

        Assert.Equal("00:00", shown[^1]);
        Assert.Equal(["00:10", "00:09", "00:08", "00:07", "00:06", "00:05", "00:04", "00:03", "00:02", "00:01", "00:00"], shown.TakeLast(11));
        double[] ticks = TickTimes(kit);
        // Both counts fit the window checked next: ticks a second apart from 10.5 to 0.5 seconds
        // before the end make eleven, while a first tick at 10 or later with the last at 1 makes
        // ten.
        Assert.InRange(ticks.Length, 10, 11);
        // Each tick falls in the last 10.5 seconds, a second after the one before.
        Assert.All(ticks, t => Assert.InRange(t - started, GameController.DAILY_GAME_SECONDS - 10.5, GameController.DAILY_GAME_SECONDS));
        // The small tolerance allows for ticks landing on frame boundaries instead of exact
        // seconds.
        for (int i = 1; i < ticks.Length; i++) Assert.Equal(1.0, ticks[i] - ticks[i - 1], 0.05);

        CanvasGameOver screen = kit.GameOverScreen()!;
        // No score: the result is the goal, and no ice was cleared.
        Assert.Equal("0 of 17", screen.textFinalPoints!.Value);
        Assert.Equal(0, kit.Controller.pointsScored);
        Assert.Equal(1, kit.CountScreens("CanvasGameOver"));
        // The daily game never changes the best score it shows.
        Assert.Equal(640, GameData.GetSharedGamedata().bestScored);
    }

    [Fact]
    public void The_first_frame_of_the_game_shows_01_30()
    {
        // Installs the game in a bare host instead of using PlayKit, so the test itself decides
        // how many frames have run.
        using var fx = new TestHost();
        TesseraGame.Install(fx.Host, new GameLaunchOptions { ModeName = "DailyMode" });
        // Start-up, then the game scene is built at the end of the second frame; the third is its first.
        fx.Host.Tick();
        fx.Host.Tick();
        fx.Host.Tick();
        GameController game = GameController.sharedGameController!;
        // Together these two checks show that the text is rounded and not cut off: the countdown
        // is already below 90, say 89.98, yet must still read 01:30 and not 01:29.
        Assert.True(game.timeCountdown < GameController.DAILY_GAME_SECONDS);
        Assert.Equal("01:30", game.textTime!.Value);
    }

    [Fact]
    public void A_declined_offer_ends_the_game_once_although_the_clock_runs_out_behind_its_game_over_screen()
    {
        using var kit = new PlayKit(GameMode.DailyMode);
        kit.Controller.NoMovesAndAskToContinue();
        kit.Host.RunFor(0.6f);
        kit.Offer()!.ButtonNo();
        kit.Host.RunFor(0.5f);
        Assert.Equal(1, kit.CountScreens("CanvasGameOver"));

        // The offer's removal let the game play again behind the screen; the clock passes 0 there.
        kit.Host.RunFor(kit.Controller.timeCountdown + 2f);

        // A second ending could leave its mark in three places, so the screens, the sound and the
        // stored count of finished games are each checked for exactly one.
        Assert.Equal(1, kit.CountScreens("CanvasGameOver"));
        Assert.Equal(1, kit.PlayedClips.Count(c => c == "gameOver"));
        Assert.Equal(1, kit.Host.Prefs.GetInt("key_finished_game"));
    }

    [Fact]
    public void Playing_again_after_the_clock_ran_out_ends_the_game_again_at_once()
    {
        using var kit = new PlayKit(GameMode.DailyMode);
        // Lets the clock run out on its own, so the restart below begins with no time left.
        kit.Host.RunFor(kit.Controller.timeCountdown + 1.5f);
        CanvasGameOver screen = kit.GameOverScreen()!;

        screen.RestartGame();
        kit.Host.RunFor(1.5f);

        // The clock is not reset by a restart: the daily game is one game a day.
        Assert.True(kit.Controller.timeCountdown <= 0);
        Assert.NotNull(kit.GameOverScreen());
        // The first ending and the one after the restart are both counted, which proves that the
        // second screen is a new ending and not the old screen left standing.
        Assert.Equal(2, kit.Host.Prefs.GetInt("key_finished_game"));
    }

    [Theory]
    [InlineData(GameMode.DailyMode, false, true)]
    [InlineData(GameMode.DailyMode, true, false)]
    [InlineData(GameMode.Classic, false, true)]
    public void Play_again_is_offered_unless_the_daily_clock_ran_out(GameMode mode, bool clockRanOut, bool offered)
    {
        using var kit = new PlayKit(mode);
        // The two branches end the game in different ways: by running the clock out, or by calling
        // GameOver while a daily game still has time. The button's state must follow from the
        // remaining time and not from the mode alone.
        if (clockRanOut) kit.Host.RunFor(kit.Controller.timeCountdown + 0.5f);
        else kit.Controller.GameOver(false);
        kit.Host.RunFor(1f);
        CanvasGameOver screen = kit.GameOverScreen()!;
        Button playAgain = screen.panelMain!.Transform.Find("ButtonPlayAgain")!.GameObject.GetComponent<Button>()!;
        Assert.Equal(offered, playAgain.Interactable);

        // The button is tapped even when it is greyed, because the reason is given in response to
        // the tap.
        kit.Tap(playAgain.GameObject);
        // A greyed one says why.
        Assert.Equal(offered ? null : CanvasGameOver.NoPlayAgain, Toast.Current);
        kit.Host.RunFor(1.5f);

        // Pressed, a fresh game starts; offered none, the screen stays with Home as the way out.
        Assert.Equal(offered ? 0 : 1, kit.CountScreens("CanvasGameOver"));
        // Holds in each case: starting afresh adds no second finished game, and neither does a tap
        // on the greyed button.
        Assert.Equal(1, kit.Host.Prefs.GetInt("key_finished_game"));
    }

    /// <summary>
    /// Casting flattens the two-dimensional array, and OfType drops the null entries that stand for
    /// empty cells.
    /// </summary>
    private static List<GameObject> Filled(PlayKit kit) => kit.Board.matrixFill.Cast<GameObject?>().OfType<GameObject>().ToList();

    [Fact]
    public void After_No_thanks_with_time_left_Play_again_starts_a_fresh_board_on_the_time_that_is_left()
    {
        using var kit = new PlayKit(GameMode.DailyMode);
        Block piece = kit.Tray.listBlocks[0];
        (int x, int y) = kit.FirstFit(piece)!.Value;
        kit.Drag(piece, x, y);
        kit.Host.RunFor(1f);
        // Without a placed tile on the board first, finding nothing but ice after the restart
        // would not prove that the board was renewed.
        Assert.Contains(Filled(kit), o => o.Tag != Board.TAG_TILE_ICE);
        kit.Controller.NoMovesAndAskToContinue();
        kit.Host.RunFor(0.6f);
        kit.Offer()!.ButtonNo();
        kit.Host.RunFor(1f);
        float left = kit.Controller.timeCountdown;
        // Some time must have passed, or carrying on could not be told from a reset to 90; at
        // least a second must remain for the run after the tap.
        Assert.InRange(left, 1f, GameController.DAILY_GAME_SECONDS - 1f);

        CanvasGameOver screen = kit.GameOverScreen()!;
        kit.TapIn(screen.GameObject, "ButtonPlayAgain");
        kit.Host.RunFor(1f);

        Assert.Equal(0, kit.CountScreens("CanvasGameOver"));
        Assert.Equal(GameState.Playing, GameController.gameState);
        Assert.All(Filled(kit), o => Assert.Equal(Board.TAG_TILE_ICE, o.Tag));
        // The clock goes on from where it stood. With 86.5 seconds left before the tap, a value
        // from 85.4 to 86.0 is accepted, so a return to the full time would fail.
        Assert.InRange(kit.Controller.timeCountdown, left - 1.1f, left - 0.5f);
    }

    [Fact]
    public void A_daily_game_reads_no_saved_game()
    {
        using var kit = new PlayKit(GameMode.DailyMode, beforeStart: _ =>
        {
            // The Classic save differs from a new daily game in each thing checked below: it has
            // four filled cells, one tray piece and 70 points, against 17 ice tiles, three pieces
            // and no points.
            PlayKit.WriteSnapshot(GameMode.Classic, new GameProgressQuadrix
            {
                matrix = PlayKit.SavedBoard(10, "XXXX"), blockList = [PlayKit.Saved("X")], pointsScored = 70,
            });
        });
        // Its board holds only the ice it starts with.
        GameObject[] filled = kit.Board.matrixFill.Cast<GameObject?>().OfType<GameObject>().ToArray();
        Assert.Equal(17, filled.Length);
        Assert.All(filled, o => Assert.Equal("TileIce", o.Tag));
        Assert.Equal(0, kit.Controller.pointsScored);
        Assert.Equal(3, kit.Tray.listBlocks.Count);
    }

    private static string IceLeft() => ScreenProbe.Get(GameHost.Current, GameSceneControls.CANVAS_NAME + "/Text Ice Left").GetComponent<Text>()!.Value;

    [Fact]
    public void The_ice_left_counts_down_as_its_lines_clear_and_the_result_shows_the_ice_and_lines_cleared_with_no_score()
    {
        using var kit = new PlayKit(GameMode.DailyMode, beforeStart: _ => GameData.GetSharedGamedata().bestScored = 640);
        kit.Host.RunFor(2f);
        Assert.Equal("Ice left 17", IceLeft());

        // A row with ice in it, filled but for one cell; a single cell there clears it.
        Board board = kit.Board;
        // Cells are indexed as [x, y], so the outer search runs over rows and the inner one over
        // the cells of a row. The ice layout is not assumed; the row, its ice and its gap are
        // looked up on the board.
        int row = Enumerable.Range(0, 10).First(y => Enumerable.Range(0, 10).Any(x => board.matrixFill[x, y]?.Tag == Board.TAG_TILE_ICE));
        int iceInRow = Enumerable.Range(0, 10).Count(x => board.matrixFill[x, row]?.Tag == Board.TAG_TILE_ICE);
        int gap = Enumerable.Range(0, 10).First(x => board.matrixFill[x, row] is null);
        for (int x = 0; x < 10; x++)
        {
            // Ice already in the row must stay, since clearing it is the point of the test, and
            // the gap is kept open for the dragged piece.
            if (x == gap || board.matrixFill[x, row] is not null) continue;
            GameObject filler = board.NewTile();
            board.SetTileSelected(filler, x, row);
            // A colour tag keeps the filler apart from the ice wherever tiles are told apart by
            // tag.
            filler.Tag = "Tile0";
        }
        Block piece = kit.Tray.listBlocks[0];
        // Turns the first tray piece into a single cell, so it fits the gap whatever shape was
        // dealt.
        piece.RandomBlock(false, BoardKit.Shape("X"), 0);
        kit.Host.RunFor(0.6f);
        kit.Drag(piece, gap, row);
        kit.Host.RunFor(1f);
        Assert.Equal(0, kit.Controller.pointsScored);
        int left = board.IceTilesLeft();
        // Ice outside the completed row must survive. With two ice tiles in the row, 15 are left
        // and the final result reads "2 of 17".
        Assert.Equal(17 - iceInRow, left);
        Assert.Equal("Ice left " + left, IceLeft());

        kit.Host.RunFor(kit.Controller.timeCountdown + 1.5f);
        CanvasGameOver screen = kit.GameOverScreen()!;
        Assert.Equal("Ice cleared", screen.textScoreCaption!.Value);
        Assert.Equal(iceInRow + " of 17", screen.textFinalPoints!.Value);
        Assert.Equal("Lines cleared " + kit.Controller.linesClearedInGame, screen.textLinesCleared!.Value);
        Assert.True(kit.Controller.linesClearedInGame >= 1);
        Assert.False(screen.textBestScore!.GameObject.ActiveInHierarchy);
        // The stored values are the daily game's as always: no points, the best score untouched.
        Assert.Equal(640, GameData.GetSharedGamedata().bestScored);
    }

    [Theory]
    [InlineData(GameMode.DailyMode, true)]
    [InlineData(GameMode.Classic, false)]
    public void Home_on_the_pause_screen_asks_first_only_in_the_daily_game(GameMode mode, bool asks)
    {
        using var kit = new PlayKit(mode);
        kit.TapPause();
        kit.Host.RunFor(0.6f);
        CanvasPause pause = kit.PauseScreen()!;
        kit.TapIn(pause.GameObject, "ButtonHome");
        // Classic has nothing to ask, so the tap alone must lead to the main menu.
        if (!asks)
        {
            Assert.Equal(MainMenuScene.SCENE_NAME, kit.Host.Scenes.ActiveSceneName);
            return;
        }
        kit.Host.Tick();
        // A frame has passed since the tap, so a change of scene would have shown by now; the game
        // scene must still be active with the question open.
        Assert.Equal(GameScene.SCENE_NAME, kit.Host.Scenes.ActiveSceneName);
        Assert.True(pause.IsAskingToLeave);
        Assert.False(pause.panelMain!.ActiveSelf);

        // "Stay" (and Esc) bring the pause screen back; "Leave" goes home.
        kit.TapIn(pause.GameObject, "PanelLeave/ButtonStay");
        Assert.False(pause.IsAskingToLeave);
        Assert.True(pause.panelMain.ActiveSelf);
        kit.TapIn(pause.GameObject, "ButtonHome");
        kit.Back();
        Assert.False(pause.IsAskingToLeave);
        // Going back closes the question alone: the game stays paused and does not resume.
        Assert.Equal(GameState.Pause, GameController.gameState);
        kit.TapIn(pause.GameObject, "ButtonHome");
        kit.TapIn(pause.GameObject, "PanelLeave/ButtonLeave");
        kit.Host.Tick();
        Assert.Equal(MainMenuScene.SCENE_NAME, kit.Host.Scenes.ActiveSceneName);
    }
}
