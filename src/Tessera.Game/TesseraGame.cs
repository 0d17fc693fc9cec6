using Tessera.Engine;

namespace Tessera.Game;

/// <summary>
/// The game's composition root: registers the drawing layers, templates and scenes on a host and opens
/// the start-up scene.
/// </summary>
public static class TesseraGame
{
    public const string StartupSceneName = "Startup";

    /// <summary>World drawing layers, back to front.</summary>
    public static readonly string[] Layers = ["Background", "Board", "BoardFill", "Preview", "Block", "Effects", "Top"];

    public static GameLaunchOptions Launch { get; private set; } = new();

    public static void Install(GameHost host, GameLaunchOptions launch)
    {
        Launch = launch;
        if (launch.Now is { } now) LocalClock.Set(host, now);
        host.SortingLayers.Define(Layers);
        host.SetTargetFrameRate(60);
        GlobalServices.WireSavedData();
        host.Templates.Register(CanvasExitGame.TEMPLATE_PATH, CanvasExitGame.Build);
        host.Templates.Register(CanvasDebug.TEMPLATE_PATH, CanvasDebug.Build);
        host.Templates.Register(CanvasStatistics.TEMPLATE_PATH, CanvasStatistics.Build);
        host.Templates.Register(CanvasDesktopSettings.TEMPLATE_PATH, CanvasDesktopSettings.Build);
        host.Scenes.Register(MainMenuScene.SCENE_NAME, MainMenuScene.Build);
        host.Templates.Register(CanvasMainMenu.MESSAGE_DAILY_MODE_LOCKED_TEMPLATE, CanvasMainMenu.BuildMessageDailyModeLocked);
        host.Templates.Register(DailyModeButton.INTRO_TEMPLATE, CanvasGameOverDailyModeIntro.Build);
        GameScene.Install(host);
        GameSceneControls.RegisterTemplates(host);
        host.Templates.Register(GameController.MAGIC_HAT_TUTORIAL_TEMPLATE, CanvasMagicHatTutorial.Build);
        host.Templates.Register(CanvasAddMagicHat.TEMPLATE_PATH, CanvasAddMagicHat.Build);
        host.Templates.Register(GameController.PAUSE_TEMPLATE, CanvasPause.Build);
        host.Templates.Register(GameController.GAME_OVER_TEMPLATE, CanvasGameOver.Build);
        host.Templates.Register(GameController.GAME_OVER_USE_HAT_TEMPLATE, CanvasGameOverContinue.BuildUseHat);
        host.Templates.Register(GameController.GAME_OVER_WATCH_VIDEO_TEMPLATE, CanvasGameOverContinue.BuildWatchVideo);
        Board.RegisterLineFlagTemplates(host);
        MenuModule.Register(host);
        host.Scenes.Register(StartupSceneName, StartupScene.Build);
        host.Scenes.LoadSceneNow(StartupSceneName);
    }

    /// <summary>Puts every static of the game back to its value at process start (tests).</summary>
    internal static void ResetStatics()
    {
        Launch = new GameLaunchOptions();
        LocalClock.Reset();
        GameController.ResetStatics();
        ScreenStack.ResetStatics();
        GameData.ResetShared();
        ProgressData.ResetShared();
        GameStatistics.ResetShared();
        AccessibilitySettings.ResetStatics();
        GameScene.ResetStatics();
        GlobalServices.ResetAppStatics();
        CanvasExitGame.ResetStatics();
        CanvasDebug.ResetStatics();
        AdsManager.ResetStatics();
        MenuModule.ResetStatics();
    }
}
