using System.Numerics;
using Tessera.Engine;
using Tessera.Game.Menus;
using Tessera.Game.Play;
using Tessera.Game.Services;
using static Tessera.Game.Tests.Play.PlayKit;
using Tessera.Game.Modes;

namespace Tessera.Game.Tests.Play;

/// <summary>The screens over a game: they stop it while they are up, and Esc goes to the top one.</summary>
[Collection(Serial.Name)]
public sealed class ScreenStackTests
{
    /// <summary>A saved Classic game of 321 points whose tray fits nowhere: the offer comes at the start.</summary>
    private static Action<GameHost> Stuck(int stars, GameMode mode = GameMode.Classic) => host =>
    {
        host.Prefs.SetInt(GameController.KEY_STAR, stars);
        Resume(mode, SavedBoard(10, Checkerboard), 321, Saved("XX"), Saved("X", "X"))(host);
    };

    /// <summary>Opens the screen <paramref name="name"/> over a game, as a player would come to it.</summary>
    private static PlayKit Open(string name)
    {
        PlayKit kit = name switch
        {
            "CanvasGameOverUseHat" => new PlayKit(beforeStart: Stuck(20)),
            "CanvasGameOverWatchVideo" or "CanvasGameOver" => new PlayKit(beforeStart: Stuck(0)),
            _ => new PlayKit(),
        };
        switch (name)
        {
            case "CanvasPause": kit.TapPause(); break;
            case "CanvasMagicHatTutorial": kit.Controller.BtnMagicHatTutorial(); break;
            case "CanvasModeTutorial": GlobalServices.shareInstance!.canvasModeTutorial!.Instantiate(); break;
            case "CanvasExitGame": GlobalServices.shareInstance!.canvasExitGame!.Instantiate(); break;
            case "CanvasGameOver":
                kit.Host.RunFor(0.6f);
                kit.TapIn(kit.Offer()!.GameObject, "ButtonNo");
                break;
        }
        kit.Host.RunFor(0.6f);
        Assert.Equal(1, kit.CountScreens(name));
        return kit;
    }

    [Theory]
    [InlineData("CanvasPause", GameState.Playing, false)]
    [InlineData("CanvasMagicHatTutorial", GameState.Playing, false)]
    [InlineData("CanvasModeTutorial", GameState.Playing, false)]
    [InlineData("CanvasExitGame", GameState.Playing, false)]
    // Declining the offer: the game ends, and waits behind its game-over screen.
    [InlineData("CanvasGameOverUseHat", GameState.Pause, true)]
    [InlineData("CanvasGameOverWatchVideo", GameState.Pause, true)]
    public void Esc_does_what_the_close_control_of_the_top_screen_does(string name, GameState after, bool ended)
    {
        using PlayKit kit = Open(name);

        kit.Back();
        kit.Host.RunFor(0.3f);

        Assert.Equal(0, kit.CountScreens(name));
        // The key went to the screen alone: no exit dialog opened behind it.
        Assert.Null(CanvasExitGame.shareInstance);
        Assert.Equal(after, GameController.gameState);
        Assert.Equal(ended, kit.Controller.IsGameEnded);
        Assert.Equal(ended ? 1 : 0, kit.CountScreens("CanvasGameOver"));
        Assert.Equal(ended ? 1 : 0, ScreenStack.Count);
    }

    [Fact]
    public void Esc_on_the_game_over_screen_goes_home_as_its_home_control_does()
    {
        using PlayKit kit = Open("CanvasGameOver");

        kit.Back();
        kit.Host.Tick();

        Assert.Equal(MainMenuScene.SCENE_NAME, kit.Host.Scenes.ActiveSceneName);
        Assert.Equal(0, ScreenStack.Count);
    }

    [Fact]
    public void Esc_goes_to_the_top_screen_only_and_the_game_plays_once_the_last_pausing_screen_is_gone()
    {
        using var kit = new PlayKit();
        kit.TapPause();
        kit.Host.RunFor(0.6f);
        // Over the pause screen, the exit dialog, which does not pause the game by itself.
        GlobalServices.shareInstance!.canvasExitGame!.Instantiate();
        kit.Host.RunFor(0.6f);

        kit.Back();
        Assert.Null(CanvasExitGame.shareInstance);
        Assert.NotNull(kit.PauseScreen());
        Assert.Equal(GameState.Pause, GameController.gameState);

        kit.Back();
        kit.Host.RunFor(0.3f);
        Assert.Null(kit.PauseScreen());
        Assert.Equal(GameState.Playing, GameController.gameState);

        // With no screen up, Esc pauses the game, and Esc again plays on: the quit question is the menu's.
        kit.Back();
        kit.Host.RunFor(0.6f);
        Assert.NotNull(kit.PauseScreen());
        Assert.Equal(GameState.Pause, GameController.gameState);
        Assert.Null(CanvasExitGame.shareInstance);
        kit.Back();
        kit.Host.RunFor(0.3f);
        Assert.Null(kit.PauseScreen());
        Assert.Equal(GameState.Playing, GameController.gameState);
    }

    [Fact]
    public void Esc_on_a_screen_on_its_way_out_opens_nothing()
    {
        using PlayKit kit = Open("CanvasPause");
        kit.Back();
        kit.Back();
        kit.Host.RunFor(0.3f);
        Assert.Null(CanvasExitGame.shareInstance);
        Assert.Equal(0, ScreenStack.Count);
    }

    [Fact]
    public void A_daily_game_ends_once_when_its_clock_runs_out_behind_a_declined_offer()
    {
        using var kit = new PlayKit(GameMode.DailyMode, beforeStart: host => host.Prefs.SetInt(GameController.KEY_STAR, 0));
        // Three seconds left on the clock when the offer comes.
        kit.Controller.timeCountdown = 3f;
        kit.Controller.NoMovesAndAskToContinue();
        Assert.Equal(GameState.Pause, GameController.gameState);
        kit.Host.RunFor(0.6f);
        kit.TapIn(kit.Offer()!.GameObject, "ButtonNo");

        // Well past the clock's end: the game-over screen stays the only one, and the game ended once.
        kit.Host.RunFor(10f);
        Assert.Equal(1, kit.CountScreens("CanvasGameOver"));
        Assert.Equal(1, kit.Host.Prefs.GetInt("key_finished_game"));
        Assert.True(kit.Controller.timeCountdown > 0f);
        Assert.Equal(GameState.Pause, GameController.gameState);
    }

    [Fact]
    public void A_daily_game_whose_clock_runs_out_shows_one_game_over_screen()
    {
        using var kit = new PlayKit(GameMode.DailyMode);
        kit.Controller.timeCountdown = 1f;
        kit.Host.RunFor(10f);
        Assert.Equal(1, kit.CountScreens("CanvasGameOver"));
        Assert.Equal(1, kit.Host.Prefs.GetInt("key_finished_game"));
        Assert.True(kit.Controller.IsGameEnded);
    }
}
