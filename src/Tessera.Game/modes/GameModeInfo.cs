using Tessera.Engine;
using Tessera.Game.Motion;

namespace Tessera.Game.Modes;

/// <summary>
/// A best score as the game keeps and reports it: one per mode and board kind that has a score of its own.
/// </summary>
/// <param name="Key">The preference key, and the member of the settings record in its stored forms.</param>
/// <param name="Place">
/// Its place among the stored best scores, the order of the settings record's byte form and legacy file.
/// A new score takes the next free place; a place is never reused.
/// </param>
/// <param name="Leaderboard">The leaderboard the score is reported to.</param>
/// <param name="PostOrder">Its turn when every best score is reported at once (a new score goes last).</param>
public sealed record BestScoreEntry(string Key, int Place, string Leaderboard, int PostOrder);

/// <summary>Where a mode's unfinished game is kept in the progress container.</summary>
/// <param name="Member">The container's member in the progress file.</param>
/// <param name="Place">Its place among the container's members; a new slot takes the next free place.</param>
public sealed record SaveSlotEntry(string Member, int Place);

/// <summary>How a new piece of a mode draws its shape; the tray's shape tables carry out each way.</summary>
public enum PieceShapes
{
    /// <summary>The standard table, weighted by the shape draw table.</summary>
    Standard,
    /// <summary>The hard table, any entry alike.</summary>
    Hard,
    /// <summary>The DoubleCross table.</summary>
    DoubleCross,
}

/// <summary>
/// Everything that differs between the modes, one record per <see cref="GameMode"/>; the records are in
/// <see cref="GameModes"/>. Code asks the record of the mode being played (<see cref="GameModes.Current"/>)
/// rather than testing the mode itself.
/// </summary>
/// <remarks>
/// To add a field: give it a default that suits most modes (so only the modes that differ set it) and a
/// line saying what it changes. Keep rules that take more than a value (the daily clock, the dots) in the
/// mode's own file, switched on here by a flag.
/// </remarks>
public sealed record GameModeInfo
{
    public required GameMode Mode { get; init; }

    /// <summary>The mode's name on its buttons and screens.</summary>
    public required string Title { get; init; }

    /// <summary>The line under the title on the mode's menu button.</summary>
    public string Tagline { get; init; } = "";

    /// <summary>The colour of the mode's menu button.</summary>
    public Color Color { get; init; } = UiKit.PanelLightColor;

    /// <summary>The board the mode always plays on; null plays the size chosen in the menu.</summary>
    public int? FixedBoardSize { get; init; }

    /// <summary>The mode has a menu button that starts it (the others are shown as coming soon).</summary>
    public bool Playable { get; init; }

    /// <summary>The mode starts from a button of its own (the daily button), not from a mode button.</summary>
    public bool HasOwnMenuButton { get; init; }

    /// <summary>The magic hat (and its help) is there to drop pieces on.</summary>
    public bool HasMagicHat { get; init; } = true;

    /// <summary>The change-skin button shows and the square skins apply (else skin 0).</summary>
    public bool HasSkins { get; init; } = true;

    /// <summary>Pieces can be turned by the rotate buttons bought with stars.</summary>
    public bool HasRotateButtons { get; init; }

    /// <summary>The game runs against the daily clock.</summary>
    public bool HasClock { get; init; }

    /// <summary>Placements score points (and play the line sounds).</summary>
    public bool ScoresPoints { get; init; } = true;

    /// <summary>Emptying the board gives the board-cleared bonus.</summary>
    public bool GivesBoardClearedBonus { get; init; } = true;

    /// <summary>Reaching 1100 points unlocks the daily game.</summary>
    public bool UnlocksDaily { get; init; } = true;

    /// <summary>A tray with nothing that fits offers to continue; without it the game ends at once.</summary>
    public bool OffersContinue { get; init; } = true;

    /// <summary>The pause screen can start the game over.</summary>
    public bool CanRestart { get; init; } = true;

    /// <summary>Tiles gather dots by colour group, points multiply with them and a cross clears the board.</summary>
    public bool HasDots { get; init; }

    /// <summary>Every fifth placement turns a tile into a bomb, and a saved game keeps its bombs.</summary>
    public bool MakesBombs { get; init; }

    /// <summary>A new game starts with ice scattered over the board, and cleared ice bursts into shards.</summary>
    public bool HasIce { get; init; }

    /// <summary>The tray refills whenever a slot is free (else only once it is empty).</summary>
    public bool RefillsEveryPlacement { get; init; }

    /// <summary>The tallest piece the tray makes room for, in tiles.</summary>
    public float TrayMaxHeightInTiles { get; init; } = 6.5f;

    /// <summary>Classic's best score, which the modes without one of their own share.</summary>
    public static readonly BestScoreEntry SharedBestScore = new(ModeKeys.KEY_BEST_SCORE, 0, ModeKeys.LEADERBOARD_CLASSIC, 0);

    /// <summary>Classic's save slot.</summary>
    public static readonly SaveSlotEntry SharedSaveSlot = new("progressClassic", 0);

    /// <summary>The mode's best score on the square board (modes without one of their own share Classic's).</summary>
    public BestScoreEntry BestScore { get; init; } = SharedBestScore;

    /// <summary>The mode's best score on the hex board; null when the hex board does not offer the mode.</summary>
    public BestScoreEntry? BestScoreHex { get; init; }

    /// <summary>The hex board offers the mode.</summary>
    public bool OnHexBoard => BestScoreHex is not null;

    /// <summary>The best score kept for a game on the hex board or the square one (the square one for a mode the hex board lacks).</summary>
    public BestScoreEntry BestScoreOn(bool isHex) => isHex && BestScoreHex is { } hex ? hex : BestScore;

    /// <summary>Where the mode's unfinished game is kept; null when the mode is never saved.</summary>
    public SaveSlotEntry? SavedGame { get; init; } = SharedSaveSlot;

    /// <summary>How a new piece's shape is drawn.</summary>
    public PieceShapes Shapes { get; init; } = PieceShapes.Standard;

    /// <summary>The rules shown by the mode's tutorial pop-up; empty for a mode that has none.</summary>
    public IReadOnlyList<string> TutorialLines { get; init; } = [];

    /// <summary>The mode shows its tutorial pop-up over its first game.</summary>
    public bool HasModeTutorial => TutorialLines.Count > 0;
}
