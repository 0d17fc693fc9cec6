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

    /// <summary>State of the running game; while not Playing the per-frame loop does nothing.</summary>
    public static GameState gameState = GameState.Playing;

    /// <summary>The controller of the loaded game scene, once its game has started.</summary>
    public static GameController? sharedGameController;

    /// <summary>The same controller, set as soon as it is created.</summary>
    public static GameController? Instance;

    internal static void ResetStatics()
    {
        gameMode = GameMode.Classic;
        gameState = GameState.Playing;
        sharedGameController = null;
        Instance = null;
    }
}
