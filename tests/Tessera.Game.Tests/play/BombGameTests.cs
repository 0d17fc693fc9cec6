using Tessera.Engine;
using Tessera.Game.Boards;
using Tessera.Game.Play;
using Tessera.Game.Save;
using Tessera.Game.Modes;

namespace Tessera.Game.Tests.Play;


/// <summary>Bomb games played through the pointer: the first bomb to its explosion, defusing, and resuming.</summary>
[Collection(Serial.Name)]
public sealed class BombGameTests
{
    private static int Count(PlayKit kit, string clip) => kit.PlayedClips.Count(c => c == clip + ".wav" || c == clip);

    private static string NextBombText(PlayKit kit) =>
        ScreenProbe.Get(kit.Host, GameSceneControls.CANVAS_NAME + "/" + BombCanvas.OBJECT_NAME + "/Text Next Bomb").GetComponent<Text>()!.Value;

    [Fact]
    public void The_first_bomb_comes_on_the_fifth_placement_counts_down_warns_and_goes_off_into_the_game_over_screen()
    {
        using var kit = new PlayKit(GameMode.Bomb, seed: 21);
        var play = new BombPlay(kit, 21);
        Assert.Equal("Next bomb in 5", NextBombText(kit));

        for (int n = 1; n <= 4; n++) play.Drag(play.QuietMove()!.Value);
        Assert.Empty(BombPlay.Bombs(kit.Board));
        Assert.Equal("Bomb next!", NextBombText(kit));
        play.Drag(play.QuietMove()!.Value);
        Tile bomb = Assert.Single(BombPlay.Bombs(kit.Board));
        Assert.Equal(9, bomb.bombCount);
        Assert.Equal(1, Count(kit, "bombOpen"));
        Assert.Equal("Next bomb in 5", NextBombText(kit));
        // The saved game holds the bomb and the placements towards the next one.
        GameProgressQuadrix saved = ProgressData.GetGameProgressQuadrix()!;
        Assert.Equal(0, saved.bombGenerateCount);
        Assert.Equal(9, saved.matrix!.Cast<TileData?>().Single(t => t is { bombCount: > 0 })!.bombCount);

        // Placements 6 to 13 count it down to 1, never clearing it; it is red from 3.
        for (int n = 6; n <= 13; n++)
        {
            play.Drag(play.QuietMove()!.Value);
            Assert.True(bomb.GameObject.IsAlive, $"the bomb was cleared by placement {n}");
            Assert.Equal(14 - n, bomb.bombCount);
            Assert.Equal(bomb.bombCount <= 3, bomb.textBomb!.Color == BombTemplates.WarningTextColor);
        }
        Assert.Equal(GameState.Playing, GameController.gameState);

        play.Drag(play.QuietMove()!.Value, settle: 0f);
        Assert.Equal(0, bomb.bombCount);
        Assert.Equal(GameState.GameOver, GameController.gameState);
        Assert.Equal(1, Count(kit, "bombExploded"));
        // The game is over: its saved game is gone at once, though its screen waits for the shake.
        Assert.Null(ProgressData.GetGameProgressQuadrix());
        Assert.False(kit.Controller.bombCanvas!.ActiveSelf);
        // Nothing but the game-over screen comes now: the pause button does nothing.
        kit.TapPause();
        Assert.Null(kit.PauseScreen());
        kit.Host.RunFor(Board.EXPLOSION_SHAKE_TIME - 0.2f);
        Assert.Null(kit.GameOverScreen());
        kit.Host.RunFor(0.8f);
        Assert.NotNull(kit.GameOverScreen());
        Assert.Equal(kit.Controller.pointsScored, GameData.GetSharedGamedata().bestScoredBomb);

        // Play again: a fresh board, the bomb layer back, the count from 0.
        kit.TapIn(kit.GameOverScreen()!.GameObject, "ButtonPlayAgain");
        kit.Host.RunFor(0.6f);
        Assert.Equal(GameState.Playing, GameController.gameState);
        Assert.Empty(BombPlay.Bombs(kit.Board));
        Assert.True(kit.Controller.bombCanvas.ActiveSelf);
        Assert.Equal(0, kit.Board.bombGenerateCount);
    }

    /// <summary>Plays seed 21 until its first bomb goes off: 14 placements, the board now shaking.</summary>
    private static void PlayToTheExplosion(PlayKit kit)
    {
        var play = new BombPlay(kit, 21);
        for (int n = 1; n <= 13; n++) play.Drag(play.QuietMove()!.Value);
        play.Drag(play.QuietMove()!.Value, settle: 0f);
        Assert.True(kit.Controller.IsStoppedByBomb);
    }

    [Theory]
    [InlineData("quit")]
    [InlineData("background")]
    public void Leaving_while_the_board_shakes_keeps_the_new_best_score_on_disk(string how)
    {
        using var kit = new PlayKit(GameMode.Bomb, seed: 21);
        PlayToTheExplosion(kit);
        int score = kit.Controller.pointsScored;
        Assert.True(score > 0);

        if (how == "quit") kit.Host.RunQuit();
        else
        {
            kit.Platform.LoseFocus();
            kit.Host.RunFrames(1);
        }

        var onDisk = new PreferenceStore(Path.Combine(kit.DataDir, "prefs.json"));
        Assert.Equal(score, onDisk.GetInt(GameData.KEY_BEST_SCORE_BOMB));
        Assert.Null(ProgressData.GetGameProgressQuadrix());
        if (how == "quit") return;

        // Back from the background: the shake ends in the game-over screen, which still calls it a new best.
        kit.Platform.GainFocus();
        kit.Host.RunFor(Board.EXPLOSION_SHAKE_TIME + 0.5f);
        Assert.NotNull(kit.GameOverScreen());
        Assert.True(kit.Controller.isNewBestScore);
        Assert.Equal(score, GameData.GetSharedGamedata().bestScoredBomb);
    }

    /// <summary>
    /// A Bomb game as the old serialiser stored it: a bomb at 7, one at 2, a plain tile, a tray of a single
    /// cell and a bar of two, 120 points and three placements towards the next bomb.
    /// </summary>
    private static byte[] OldBombGame()
    {
        const int lib = 2;
        // Cells are stored x-major: cell (x, y) is element 10 x + y.
        return new NrbfFixture()
            .Header(rootId: 1)
            .Library(lib, NrbfFixture.OldLibrary)
            .ProgressDataClass(1, lib).Null().Ref(3).Null().Null().Null()
            .GameProgressQuadrixClass(3, lib).Ref(4).Ref(5).Int32(120).Int32(3)
            .RectangularOf(4, 10, 10, NrbfFixture.TileElement(lib))
            .Ref(10).Nulls256(11).Ref(11).NullsMany(55).Ref(12).Nulls256(31)
            .SingleOf(5, 2, NrbfFixture.BlockElement(lib)).Ref(13).Ref(14)
            .TileDataClass(10, lib).Tile(3, 0, 0, false)
            .ClassWithId(11, 10).Tile(5, 7, 0, true)
            .ClassWithId(12, 10).Tile(1, 2, 0, false)
            .BlockDataClass(13, lib).Ref(15).Int32(2)
            .ClassWithId(14, 13).Ref(16).Int32(6)
            .RectangularOf(15, 1, 1, NrbfFixture.IntElement).Int32(1)
            .RectangularOf(16, 2, 1, NrbfFixture.IntElement).Int32(1).Int32(1)
            .End().ToArray();
    }

    [Fact]
    public void A_Bomb_game_saved_by_the_old_serialiser_resumes_with_its_bombs_silently_and_counts_on()
    {
        using var kit = new PlayKit(GameMode.Bomb, beforeStart: host =>
            File.WriteAllBytes(SaveContext.DataFilePath(SaveLoadProgress.PROGRESS_FILE), OldBombGame()));

        Board board = kit.Board;
        Tile seven = board.matrixFill[1, 2]!.GetComponent<Tile>()!;
        Tile two = board.matrixFill[6, 8]!.GetComponent<Tile>()!;
        Tile plain = board.matrixFill[0, 0]!.GetComponent<Tile>()!;
        Assert.Equal((true, 7, "7", false), (seven.isHaveBomb, seven.bombCount, seven.textBomb!.Value, seven.bombObject!.Transform.Find(Tile.BOMB_WARNING)!.GameObject.ActiveSelf));
        Assert.Equal((true, 2, true), (two.isHaveBomb, two.bombCount, two.bombObject!.Transform.Find(Tile.BOMB_WARNING)!.GameObject.ActiveSelf));
        Assert.Equal(BombTemplates.WarningTextColor, two.textBomb!.Color);
        Assert.False(plain.isHaveBomb);
        Assert.True(seven.IsStar);
        Assert.Equal(0, Count(kit, "bombOpen"));
        Assert.Equal(3, board.bombGenerateCount);
        Assert.Equal(120, kit.Controller.pointsScored);
        Assert.Equal("Next bomb in 2", NextBombText(kit));

        // Two placements: the second makes the next bomb; the one at 2 reaches 0 on it.
        var play = new BombPlay(kit, 5);
        play.Drag(play.QuietMove()!.Value);
        Assert.Equal((6, 1), (seven.bombCount, two.bombCount));
        play.Drag(play.QuietMove()!.Value, settle: 0f);
        Assert.Equal(GameState.GameOver, GameController.gameState);
        Assert.Equal(3, BombPlay.Bombs(board).Count);
        Assert.Equal(1, Count(kit, "bombOpen"));
    }

    [Fact]
    public void A_bomb_cleared_in_time_plays_the_cancel_sound_and_pays_ten_points_a_unit()
    {
        // The line y = 4 lacks (9, 4); its bomb is at 1, and the tray holds a single cell.
        var grid = new TileData?[10, 10];
        for (int x = 0; x < 9; x++) grid[x, 4] = new TileData { shapeColorName = 2 };
        grid[3, 4]!.bombCount = 1;
        grid[5, 7] = new TileData { shapeColorName = 6, bombCount = 6 };
        using var kit = new PlayKit(GameMode.Bomb, beforeStart: _ => PlayKit.WriteSnapshot(GameMode.Bomb, new GameProgressQuadrix
        {
            matrix = grid,
            blockList = [PlayKit.Saved("X")],
            pointsScored = 50,
        }));
        Tile bomb = kit.Board.matrixFill[3, 4]!.GetComponent<Tile>()!;

        kit.Drag(kit.Tray.listBlocks.Single(b => b.getPointScrored() == 1), 9, 4);
        kit.Host.RunFor(1.5f);

        Assert.Equal(1, Count(kit, "bombCancel"));
        Assert.Equal(0, Count(kit, "bombExploded"));
        Assert.False(bomb.GameObject.IsAlive);
        // One tile, one line (10) and the bomb's last unit (10).
        Assert.Equal(50 + 1 + 10 + 10, kit.Controller.pointsScored);
        Assert.Equal(GameState.Playing, GameController.gameState);
        Assert.Equal(5, Assert.Single(BombPlay.Bombs(kit.Board)).bombCount);
    }

    [Fact]
    public void A_new_daily_game_starts_with_17_ice_tiles_popping_up_from_half_a_second()
    {
        using var kit = new PlayKit(GameMode.DailyMode);
        List<GameObject> ice = kit.Board.matrixFill.Cast<GameObject?>().OfType<GameObject>().Where(o => o.Tag == Board.TAG_TILE_ICE).ToList();
        Assert.Equal(17, ice.Count);
        kit.Host.RunFor(2f);
        Assert.All(ice, o => Assert.Equal(Board.tileScale, o.Transform.LocalScale.X, 4));
        Assert.Equal(17, Count(kit, "iceAppear"));
    }

    [Fact]
    public void A_steady_frame_with_bombs_on_the_board_allocates_nothing()
    {
        var grid = new TileData?[10, 10];
        grid[1, 1] = new TileData { bombCount = 7 };
        grid[4, 6] = new TileData { shapeColorName = 3, bombCount = 2 };
        using var kit = new PlayKit(GameMode.Bomb, beforeStart: _ => PlayKit.WriteSnapshot(GameMode.Bomb, new GameProgressQuadrix
        {
            matrix = grid,
            blockList = [PlayKit.Saved("XX"), PlayKit.Saved("X"), PlayKit.Saved("XXX")],
        }));
        Assert.Equal(2, BombPlay.Bombs(kit.Board).Count);
        kit.Host.RunFor(1f);

        long before = GC.GetAllocatedBytesForCurrentThread();
        kit.Host.RunFrames(120);
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;

        Assert.Equal(0, allocated);
    }
}
