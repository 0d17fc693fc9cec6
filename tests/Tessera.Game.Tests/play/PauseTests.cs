using System.Numerics;
using Tessera.Engine;
using Tessera.Game.Menus;
using Tessera.Game.Pieces;
using Tessera.Game.Play;
using Tessera.Game.Save;
using Tessera.Game.Services;
using Tessera.Game.Modes;

namespace Tessera.Game.Tests.Play;

/// <summary>The pause button and the pause screen: resume, restart, home, and the advert before it.</summary>
[Collection(Serial.Name)]
public sealed class PauseTests
{
    /// <summary>Places the first tray piece at its first fitting cell.</summary>
    private static void PlaceOne(PlayKit kit)
    {
        Block piece = kit.Tray.listBlocks[0];
        var (x, y) = kit.FirstFit(piece)!.Value;
        kit.Drag(piece, x, y);
        kit.Host.RunFor(0.7f);
    }

    [Fact]
    public void The_pause_button_pauses_at_once_and_resume_lets_the_game_play_when_the_screen_has_gone()
    {
        using var kit = new PlayKit();
        kit.TapPause();
        CanvasPause screen = kit.PauseScreen()!;
        Assert.Equal(GameState.Pause, GameController.gameState);
        kit.Host.RunFor(0.6f);

        // Paused: a drag moves nothing.
        Block piece = kit.Tray.listBlocks[0];
        Vector3 home = piece.Transform.Position;
        kit.Press(piece);
        kit.Move(kit.PointerFor(piece, 0, 0));
        kit.Up(kit.PointerFor(piece, 0, 0));
        Assert.Equal(home, piece.Transform.Position);
        Assert.False(kit.Controller.draggingMode);

        kit.TapIn(screen.GameObject, "ButtonResume");
        // Swept after the press: paused while the background fades, playing once the screen is gone.
        (float At, GameState State, bool ScreenAlive)[] sweep =
        [
            (0.05f, GameState.Pause, true),
            (0.15f, GameState.Pause, true),
            (0.25f, GameState.Playing, false),
            (0.60f, GameState.Playing, false),
        ];
        float now = 0f;
        foreach (var (at, state, alive) in sweep)
        {
            kit.Host.RunFor(at - now);
            now = at;
            Assert.Equal(state, GameController.gameState);
            Assert.Equal(alive, screen.GameObject.IsAlive);
        }

        var (x, y) = kit.FirstFit(piece)!.Value;
        kit.Drag(piece, x, y);
        Assert.DoesNotContain(piece, kit.Tray.listBlocks);
    }

    [Theory]
    [InlineData(GameMode.Classic, true)]
    [InlineData(GameMode.Hard, true)]
    [InlineData(GameMode.DailyMode, false)]
    public void Only_the_daily_game_cannot_be_restarted_from_the_pause_screen(GameMode mode, bool canRestart)
    {
        using var kit = new PlayKit(mode);
        kit.TapPause();
        kit.Host.RunFor(0.6f);
        CanvasPause screen = kit.PauseScreen()!;
        Button restart = screen.panelMain!.Transform.Find(CanvasPause.RESTART_BUTTON_NAME)!.GameObject.GetComponent<Button>()!;
        Assert.Equal(canRestart, restart.Interactable);

        int played = kit.Host.Prefs.GetInt("key_play_game");
        kit.TapIn(screen.GameObject, CanvasPause.RESTART_BUTTON_NAME);
        kit.Host.RunFor(0.3f);
        Assert.Equal(canRestart, !screen.GameObject.IsAlive);
        Assert.Equal(played + (canRestart ? 1 : 0), kit.Host.Prefs.GetInt("key_play_game"));
    }

    [Fact]
    public void The_daily_clock_stands_still_while_paused_and_runs_again_after_resuming()
    {
        using var kit = new PlayKit(GameMode.DailyMode);
        kit.TapPause();
        float left = kit.Controller.timeCountdown;
        kit.Host.RunFor(5f);
        Assert.Equal(left, kit.Controller.timeCountdown);

        kit.TapIn(kit.PauseScreen()!.GameObject, "ButtonResume");
        kit.Host.RunFor(0.15f);
        Assert.Equal(left, kit.Controller.timeCountdown);
        kit.Host.RunFor(1f);
        Assert.InRange(kit.Controller.timeCountdown, left - 1f, left - 0.7f);
    }

    [Fact]
    public void Restart_from_the_pause_screen_drops_the_saved_game_and_starts_a_fresh_one()
    {
        using var kit = new PlayKit(beforeStart: host => host.Prefs.SetInt(GameController.KEY_STAR, 7));
        PlaceOne(kit);
        Assert.NotNull(ProgressData.GetGameProgressQuadrix());

        kit.TapPause();
        kit.Host.RunFor(0.6f);
        CanvasPause screen = kit.PauseScreen()!;
        kit.TapIn(screen.GameObject, CanvasPause.RESTART_BUTTON_NAME);
        // A second press while the screen leaves does nothing more.
        screen.RestartGame();
        kit.Host.RunFor(0.3f);

        Assert.False(screen.GameObject.IsAlive);
        Assert.Equal(GameState.Playing, GameController.gameState);
        Assert.Equal(0, kit.Controller.pointsScored);
        Assert.All(kit.BoardRows(), row => Assert.DoesNotContain('X', row));
        Assert.Null(ProgressData.GetGameProgressQuadrix());
        Assert.Equal(7, kit.Stars);
        Assert.Equal(2, kit.Host.Prefs.GetInt("key_play_game"));
    }

    [Fact]
    public void Home_leaves_at_once_and_the_game_is_resumed_the_next_time_its_mode_starts()
    {
        using var kit = new PlayKit();
        PlaceOne(kit);
        string[] board = kit.BoardRows();
        int points = kit.Controller.pointsScored;

        kit.TapPause();
        kit.Host.RunFor(0.6f);
        kit.TapIn(kit.PauseScreen()!.GameObject, "ButtonHome");
        Assert.Equal(MainMenuScene.SCENE_NAME, kit.Host.Scenes.ActiveSceneName);

        CanvasMainMenu.LoadGameScene(false, GameMode.Classic);
        kit.Host.RunFor(0.7f);
        GameController again = GameController.sharedGameController!;
        Assert.Equal(GameState.Playing, GameController.gameState);
        Assert.Equal(points, again.pointsScored);
        Assert.Equal(board, kit.BoardRows());
    }

    [Theory]
    [InlineData(false, true, false)]
    [InlineData(true, false, false)]
    [InlineData(true, true, true)]
    public void On_Android_an_interstitial_comes_before_the_pause_screen_when_one_is_ready(bool android, bool interstitialReady, bool advertFirst)
    {
        using var kit = new PlayKit(beforeStart: _ =>
        {
            AdsManager.SetBehaveAsAndroid(android);
            ((HouseAdverts)AdsManager.Service).HasInterstitials = interstitialReady;
        });
        var house = (HouseAdverts)AdsManager.Service;

        kit.TapPause();

        Assert.Equal(advertFirst, house.FullScreen is not null);
        Assert.Equal(!advertFirst, kit.PauseScreen() is not null);
        // The advert is on the screen stack too: the game waits behind it as behind the pause screen.
        Assert.Equal(GameState.Pause, GameController.gameState);
        if (!advertFirst) return;

        // The advert takes the presses, even over a tray piece, and its close brings the pause screen.
        GameObject advert = house.FullScreen!;
        Block piece = kit.Tray.listBlocks[0];
        kit.Press(piece);
        Assert.False(kit.Controller.draggingMode);
        Assert.Null(kit.Controller.dragCandidate);
        kit.Up(kit.WindowPoint(piece.posInBlockList));
        Assert.Null(kit.PauseScreen());

        kit.TapIn(advert, "Card/ButtonContinue");
        Assert.Null(house.FullScreen);
        Assert.NotNull(kit.PauseScreen());
        Assert.Equal(GameState.Pause, GameController.gameState);
    }
}
