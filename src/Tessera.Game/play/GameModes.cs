namespace Tessera.Game;

/// <summary>
/// The table of modes: one <see cref="GameModeInfo"/> per <see cref="GameMode"/>, in the menu's order.
/// </summary>
/// <remarks>
/// To add a mode: add its number to <see cref="GameMode"/> (numbers are stored, never reuse one), add its
/// record to <see cref="All"/> setting only what differs from the defaults of <see cref="GameModeInfo"/>,
/// and put any rule that is more than a value in the mode's own file, behind a field of the record. Code
/// asks <c>GameModes.Current.SomeField</c> (or <c>GameModes.Of(mode)</c>), never <c>mode == GameMode.X</c>.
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
        BestScoreHex = static d => ref d.bestScoredHex,
        SavedGame = static p => ref p.progressClassic,
    };

    public static readonly GameModeInfo Hard = new()
    {
        Mode = GameMode.Hard,
        Title = "Hard",
        Tagline = "Big pieces, no mercy",
        Color = UiKit.Red,
        Playable = true,
        RefillsEveryPlacement = true,
        BestScore = static d => ref d.bestScoredHard,
        SavedGame = static p => ref p.progressHard,
        Shapes = BlockRandomData.HardShape,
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
        BestScore = static d => ref d.bestScoredRotate,
        BestScoreHex = static d => ref d.bestScoredRotateHex,
        SavedGame = static p => ref p.progressRotate,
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
        BestScore = static d => ref d.bestScoredBomb,
        BestScoreHex = static d => ref d.bestScoredBombHex,
        SavedGame = static p => ref p.progressBomb,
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
        BestScore = static d => ref d.bestScoredDoubleCross,
        SavedGame = static p => ref p.progressDoubleCross,
        Shapes = BlockRandomData.DoubleCrossShape,
        TutorialLines = ["Ten tiles of one colour earn dots;", "dots multiply the points.", "Complete a row and a column at once", "to clear the whole board."],
    };

    public static readonly GameModeInfo DailyMode = new()
    {
        Mode = GameMode.DailyMode,
        Title = "Daily",
        Playable = true,
        HasOwnMenuButton = true,
        FixedBoardSize = VersionConfig.DELTA_SIZE,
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

    /// <summary>The record of the mode the game scene plays (<see cref="GameController.gameMode"/>).</summary>
    public static GameModeInfo Current => Of(GameController.gameMode);
}
