/*
 * Plays games to their end through PlayKit and checks what the end leaves behind. A test starts
 * from a saved position built by Stuck, and Decline turns down the offer this brings up and hands
 * back the game-over screen. From there it looks at the texts on the screen, the preferences, the
 * saved progress or a recording game service, often after running the host a little longer so that
 * the panel can settle. GameData, ProgressData, GameController and GameService.Current are static
 * state shared by the whole process, and the class belongs to the Serial collection.
 */
using Tessera.Engine;
using Tessera.Game.Boards;
using Tessera.Game.Looks;
using Tessera.Game.Menus;
using Tessera.Game.Pieces;
using Tessera.Game.Play;
using Tessera.Game.Save;
using Tessera.Game.Services;
using static Tessera.Game.Tests.Play.PlayKit;
using Tessera.Game.Modes;

namespace Tessera.Game.Tests.Play;


/// <summary>The end of a game: the best score, the saved game, the leaderboards, and the game-over screen.</summary>
[Collection(Serial.Name)]
public sealed class GameOverTests
{
    /// <summary>A saved game of <paramref name="points"/> whose tray fits nowhere: the offer comes at the start.</summary>
    private static Action<GameHost> Stuck(int points, GameMode mode = GameMode.Classic, Action<GameHost>? also = null) => host =>
    {
        // The extra set-up runs first, so the preferences and shared data it writes are in place
        // before the stuck game is stored.
        also?.Invoke(host);
        // One piece needs two free cells side by side and the other two free cells one above the
        // other. A checkerboard has neither, while a single-cell piece would still fit and keep
        // the offer away.
        Resume(mode, SavedBoard(10, Checkerboard), points, Saved("XX"), Saved("X", "X"))(host);
    };

    /// <summary>Waits for the offer to arrive, declines it with the pointer, and waits for the game-over screen.</summary>
    private static CanvasGameOver Decline(PlayKit kit)
    {
        // Offer() gives null until the offer is up, so the tap would fail without this wait.
        // Nothing is run after the tap, so callers get the screen while its panel may still be
        // coming in and must run the host themselves if they need it settled.
        kit.Host.RunFor(0.6f);
        kit.TapIn(kit.Offer()!.GameObject, "ButtonNo");
        return kit.GameOverScreen()!;
    }

    [Fact]
    public void Once_the_panel_is_in_the_final_score_counts_up_from_0_with_the_game_over_sound()
    {
        using var kit = new PlayKit(beforeStart: Stuck(4321));
        CanvasGameOver screen = Decline(kit);
        Text points = screen.textFinalPoints!;
        Assert.Equal("0", points.Value);

        // Sampled every frame from the press until well after the count: it waits for the panel, then
        // climbs without a step back and stops on the score.
        var seen = new List<int>();
        // Ninety frames are one and a half seconds at 60 frames a second, enough for the wait and
        // the whole count.
        for (int frame = 0; frame < 90; frame++)
        {
            // The text is read before the frame runs, so seen[0] is the value before any frame and
            // the last sample is the value after 89 of them.
            seen.Add(int.Parse(points.Value));
            // After 25 frames the panel is still on its way, so the sound must not have been heard
            // yet.
            if (frame == 25) Assert.DoesNotContain("gameOver", kit.PlayedClips);
            kit.Host.Tick();
        }
        Assert.Equal(1, kit.PlayedClips.Count(c => c == "gameOver"));
        Assert.Equal(0, seen[0]);
        Assert.Equal(4321, seen[^1]);
        // Pairs each sample with the one after it. Equal neighbours are allowed, because the text
        // rests on 0 before the count and on 4321 after it.
        Assert.True(seen.Zip(seen.Skip(1)).All(p => p.First <= p.Second));
        // The number of different values tells how gradual the climb is: a jump straight from 0 to
        // 4321 would give 2, far below the 20 asked for.
        Assert.InRange(seen.Distinct().Count(), 20, 40);
    }

    [Fact]
    public void On_the_hex_board_the_final_score_counts_to_0()
    {
        // The saved game has 700 points, so the 0 expected below comes from the isHex flag and not
        // from a game without a score.
        using var kit = new PlayKit(beforeStart: Stuck(700, also: _ => GameData.GetSharedGamedata().isHex = true));
        CanvasGameOver screen = Decline(kit);
        kit.Host.RunFor(1.2f);
        Assert.Equal("0", screen.textFinalPoints!.Value);
        // The sound goes with the count, so hearing it shows that the 0 above is where the count
        // ended and not the text from before it began.
        Assert.Contains("gameOver", kit.PlayedClips);
    }

    /// <summary>
    /// The rows give the old best, the score, the best afterwards and whether it is celebrated. A
    /// score of 321 over a best of 100 becomes the new best, but 321 against 321 does not: the old
    /// best has to be passed, not equalled. A first game of 0 points is no new best either.
    /// </summary>
    [Theory]
    [InlineData(100, 321, 321, true)]
    [InlineData(321, 321, 321, false)]
    [InlineData(500, 321, 500, false)]
    [InlineData(0, 0, 0, false)]
    public void The_best_score_is_kept_when_beaten_the_crown_shows_it_at_once_and_a_new_best_is_celebrated(
        int best, int score, int bestAfter, bool newBest)
    {
        using var kit = new PlayKit(beforeStart: Stuck(score, also: _ => GameData.GetSharedGamedata().bestScored = best));
        CanvasGameOver screen = Decline(kit);

        // Checked before the host runs on, so the record has to be stored and shown on both texts
        // when the game ends, not when the panel has arrived.
        Assert.Equal(bestAfter, GameData.GetSharedGamedata().bestScored);
        Assert.Equal(bestAfter.ToString(), kit.Controller.textBestScore!.Value);
        Assert.Equal(bestAfter.ToString(), screen.textBestScore!.Value);
        kit.Host.RunFor(0.6f);
        // The new-best text and the ordinary caption take turns: exactly one of them is active.
        Assert.Equal(newBest, screen.textNewBest!.GameObject.ActiveSelf);
        Assert.Equal(!newBest, screen.textScoreCaption!.GameObject.ActiveSelf);

        kit.TapIn(screen.GameObject, "ButtonPlayAgain");
        Assert.Equal(bestAfter.ToString(), kit.Controller.textBestScore!.Value);
    }

    public static TheoryData<GameMode> Modes() => new() { GameMode.Classic, GameMode.CanRotate, GameMode.Bomb, GameMode.Hard, GameMode.DoubleCross, GameMode.DailyMode };

    [Theory]
    [MemberData(nameof(Modes))]
    public void Each_mode_keeps_its_best_score_in_its_own_field(GameMode mode)
    {
        // Starts from fresh data, so that whatever is found in the fields afterwards was put there
        // by the one call below.
        var data = new GameData();
        GameController.RecordBestScore(data, mode, 50);
        int[] fields = [data.bestScored, data.bestScoredRotate, data.bestScoredBomb, data.bestScoredHard, data.bestScoredDoubleCross,
            data.bestScoredHex, data.bestScoredBombHex, data.bestScoredRotateHex];
        Assert.Equal(50, GameController.BestScoreOf(data, mode));
        // A sum of 50 means the score was written once: a second field written by mistake would
        // make it 100, and a field outside the list would leave it at 0.
        Assert.Equal(50, fields.Sum());
    }

    [Fact]
    public void The_best_score_outlives_the_program_and_the_finished_game_is_not_resumed()
    {
        // Both kits below use this folder, which is how the second finds what the first wrote. The
        // Guid keeps separate runs out of each other's files.
        string dir = Path.Combine(Path.GetTempPath(), "tessera-best-" + Guid.NewGuid().ToString("N"));
        try
        {
            using (var first = new PlayKit(dataDir: dir, beforeStart: Stuck(2750)))
            {
                Decline(first);
                first.Host.RunFor(1f);
                // The request is acted on in the next frame, so one Tick is needed before HasQuit
                // can be true.
                first.Platform.RequestClose();
                first.Host.Tick();
                Assert.True(first.Host.HasQuit);
            }

            using var second = new PlayKit(dataDir: dir);
            Assert.Equal(2750, GameData.GetSharedGamedata().bestScored);
            Assert.Equal("2750", second.Controller.textBestScore!.Value);
            Assert.Equal(0, second.Controller.pointsScored);
            Assert.All(second.BoardRows(), row => Assert.DoesNotContain('X', row));
            Assert.Null(second.Offer());
        }
        finally
        {
            // The second kit is declared inside the try block, so it is disposed before the folder
            // is deleted here.
            if (Directory.Exists(dir)) Directory.Delete(dir, recursive: true);
        }
    }

    [Fact]
    public void A_new_best_score_is_on_disk_as_soon_as_the_game_ends_before_any_quit()
    {
        using var kit = new PlayKit(beforeStart: Stuck(2750));

        Decline(kit);

        // What a kill, a logout or a lost display would leave: the preference file as it is now.
        var onDisk = new PreferenceStore(Path.Combine(kit.DataDir, "prefs.json"));
        // This store is opened on the file itself, apart from the one the host holds, so the value
        // is found only if ending the game wrote it out.
        Assert.Equal(2750, onDisk.GetInt(GameData.KEY_BEST_SCORE));
    }

    /// <summary>
    /// The sum stops at int.MaxValue. In the second row 2147483642 + 20 would wrap round to
    /// -2147483634 in plain int arithmetic. The last row shows that a sum which is rightly negative
    /// is left as it is: -50 + 20 gives -30.
    /// </summary>
    [Theory]
    [InlineData(10, 20, 30)]
    [InlineData(int.MaxValue - 5, 20, int.MaxValue)]
    [InlineData(int.MaxValue, 1000, int.MaxValue)]
    [InlineData(-50, 20, -30)]
    public void A_score_near_the_largest_number_stays_there_instead_of_turning_negative(int score, int points, int after)
    {
        Assert.Equal(after, GameController.AddPoints(score, points));
    }

    [Fact]
    public void Play_again_starts_a_fresh_game_without_the_saved_game_of_the_mode_and_keeps_the_others()
    {
        using var kit = new PlayKit(beforeStart: Stuck(321, also: host =>
        {
            // Four stars and a Hard game of 42 points are laid down beforehand, to check that
            // starting Classic again touches neither.
            host.Prefs.SetInt(GameController.KEY_STAR, 4);
            WriteSnapshot(GameMode.Hard, new GameProgressQuadrix { matrix = SavedBoard(10, "X"), blockList = [Saved("X")], pointsScored = 42 });
        }));
        CanvasGameOver screen = Decline(kit);
        kit.Host.RunFor(0.6f);
        int played = kit.Host.Prefs.GetInt("key_play_game");

        kit.TapIn(screen.GameObject, "ButtonPlayAgain");

        // The fresh game waits for the leaving screen, then plays.
        Assert.False(kit.Controller.IsGameEnded);
        Assert.Equal(GameState.Pause, GameController.gameState);
        Assert.Equal(0, kit.Controller.pointsScored);
        Assert.Equal("0", kit.Controller.textPointsScored!.Value);
        Assert.All(kit.BoardRows(), row => Assert.DoesNotContain('X', row));
        Assert.Equal(played + 1, kit.Host.Prefs.GetInt("key_play_game"));
        kit.Host.RunFor(0.3f);
        Assert.Null(kit.GameOverScreen());
        Assert.Equal(GameState.Playing, GameController.gameState);
        Assert.Equal(4, kit.Stars);

        // A fresh tray that plays; the file holds no Classic game until the first placement.
        ProgressData.ResetShared();
        // ResetShared has dropped the copy held in memory, so this call has to load the progress
        // from the file.
        ProgressData onDisk = ProgressData.GetSharedProgressData();
        Assert.Null(onDisk.progressClassic);
        Assert.Equal(42, onDisk.progressHard!.pointsScored);
        Block piece = kit.Tray.listBlocks[0];
        var (x, y) = kit.FirstFit(piece)!.Value;
        kit.Drag(piece, x, y);
        Assert.True(kit.Controller.pointsScored > 0);
        Assert.NotNull(ProgressData.GetGameProgressQuadrix());
    }

    [Fact]
    public void The_home_control_goes_to_the_main_menu_and_the_mode_starts_afresh_from_there()
    {
        using var kit = new PlayKit(beforeStart: Stuck(321));
        CanvasGameOver screen = Decline(kit);
        kit.Host.RunFor(0.6f);

        kit.TapIn(screen.GameObject, "ButtonHome");
        // The menu is the active scene as soon as the tap is done, and leaving the game scene has
        // cleared the shared controller.
        Assert.Equal(MainMenuScene.SCENE_NAME, kit.Host.Scenes.ActiveSceneName);
        Assert.Null(GameController.sharedGameController);

        CanvasMainMenu.LoadGameScene(false, GameMode.Classic);
        kit.Host.RunFor(0.7f);
        GameController again = GameController.sharedGameController!;
        Assert.Equal(0, again.pointsScored);
        Assert.Equal(GameState.Playing, GameController.gameState);
        Assert.Null(kit.Offer());
    }

    /// <summary>A game service that records what it is sent.</summary>
    private sealed class RecordingService : IGameService
    {
        public bool IsSignedIn { get; set; }

        public List<(string Board, long Score)> Reports { get; } = new();

        public void ReportScore(string leaderboardId, long score, Action<bool> onDone)
        {
            Reports.Add((leaderboardId, score));
            // Reports success within the call itself, so the caller has its answer before
            // ReportScore returns and the tests need not wait.
            onDone(true);
        }
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void The_best_scores_reach_the_leaderboards_once_per_install_while_signed_in(bool signedIn)
    {
        var service = new RecordingService { IsSignedIn = signedIn };
        using var kit = new PlayKit(beforeStart: Stuck(1500, also: _ =>
        {
            GameService.Current = service;
            // Gives a mode that was not played a best score too, which shows that a game over
            // posts more than the score just made.
            GameData.GetSharedGamedata().bestScoredHard = 2000;
        }));
        CanvasGameOver screen = Decline(kit);

        if (signedIn)
        {
            Assert.Contains((VersionConfig.KEYS_LEADERBOARD_QUADRIX_CLASSIC[0], 1500L), service.Reports);
            Assert.Contains((VersionConfig.KEYS_LEADERBOARD_QUADRIX_HARD[0], 2000L), service.Reports);
            Assert.Equal(1, kit.Host.Prefs.GetInt(GameController.KEY_POSTED_ALL_SCORES));
        }
        else
        {
            Assert.Empty(service.Reports);
            Assert.False(kit.Host.Prefs.HasKey(GameController.KEY_POSTED_ALL_SCORES));
        }
        int reports = service.Reports.Count;

        // The next game over posts nothing more once posted; a signed-out player's scores go at the next
        // game over after signing in.
        kit.Host.RunFor(0.6f);
        kit.TapIn(screen.GameObject, "ButtonPlayAgain");
        kit.Host.RunFor(0.3f);
        service.IsSignedIn = true;
        // Ends the second game directly through the controller, with no need to play it to a
        // standstill.
        kit.Controller.GameOver(false);
        // A player signed in from the start has posted already, so the count stays as it was. One
        // who signs in only now has sent nothing so far, and the two bests set here, 1500 and
        // 2000, go out together.
        Assert.Equal(signedIn ? reports : 2, service.Reports.Count);
        Assert.Equal(1, kit.Host.Prefs.GetInt(GameController.KEY_POSTED_ALL_SCORES));
        Assert.Equal(2, kit.Host.Prefs.GetInt("key_finished_game"));
    }
}
