using Tessera.Engine;

namespace Tessera.Game;

/// <summary>
/// The controller of one game in the game scene. Its mode and state are process-wide, so the menus can
/// set the mode before the scene loads and the board, tray, tiles and screens can read them.
/// </summary>
public sealed partial class GameController : Behaviour
{
    /// <summary>Mode of the game that the game scene plays.</summary>
    public static GameMode gameMode = GameMode.Classic;

    /// <summary>
    /// State of the running game; while not Playing the per-frame loop does nothing. Written only by
    /// <see cref="ApplyGameState"/>: it follows from the screen stack and from whether the game has ended.
    /// </summary>
    public static GameState gameState = GameState.Playing;

    /// <summary>The record of the mode being played: what this mode changes in the game.</summary>
    public static GameModeInfo Mode => GameModes.Of(gameMode);

    /// <summary>The controller of the loaded game scene, once its game has started.</summary>
    public static GameController? sharedGameController;

    /// <summary>The same controller, set as soon as it is created.</summary>
    public static GameController? Instance;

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
        gameState = ScreenStack.PausesGame ? GameState.Pause : ended ? GameState.GameOver : GameState.Playing;
    }

    /// <summary>Marks the game ended or playing again, and brings the state up to date.</summary>
    private void SetGameEnded(bool ended)
    {
        IsGameEnded = ended;
        if (!ended) isGameEndRecorded = false;
        ApplyGameState();
    }

    internal static void ResetStatics()
    {
        gameMode = GameMode.Classic;
        gameState = GameState.Playing;
        sharedGameController = null;
        Instance = null;
    }
}
