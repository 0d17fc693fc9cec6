/*
 * Plays whole games through PlayKit and checks what GameController does at start, on a drop, on
 * restart, on closing and at the end of a game. A test seeds preferences, GameData or a stored
 * game in the beforeStart callback, because the controller reads them as it starts. It then
 * presses, drags and releases pieces, and moves game time on with Host.RunFor. Results are read
 * from the controller, the tray, the board rows and ProgressData. The controller, its state and
 * the stored data are reached through static members, so one kit must be disposed before the next
 * begins.
 */
using System.Numerics;
using Tessera.Engine;
using Tessera.Game.Boards;
using Tessera.Game.Looks;
using Tessera.Game.Pieces;
using Tessera.Game.Play;
using Tessera.Game.Save;
using static Tessera.Game.Tests.Play.PlayKit;
using Tessera.Game.Modes;

namespace Tessera.Game.Tests.Play;

/// <summary>
/// xUnit runs the classes of one collection one after another. These tests need that, since
/// GameController.Instance, gameState and the shared data would be overwritten by a test running at
/// the same time.
/// </summary>
[Collection(Serial.Name)]
public sealed class GameControllerTests
{
    [Fact]
    public void A_fresh_game_has_an_empty_board_a_full_tray_and_the_mode_best_score()
    {
        // 777 goes into the Hard field alone, so the text shows it only if the start picks the
        // score by mode. It has to be set before the start, which is when the text is filled.
        using var kit = new PlayKit(GameMode.Hard, beforeStart: _ => GameData.GetSharedGamedata().bestScoredHard = 777);

        Assert.Same(kit.Controller, GameController.Instance);
        Assert.Equal(GameState.Playing, GameController.gameState);
        Assert.Equal(GameMode.Hard, kit.Board.gameMode);
        Assert.All(kit.BoardRows(), row => Assert.DoesNotContain('X', row));
        Assert.Equal(3, kit.Tray.listBlocks.Count);
        Assert.Equal("777", kit.Controller.textBestScore!.Value);
        Assert.Equal("0", kit.Controller.textPointsScored!.Value);
        Assert.Equal(60, kit.Host.TargetFrameRate);
        Assert.Equal(1, kit.Host.Prefs.GetInt("key_play_game"));
    }

    /// <summary>
    /// Each field in the test holds a different number, so the number returned tells which field
    /// was read. The daily mode expects 1, the same as Classic, because it has no score field of
    /// its own.
    /// </summary>
    public static TheoryData<GameMode, int> BestScoreFields() => new()
    {
        { GameMode.Classic, 1 },
        { GameMode.CanRotate, 2 },
        { GameMode.Bomb, 3 },
        { GameMode.Hard, 4 },
        { GameMode.DoubleCross, 5 },
        { GameMode.DailyMode, 1 },
    };

    [Theory]
    [MemberData(nameof(BestScoreFields))]
    public void Each_mode_shows_its_own_best_score(GameMode mode, int expected)
    {
        var data = new GameData { bestScored = 1, bestScoredRotate = 2, bestScoredBomb = 3, bestScoredHard = 4, bestScoredDoubleCross = 5 };
        Assert.Equal(expected, GameController.BestScoreOf(data, mode));
    }

    [Fact]
    public void Restarting_keeps_the_stars_and_best_scores_and_drops_the_saved_game_of_the_mode_only()
    {
        // The restarted game is a Classic one. The stored Hard game with 42 points is a bystander:
        // clearing all slots instead of one would lose it.
        using var kit = new PlayKit(beforeStart: host =>
        {
            host.Prefs.SetInt(GameController.KEY_STAR, 25);
            GameData.GetSharedGamedata().bestScored = 500;
            WriteSnapshot(GameMode.Hard, new GameProgressQuadrix { matrix = SavedBoard(10), blockList = [Saved("X")], pointsScored = 42 });
        });
        // The board is empty, so FirstFit surely finds a place and its nullable result can be
        // unwrapped. The drop both scores and stores a game, which gives the restart something to
        // clear.
        Block piece = kit.Tray.listBlocks[0];
        var (x, y) = kit.FirstFit(piece)!.Value;
        kit.Drag(piece, x, y);
        Assert.NotNull(ProgressData.GetGameProgressQuadrix());
        Assert.True(kit.Controller.pointsScored > 0);

        kit.Controller.RestartGame();
        kit.Host.RunFor(0.6f);

        Assert.Equal(25, kit.Stars);
        Assert.Equal("25", kit.Controller.TxtStar!.Value);
        Assert.Equal(500, GameData.GetSharedGamedata().bestScored);
        Assert.Equal("500", kit.Controller.textBestScore!.Value);
        Assert.Equal(0, kit.Controller.pointsScored);
        Assert.Equal("0", kit.Controller.textPointsScored!.Value);
        Assert.Equal(0, kit.Controller.currentNumHatAdded);
        Assert.All(kit.BoardRows(), row => Assert.DoesNotContain('X', row));
        Assert.Equal(3, kit.Tray.listBlocks.Count);
        Assert.Null(ProgressData.GetGameProgressQuadrix());
        // Dropping the shared copy makes the next read load from disk. Without this the checks
        // below would pass even if the restart had cleared the slot in memory only.
        ProgressData.ResetShared();
        ProgressData onDisk = ProgressData.GetSharedProgressData();
        Assert.Null(onDisk.progressClassic);
        Assert.Equal(42, onDisk.progressHard!.pointsScored);
        // The start counted one game, as in the fresh game above, and the restart counts as a
        // second.
        Assert.Equal(2, kit.Host.Prefs.GetInt("key_play_game"));
    }

    [Fact]
    public void A_closed_game_opens_again_with_the_same_board_tray_and_score()
    {
        // Both kits use this folder, which is how the second finds the first one's game. The GUID
        // keeps runs from reading each other's files.
        string dir = Path.Combine(Path.GetTempPath(), "tessera-resume-" + Guid.NewGuid().ToString("N"));
        try
        {
            string[] board;
            string[] tray;
            int points;
            // The seeds differ, 5 here and 9 below, so an equal tray can't come from dealing the
            // same random pieces twice. The block ends before the second kit is made, which
            // disposes the first controller in time.
            using (var first = new PlayKit(seed: 5, dataDir: dir))
            {
                // Four turns go one past the first tray: three drops empty it, it refills with
                // three, and the fourth leaves two. The stored tray is therefore a partly used
                // one.
                for (int turn = 0; turn < 4; turn++)
                {
                    // The piece is looked up anew each turn, since a drop removes it from the list
                    // and a refill replaces the whole tray.
                    Block piece = first.Tray.listBlocks[^1];
                    var (x, y) = first.FirstFit(piece)!.Value;
                    first.Drag(piece, x, y);
                    first.Host.RunFor(0.7f);
                }
                board = first.BoardRows();
                tray = first.Tray.listBlocks.Select(b => string.Join("/", Rows(b.renderMatrix))).ToArray();
                points = first.Controller.pointsScored;
                Assert.Contains(board, row => row.Contains('X'));
                first.Platform.RequestClose();
                // The close request is handled in a tick, so HasQuit can be read only after one
                // has run.
                first.Host.Tick();
                Assert.True(first.Host.HasQuit);
            }

            using var second = new PlayKit(seed: 9, dataDir: dir);
            Assert.Equal(board, second.BoardRows());
            Assert.Equal(tray, second.Tray.listBlocks.Select(b => string.Join("/", Rows(b.renderMatrix))).ToArray());
            Assert.Equal(points, second.Controller.pointsScored);
            Assert.Equal(points.ToString(), second.Controller.textPointsScored!.Value);
        }
        finally
        {
            // The second kit is scoped to the try block and so is disposed before this runs, and
            // nothing of it still uses the folder. The folder also goes when an assertion fails.
            if (Directory.Exists(dir)) Directory.Delete(dir, recursive: true);
        }
    }

    [Fact]
    public void Stars_and_dots_of_a_saved_board_survive_the_next_save()
    {
        // The matrix is indexed by x, then y. The two tiles carry a colour plus a star or dots,
        // details that a save built only from filled and free cells would lose.
        var board = SavedBoard(10);
        board[2, 3] = new TileData { shapeColorName = 4, IsStar = true };
        board[5, 5] = new TileData { shapeColorName = 1, dotCount = 2 };
        using var kit = new PlayKit(beforeStart: Resume(GameMode.Classic, board, 10, Saved("X")));

        // The only piece goes to a corner away from both tiles. The drop is what triggers the save
        // being tested, and with three tiles on the board no line fills, so nothing is cleared.
        kit.Drag(Assert.Single(kit.Tray.listBlocks), 9, 9);

        TileData?[,] saved = ProgressData.GetGameProgressQuadrix()!.matrix!;
        Assert.True(saved[2, 3]!.IsStar);
        Assert.Equal(4, saved[2, 3]!.shapeColorName);
        Assert.Equal(2, saved[5, 5]!.dotCount);
        Assert.Equal(1, saved[5, 5]!.shapeColorName);
        Assert.NotNull(saved[9, 9]);
        // The star tile, the dotted tile and the dropped cell make three; a higher count would
        // mean that free cells were saved as tiles.
        Assert.Equal(3, saved.Cast<TileData?>().Count(t => t is not null));
    }

    [Fact]
    public void Saving_the_tray_alone_refreshes_only_the_tray_of_the_stored_game()
    {
        using var kit = new PlayKit(beforeStart: Resume(GameMode.Classic, SavedBoard(10, "X"), 200, Saved("XX"), Saved("X", "X", "X")));
        GameProgressQuadrix stored = ProgressData.GetGameProgressQuadrix()!;

        // The score is changed in the controller but not stored. If SaveBlockList wrote the whole
        // game, the stored score would become 999 instead of staying 200.
        kit.Controller.pointsScored = 999;
        // The upright bar of three becomes a flat one whichever way it turns, so the expected
        // \"XXX\" does not depend on the direction.
        kit.Tray.RotateBlock(kit.Tray.listBlocks[1]);
        kit.Controller.SaveBlockList();

        GameProgressQuadrix after = ProgressData.GetGameProgressQuadrix()!;
        Assert.Same(stored, after);
        Assert.Equal(200, after.pointsScored);
        Assert.Equal(["XX", "XXX"], after.blockList!.Select(d => string.Join("/", Rows(d.matrix!))));
        ProgressData.ResetShared();
        Assert.Equal(["XX", "XXX"], ProgressData.GetGameProgressQuadrix()!.blockList!.Select(d => string.Join("/", Rows(d.matrix!))));
    }

    [Fact]
    public void Saving_the_tray_without_a_stored_game_stores_the_whole_game()
    {
        using var kit = new PlayKit();
        // A new game stores nothing until something changes. SaveBlockList then has no stored game
        // to update and must write score, board and tray together.
        Assert.Null(ProgressData.GetGameProgressQuadrix());
        kit.Controller.pointsScored = 999;

        kit.Controller.SaveBlockList();

        GameProgressQuadrix stored = ProgressData.GetGameProgressQuadrix()!;
        Assert.Equal(999, stored.pointsScored);
        Assert.Equal(3, stored.blockList!.Length);
    }

    [Fact]
    public void A_tray_with_nothing_that_fits_neither_freezes_the_game_nor_loses_it()
    {
        // The continue offer has tests of its own; here it is a stand-in that leaves the game playing.
        using var kit = new PlayKit(beforeStart: host =>
        {
            QuietOffers(host);
            // Each of the three pieces needs at least two free cells side by side or one above the
            // other, and the checkerboard has none, so the game is out of moves from its first
            // moment.
            Resume(GameMode.Classic, SavedBoard(10, Checkerboard), 321, Saved("XX"), Saved("X", "X"), Saved("XX", "X."))(host);
        });

        Assert.Contains("outOfMove", kit.PlayedClips);
        Assert.NotNull(GameObject.Find(OfferProbe));
        Assert.Equal(GameState.Playing, GameController.gameState);
        Assert.Null(kit.Controller.blockHint);
        Assert.Equal(321, ProgressData.GetGameProgressQuadrix()!.pointsScored);

        // The pieces still lift and come back; each failed drop asks again.
        Block bar = kit.Tray.listBlocks[0];
        // The clip has already played once at the start, so the count is taken first and the
        // failed drop is measured as one more.
        int asked = kit.PlayedClips.Count(c => c == "outOfMove");
        kit.Drag(bar, 0, 0);
        Assert.Equal(bar.posInBlockList, bar.Transform.Position);
        Assert.Equal(asked + 1, kit.PlayedClips.Count(c => c == "outOfMove"));

        // The hint finds nothing to show and waits.
        kit.Host.RunFor(10.5f);
        Assert.True(kit.Controller.isShowHint);
        Assert.Null(kit.Controller.blockHint);
        Assert.All(kit.Tray.listBlocks, b => Assert.False(Tweens.IsTweening(b.GameObject)));

        ProgressData.ResetShared();
        Assert.Equal(Checkerboard, BoardOf(ProgressData.GetGameProgressQuadrix()!));
    }

    /// <summary>
    /// Draws a stored matrix as rows of text so that it compares with the patterns used to build
    /// boards. The outer loop runs over y because the matrix is indexed by x first. Only the first
    /// dimension is measured, so the board must be square.
    /// </summary>
    private static string[] BoardOf(GameProgressQuadrix p)
    {
        int n = p.matrix!.GetLength(0);
        return Enumerable.Range(0, n).Select(y => new string(Enumerable.Range(0, n).Select(x => p.matrix[x, y] is null ? '.' : 'X').ToArray())).ToArray();
    }

    public static TheoryData<bool> HintCases() => new() { false, true };

    [Theory]
    [MemberData(nameof(HintCases))]
    public void The_hint_shows_the_first_fitting_piece_after_ten_idle_seconds_from_the_last_press(bool pressFirst)
    {
        // No row has three free cells in a line, so the first piece never fits and the hint takes the second.
        var rows = Enumerable.Range(0, 10).Select(y => y % 2 == 0 ? "..X..X..X." : ".X..X..X..").ToArray();
        // Column 0 is free in each row, so the upright pair fits there although the flat bar of
        // three fits nowhere.
        using var kit = new PlayKit(beforeStart: Resume(GameMode.Classic, SavedBoard(10, rows), 0, Saved("XXX"), Saved("X", "X")));
        Block second = kit.Tray.listBlocks[1];
        if (pressFirst)
        {
            kit.Host.RunFor(6f);
            // Held for a while, then let go where it does not fit: the timer starts from the press.
            Block first = kit.Tray.listBlocks[0];
            kit.Press(first);
            kit.Host.RunFor(3f);
            // The point is the piece's own resting place in the tray, so the release places
            // nothing and the tray keeps both pieces.
            kit.Up(kit.WindowPoint(first.posInBlockList));
        }
        Assert.False(kit.Controller.isShowHint);

        // Running the rest of 9.8 seconds from the current hintTime serves both cases, whatever
        // the timer holds. The further 0.3 seconds then take it to 10.1, just past the ten that
        // bring up the hint.
        kit.Host.RunFor(9.8f - kit.Controller.hintTime);
        Assert.False(kit.Controller.isShowHint);
        // The size is taken before the hint starts, because the pulse changes LocalScale and
        // blockHintScale must hold the size at rest.
        Vector3 scale = second.Transform.LocalScale;
        kit.Host.RunFor(0.3f);

        Assert.True(kit.Controller.isShowHint);
        Assert.Same(second.GameObject, kit.Controller.blockHint);
        Assert.Equal(scale, kit.Controller.blockHintScale);
        kit.Host.RunFor(0.4f);
        Assert.NotEqual(scale, second.Transform.LocalScale);

        // A press stops the pulse and gives the piece its size back.
        kit.Press(second);
        Assert.False(kit.Controller.isShowHint);
        Assert.Equal(0f, kit.Controller.hintTime);
    }

    [Fact]
    public void The_hint_timer_does_not_run_while_a_piece_is_dragged()
    {
        using var kit = new PlayKit();
        kit.Press(kit.Tray.listBlocks[0]);
        // Twelve seconds would be enough for a hint if the timer ran while the piece is held.
        kit.Host.RunFor(12f);
        Assert.False(kit.Controller.isShowHint);
        Assert.Equal(0f, kit.Controller.hintTime);
    }

    public static TheoryData<GameMode, int, int, bool, bool> HelpCases() => new()
    {
        // mode, stars, stars left, rotate buttons shown, stars-for-video screen
        { GameMode.CanRotate, 9, 9, false, true },
        { GameMode.CanRotate, 10, 0, true, false },
        { GameMode.CanRotate, 23, 13, true, false },
        // Without rotate buttons there is nothing to buy: the stars stay.
        { GameMode.Classic, 10, 10, false, false },
        { GameMode.Hard, 40, 40, false, false },
        { GameMode.Classic, 9, 9, false, true },
    };

    [Theory]
    [MemberData(nameof(HelpCases))]
    public void The_rotate_purchase_takes_ten_stars_only_for_rotate_buttons(GameMode mode, int stars, int left, bool shown, bool buyScreen)
    {
        using var kit = new PlayKit(mode, beforeStart: host =>
        {
            host.Prefs.SetInt(GameController.KEY_STAR, stars);
            // The screen's template is replaced by a bare named object, so the test can count how
            // many were made among the root objects.
            host.Templates.Register(GameController.BUY_STAR_TEMPLATE, () => new GameObject("Buy Star Probe"));
        });
        Assert.All(kit.Controller.buttonRotates, b => Assert.False(b.GameObject.ActiveSelf));

        // The second call must change nothing. With 23 stars one purchase leaves 13, where a
        // second charge would leave 3; with 10 the balance is then 0, yet the video screen stays
        // away because the buttons are already on.
        kit.Controller.UseBtnHelp();
        kit.Controller.UseBtnHelp();

        Assert.Equal(shown, kit.Controller.IsRotateOn);
        Assert.All(kit.Controller.buttonRotates, b => Assert.Equal(shown, b.GameObject.ActiveSelf));
        Assert.Equal(left, kit.Stars);
        Assert.Equal(left.ToString(), kit.Controller.TxtStar!.Value);
        // Too few stars: the stars-for-video screen, made once and shown again.
        Assert.Equal(buyScreen ? 1 : 0, kit.Host.Roots.Count(o => o.Name == "Buy Star Probe"));

        if (!shown) return;
        // Bought buttons last until the next placement.
        Block piece = kit.Tray.listBlocks[0];
        var (x, y) = kit.FirstFit(piece)!.Value;
        kit.Drag(piece, x, y);
        Assert.False(kit.Controller.IsRotateOn);
        Assert.All(kit.Controller.buttonRotates, b => Assert.False(b.GameObject.ActiveSelf));
    }

    [Fact]
    public void A_rotate_button_turns_its_piece_and_the_turned_form_is_what_drops()
    {
        using var kit = new PlayKit(GameMode.CanRotate, beforeStart: host =>
        {
            host.Prefs.SetInt(GameController.KEY_STAR, 10);
            Resume(GameMode.CanRotate, SavedBoard(10), 0, Saved("XXX"), Saved("X"))(host);
        });
        kit.Controller.UseBtnHelp();
        Block bar = kit.Tray.listBlocks[0];
        Button button = bar.rotateButton!;
        Vector3 at = button.Transform.Position;
        // Object positions count y upwards from the bottom and the pointer counts downwards from
        // the top, so y is taken from the screen height.
        kit.Down(new Vector2(at.X, kit.Host.ScreenHeight - at.Y));
        kit.Up(new Vector2(at.X, kit.Host.ScreenHeight - at.Y));
        kit.Host.RunFor(0.3f);
        Assert.Equal(["X", "X", "X"], Rows(bar.renderMatrix));

        kit.Drag(bar, 0, 0);

        // The turned bar fills column 0 in three rows. Dropping the form it was dealt in would
        // give \"XXX.......\" in the first row.
        Assert.Equal(["X.........", "X.........", "X........."], kit.BoardRows().Take(3));
    }

    public static TheoryData<GameMode, bool, bool> TutorialCases() => new()
    {
        { GameMode.Bomb, true, true },
        { GameMode.CanRotate, true, true },
        { GameMode.Classic, true, false },
        { GameMode.DailyMode, true, false },
        { GameMode.Hard, false, false },
    };

    [Theory]
    [MemberData(nameof(TutorialCases))]
    public void A_mode_tutorial_asked_for_is_shown_once_except_in_Classic_and_the_daily_game(GameMode mode, bool asked, bool shown)
    {
        string key = GameController.TutorialKey(mode, false);
        using var kit = new PlayKit(mode, beforeStart: host =>
        {
            if (asked) host.Prefs.SetInt(key, 1);
        });

        Assert.Equal(shown, GameObject.Find("CanvasModeTutorial") is not null);
        // A request is used up by setting the key to 0, not by deleting it. That happens in
        // Classic and the daily game too, where no tutorial appears; for Hard nothing was asked,
        // so no key exists.
        Assert.Equal(asked, kit.Host.Prefs.HasKey(key));
        Assert.Equal(0, kit.Host.Prefs.GetInt(key, 0));
        Assert.Equal(shown ? GameState.Pause : GameState.Playing, GameController.gameState);
        if (!shown) return;

        GameObject.Find("CanvasModeTutorial")!.GetComponent<CanvasModeTutorial>()!.HidePanelMain();
        kit.Host.RunFor(0.3f);
        Assert.Null(GameObject.Find("CanvasModeTutorial"));
        Assert.Equal(GameState.Playing, GameController.gameState);
    }

    [Fact]
    public void The_tutorial_key_names_the_mode_and_the_board_kind()
    {
        // The key holds the mode's number, 2 for Bomb and 0 for CanRotate, followed by the board
        // flag as text. Renumbering the modes would separate players from the keys already stored.
        Assert.Equal("ShowTutorial2False", GameController.TutorialKey(GameMode.Bomb, false));
        Assert.Equal("ShowTutorial0True", GameController.TutorialKey(GameMode.CanRotate, true));
    }

    [Fact]
    public void In_DoubleCross_a_tray_with_nothing_that_fits_ends_the_game()
    {
        var board = new TileData?[7, 7];
        for (int x = 0; x < 7; x++)
            for (int y = 0; y < 7; y++)
                if ((x + y) % 2 == 1) board[x, y] = new TileData { shapeColorName = 3 };
        using var kit = new PlayKit(GameMode.DoubleCross, beforeStart: host =>
        {
            // The old best of 100 lies below the resumed score of 250, so the end of the game has
            // a new best to record.
            GameData.GetSharedGamedata().bestScoredDoubleCross = 100;
            Resume(GameMode.DoubleCross, board, 250, Saved("XX"))(host);
        });

        Assert.Contains("outOfMove", kit.PlayedClips);
        // No offer: the game-over screen is up, and pauses the game.
        Assert.NotNull(GameObject.Find("CanvasGameOver"));
        Assert.Null(GameObject.Find("CanvasGameOverWatchVideo"));
        Assert.Equal(GameState.Pause, GameController.gameState);
        Assert.Equal(250, GameData.GetSharedGamedata().bestScoredDoubleCross);
        // The crown at the top shows the new best at once.
        Assert.Equal("250", kit.Controller.textBestScore!.Value);
        // The stored game goes when the game ends; otherwise the next start would resume a
        // finished board.
        Assert.Null(ProgressData.GetGameProgressQuadrix());
        Assert.Equal(1, kit.Host.Prefs.GetInt("key_finished_game"));

        // The screen waits for the player.
        kit.Host.RunFor(2.1f);
        Assert.Equal(VersionConfig.SCENE_GAME_QUADRIX_NAME, kit.Host.Scenes.ActiveSceneName);
        Assert.NotNull(GameObject.Find("CanvasGameOver"));
    }

    [Fact]
    public void The_daily_clock_ends_the_game_when_it_passes_zero_and_ticks_over_the_last_ten_seconds()
    {
        using var kit = new PlayKit(GameMode.DailyMode);
        // This leaves 10.6 seconds on the clock, just before the ticking starts. The next 9.5
        // leave about 1.1, shown as 00:01, and the last 1.2 carry it past zero.
        kit.Host.RunFor(kit.Controller.timeCountdown - 10.6f);
        Assert.Equal(GameState.Playing, GameController.gameState);
        Assert.DoesNotContain("clockCountDown", kit.PlayedClips);

        kit.Host.RunFor(9.5f);
        Assert.Equal(GameState.Playing, GameController.gameState);
        Assert.Equal("00:01", kit.Controller.textTime!.Value);
        kit.Host.RunFor(1.2f);

        Assert.NotNull(GameObject.Find("CanvasGameOver"));
        Assert.Equal(GameState.Pause, GameController.gameState);
        // One tick a second over ten seconds gives 10, or 11 when both ends of the span sound.
        Assert.InRange(kit.PlayedClips.Count(c => c == "clockCountDown"), 10, 11);
        Assert.Equal(0, GameData.GetSharedGamedata().bestScored);
    }

    [Fact]
    public void A_hint_that_found_nothing_ends_with_the_next_press_and_leaves_the_next_pieces_their_size()
    {
        // One piece, fitting nowhere: the hint finds nothing. The hat swaps it for a single cell; placing
        // that empties the tray, which refills with pieces that fit.
        using var kit = new PlayKit(beforeStart: host =>
        {
            QuietOffers(host);
            host.Prefs.SetInt(GameController.KEY_STAR, 11);
            Resume(GameMode.Classic, SavedBoard(10, Checkerboard), 0, Saved("XX"))(host);
        });
        kit.Host.RunFor(10.5f);
        Assert.True(kit.Controller.isShowHint);
        Assert.Null(kit.Controller.blockHint);

        kit.Controller.AutoUseOneMagicHat();
        kit.Host.RunFor(2.1f);
        Block single = Assert.Single(kit.Tray.listBlocks);
        kit.Press(single);
        Assert.False(kit.Controller.isShowHint);
        // The drag is done step by step, not with Drag, so that the hint can be checked between
        // the press and the release.
        Vector2 to = kit.PointerFor(single, 0, 0);
        kit.Move(to);
        kit.Up(to);
        kit.Host.RunFor(0.6f);
        Assert.Equal(3, kit.Tray.listBlocks.Count);
        // The refill has already chosen its hint piece, well before the ten seconds after which it
        // pulses, so the size read here is the size at rest.
        GameObject hinted = kit.Controller.blockHint!;
        Assert.NotNull(hinted);
        Vector3 size = hinted.Transform.LocalScale;

        kit.Press(hinted.GetComponent<Block>()!);
        // The press records the size that the release gives back. A value left over from the hint
        // that found nothing would show here and shrink or stretch the piece.
        Assert.Equal(size, kit.Controller.localScaleOriginal);
        kit.Up(kit.WindowPoint(hinted.GetComponent<Block>()!.posInBlockList));
        Assert.Equal(size, hinted.Transform.LocalScale);

        // And the hint counts again from that press.
        kit.Host.RunFor(10.2f);
        Assert.True(kit.Controller.isShowHint);
        Assert.NotNull(kit.Controller.blockHint);
    }

    /// <summary>
    /// Only cells above 0 count as part of a piece. The cases cover an empty tray, matrices with no
    /// such cell, a matrix of size 0 by 0 and a BlockData given no matrix.
    /// </summary>
    public static TheoryData<string, BlockData[]> TraysWithoutAPlayablePiece() => new()
    {
        { "no pieces", [] },
        { "a ghost piece: every cell 0 or less", [new BlockData { matrix = new int[2, 2] { { 0, -1 }, { 0, 0 } } }] },
        { "ghost pieces and an empty shape", [new BlockData { matrix = new int[1, 1] }, new BlockData { matrix = new int[0, 0] }, new BlockData()] },
    };

    [Theory]
    [MemberData(nameof(TraysWithoutAPlayablePiece))]
    public void A_saved_game_without_a_playable_piece_gets_a_fresh_tray(string name, BlockData[] tray)
    {
        using var kit = new PlayKit(beforeStart: Resume(GameMode.Classic, SavedBoard(10, "XXXX"), 70, tray));

        // Only the tray is replaced: the stored row and the 70 points stay.
        Assert.Equal(["XXXX......"], kit.BoardRows().Take(1));
        Assert.Equal(70, kit.Controller.pointsScored);
        Assert.Equal(3, kit.Tray.listBlocks.Count);
        Assert.All(kit.Tray.listBlocks, piece => Assert.Contains(piece.renderMatrix.Cast<int>(), cell => cell > 0));
        // The new tray is dealt before the game looks for moves, so a tray without a playable
        // piece is not taken for a lost game.
        Assert.Null(kit.Offer());
        // The name only labels the case in the test output; the discard counts as a use of the
        // parameter.
        _ = name;
    }
}
