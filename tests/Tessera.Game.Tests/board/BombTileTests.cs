using System.Numerics;
using Tessera.Engine;
using Tessera.Game.Boards;
using Tessera.Game.Looks;
using Tessera.Game.Motion;
using Tessera.Game.Play;
using Tessera.Game.Modes;

namespace Tessera.Game.Tests.BoardTests;


/// <summary>Bombs on the board: when they come, how they count down, what clearing one pays, and how one goes off.</summary>
public sealed class BombTileTests
{
    /// <summary>Cells for single-cell placements that never fill a line: the first two of every row.</summary>
    private static (int X, int Y) QuietCell(int n) => (n % 2, n / 2);

    /// <summary>Places single cells on quiet cells, starting at the <paramref name="from"/>-th.</summary>
    private static void PlaceSingles(BoardKit kit, int from, int count)
    {
        for (int n = from; n < from + count; n++)
        {
            var (x, y) = QuietCell(n);
            kit.Place(kit.Piece("X"), x, y);
        }
    }

    private static List<Tile> Bombs(BoardKit kit) => Play.BombPlay.Bombs(kit.Board);

    private static int Count(BoardKit kit, string clip) => kit.PlayedClips.Count(c => c == "Sounds/" + clip);

    public static TheoryData<GameMode, int> BombsAfterFivePlacements() => new()
    {
        { GameMode.Bomb, 1 },
        { GameMode.Classic, 0 },
        { GameMode.CanRotate, 0 },
        { GameMode.Hard, 0 },
        { GameMode.DoubleCross, 0 },
        { GameMode.DailyMode, 0 },
    };

    [Theory]
    [MemberData(nameof(BombsAfterFivePlacements))]
    public void Only_Bomb_mode_turns_a_tile_into_a_bomb_and_only_on_the_fifth_placement(GameMode mode, int bombs)
    {
        using var kit = new BoardKit(mode);
        // A daily game starts with ice; these placements want an empty board.
        kit.Board.Reset();
        PlaceSingles(kit, 0, 4);
        Assert.Empty(Bombs(kit));
        PlaceSingles(kit, 4, 1);

        List<Tile> made = Bombs(kit);
        Assert.Equal(bombs, made.Count);
        Assert.Equal(bombs, Count(kit, "bombOpen"));
        if (bombs == 0) return;
        Tile bomb = made[0];
        Assert.Equal(9, bomb.bombCount);
        Assert.Equal("9", bomb.textBomb!.Value);
        Assert.False(bomb.GetComponent<SpriteRenderer>()!.Enabled);
        Assert.False(bomb.bombObject!.Transform.Find(Tile.BOMB_WARNING)!.GameObject.ActiveSelf);
        Assert.Equal(0, kit.Board.bombGenerateCount);
        // The new bomb turns in over 2 s, from edge-on to facing the player.
        Assert.Equal(0f, bomb.bombObject.Transform.LocalScale.X, 2);
        kit.Host.RunFor(Tile.BOMB_OPEN_TIME + 0.1f);
        Assert.Equal(1f, bomb.bombObject.Transform.LocalScale.X, 3);
    }

    [Fact]
    public void A_bomb_counts_down_once_a_placement_and_warns_from_3()
    {
        using var kit = new BoardKit(GameMode.Bomb);
        PlaceSingles(kit, 0, 5);
        Tile bomb = Bombs(kit).Single();
        GameObject warning = bomb.bombObject!.Transform.Find(Tile.BOMB_WARNING)!.GameObject;

        var seen = new List<(int Count, string Text, bool Red, bool Warning)>();
        for (int n = 5; n < 11; n++)
        {
            PlaceSingles(kit, n, 1);
            seen.Add((bomb.bombCount, bomb.textBomb!.Value, bomb.textBomb.Color == BombTemplates.WarningTextColor, warning.ActiveSelf));
        }

        Assert.Equal(
        [
            (8, "8", false, false), (7, "7", false, false), (6, "6", false, false),
            (5, "5", false, false), (4, "4", false, false), (3, "3", true, true),
        ], seen);
        // The tenth placement made the second bomb at 9 without counting it down; the eleventh did.
        Assert.Equal([3, 8], Bombs(kit).Select(t => t.bombCount).Order().ToArray());
        Assert.Equal(GameState.Playing, GameController.gameState);
    }

    [Fact]
    public void The_first_bomb_goes_off_on_the_fourteenth_placement_shakes_the_board_and_then_ends_the_game()
    {
        using var kit = new BoardKit(GameMode.Bomb);
        GameController controller = GameController.sharedGameController!;
        kit.Host.Templates.Register(GameController.GAME_OVER_TEMPLATE, () => new GameObject("Game Over Probe"));
        controller.canvasGameOver = kit.Host.Templates.Get(GameController.GAME_OVER_TEMPLATE);
        Assert.True(controller.bombCanvas!.ActiveSelf);
        Vector3 rest = kit.Board.Transform.LocalPosition;

        PlaceSingles(kit, 0, 13);
        Assert.Equal(GameState.Playing, GameController.gameState);
        Assert.Equal([1, 6], Bombs(kit).Select(t => t.bombCount).Order().ToArray());
        PlaceSingles(kit, 13, 1);

        Assert.Equal(GameState.GameOver, GameController.gameState);
        Assert.Equal(1, Count(kit, "bombExploded"));
        Assert.False(controller.bombCanvas.ActiveSelf);
        Assert.True(kit.Board.IsBombExploding);
        Tile exploded = Bombs(kit).Single(t => t.bombCount == 0);
        Assert.True(exploded.bombObject!.Transform.Find(Tile.BOMB_WARNING)!.GameObject.GetComponent<Animator>()!.GetBool(Tile.PARAM_IS_EXPLODED));

        var offsets = new List<float>();
        for (int f = 0; f < 60; f++)
        {
            kit.Host.Tick();
            offsets.Add(Vector3.Distance(kit.Board.Transform.LocalPosition, rest));
        }
        Assert.True(offsets.Max() > 0.2f, "the board shakes");
        Assert.Null(GameObject.Find("Game Over Probe"));

        kit.Host.RunFor(Board.EXPLOSION_SHAKE_TIME - 1f + 0.1f);
        Assert.Equal(rest, kit.Board.Transform.LocalPosition);
        Assert.NotNull(GameObject.Find("Game Over Probe"));
        Assert.Equal(GameState.GameOver, GameController.gameState);
    }

    [Theory]
    [InlineData(540, 960, false)]
    [InlineData(1280, 720, false)]
    [InlineData(1920, 1080, false)]
    [InlineData(480, 640, false)]
    [InlineData(540, 960, true)]
    [InlineData(1280, 720, true)]
    public void A_blast_shakes_the_board_only_within_the_window_and_not_at_all_with_reduced_motion(int width, int height, bool reduced)
    {
        using var kit = new BoardKit(GameMode.Bomb, screenWidth: width, screenHeight: height);
        AccessibilitySettings.ReducedMotion = reduced;
        kit.Host.Tick();
        Vector3 rest = kit.Board.Transform.LocalPosition;
        kit.Fill(0, 0);
        kit.Board.matrixFill[0, 0]!.GetComponent<Tile>()!.SetHaveBomb(1, false);
        kit.Place(kit.Piece("X"), 5, 5);
        Assert.True(kit.Board.IsBombExploding);

        (Vector3 centre, Vector3 size) = Utilities.OrthographicBounds();
        float half = kit.Board.rectBoardBgr!.Size.X / 2f + GameScene.BoardFramePadding;
        float moved = 0f;
        for (float t = 0f; t < Board.EXPLOSION_SHAKE_TIME; t += 1f / 60f)
        {
            kit.Host.Tick();
            Vector3 at = kit.Board.Transform.Position;
            moved = MathF.Max(moved, Vector3.Distance(kit.Board.Transform.LocalPosition, rest));
            Assert.InRange(at.X - half, centre.X - size.X / 2f - 1e-4f, float.MaxValue);
            Assert.InRange(at.X + half, float.MinValue, centre.X + size.X / 2f + 1e-4f);
            Assert.InRange(at.Y - half, centre.Y - size.Y / 2f - 1e-4f, float.MaxValue);
            Assert.InRange(at.Y + half, float.MinValue, centre.Y + size.Y / 2f + 1e-4f);
        }
        if (reduced) Assert.Equal(0f, moved);
        else Assert.True(moved > 0.1f, $"the board shakes ({moved})");
    }

    [Fact]
    public void A_bomb_cleared_on_the_placement_that_would_set_it_off_pays_its_count_and_never_goes_off()
    {
        using var kit = new BoardKit(GameMode.Bomb);
        // The line y = 5 lacks (9, 5); its bomb is at 1.
        for (int x = 0; x < 9; x++) kit.Fill(x, 5);
        Tile bomb = kit.Board.matrixFill[4, 5]!.GetComponent<Tile>()!;
        bomb.SetHaveBomb(1, false);

        int points = kit.Place(kit.Piece("X"), 9, 5, out int cleared);

        Assert.Equal(10 + 10 * 1, cleared);
        Assert.Equal(1 + cleared, points);
        Assert.Equal(1, bomb.bombCount);
        Assert.Equal(1, Count(kit, "bombCancel"));
        Assert.Equal(0, Count(kit, "bombExploded"));
        Assert.Equal(GameState.Playing, GameController.gameState);
        Assert.False(kit.Board.IsBombExploding);
        kit.Host.RunFor(2f);
        Assert.False(bomb.GameObject.IsAlive);
        Assert.Equal(GameState.Playing, GameController.gameState);
    }

    [Fact]
    public void A_bomb_due_on_a_board_with_no_plain_tile_left_makes_none_and_the_count_starts_again()
    {
        using var kit = new BoardKit(GameMode.Bomb);
        // The fifth placement fills the line y = 0 and clears it: the board is empty when the bomb is due.
        for (int x = 1; x < 10; x++) kit.Fill(x, 0);
        kit.Board.bombGenerateCount = 4;
        kit.Place(kit.Piece("X"), 0, 0);
        Assert.Empty(Bombs(kit));
        Assert.Equal(0, kit.Board.bombGenerateCount);

        // A board whose every tile is already a bomb gets no second display on any of them.
        Tile only = kit.Fill(3, 3);
        only.SetHaveBomb(5, false);
        Assert.Null(kit.Board.RandomOneFilledTile());
        only.SetHaveBomb();
        Assert.Equal(5, only.bombCount);
        Assert.Single(only.Transform.Children, c => c.GameObject.GetComponent<Bomb>() is not null);
    }

    public static TheoryData<GameMode, int, int?, bool> RestoredCounters() => new()
    {
        // mode, saved counter, restored counter (null: no bomb), warning shown
        { GameMode.Bomb, 7, 7, false },
        { GameMode.Bomb, 3, 3, true },
        { GameMode.Bomb, 1, 1, true },
        { GameMode.Bomb, 0, null, false },
        // Only a damaged save holds these.
        { GameMode.Bomb, -4, null, false },
        { GameMode.Bomb, 40, 9, false },
        { GameMode.Classic, 7, null, false },
        { GameMode.DoubleCross, 2, null, false },
    };

    [Theory]
    [MemberData(nameof(RestoredCounters))]
    public void A_saved_counter_comes_back_as_a_bomb_in_Bomb_mode_at_once_and_silently(GameMode mode, int saved, int? restored, bool warning)
    {
        using var kit = new BoardKit(mode);
        var grid = new TileData?[10, 10];
        grid[2, 6] = new TileData { shapeColorName = 4, bombCount = saved };
        kit.Board.InitBoard(0, grid);
        Tile tile = kit.Board.matrixFill[2, 6]!.GetComponent<Tile>()!;

        Assert.Equal(restored is not null, tile.isHaveBomb);
        Assert.Equal(restored is null, tile.bombObject is null);
        Assert.Equal(0, Count(kit, "bombOpen"));
        if (restored is null) return;
        Assert.Equal(restored, tile.bombCount);
        Assert.Equal(restored.Value.ToString(System.Globalization.CultureInfo.InvariantCulture), tile.textBomb!.Value);
        Assert.Equal(Vector3.One, tile.bombObject!.Transform.LocalScale);
        Assert.Equal(warning, tile.bombObject.Transform.Find(Tile.BOMB_WARNING)!.GameObject.ActiveSelf);
        Assert.Equal(4, tile.shapeIndex);
        Assert.Equal(restored, TileData.GetTileData(tile).bombCount);
    }

    [Fact]
    public void A_restart_during_the_shake_puts_the_board_at_rest_and_the_old_game_does_not_end_the_new_one()
    {
        using var kit = new BoardKit(GameMode.Bomb);
        GameController controller = GameController.sharedGameController!;
        kit.Host.Templates.Register(GameController.GAME_OVER_TEMPLATE, () => new GameObject("Game Over Probe"));
        controller.canvasGameOver = kit.Host.Templates.Get(GameController.GAME_OVER_TEMPLATE);
        Vector3 rest = kit.Board.Transform.LocalPosition;
        Tile bomb = kit.Fill(0, 0);
        bomb.SetHaveBomb(1, false);
        kit.Place(kit.Piece("X"), 5, 5);
        kit.Host.RunFor(0.5f);
        Assert.True(kit.Board.IsBombExploding);

        controller.RestartGame();
        kit.Host.RunFor(Board.EXPLOSION_SHAKE_TIME + 1f);

        Assert.Equal(rest, kit.Board.Transform.LocalPosition);
        Assert.Null(GameObject.Find("Game Over Probe"));
        Assert.Equal(GameState.Playing, GameController.gameState);
        Assert.Equal(0, kit.Host.Notifications.ObserverCount(Board.NOTIFICATION_DECREASE_BOMB_COUNT));
    }
}
