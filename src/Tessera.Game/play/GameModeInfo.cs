using Tessera.Engine;

namespace Tessera.Game;

/// <summary>The field of the settings record that keeps a mode's best score.</summary>
public delegate ref int BestScoreSelector(GameData data);

/// <summary>The slot of the progress container that keeps a mode's unfinished game.</summary>
public delegate ref GameProgressQuadrix? SavedGameSelector(ProgressData progress);

/// <summary>
/// The shape a new piece of a mode takes: a shape table of <paramref name="data"/> and an index into it;
/// <paramref name="isSmall"/> asks for the table's first entry.
/// </summary>
public delegate (List<int[,]> Table, int Index) ShapeSelector(BlockRandomData data, RandomSource random, bool isSmall);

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

    /// <summary>Where the mode keeps its best score (modes without one of their own share Classic's).</summary>
    public BestScoreSelector BestScore { get; init; } = static d => ref d.bestScored;

    /// <summary>Where the mode keeps its best score on the hex board; null when the hex board does not offer the mode.</summary>
    public BestScoreSelector? BestScoreHex { get; init; }

    /// <summary>The hex board offers the mode.</summary>
    public bool OnHexBoard => BestScoreHex is not null;

    /// <summary>The best-score field of the board kind of <paramref name="data"/> (the square one for a mode the hex board lacks).</summary>
    public ref int BestScoreFor(GameData data) =>
        ref data.isHex && BestScoreHex is { } hex ? ref hex(data) : ref BestScore(data);

    /// <summary>Where the mode's unfinished game is kept; null when the mode is never saved.</summary>
    public SavedGameSelector? SavedGame { get; init; } = static p => ref p.progressClassic;

    /// <summary>How a new piece's shape is drawn.</summary>
    public ShapeSelector Shapes { get; init; } = BlockRandomData.StandardShape;

    /// <summary>The rules shown by the mode's tutorial pop-up; empty for a mode that has none.</summary>
    public IReadOnlyList<string> TutorialLines { get; init; } = [];

    /// <summary>The mode shows its tutorial pop-up over its first game.</summary>
    public bool HasModeTutorial => TutorialLines.Count > 0;
}
