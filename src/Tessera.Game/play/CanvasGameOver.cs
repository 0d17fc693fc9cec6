using System.Globalization;
using System.Numerics;
using Tessera.Engine;
using Tessera.Game.Boards;
using Tessera.Game.Looks;
using Tessera.Game.Menus;
using Tessera.Game.Motion;
using Tessera.Game.Save;
using Tessera.Game.Services;
using Tessera.Game.Modes;

namespace Tessera.Game.Play;


/// <summary>
/// The game-over screen: once its panel has slid in, the final score counts up from 0 with the game-over
/// sound; "Play again" starts a fresh game of the mode, the home control goes to the main menu.
/// </summary>
public class CanvasGameOver : CanvasGame
{
    /// <summary>How long the final score takes to count up.</summary>
    public const float COUNT_UP_TIME = 0.5f;

    /// <summary>A message hidden when the panel shows (optional).</summary>
    public GameObject? panelMessage;

    /// <summary>The final score (optional); it counts up once the panel has arrived.</summary>
    public Text? textFinalPoints;

    /// <summary>The mode's best score beside its crown (optional).</summary>
    public Text? textBestScore;

    /// <summary>"New best!", shown in place of the score's caption when the game beat the mode's best (optional).</summary>
    public Text? textNewBest;

    /// <summary>The score's caption, which "New best!" replaces (optional).</summary>
    public Text? textScoreCaption;

    /// <summary>The daily game's lines cleared, shown in place of the best score (optional).</summary>
    public Text? textLinesCleared;

    private Routine? countUp;

    protected override void Start()
    {
        if (panelMain?.Transform.Find("ButtonPlayAgain")?.GameObject.GetComponent<Button>() is { } playAgain
            && GameController.sharedGameController is { } game && !OffersPlayAgain(game))
        {
            playAgain.Interactable = false;
            playAgain.Refused = static () => Toast.Show(NoPlayAgain);
        }
        ShowPanel();
    }

    /// <summary>Why "Play again" is greyed after the daily game.</summary>
    public const string NoPlayAgain = "One daily game a day: come back tomorrow";

    /// <summary>
    /// "Play again" is offered after every game but a daily game whose clock ran out: the daily game is one
    /// game a day, and a fresh board after "No thanks" plays on the time that is left.
    /// </summary>
    public static bool OffersPlayAgain(GameController game) =>
        GameController.Mode.CanRestart || (GameController.Mode.HasClock && game.timeCountdown > 0);

    /// <summary>Hides the message, shows the panel and slides it in (which pauses the game).</summary>
    public virtual void ShowPanel()
    {
        panelMessage?.SetActive(false);
        panelMain?.SetActive(true);
        ShowPanelMain();
    }

    public override void DidShowPanelMain()
    {
        GameController? game = GameController.sharedGameController;
        if (game is not null && GameModes.Current.HasIce && Board.Ins is { } board)
        {
            ShowIceCleared(game, board);
            return;
        }
        // The hex board's screen counts to 0 whatever was scored.
        int finalPoints = GameData.GetSharedGamedata().isHex ? 0 : game?.pointsScored ?? 0;
        if (game is { isNewBestScore: true }) CelebrateNewBest();
        if (textFinalPoints is null) return;
        if (AudioManager.Instance()?.gameOver is { } sound) AudioManager.PlaySound(sound);
        StopRoutine(countUp);
        countUp = StartRoutine(Utilities.CountUpTo(textFinalPoints, COUNT_UP_TIME, 0, finalPoints));
    }

    /// <summary>
    /// The daily game scores nothing, so its result is its goal: "Ice cleared N of 17", and the lines cleared
    /// in place of the best score (which the daily game never changes).
    /// </summary>
    private void ShowIceCleared(GameController game, Board board)
    {
        int scattered = board.iceTilesScattered;
        int cleared = Math.Max(0, scattered - board.IceTilesLeft());
        // The continue offer shares this screen's code but shows no result.
        if (textFinalPoints is null) return;
        if (textScoreCaption is not null) textScoreCaption.Value = "Ice cleared";
        StopRoutine(countUp);
        textFinalPoints.FontSize = 64;
        textFinalPoints.Value = cleared.ToString(CultureInfo.InvariantCulture) + " of " + scattered.ToString(CultureInfo.InvariantCulture);
        textBestScore?.Transform.Parent?.GameObject.SetActive(false);
        if (textLinesCleared is not null)
        {
            textLinesCleared.GameObject.SetActive(true);
            textLinesCleared.Value = "Lines cleared " + game.linesClearedInGame.ToString(CultureInfo.InvariantCulture);
        }
        if (AudioManager.Instance()?.gameOver is { } sound) AudioManager.PlaySound(sound);
    }

    /// <summary>"New best!" takes the caption's place and beats a few times.</summary>
    private void CelebrateNewBest()
    {
        if (textNewBest is null) return;
        textScoreCaption?.GameObject.SetActive(false);
        GameObject o = textNewBest.GameObject;
        o.SetActive(true);
        o.Transform.LocalScale = Vector3.One;
        Tweens.Scale(o, new Vector3(AccessibilitySettings.PulseScale(1.15f)), 0.35f).SetEase(Ease.InOutSine)
            .SetLoop(LoopMode.PingPong, AccessibilitySettings.PulseLoops(3));
    }

    /// <summary>Slides the panel out; a count still running stops where it is.</summary>
    public override void HidePanelMain()
    {
        StopRoutine(countUp);
        countUp = null;
        base.HidePanelMain();
    }

    /// <summary>"Play again": a fresh game of the same mode, its saved game gone.</summary>
    public void RestartGame()
    {
        if (!BeginClosing()) return;
        GameController.sharedGameController?.RestartGame();
    }

    /// <summary>Esc: the home control, the way out of a finished game.</summary>
    public override void OnBackKey() => BackToHome();

    /// <summary>The home control: the main menu.</summary>
    public void BackToHome()
    {
        if (!BeginClosing()) return;
        Host.Scenes.LoadScene(MainMenuScene.SCENE_NAME);
    }

    /// <summary>A developer's control: looks for the hint piece again.</summary>
    public void CheckTest() => GameController.sharedGameController?.CheckGameOVer();

    /// <summary>A developer's control: restarts the game and leaves the screen up.</summary>
    public void RestartTest() => GameController.sharedGameController?.RestartGame();

    /// <summary>The game-over screen's template.</summary>
    public static GameObject Build()
    {
        var screen = CreateScreen<CanvasGameOver>("CanvasGameOver", new Vector2(460, 560));
        Transform panel = screen.panelMain!.Transform;
        UiKit.Label(panel, "Text Title", "Game Over", 46, anchor: UiKit.Top, position: new Vector2(0, -66), size: new Vector2(420, 62));
        screen.textScoreCaption = UiKit.Label(panel, "Text Score", "Score", 24, UiKit.TextDim, bold: false, anchor: UiKit.Top, position: new Vector2(0, -132), size: new Vector2(420, 34));
        screen.textNewBest = UiKit.Label(panel, "Text New Best", "New best!", 32, UiKit.Pink, anchor: UiKit.Top, position: new Vector2(0, -132), size: new Vector2(420, 40));
        screen.textNewBest.GameObject.SetActive(false);
        screen.textFinalPoints = UiKit.Label(panel, "Text Final Points", "0", 84, UiKit.Gold, anchor: UiKit.Top, position: new Vector2(0, -200), size: new Vector2(420, 100));
        screen.textBestScore = BestScoreLine(panel, new Vector2(0, -282));
        screen.textLinesCleared = UiKit.Label(panel, "Text Lines Cleared", "", 28, Color.White, anchor: UiKit.Top, position: new Vector2(0, -282), size: new Vector2(420, 40));
        screen.textLinesCleared.GameObject.SetActive(false);
        UiLayout.Column(
        [
            UiKit.Button(panel, "ButtonPlayAgain", "Play again", new Vector2(320, 84), UiKit.Teal, screen.RestartGame, anchor: UiKit.Bottom, fontSize: 32).GameObject,
            UiKit.Button(panel, "ButtonHome", "Home", new Vector2(320, 84), UiKit.PanelLightColor, screen.BackToHome, anchor: UiKit.Bottom, fontSize: 32).GameObject,
        ], 14, new Vector2(0, 113));
        return screen.GameObject;
    }

    /// <summary>The crown and the mode's best score, as it stands now (a game over has already recorded it).</summary>
    private static Text BestScoreLine(Transform panel, Vector2 position)
    {
        GameObject line = UiKit.Rect(panel, "Best Score", new Vector2(300, 44), UiKit.Top, position);
        UiKit.Picture(line.Transform, "Crown", "UI/crown", new Vector2(42, 28), new Vector2(0.5f, 0.5f), new Vector2(-46, 2));
        int best = GameController.BestScoreOf(GameData.GetSharedGamedata(), GameController.gameMode);
        return UiKit.Label(line.Transform, "Text Best Score", best.ToString(CultureInfo.InvariantCulture), 30, UiKit.Gold,
            alignment: TextAlignment.Left, anchor: new Vector2(0.5f, 0.5f), position: new Vector2(54, 0), size: new Vector2(160, 40));
    }
}
