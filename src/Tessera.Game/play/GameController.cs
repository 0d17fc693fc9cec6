using Tessera.Engine;
using Tessera.Game.Looks;
using Tessera.Game.Modes;

namespace Tessera.Game.Play;

/// <summary>
/// The controller of one game in the game scene. The scene hands it its <see cref="Session"/> (mode, board
/// size and kind); the board, tray, tiles and screens read the mode and state through the read-only views
/// below, which follow the host's session and the host's game.
/// </summary>
public sealed partial class GameController : Behaviour
{
    /// <summary>What this game was started with.</summary>
    public GameSession Session { get; internal set; } = GameSession.Default;

    /// <summary>Mode of the game that the game scene plays (the host's session).</summary>
    public static GameMode gameMode => GameSession.Current.Mode;

    /// <summary>
    /// State of the running game; while not Playing the per-frame loop does nothing. Kept on the host and
    /// written only by <see cref="ApplyGameState"/>: it follows from the screen stack and from whether the
    /// game has ended.
    /// </summary>
    public static GameState gameState => GameHost.HasCurrent && GameHost.Current.Registry.Get<StateOfPlay>() is { } s ? s.Value : GameState.Playing;

    /// <summary>The record of the mode being played: what this mode changes in the game.</summary>
    public static GameModeInfo Mode => GameModes.Of(gameMode);

    /// <summary>The controller of the host's game scene, once its game has started.</summary>
    public static GameController? sharedGameController => GameHost.HasCurrent ? GameHost.Current.Registry.Get<StartedGame>()?.Controller : null;

    /// <summary>The same controller, as soon as it is created.</summary>
    public static GameController? Instance => GameHost.HasCurrent ? GameHost.Current.Registry.Get<GameController>() : null;

    /// <summary>The controller whose game has started, as the host keeps it (apart from the one just created).</summary>
    private sealed record StartedGame(GameController Controller);

    /// <summary>Makes this the controller of the host's started game (<see cref="sharedGameController"/>).</summary>
    internal void BecomeTheStartedGame() => Host.Registry.Set(new StartedGame(this));

    /// <summary>The host's game state: outside the game scene it keeps the last one.</summary>
    private sealed class StateOfPlay
    {
        public GameState Value = GameState.Playing;
    }

    private static void SetState(GameHost host, GameState state) => host.Registry.GetOrAdd(static () => new StateOfPlay()).Value = state;

    /// <summary>A recorded game watched inside the game gets a game state of its own, starting as the player's is now.</summary>
    internal static void GiveOwnStateOfPlay(GameHost host) => host.Registry.Set(new StateOfPlay { Value = gameState });

    /// <summary>Puts the host's game state where a test needs it, as a screen or a game's end would.</summary>
    internal static void SetStateForTest(GameState state) => SetState(GameHost.Current, state);

    /// <summary>The game has ended; only a restart (or a new game scene) plays again.</summary>
    public bool IsGameEnded { get; private set; }

    /// <summary>
    /// The one place that writes <see cref="gameState"/>, called whenever the screen stack or the game's
    /// end changes: Pause while a screen that pauses is up, else GameOver once the game has ended, else
    /// Playing. Outside the game scene it leaves the state alone.
    /// </summary>
    public static void ApplyGameState()
    {
        if (!GameHost.HasCurrent || GameHost.Current.Scenes.ActiveSceneName != VersionConfig.SCENE_GAME_QUADRIX_NAME) return;
        bool ended = (sharedGameController ?? Instance) is { } controller && (controller.IsGameEnded || controller.IsStoppedByBomb);
        SetState(GameHost.Current, ScreenStack.PausesGame ? GameState.Pause : ended ? GameState.GameOver : GameState.Playing);
    }

    /// <summary>Marks the game ended or playing again, and brings the state up to date.</summary>
    private void SetGameEnded(bool ended)
    {
        IsGameEnded = ended;
        if (!ended) isGameEndRecorded = false;
        ApplyGameState();
    }
}
