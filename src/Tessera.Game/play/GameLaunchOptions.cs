using Tessera.Engine;
using Tessera.Game.Looks;
using Tessera.Game.Modes;

namespace Tessera.Game.Play;

/// <summary>What the command line asks of the game at start.</summary>
public sealed class GameLaunchOptions
{
    /// <summary>The names of the modes a game can be started in from the command line.</summary>
    public static readonly IReadOnlyList<string> ModeNames = GameModes.LaunchNames;

    /// <summary>Start a game of this mode straight away (one of <see cref="ModeNames"/>), or null for the menu.</summary>
    public string? ModeName { get; init; }

    /// <summary>The scenes the game can be started in from the command line.</summary>
    public static readonly IReadOnlyList<string> SceneNames = [VersionConfig.SCENE_MENU_NAME, VersionConfig.SCENE_GAME_QUADRIX_NAME, VersionConfig.SCENE_TUTORIAL_NAME];

    /// <summary>Open this scene after start-up (one of <see cref="SceneNames"/>), or null for the usual one.</summary>
    public string? SceneName { get; init; }

    /// <summary>
    /// Ask a player whose preferences are empty, on the first menu, whether to play the tutorial. The
    /// program does; a test host that starts the game afresh every time leaves it off.
    /// </summary>
    public bool OfferTutorial { get; init; }

    /// <summary>A recorded game to replay from its start (a best game given to `--replay`): its mode, board and start.</summary>
    public RecordedGame? Replay { get; init; }

    /// <summary>Board size for that game (the last size is kept otherwise).</summary>
    public int? BoardSize { get; init; }

    /// <summary>The local date and time the game starts at (then running with the game's clock), or null for the computer's.</summary>
    public DateTime? Now { get; init; }

    /// <summary>How a date and time is written on the command line: 2026-12-24T23:59:30.</summary>
    public const string NowFormat = "yyyy-MM-dd'T'HH:mm:ss";

    /// <summary>What the command line asked of <paramref name="host"/>'s game (kept on the host at start; nothing asked without it).</summary>
    public static GameLaunchOptions Of(GameHost host) => host.Registry.Get<GameLaunchOptions>() ?? None;

    private static readonly GameLaunchOptions None = new();

    public const int MinBoardSize = 5;
    public const int MaxBoardSize = 12;
}
