using Tessera.Game.Looks;
using Tessera.Game.Menus;
using Tessera.Game.Play;
using Tessera.Game.Modes;

namespace Tessera.Game;

/// <summary>What the command line asks of the game at start.</summary>
public sealed class GameLaunchOptions
{
    /// <summary>The names of the modes a game can be started in from the command line.</summary>
    public static readonly IReadOnlyList<string> ModeNames = GameModes.LaunchNames;

    /// <summary>Start a game of this mode straight away (one of <see cref="ModeNames"/>), or null for the menu.</summary>
    public string? ModeName { get; init; }

    /// <summary>The scenes the game can be started in from the command line.</summary>
    public static readonly IReadOnlyList<string> SceneNames = [MainMenuScene.SCENE_NAME, VersionConfig.SCENE_GAME_QUADRIX_NAME, CanvasMainMenu.TUTORIAL_SCENE_NAME];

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

    public const int MinBoardSize = 5;
    public const int MaxBoardSize = 12;
}
