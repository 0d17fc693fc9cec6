using Tessera.Engine;
using Tessera.Game;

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
        Host.Scenes.Register(VersionConfig.SCENE_GAME_QUADRIX_NAME, () => gameScenesBuilt.Add(Host.Scenes.ActiveSceneName));
        Host.Tick();
    }

    private GameObject MenuButton(GameMode mode) => ScreenProbe.Get(Host, "CanvasMainMenu/Button" + mode);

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

    [Fact]
    public void Without_a_game_scene_a_mode_on_the_command_line_still_opens_the_menu()
    {
        Assert.Equal(MainMenuScene.SCENE_NAME, StartupScene.NextScene(Host, new GameLaunchOptions { ModeName = "Bomb" }));
        Assert.Equal(GameMode.Bomb, GameController.gameMode);
    }

    [Theory]
    [InlineData(GameMode.Classic)]
    [InlineData(GameMode.Hard)]
    [InlineData(GameMode.CanRotate)]
    [InlineData(GameMode.Bomb)]
    public void Each_mode_button_hands_its_mode_to_the_game_scene_on_the_square_board(GameMode mode)
    {
        Start();
        GameData.GetSharedGamedata().isHex = true;
        GameController.gameMode = GameMode.DailyMode;
        var menu = ScreenProbe.Get(Host, "CanvasMainMenu").GetComponent<MainMenuScene>()!;
        ScreenProbe.Tap(fx, MenuButton(mode));
        Assert.Equal(mode, menu.gameMode);
        Assert.Equal(mode, GameController.gameMode);
        Assert.False(GameData.GetSharedGamedata().isHex);
        Assert.Equal([VersionConfig.SCENE_GAME_QUADRIX_NAME], gameScenesBuilt);
    }

    [Fact]
    public void The_modes_still_to_come_are_shown_but_cannot_be_pressed()
    {
        Start();
        foreach (GameMode mode in MainMenuScene.ComingModes)
        {
            GameObject button = MenuButton(mode);
            Assert.False(button.GetComponent<Button>()!.Interactable);
            ScreenProbe.Tap(fx, button);
        }
        Assert.Equal(MainMenuScene.SCENE_NAME, Host.Scenes.ActiveSceneName);
        Assert.Empty(gameScenesBuilt);
    }

    [Fact]
    public void A_menu_without_a_game_scene_offers_no_mode_to_press()
    {
        MainMenuScene.Build();
        Host.Tick();
        foreach (GameMode mode in MainMenuScene.PlayableModes)
        {
            Assert.False(MenuButton(mode).GetComponent<Button>()!.Interactable);
        }
    }

    [Fact]
    public void Starting_mode_None_changes_nothing()
    {
        Start();
        GameController.gameMode = GameMode.Hard;
        MainMenuScene.LoadGameScene(true, GameMode.None);
        Host.Tick();
        Assert.Equal(GameMode.Hard, GameController.gameMode);
        Assert.Equal(MainMenuScene.SCENE_NAME, Host.Scenes.ActiveSceneName);
    }

    [Fact]
    public void As_on_Android_the_menu_shows_the_banner_and_the_rotate_mode_hides_it()
    {
        Host.Prefs.SetInt(AdsManager.KEY_BEHAVE_AS_ANDROID, 1);
        Start();
        Host.Tick();
        var house = (HouseAdverts)AdsManager.Service;
        Assert.NotNull(house.Banner);

        ScreenProbe.Tap(fx, MenuButton(GameMode.Classic));
        Assert.NotNull(house.Banner);
        Host.Scenes.LoadScene(MainMenuScene.SCENE_NAME);
        Host.RunFrames(2);
        ScreenProbe.Tap(fx, MenuButton(GameMode.CanRotate));
        Assert.Null(house.Banner);
    }

    [Fact]
    public void On_the_desktop_the_menu_shows_no_banner()
    {
        Start();
        Host.Tick();
        Assert.Null(((HouseAdverts)AdsManager.Service).Banner);
        Assert.Empty(ScreenProbe.All(Host, "HouseBanner"));
    }
}
