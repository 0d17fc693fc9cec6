using System.Globalization;
using Tessera.Engine;
using Tessera.Game.Boards;
using Tessera.Game.Looks;
using Tessera.Game.Pieces;
using Tessera.Game.Rules;
using Tessera.Game.Save;
using Tessera.Game.Services;
using Tessera.Game.Modes;

namespace Tessera.Game.Play;


public sealed partial class GameController
{
    public const string PAUSE_TEMPLATE = "Prefab/CanvasPause";
    public const string MAGIC_HAT_TUTORIAL_TEMPLATE = "Prefab/CanvasMagicHatTutorial";
    public const string GAME_OVER_TEMPLATE = "Prefab/CanvasGameOver";
    public const string GAME_OVER_USE_HAT_TEMPLATE = "Prefab/CanvasGameOverUseHat";
    public const string GAME_OVER_WATCH_VIDEO_TEMPLATE = "Prefab/CanvasGameOverWatchVideo";

    /// <summary>Where the stars-for-video screen is looked for when the scene hands over none.</summary>
    public const string BUY_STAR_TEMPLATE = "Prefab/CanvasBuyStar";

    /// <summary>The first part of the key that asks for a mode's tutorial at the start of its next game.</summary>
    public const string KEY_SHOW_TUTORIAL = "ShowTutorial";

    private BlockList? tray;

    /// <summary>The tray's logic (the <see cref="BlockList"/> on <see cref="blockList"/>).</summary>
    public BlockList? Tray => tray ??= blockList?.GetComponent<BlockList>();

    protected override void Awake()
    {
        Host.Registry.Set(this);
        Host.SetTargetFrameRate(60);
    }

    protected override void Start() => StartGame();

    /// <summary>Starts the game when the scene starts: a saved game of the mode if there is one, else a fresh one.</summary>
    private void StartGame()
    {
        SetStar(0);

#pragma warning disable CS0162 // the build switch is off in this configuration
        if (VersionConfig.USING_COLOR_BACKGROUND)
        {
            GameObject.Find("background")?.SetActive(false);
            ThemeModeController.UpdateThemMode();
            boardUI?.SetActive(false);
        }
#pragma warning restore CS0162

        canvasPause ??= Host.Templates.Get(PAUSE_TEMPLATE);
        canvasMagicHatTutorial ??= Host.Templates.Get(MAGIC_HAT_TUTORIAL_TEMPLATE);
        canvasGameOver ??= Host.Templates.Get(GAME_OVER_TEMPLATE);
        canvasGameOverUseHat ??= Host.Templates.Get(GAME_OVER_USE_HAT_TEMPLATE);
        canvasGameOverWatchVideo ??= Host.Templates.Get(GAME_OVER_WATCH_VIDEO_TEMPLATE);
        canvasBuyStarTemplate ??= Host.Templates.Get(BUY_STAR_TEMPLATE);

        if (!Mode.HasSkins) buttonChangeSkin?.GameObject.SetActive(false);
        if (!Mode.HasMagicHat)
        {
            magicHat?.SetActive(false);
            magicHat = null;
        }

        gameData = GameData.GetSharedGamedata();
        BecomeTheStartedGame();
        // Every way into a game (the menu, the daily screen, the tutorial's end, the command line) comes
        // here: the board wears the skin of this game's mode and board kind.
        ThemeModeController.InitCurrentSkin();
        SetGameEnded(false);
        UpdateBestScoreText();

        boardMono = board?.GetComponent<Board>();
        if (boardMono is null || Tray is null)
        {
            Host.Log.Error("The game scene has no board or no tray; nothing to play.");
            return;
        }
        boardMono.gameMode = gameMode;

        // A replayed game resumes what its recording resumed, whatever the data folder holds.
        GameProgressQuadrix? progress = Session.Replay is { } replay ? replay.ResumedGame() : ProgressData.GetGameProgressQuadrix();
        if (progress is not null)
        {
            boardMono.InitBoard(0, progress.matrix);
            boardMono.bombGenerateCount = progress.bombGenerateCount;
            // A saved tray is never empty (every placement refills before the save); one from a damaged file
            // that is gets fresh pieces instead of none.
            Tray.RandomBlocks(progress.blockList is { Length: > 0 } saved ? saved : null);
            pointsScored = progress.pointsScored;
            currentNumHatAdded = Rules.Scoring.HatMilestones(pointsScored);
            UpdatePointsScoredText();
            CheckGameOver();
        }
        else
        {
            boardMono.InitBoard(0, null);
            Tray.RandomBlocks(null);
            ScatterIceAtStart();
        }

        PrewarmPools();
        ShowModeTutorialOnce();
        GlobalServices.shareInstance?.LogPlayOneGame(gameData.isHex, gameMode);
    }

    /// <summary>Tweens and delayed calls kept ready: enough for a clear of several lines with its stars.</summary>
    private const int ReservedTweens = 256;
    private const int ReservedCalls = 64;

    /// <summary>Flying stars and their landing bursts kept ready: the star tiles of a big clear.</summary>
    private const int ReservedStars = 6;
    private const int ReservedBursts = 3;

    /// <summary>Bomb displays kept ready in a mode with bombs: a new one every fifth piece, while older ones may still stand.</summary>
    private const int ReservedBombs = 3;

    /// <summary>Line flags of each direction kept ready where the preview shows them (DoubleCross).</summary>
    private const int ReservedFlags = 3;

    /// <summary>
    /// Fills the pools of what a placement makes, while the scene starts, so that no placement of the game
    /// has to build a tile, a piece, a star or a tween: as many spare tiles as the board has cells and a
    /// full tray holds, a tray's worth of pieces, a few stars and bursts.
    /// </summary>
    private void PrewarmPools()
    {
        Host.Tweener.Reserve(ReservedTweens);
        Host.Scheduler.Reserve(ReservedCalls);
        int cells = Board.matrixWidth * Board.matrixHeight;
        int trayTiles = Tray is { } tray ? tray.numRandomBlocks * BlockRandomData.MaxTilesInAShape : 0;
        boardMono?.tileTemplate?.Prewarm(cells + trayTiles);
        if (Tray is { } pieces) pieces.blockTemplate?.Prewarm(pieces.numRandomBlocks);
        Host.Templates.Get(BoardTemplates.EFF_STAR_TEMPLATE)?.Prewarm(ReservedStars);
        Host.Templates.Get(StarBurst.TEMPLATE_PATH)?.Prewarm(ReservedBursts);
        // Every tile of a big enough group shows dots: a display for each cell of the board.
        if (Mode.HasDots)
        {
            Host.Templates.Get(Tile.TILE_DOTS_TEMPLATE)?.Prewarm(cells);
            // The preview's flags: a drop completes at most a piece's span of lines each way.
            Host.Templates.Get(Board.LINE_FLAG_VER_TEMPLATE)?.Prewarm(ReservedFlags);
            Host.Templates.Get(Board.LINE_FLAG_HOZ_TEMPLATE)?.Prewarm(ReservedFlags);
        }
        if (Mode.MakesBombs) (bombTemplate ?? Host.Templates.Get(BombTemplates.BOMB_TEMPLATE))?.Prewarm(ReservedBombs);
    }

    /// <summary>
    /// The mode's tutorial overlay, once, when the menu asked for it (the key holds 1). Classic and the daily
    /// game have none, but their key is cleared all the same.
    /// </summary>
    private void ShowModeTutorialOnce()
    {
        string key = TutorialKey(gameMode, gameData!.isHex);
        if (Host.Prefs.GetInt(key, 0) != 1) return;
        if (Mode.HasModeTutorial)
        {
            GlobalServices.shareInstance?.canvasModeTutorial?.Instantiate();
        }
        Host.Prefs.SetInt(key, 0);
    }

    /// <summary>"ShowTutorial" + the mode's number + "True" or "False" for the board kind, e.g. ShowTutorial2False.</summary>
    public static string TutorialKey(GameMode mode, bool isHex) =>
        KEY_SHOW_TUTORIAL + ((int)mode).ToString(CultureInfo.InvariantCulture) + (isHex ? "True" : "False");

    protected override void Update()
    {
        // The count-up goes on behind a screen, as it always did.
        scoreCountUp.Step(Host.Clock.DeltaTime);
        // Nothing plays behind a screen or after the end: both come from the one state.
        if (gameState != GameState.Playing) return;
        RunPendingLookForMoves();
        if (Mode.HasClock && RunDailyClock()) return;
        CountPlayingTime();
        Action();
    }

    protected override void OnApplicationPause(bool paused)
    {
        if (paused) SaveBeforeGoing();
        // Going to the background needs nothing here: the game was saved after its last placement. Coming
        // back while a piece hung from the finger puts that piece home, as the finger is gone. The piece
        // stays remembered, as a press on it would leave it.
        if (paused || !draggingMode || dragCandidate is null) return;
        PutDraggedPieceHome();
    }

    /// <summary>
    /// Puts the dragged piece back in its slot at its tray size, and ends the drag: what the last hold found
    /// about its fit no longer holds, so a later release sends it home rather than dropping it where it was,
    /// and its landing preview goes.
    /// </summary>
    private void PutDraggedPieceHome()
    {
        if (dragCandidate is not { IsAlive: true } piece) return;
        Tweens.Cancel(piece);
        piece.Transform.LocalScale = localScaleOriginal;
        piece.Transform.Position = localPosOriginal;
        draggingMode = false;
        canFill = false;
        insideMagicHat = false;
        boardMono?.ClearHighlightedTiles();
        boardMono?.HideAllCanClearHighlights();
    }

    protected override void OnApplicationQuit() => SaveBeforeGoing();

    /// <summary>
    /// The app quits or goes to the background: a game ending in a bomb's shake is recorded, the time played
    /// is added to the statistics, and their write is waited for (the services' own wait may have come
    /// before this one), so a kill that follows loses nothing.
    /// </summary>
    private void SaveBeforeGoing()
    {
        RecordEndOfShakenGame();
        SaveStatistics();
        SaveLoadProgress.Flush();
    }

    protected override void OnDestroy()
    {
        SaveStatistics();
        GameRecording.Of(Host)?.Stop();
        if (sharedGameController == this) Host.Registry.Set<StartedGame>(null);
        Host.Registry.Remove(this);
    }

    /// <summary>Starts a fresh game in the same scene; the stars and the best scores stay.</summary>
    public void RestartGame()
    {
        isRunningAddMagicHatEffect = false;
        ProgressData.SaveGameProgressQuadrix(null);
        currentNumHatAdded = 0;
        pointsScored = 0;
        linesClearedInGame = 0;
        SetStar(0);
        // A count-up still running from the last placement would write the old score back over the 0.
        scoreCountUp.Stop();
        UpdatePointsScoredText();
        UpdateBestScoreText();
        bombCanvas?.SetActive(true);
        boardMono?.Reset();
        Tray?.Reset();
        ScatterIceAtStart();
        // Plays again once the screen that asked for the restart has gone.
        SetGameEnded(false);
        GlobalServices.shareInstance?.LogPlayOneGame(gameData?.isHex ?? false, gameMode);
    }

    /// <summary>The pause button: an advert first where the platform shows one, then the pause screen.</summary>
    public void PauseGame()
    {
        if (dragCandidate is not null) return;
        AdsManager.ShowInterstitialThen(PauseGame2);
    }

    /// <summary>Esc with nothing up: the pause screen, as the pause button opens it; a game that has ended is waiting for its own screen.</summary>
    public void PauseWithBackKey()
    {
        if (IsGameEnded) return;
        PauseGame();
    }

    /// <summary>Opens the pause screen, unless a press is still being followed.</summary>
    public void PauseGame2()
    {
        // A game a bomb has ended waits only for its game-over screen.
        if (dragCandidate is not null || IsStoppedByBomb) return;
        if (canvasPause is null)
        {
            Host.Log.Warning("No pause screen at " + PAUSE_TEMPLATE);
            return;
        }
        // The screen pauses the game as soon as it exists.
        canvasPause.Instantiate();
    }

    private void UpdatePointsScoredText()
    {
        if (textPointsScored is not null) textPointsScored.Value = pointsScored.ToString(CultureInfo.InvariantCulture);
    }

    private void UpdateBestScoreText()
    {
        if (textBestScore is null || gameData is null) return;
        textBestScore.Value = BestScoreOf(gameData, gameMode).ToString(CultureInfo.InvariantCulture);
    }

    /// <summary>The best score that a mode's display shows and its game over records.</summary>
    public static int BestScoreOf(GameData data, GameMode mode) => BestScoreField(data, mode);

    /// <summary>
    /// The field of the settings record that keeps a mode's best score on the board kind being played (the
    /// daily game shares Classic's); a hex game keeps its own, which the menu shows for the hex board.
    /// </summary>
    private static ref int BestScoreField(GameData data, GameMode mode) => ref data.BestScore(GameModes.Of(mode).BestScoreOn(data.isHex));

    /// <summary>The change-skin button.</summary>
    public void ChangeToNextSkin()
    {
        ThemeModeController.ToNextSkin();
        UpdateSkin();
    }

    /// <summary>Restyles the board and the tray after a skin or theme change.</summary>
    public void UpdateSkin()
    {
        boardMono?.UpdateSkin();
        Tray?.UpdateSkin();
    }

    /// <summary>Stores the tray into the mode's saved game, leaving the rest of it as it was saved.</summary>
    public void SaveBlockList() =>
        ProgressData.SaveGameProgressQuadrix(GameProgressQuadrix.GetGameProgressBlockListOnly(this));
}
