using Tessera.Engine;
using Tessera.Game.Menus;
using Tessera.Game.Save;
using Tessera.Game.Services;
using Tessera.Game.Modes;

namespace Tessera.Game.Play;

// When the tray has nothing that fits: the continue offer, and the end of a game. Should a build lack the
// screens, a tray without a fitting piece leaves the game playing with its saved game untouched, and a game
// that ends without a game-over screen goes back to the main menu after a short pause, so it never hangs.
public sealed partial class GameController
{
    /// <summary>The preference key set once every best score has reached the leaderboards.</summary>
    public const string KEY_POSTED_ALL_SCORES = "PostedAllScores";

    /// <summary>How long a finished game stays on screen when no game-over screen follows it.</summary>
    public const float RESTART_WITHOUT_SCREEN_DELAY = 2f;

    /// <summary>
    /// Looks for a tray piece that fits; with none, the continue offer (DoubleCross: the game ends). Asked
    /// while the game does not play (a resumed game starting behind a screen), the look is owed and runs
    /// once it plays, so a tray that fits nowhere never waits for a pick to be found out.
    /// </summary>
    private void CheckGameOver()
    {
        if (boardMono is null) return;
        if (gameState != GameState.Playing)
        {
            lookForMovesPending = true;
            return;
        }
        blockHint = boardMono.CheckGameOver(Tray?.listBlocks)?.GameObject;
        if (blockHint is not null) return;
        PlaySound(AudioManager.Instance()?.outOfMove);
        if (!Mode.OffersContinue) GameOver(false);
        else NoMovesAndAskToContinue();
    }

    /// <summary>Offers to go on: with stars to spend when the player has 10 or more, else with a video.</summary>
    public void NoMovesAndAskToContinue()
    {
        Template? offer = NumStar < 10 ? canvasGameOverWatchVideo : canvasGameOverUseHat;
        if (offer is null)
        {
            Host.Log.Warning("No moves left, and no continue offer to show; the game stays as it is.");
            return;
        }
        // The offer stops the game the moment it exists, so the loop that found no move cannot ask again.
        offer.Instantiate();
    }

    /// <summary>
    /// The offer's spend-stars control. In CanRotate, where turning can get the game going, the stars buy
    /// the rotate buttons. Elsewhere buying them would take 10 stars for nothing: there the magic hat takes
    /// the biggest piece for its one star, and a player without enough stars for the hat gets the
    /// stars-for-video screen instead, as the rotate buttons do.
    /// </summary>
    public void ContinueWithStars()
    {
        if (OfferSellsRotation) UseBtnHelp();
        else if (HatTakesAPiece) AutoUseOneMagicHat();
        else BtnBuyStarVideo();
    }

    /// <summary>Whether the hat would take a piece now: it needs more than 10 stars.</summary>
    public bool HatTakesAPiece => NumStar > 10 && magicHat is not null;

    /// <summary>
    /// Ends the game: records the best score, drops the mode's saved game, shows the game-over screen.
    /// Every caller (the loop's move check, the daily clock, a bomb, the offer's "No thanks") runs only
    /// while the game plays or from a screen's one closing press, and the end stops the loop; a game that
    /// has ended stays ended until it is restarted.
    /// </summary>
    public void GameOver(bool bombExploded)
    {
        if (IsGameEnded) return;
        SetGameEnded(true);
        RecordGameEnd();
        if (canvasGameOver is not null) canvasGameOver.Instantiate();
        else
        {
            Host.Log.Warning("The game is over and there is no game-over screen; back to the menu.");
            Invoke(LeaveFinishedGame, RESTART_WITHOUT_SCREEN_DELAY);
        }
    }

    /// <summary>The finished game has been recorded: its best score, statistics and counters.</summary>
    private bool isGameEndRecorded;

    /// <summary>
    /// Records the end of the game once: drops the mode's saved game, keeps the best score and writes it to
    /// disk, counts the finished game. The game-over screen usually comes with it; a bomb's shake puts the
    /// screen 1.5 s later, and an app that quits or goes away during the shake records the end at once.
    /// </summary>
    private void RecordGameEnd()
    {
        if (isGameEndRecorded) return;
        isGameEndRecorded = true;
        ProgressData.SaveGameProgressQuadrix(null);
        gameData ??= GameData.GetSharedGamedata();
        RecordFinishedGame(gameData);
        GameRecording.Of(Host)?.GameEnded(gameMode, gameData.isHex, pointsScored, isNewBestScore);
        if (GameService.Current.IsSignedIn && !Host.Prefs.HasKey(KEY_POSTED_ALL_SCORES))
        {
            Leaderboards.PostAllScoresToLeaderboard();
            Host.Prefs.SetInt(KEY_POSTED_ALL_SCORES, 1);
        }
        // A new best score is the one thing a player would miss most: it goes to disk now, not at the next
        // quit, which a logout, a lost display or a kill may never bring.
        SaveLoad.SaveGame();
        GlobalServices.shareInstance?.LogFinishOneGame(gameData.isHex, gameMode);
    }

    /// <summary>Without a game-over screen a finished game goes to the main menu (or, without one, starts afresh).</summary>
    private void LeaveFinishedGame()
    {
        if (Host.Scenes.Exists(MainMenuScene.SCENE_NAME)) Host.Scenes.LoadScene(MainMenuScene.SCENE_NAME);
        else RestartGame();
    }

    /// <summary>The continue offer sells the rotate buttons: in a mode that has them, and only when turning can help.</summary>
    public bool OfferSellsRotation => Mode.HasRotateButtons && TurningCanHelp();

    /// <summary>Only looks for the hint piece again (a control of the game-over screen).</summary>
    public void CheckGameOVer() => blockHint = boardMono?.CheckGameOver(Tray?.listBlocks)?.GameObject;

    /// <summary>Keeps <paramref name="score"/> as the mode's best when it beats it (in memory; the game over then saves it).</summary>
    public static void RecordBestScore(GameData data, GameMode mode, int score)
    {
        ref int best = ref BestScoreField(data, mode);
        if (score > best) best = score;
    }
}
