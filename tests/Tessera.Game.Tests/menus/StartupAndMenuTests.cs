using Tessera.Engine;
using Tessera.Game.Boards;
using Tessera.Game.Looks;
using Tessera.Game.Menus;
using Tessera.Game.Play;
using Tessera.Game.Services;
using Tessera.Game.Tutorial;
using Tessera.Game;
using Tessera.Game.Modes;

namespace Tessera.Game.Tests.Menus;


public sealed class StartupAndMenuTests : IDisposable
{
    private TestHost fx = new();
    private readonly List<string> gameScenesBuilt = new();

    public void Dispose() => fx.Dispose();

    private GameHost Host => fx.Host;

    /// <summary>Installs the game with a stand-in game scene that only records that it was entered.</summary>
    private void Start(GameLaunchOptions? launch = null)
    {
        TesseraGame.Install(Host, launch ?? new GameLaunchOptions());
        TestSession.RegisterStandIn(Host, () => gameScenesBuilt.Add(Host.Scenes.ActiveSceneName));
        Host.Tick();
    }


    [Fact]
    public void Start_up_makes_the_long_lived_objects_and_opens_the_menu_at_once()
    {
        Start();
        Assert.Equal(MainMenuScene.SCENE_NAME, Host.Scenes.ActiveSceneName);
        Host.Tick();
        Assert.NotNull(GlobalServices.shareInstance);
        Assert.NotNull(AdsManager.Ins);
        Assert.NotNull(CanvasDebug.GetSharedInstance());
        foreach (string name in new[] { GlobalServices.OBJECT_NAME, "ThemeModeController", AudioManager.OBJECT_NAME, "AdsManager", CanvasDebug.OBJECT_NAME })
        {
            GameObject o = Assert.Single(ScreenProbe.All(Host, name));
            Assert.True(o.SurvivesSceneChange, name);
        }
        Assert.Equal(ThemeModeController.NightBackgroundColor, Host.MainCamera.BackgroundColor);
        Assert.Empty(gameScenesBuilt);
    }

    [Theory]
    [InlineData(null, null, GameMode.Classic, 10)]
    [InlineData("Hard", null, GameMode.Hard, 10)]
    [InlineData("Classic", 8, GameMode.Classic, 8)]
    [InlineData("CanRotate", 6, GameMode.CanRotate, 6)]
    [InlineData("DoubleCross", 9, GameMode.DoubleCross, 7)]
    [InlineData("DailyMode", 6, GameMode.DailyMode, 10)]
    public void A_mode_on_the_command_line_is_handed_to_the_game_scene_with_its_board(string? mode, int? size, GameMode expectedMode, int expectedSize)
    {
        Start(new GameLaunchOptions { ModeName = mode, BoardSize = size });
        string expectedScene = mode is null ? MainMenuScene.SCENE_NAME : VersionConfig.SCENE_GAME_QUADRIX_NAME;
        Assert.Equal(expectedScene, Host.Scenes.ActiveSceneName);
        Assert.Equal(expectedMode, GameController.gameMode);
        Assert.Equal(expectedSize, Board.matrixWidth);
        Assert.Equal(expectedSize, Board.matrixHeight);
    }

    [Theory]
    [InlineData("GameScene", null, null, "GameScene", GameMode.Classic, 10)]
    [InlineData("GameScene", "Hard", 6, "GameScene", GameMode.Hard, 6)]
    [InlineData("MainMenuScene", "Bomb", 8, "MainMenuScene", GameMode.Bomb, 8)]
    [InlineData("TutorialScene", null, null, "TutorialScene", GameMode.Classic, 10)]
    public void A_scene_on_the_command_line_opens_after_start_up_when_the_game_has_it(
        string scene, string? mode, int? size, string expectedScene, GameMode expectedMode, int expectedSize)
    {
        Start(new GameLaunchOptions { SceneName = scene, ModeName = mode, BoardSize = size });
        Assert.Equal(expectedScene, Host.Scenes.ActiveSceneName);
        Assert.Equal(expectedMode, GameController.gameMode);
        Assert.Equal(expectedSize, Board.matrixWidth);
    }

    [Fact]
    public void A_tutorial_scene_named_on_the_command_line_opens_the_tutorial_on_its_first_page()
    {
        Start(new GameLaunchOptions { SceneName = CanvasMainMenu.TUTORIAL_SCENE_NAME });
        Assert.Equal(CanvasMainMenu.TUTORIAL_SCENE_NAME, Host.Scenes.ActiveSceneName);
        Assert.Equal(0, GameObject.Find(TutorialController.OBJECT_NAME)?.GetComponent<TutorialController>()?.iStep);
        Assert.True(GameObject.Find("Step 1")?.ActiveSelf);
    }

    [Fact]
    public void Without_a_game_scene_a_mode_on_the_command_line_still_opens_the_menu()
    {
        Assert.Equal(MainMenuScene.SCENE_NAME, StartupScene.NextScene(Host, new GameLaunchOptions { ModeName = "Bomb" }, out _));
        Assert.Equal(GameMode.Bomb, GameController.gameMode);
    }
}
