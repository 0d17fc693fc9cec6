using Tessera.Engine;
using Tessera.Game.Motion;

namespace Tessera.Game.Modes;

/// <summary>
/// The table of modes: one <see cref="GameModeInfo"/> per <see cref="GameMode"/>, in the menu's order.
/// </summary>
/// <remarks>
/// To add a mode: add its number to <see cref="GameMode"/> (numbers are stored, never reuse one), add its
/// record to <see cref="All"/> setting only what differs from the defaults of <see cref="GameModeInfo"/>,
/// and put any rule that is more than a value in the mode's own file, behind a field of the record. A mode
/// with a best score of its own names it (its preference key, its place in the stored forms, its
/// leaderboard), and one with its own saved game names its slot; the settings record, the progress file
/// and the leaderboard reports take them from here. Code asks <c>GameModes.Current.SomeField</c> (or
/// <c>GameModes.Of(mode)</c>), never <c>mode == GameMode.X</c>.
/// </remarks>
public static class GameModes
{
    public static readonly GameModeInfo Classic = new()
    {
        Mode = GameMode.Classic,
        Title = "Classic",
        Tagline = "The calm original",
        Color = UiKit.Teal,
        Playable = true,
        BestScoreHex = new(ModeKeys.KEY_BEST_SCORE_HEX, 5, ModeKeys.LEADERBOARD_HEX_CLASSIC, 5),
    };

    public static readonly GameModeInfo Hard = new()
    {
        Mode = GameMode.Hard,
        Title = "Hard",
        Tagline = "Big pieces, no mercy",
        Color = UiKit.Red,
        Playable = true,
        RefillsEveryPlacement = true,
        BestScore = new(ModeKeys.KEY_BEST_SCORE_HARD, 2, ModeKeys.LEADERBOARD_HARD, 3),
        SavedGame = new("progressHard", 2),
        Shapes = PieceShapes.Hard,
        TutorialLines = ["Bigger, stranger pieces.", "A new piece after every placement,", "and no promise that it fits."],
    };

    public static readonly GameModeInfo CanRotate = new()
    {
        Mode = GameMode.CanRotate,
        Title = "Rotate",
        Tagline = "Turn pieces to fit",
        Color = UiKit.Blue,
        Playable = true,
        HasRotateButtons = true,
        BestScore = new(ModeKeys.KEY_BEST_SCORE_ROTATE, 3, ModeKeys.LEADERBOARD_ROTATE, 4),
        BestScoreHex = new(ModeKeys.KEY_BEST_SCORE_HEX_ROTATE, 7, ModeKeys.LEADERBOARD_HEX_ROTATE, 7),
        SavedGame = new("progressRotate", 3),
        TutorialLines = ["Pieces can be turned.", "Buy the rotate buttons for 10 stars:", "each piece gets one, until", "your next placement."],
    };

    public static readonly GameModeInfo Bomb = new()
    {
        Mode = GameMode.Bomb,
        Title = "Bomb",
        Tagline = "Clear bombs in time",
        Color = UiKit.Orange,
        Playable = true,
        MakesBombs = true,
        BestScore = new(ModeKeys.KEY_BEST_SCORE_BOMB, 1, ModeKeys.LEADERBOARD_BOMB, 1),
        BestScoreHex = new(ModeKeys.KEY_BEST_SCORE_HEX_BOMB, 6, ModeKeys.LEADERBOARD_HEX_BOMB, 6),
        SavedGame = new("progressBomb", 1),
        TutorialLines = ["Every fifth piece lights a bomb.", "Each placement counts it down.", "Clear its line before it reaches 0,", "or the game is over."],
    };

    public static readonly GameModeInfo DoubleCross = new()
    {
        Mode = GameMode.DoubleCross,
        Title = "Double Cross",
        Tagline = "Colours gather dots on 7 by 7",
        Color = UiKit.Pink,
        Playable = true,
        FixedBoardSize = 7,
        HasMagicHat = false,
        HasSkins = false,
        HasDots = true,
        GivesBoardClearedBonus = false,
        UnlocksDaily = false,
        OffersContinue = false,
        RefillsEveryPlacement = true,
        TrayMaxHeightInTiles = 5.5f,
        BestScore = new(ModeKeys.KEY_BEST_SCORE_DOUBLE_CROSS, 4, ModeKeys.LEADERBOARD_DOUBLE_CROSS, 2),
        SavedGame = new("progressDoubleCross", 4),
        Shapes = PieceShapes.DoubleCross,
        TutorialLines = ["Ten tiles of one colour earn dots;", "dots multiply the points.", "Complete a row and a column at once", "to clear the whole board."],
    };

    public static readonly GameModeInfo DailyMode = new()
    {
        Mode = GameMode.DailyMode,
        Title = "Daily",
        Playable = true,
        HasOwnMenuButton = true,
        FixedBoardSize = ModeKeys.STANDARD_BOARD_SIZE,
        HasClock = true,
        HasIce = true,
        ScoresPoints = false,
        GivesBoardClearedBonus = false,
        CanRestart = false,
        SavedGame = null,
    };

    /// <summary>Every mode, in the menu's order.</summary>
    public static IReadOnlyList<GameModeInfo> All => all;

    private static readonly GameModeInfo[] all = [Classic, Hard, CanRotate, Bomb, DoubleCross, DailyMode];

    /// <summary>Every best score the game keeps, in their stored order (<see cref="BestScoreEntry.Place"/>).</summary>
    public static IReadOnlyList<BestScoreEntry> StoredBestScores { get; } = all
        .SelectMany(m => m.BestScoreHex is { } hex ? new[] { m.BestScore, hex } : [m.BestScore])
        .Distinct().OrderBy(b => b.Place).ToArray();

    /// <summary>Every save slot, in the order of the progress container's members (<see cref="SaveSlotEntry.Place"/>).</summary>
    public static IReadOnlyList<SaveSlotEntry> StoredSlots { get; } = all
        .Select(m => m.SavedGame).OfType<SaveSlotEntry>().Distinct().OrderBy(s => s.Place).ToArray();

    /// <summary>The modes' names as the command line takes them: Classic (the default) first, then the others by number.</summary>
    public static IReadOnlyList<string> LaunchNames { get; } = all
        .OrderBy(m => m.Mode == GameMode.Classic ? int.MinValue : (int)m.Mode).Select(m => m.Mode.ToString()).ToArray();

    /// <summary>The record of a mode; an unknown mode (None included) reads as Classic.</summary>
    public static GameModeInfo Of(GameMode mode)
    {
        // Asked every frame: a plain loop over the array keeps it free of garbage.
        for (int i = 0; i < all.Length; i++)
        {
            if (all[i].Mode == mode) return all[i];
        }
        return Classic;
    }

    /// <summary>
    /// The record of the mode the running host's game scene plays (the mode of its session, which keeps
    /// a <see cref="PlayedMode"/> on the host beside it); Classic without a host or a session.
    /// </summary>
    public static GameModeInfo Current => Of(GameHost.HasCurrent ? PlayedMode.Of(GameHost.Current) : GameMode.Classic);
}
