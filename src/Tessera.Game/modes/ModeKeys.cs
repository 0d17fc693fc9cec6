namespace Tessera.Game.Modes;

/// <summary>
/// The names the mode table gives its best scores and leaderboards, and the standard board size. They are
/// stored and reported, so they never change; the settings record (<c>GameData.KEY_BEST_SCORE...</c>) and
/// the version's configuration (<c>VersionConfig.KEYS_LEADERBOARD_...</c>, <c>DELTA_SIZE</c>) give them
/// under their old names.
/// </summary>
public static class ModeKeys
{
    public const string KEY_BEST_SCORE = "bestScored";
    public const string KEY_BEST_SCORE_BOMB = "bestScoredBomb";
    public const string KEY_BEST_SCORE_HARD = "bestScoredHard";
    public const string KEY_BEST_SCORE_ROTATE = "bestScoredRotate";
    public const string KEY_BEST_SCORE_DOUBLE_CROSS = "bestScoredDoubleCross";
    public const string KEY_BEST_SCORE_HEX = "bestScoredHex";
    public const string KEY_BEST_SCORE_HEX_BOMB = "bestScoredBombHex";
    public const string KEY_BEST_SCORE_HEX_ROTATE = "bestScoredRotateHex";

    public const string LEADERBOARD_CLASSIC = "tessera.leaderboard.classic";
    public const string LEADERBOARD_BOMB = "tessera.leaderboard.bomb";
    public const string LEADERBOARD_ROTATE = "tessera.leaderboard.rotate";
    public const string LEADERBOARD_HARD = "tessera.leaderboard.hard";
    public const string LEADERBOARD_DOUBLE_CROSS = "tessera.leaderboard.double_cross";
    public const string LEADERBOARD_HEX_CLASSIC = "tessera.leaderboard.hex_classic";
    public const string LEADERBOARD_HEX_BOMB = "tessera.leaderboard.hex_bomb";
    public const string LEADERBOARD_HEX_ROTATE = "tessera.leaderboard.hex_rotate";

    /// <summary>The standard board size (the daily game, the game after the tutorial).</summary>
    public const int STANDARD_BOARD_SIZE = 10;
}
