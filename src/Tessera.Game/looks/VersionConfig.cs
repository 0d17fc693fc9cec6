using Tessera.Game.Modes;

namespace Tessera.Game.Looks;

/// <summary>Build-time settings of this version of the game.</summary>
public static class VersionConfig
{
    public const string SCENE_GAME_QUADRIX_NAME = "GameScene";
    public const string SCENE_MENU_NAME = "MainMenuScene";
    public const string SCENE_TUTORIAL_NAME = "TutorialScene";

    /// <summary>Reserved for a game on the hex board; no flow loads it.</summary>
    public const string SCENE_GAME_HEX_NAME = "GameSceneHex";

    /// <summary>Scenes hide their "background" object and show the theme's plain colour instead.</summary>
    public const bool USING_COLOR_BACKGROUND = false;

    /// <summary>Skins and the day theme follow the player's stored choices (the menu offers both).</summary>
    public const bool CHANGE_SKIN = true;

    /// <summary>
    /// The app store that holds the game's page, and the game's identifier there. The page is the store's
    /// app-details page of that identifier; set the host of the store the game is published in.
    /// </summary>
    public const string STORE_HOST = "https://example.org";
    public const string APP_ID = "games.tessera.puzzle";

    /// <summary>The standard board size (the daily game, the game after the tutorial).</summary>
    public const int DELTA_SIZE = ModeKeys.STANDARD_BOARD_SIZE;

    // Leaderboards of the online game service. The four square-board lists come from a time when a mode
    // could post to several boards; only the first identifier of each is used.
    public static readonly IReadOnlyList<string> KEYS_LEADERBOARD_QUADRIX_CLASSIC = [ModeKeys.LEADERBOARD_CLASSIC];
    public static readonly IReadOnlyList<string> KEYS_LEADERBOARD_QUADRIX_BOMB = [ModeKeys.LEADERBOARD_BOMB];
    public static readonly IReadOnlyList<string> KEYS_LEADERBOARD_QUADRIX_ROTATE = [ModeKeys.LEADERBOARD_ROTATE];
    public static readonly IReadOnlyList<string> KEYS_LEADERBOARD_QUADRIX_HARD = [ModeKeys.LEADERBOARD_HARD];
    public const string KEYS_LEADERBOARD_QUADRIX_DOUBLE_CROSS = ModeKeys.LEADERBOARD_DOUBLE_CROSS;
    public const string KEYS_LEADERBOARD_HEX_CLASSIC = ModeKeys.LEADERBOARD_HEX_CLASSIC;
    public const string KEYS_LEADERBOARD_HEX_BOMB = ModeKeys.LEADERBOARD_HEX_BOMB;
    public const string KEYS_LEADERBOARD_HEX_ROTATE = ModeKeys.LEADERBOARD_HEX_ROTATE;
}
