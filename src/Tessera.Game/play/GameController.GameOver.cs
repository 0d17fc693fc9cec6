using Tessera.Engine;

namespace Tessera.Game;

// When the tray has nothing that fits: the continue offer, and the end of a game. Should a build lack the
// screens, a tray without a fitting piece leaves the game playing with its saved game untouched, and a game
// that ends without a game-over screen goes back to the main menu after a short pause, so it never hangs.
public sealed partial class GameController
{
    /// <summary>The preference key set once every best score has reached the leaderboards.</summary>
    public const string KEY_POSTED_ALL_SCORES = "PostedAllScores";

    /// <summary>How long a finished game stays on screen when no game-over screen follows it.</summary>
    public const float RESTART_WITHOUT_SCREEN_DELAY = 2f;

    /// <summary>The continue offer on screen, while it is there.</summary>
    private GameObject? continueOffer;

    /// <summary>The game-over screen on screen, while it is there.</summary>
    private GameObject? gameOverScreen;

    /// <summary>
    /// The game-over screen is up. Declining the offer leaves the state Playing behind it (the offer's own
    /// removal resumes the game after the new screen has paused it), so the game waits on this as well:
    /// no drag, no hint, no daily clock, no second offer behind the screen of a finished game. (It waits
    /// the same way while a full-screen advert is up, which on a phone would take every touch.)
    /// </summary>
    public bool IsGameOverScreenUp => gameOverScreen is { IsAlive: true };

    /// <summary>Looks for a tray piece that fits; with none, the continue offer (DoubleCross: the game ends).</summary>
    private void CheckGameOver()
    {
        if (gameState != GameState.Playing || boardMono is null || IsGameOverScreenUp) return;
        blockHint = boardMono.CheckGameOver()?.GameObject;
        if (blockHint is not null) return;
        PlaySound(AudioManager.Instance()?.outOfMove);
        if (gameMode == GameMode.DoubleCross) GameOver(false);
        else NoMovesAndAskToContinue();
    }

    /// <summary>Offers to go on: with stars to spend when the player has 10 or more, else with a video.</summary>
    public void NoMovesAndAskToContinue()
    {
        // One offer at a time: it pauses the game only once it has started, a frame after this.
        if (continueOffer is { IsAlive: true }) return;
        Template? offer = NumStar < 10 ? canvasGameOverWatchVideo : canvasGameOverUseHat;
        if (offer is null)
        {
            Host.Log.Warning("No moves left, and no continue offer to show; the game stays as it is.");
            return;
        }
        continueOffer = offer.Instantiate();
    }

    /// <summary>
    /// The offer's spend-stars control. In CanRotate the stars buy the rotate buttons. The other modes have
    /// no rotate buttons, so buying them would take 10 stars for nothing: there the magic hat takes the
    /// biggest piece for its one star, and a player without enough stars for the hat gets the
    /// stars-for-video screen instead, as the rotate buttons do.
    /// </summary>
    public void ContinueWithStars()
    {
        if (gameMode == GameMode.CanRotate) UseBtnHelp();
        else if (NumStar > 10 && magicHat is not null) AutoUseOneMagicHat();
        else BtnBuyStarVideo();
    }

    /// <summary>Ends the game: records the best score, drops the mode's saved game, shows the game-over screen.</summary>
    public void GameOver(bool bombExploded)
    {
        // A game ends once: its screen is already up.
        if (IsGameOverScreenUp) return;
        gameState = GameState.GameOver;
        ProgressData.SaveGameProgressQuadrix(null);
        gameData ??= GameData.GetSharedGamedata();
        RecordBestScore(gameData, gameMode, pointsScored);
        if (GameService.Current.IsSignedIn && !Host.Prefs.HasKey(KEY_POSTED_ALL_SCORES))
        {
            GameData.PostAllScoresToLeaderboard();
            Host.Prefs.SetInt(KEY_POSTED_ALL_SCORES, 1);
        }
        // A new best score is the one thing a player would miss most: it goes to disk now, not at the next
        // quit, which a logout, a lost display or a kill may never bring.
        SaveLoad.SaveGame();
        if (canvasGameOver is not null) gameOverScreen = canvasGameOver.Instantiate();
        else
        {
            Host.Log.Warning("The game is over and there is no game-over screen; back to the menu.");
            Invoke(LeaveFinishedGame, RESTART_WITHOUT_SCREEN_DELAY);
        }
        GlobalServices.shareInstance?.LogFinishOneGame(gameData.isHex, gameMode);
    }

    /// <summary>Without a game-over screen a finished game goes to the main menu (or, without one, starts afresh).</summary>
    private void LeaveFinishedGame()
    {
        if (Host.Scenes.Exists(MainMenuScene.SCENE_NAME)) Host.Scenes.LoadScene(MainMenuScene.SCENE_NAME);
        else RestartGame();
    }

    /// <summary>Only looks for the hint piece again (a control of the game-over screen).</summary>
    public void CheckGameOVer() => blockHint = boardMono?.CheckGameOver()?.GameObject;

    /// <summary>Keeps <paramref name="score"/> as the mode's best when it beats it (in memory; the game over then saves it).</summary>
    public static void RecordBestScore(GameData data, GameMode mode, int score)
    {
        ref int best = ref BestScoreField(data, mode);
        if (score > best) best = score;
    }
}
