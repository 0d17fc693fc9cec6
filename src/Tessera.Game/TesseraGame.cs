using Tessera.Engine;
using Tessera.Game.Boards;
using Tessera.Game.Looks;
using Tessera.Game.Menus;
using Tessera.Game.Motion;
using Tessera.Game.Pieces;
using Tessera.Game.Play;
using Tessera.Game.Save;
using Tessera.Game.Services;
using Tessera.Game.Tutorial;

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

    /// <summary>What the command line asked of the running host's game (nothing, without a host).</summary>
    public static GameLaunchOptions Launch => GameHost.HasCurrent ? LaunchOf(GameHost.Current) : NoLaunch;

    /// <summary>What the command line asked of <paramref name="host"/>'s game.</summary>
    public static GameLaunchOptions LaunchOf(GameHost host) => GameLaunchOptions.Of(host);

    private static readonly GameLaunchOptions NoLaunch = new();

    /// <summary>One entry per subsystem: each registers its own scenes and templates and resets its own statics.</summary>
    public static readonly IReadOnlyList<GameModule> Modules =
    [
        new ServicesModule(),
        new SaveModule(),
        new LooksModule(),
        new BoardModule(),
        new PiecesModule(),
        new PlayModule(),
        new MenuModule(),
        new TutorialModule(),
    ];

    public static void Install(GameHost host, GameLaunchOptions launch)
    {
        host.Registry.Set(launch);
        // The session before any start: the menu's board size and a game scene opened by name start from it.
        GameSession.Keep(host, GameSession.Default with { Launch = launch });
        if (launch.Now is { } now) LocalClock.Set(host, now);
        host.SortingLayers.Define(Layers);
        host.SetTargetFrameRate(60);
        foreach (GameModule module in Modules) module.Install(host);
        host.Scenes.Register(StartupSceneName, StartupScene.Build);
        host.Scenes.LoadSceneNow(StartupSceneName);
    }

    /// <summary>
    /// Reads the saved games and the statistics now rather than when the first screen that shows them is
    /// built (the desktop does it while its window opens).
    /// </summary>
    public static void ReadAhead(GameHost host)
    {
        ProgressData.GetSharedProgressData();
        _ = GameStatistics.Shared;
    }

    /// <summary>
    /// For a start-up with time to spare (the desktop's, while its window is still opening): runs the saving
    /// code of the preferences and the statistics once without writing anything, so that the first saves (at
    /// the first placement, at the end of a game, at quit) do not also pay for making their code ready.
    /// </summary>
    public static void PrepareToSave(GameHost host)
    {
        host.Prefs.PrepareToSave();
        GameStatistics.Shared.ToJson();
    }

    /// <summary>Puts every static of the game back to its value at process start (tests).</summary>
    internal static void ResetStatics()
    {
        foreach (GameModule module in Modules) module.ResetStatics();
    }
}
