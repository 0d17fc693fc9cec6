using Tessera.Engine;
using Tessera.Game.Looks;
using Tessera.Game.Menus;
using Tessera.Game.Motion;
using Tessera.Game.Play;
using Tessera.Game.Save;
using Tessera.Game;

namespace Tessera.Game.Tests.Menus;

public sealed class CanvasExitGameTests : IDisposable
{
    private readonly TestHost fx;

    public CanvasExitGameTests()
    {
        fx = new TestHost(install: true);
        fx.Host.RunFrames(2);
    }

    public void Dispose() => fx.Dispose();

    private GameHost Host => fx.Host;

    private int Dialogs => ScreenProbe.All(Host, "CanvasExitGame").Count;

    private int StoredBestScore() => new PreferenceStore(Path.Combine(fx.DataDir, "prefs.json")).GetInt(GameData.KEY_BEST_SCORE, -1);

    [Theory]
    [InlineData(1, 1)]
    [InlineData(2, 0)]
    [InlineData(3, 1)]
    [InlineData(4, 0)]
    public void Back_opens_the_dialog_and_back_on_the_dialog_answers_No(int presses, int dialogs)
    {
        Assert.Equal(MainMenuScene.SCENE_NAME, Host.Scenes.ActiveSceneName);
        Assert.Equal(0, Dialogs);
        for (int i = 0; i < presses; i++) ScreenProbe.Key(fx, Key.Escape);
        Host.RunFor(0.6f);
        Assert.Equal(dialogs, Dialogs);
        Assert.Equal(dialogs == 1, CanvasExitGame.shareInstance is not null);
        Assert.False(Host.HasQuit);
    }

    [Theory]
    [InlineData("Prefab/CanvasStatistics", "CanvasStatistics")]
    [InlineData("Prefab/CanvasSelectSkin", "CanvasSelectSkin")]
    [InlineData("Prefab/CanvasBuyStar", "CanvasBuyStar")]
    public void Back_on_a_screen_of_the_menu_closes_that_screen_and_asks_nothing(string template, string name)
    {
        Host.Templates.Instantiate(template);
        Host.RunFor(0.6f);
        Assert.Single(ScreenProbe.All(Host, name));

        ScreenProbe.Key(fx, Key.Escape);
        Host.RunFor(0.6f);

        Assert.Empty(ScreenProbe.All(Host, name));
        Assert.Equal(0, Dialogs);
        Assert.Equal(0, ScreenStack.Count);
    }

    [Fact]
    public void Back_over_a_menu_pop_up_closes_the_pop_up_and_asks_nothing()
    {
        var popUp = UiKit.Canvas("PopUp", 30).AddComponent<CanvasMainMenuPopUp>();
        Host.Tick();
        ScreenProbe.Key(fx, Key.Escape);
        Host.RunFor(0.3f);
        Assert.False(popUp.GameObject.IsAlive);
        Assert.Equal(0, Dialogs);
        ScreenProbe.Key(fx, Key.Escape);
        Host.Tick();
        Assert.Equal(1, Dialogs);
    }

    [Fact]
    public void No_closes_the_dialog_and_back_then_opens_a_new_one()
    {
        ScreenProbe.Key(fx, Key.Escape);
        Host.RunFor(0.6f);
        CanvasExitGame first = CanvasExitGame.shareInstance!;
        ScreenProbe.Tap(fx, first.panelMain!.Transform.Find("ButtonNo")!.GameObject);
        Assert.Null(CanvasExitGame.shareInstance);
        Assert.Equal(0, Dialogs);
        Assert.False(Host.HasQuit);

        ScreenProbe.Key(fx, Key.Escape);
        Host.Tick();
        Assert.Equal(1, Dialogs);
        Assert.NotSame(first, CanvasExitGame.shareInstance);
    }

    [Fact]
    public void Yes_quits_through_the_quit_path_which_saves_the_settings_record()
    {
        GameData.GetSharedGamedata().bestScored = 4321;
        ScreenProbe.Key(fx, Key.Escape);
        Host.RunFor(0.6f);
        Assert.NotEqual(4321, StoredBestScore());

        ScreenProbe.Tap(fx, CanvasExitGame.shareInstance!.panelMain!.Transform.Find("ButtonYes")!.GameObject);
        Assert.True(Host.HasQuit);
        Assert.Null(CanvasExitGame.shareInstance);
        Assert.Equal(4321, StoredBestScore());
    }

    [Fact]
    public void The_dialog_does_not_touch_the_state_of_a_game()
    {
        TestSession.RegisterStandIn(Host, static () => { });
        Host.Scenes.LoadScene(VersionConfig.SCENE_GAME_QUADRIX_NAME);
        Host.Tick();
        GameController.SetStateForTest(GameState.Playing);
        ScreenProbe.Key(fx, Key.Escape);
        Host.RunFor(0.6f);
        Assert.Equal(1, Dialogs);
        Assert.Equal(GameState.Playing, GameController.gameState);
        CanvasExitGame.shareInstance!.ButtonNo();
        Host.Tick();
        Assert.Equal(GameState.Playing, GameController.gameState);
    }

    [Fact]
    public void A_dialog_that_goes_with_its_scene_does_not_block_the_next_one()
    {
        ScreenProbe.Key(fx, Key.Escape);
        Host.Tick();
        Host.Scenes.LoadScene(MainMenuScene.SCENE_NAME);
        Host.Tick();
        Assert.Equal(0, Dialogs);
        Assert.Null(CanvasExitGame.shareInstance);
        ScreenProbe.Key(fx, Key.Escape);
        Host.Tick();
        Assert.Equal(1, Dialogs);
    }

    [Fact]
    public void Losing_focus_and_closing_the_window_save_the_settings_record()
    {
        GameData.GetSharedGamedata().bestScored = 77;
        fx.Platform.LoseFocus();
        Host.Tick();
        Assert.Equal(77, StoredBestScore());
        fx.Platform.GainFocus();
        Host.Tick();

        GameData.GetSharedGamedata().bestScored = 78;
        fx.Platform.RequestClose();
        Host.Tick();
        Assert.True(Host.HasQuit);
        Assert.Equal(78, StoredBestScore());
    }
}
