using Tessera.Engine;
using Tessera.Game.Looks;
using Tessera.Game.Menus;
using Tessera.Game.Play;
using Tessera.Game.Save;
using Tessera.Game.Services;
using Tessera.Game.Modes;

namespace Tessera.Game;

/// <summary>
/// The start-up scene, loaded once: it makes the long-lived objects (services, theme, audio, adverts, the
/// debug log) and moves straight on to the main menu, or to a game when the command line asked for a mode.
/// </summary>
internal sealed class StartupScene : Behaviour
{
    public static void Build()
    {
        var cameraObject = new GameObject("Main Camera");
        cameraObject.AddComponent<Camera>().BackgroundColor = ThemeModeController.NightBackgroundColor;

        new GameObject(GlobalServices.OBJECT_NAME).AddComponent<GlobalServices>();
        new GameObject("ThemeModeController").AddComponent<ThemeModeController>();
        AudioManager.Create();
        AdsManager.Create();
        DataController.Create();
        ColorMarkPainter.Create();
        ActionMap.Create();
        KeyboardFocus.Create();
        Toast.Create();
        CannotSaveNotice.Create();
        MuteMark.Create();
        GameHost.Current.Templates.Instantiate(CanvasDebug.TEMPLATE_PATH);

        new GameObject("Startup").AddComponent<StartupScene>();
    }

    protected override void Start()
    {
        string next = NextScene(Host, TesseraGame.Launch, out GameSession? session);
        if (session is not null && next == VersionConfig.SCENE_GAME_QUADRIX_NAME) GameSession.Start(Host, session);
        else Host.Scenes.LoadScene(next);
    }

    /// <summary>
    /// Where the app goes after start-up: with a mode on the command line, the game scene comes next (when
    /// the game has one) with a session of that mode in <paramref name="session"/>; a scene on the command
    /// line comes next instead, when the game has it (the game scene then plays the session's mode, Classic
    /// by default); otherwise the main menu.
    /// </summary>
    internal static string NextScene(GameHost host, GameLaunchOptions launch, out GameSession? session)
    {
        string next = MainMenuScene.SCENE_NAME;
        session = null;
        GameMode? mode = ModeOf(launch);
        if (launch.Replay is { } replay)
        {
            session = new GameSession(replay.Mode, replay.BoardSize, replay.IsHex, launch) { Replay = replay };
            GameSession.Enter(host, session);
            return VersionConfig.SCENE_GAME_QUADRIX_NAME;
        }
        if (mode is not null || launch.SceneName == VersionConfig.SCENE_GAME_QUADRIX_NAME)
        {
            GameSession last = GameSession.Of(host);
            GameMode played = mode ?? last.Mode;
            session = new GameSession(played, BoardSizeFor(played, launch.BoardSize) ?? last.BoardSize,
                GameData.GetSharedGamedata().isHex, launch);
            // Handed over whichever scene opens: a game scene opened later by name plays it.
            GameSession.Enter(host, session);
            next = VersionConfig.SCENE_GAME_QUADRIX_NAME;
        }
        if (launch.SceneName is { } asked) next = asked;
        if (host.Scenes.Exists(next)) return next;
        host.Log.Warning("This build has no scene " + next + "; the main menu opens instead.");
        return MainMenuScene.SCENE_NAME;
    }

    /// <summary>The mode named on the command line, or null.</summary>
    internal static GameMode? ModeOf(GameLaunchOptions launch)
    {
        if (launch.ModeName is not { } name || !GameLaunchOptions.ModeNames.Contains(name)) return null;
        return Enum.Parse<GameMode>(name);
    }

    /// <summary>
    /// The board a game started from the command line plays on: DoubleCross always 7 by 7, the daily game
    /// the standard size, other modes the size asked for; null keeps the size of the previous start.
    /// </summary>
    internal static int? BoardSizeFor(GameMode mode, int? asked) => GameModes.Of(mode).FixedBoardSize ?? asked;
}
