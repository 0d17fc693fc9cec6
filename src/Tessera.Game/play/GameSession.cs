using Tessera.Engine;
using Tessera.Game.Looks;
using Tessera.Game.Save;
using Tessera.Game.Modes;

namespace Tessera.Game.Play;

/// <summary>
/// What one game is started with: its mode, the board's size and kind, and what the command line asked.
/// The menu, the tutorial's end, the daily game's introduction and the command line build one and load the
/// game scene with it (<see cref="Start"/>); the scene, the board, the tray, the screens and the saving code
/// read it from there, never from values they share with other scenes.
/// </summary>
/// <remarks>
/// The session a scene was loaded with stays on its host after the scene goes: it is what the menu shows
/// as the next game's board and what a start that names no size keeps (<see cref="Current"/>).
/// </remarks>
public sealed record GameSession(GameMode Mode, int BoardSize, bool IsHex, GameLaunchOptions Launch)
{
    /// <summary>The recorded game this session replays from its start, or null for a game of the player's.</summary>
    public RecordedGame? Replay { get; init; }

    /// <summary>The session of a host that has loaded no game: Classic on the standard square board.</summary>
    public static readonly GameSession Default = new(GameMode.Classic, VersionConfig.DELTA_SIZE, false, new GameLaunchOptions());

    /// <summary>The record of the session's mode.</summary>
    public GameModeInfo Info => GameModes.Of(Mode);

    /// <summary>
    /// The session of the host's game scene: the one it was loaded with, or is about to be, or the last one
    /// (on the menu, with the board size chosen there since).
    /// </summary>
    public static GameSession Of(GameHost host) => host.Registry.Get<GameSession>() ?? Default with { Launch = GameLaunchOptions.Of(host) };

    /// <summary><see cref="Of"/> the running host; <see cref="Default"/> without one.</summary>
    public static GameSession Current => GameHost.HasCurrent ? Of(GameHost.Current) : Default;

    /// <summary>
    /// The session the menu offers next: the last one with its board size changed. Nothing is started, and
    /// the game scene (not loaded while the menu is) sees nothing of it until a start.
    /// </summary>
    public static void ChooseBoardSize(GameHost host, int size) => Keep(host, Of(host) with { BoardSize = size });

    /// <summary>
    /// Starts <paramref name="session"/>: it becomes the host's session, the board kind goes into the settings
    /// record (it is one of the stored settings), and the game scene loads with the session after this frame.
    /// </summary>
    public static void Start(GameHost host, GameSession session)
    {
        Enter(host, session);
        GameData.GetSharedGamedata().isHex = session.IsHex;
        host.Scenes.LoadScene(VersionConfig.SCENE_GAME_QUADRIX_NAME, session);
    }

    /// <summary>Makes <paramref name="session"/> the host's: what the game scene plays, or will play once loaded.</summary>
    internal static void Enter(GameHost host, GameSession session) => Keep(host, session);

    /// <summary>
    /// Keeps <paramref name="session"/> on the host, and its mode beside it for the board, the tray and the
    /// saves, which sit below the session and read only the mode (<see cref="GameModes.Current"/>).
    /// </summary>
    internal static void Keep(GameHost host, GameSession session)
    {
        host.Registry.Set(session);
        PlayedMode.Keep(host, session.Mode);
    }

    /// <summary>The session a game scene loaded by name plays: the last one, on the board kind of the settings.</summary>
    internal static GameSession ByName(GameHost host) => Of(host) with { IsHex = GameData.GetSharedGamedata().isHex };
}
