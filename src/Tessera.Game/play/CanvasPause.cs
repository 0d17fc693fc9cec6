using System.Numerics;
using Tessera.Engine;
using Tessera.Game.Menus;
using Tessera.Game.Motion;
using Tessera.Game.Services;
using Tessera.Game.Modes;

namespace Tessera.Game.Play;

/// <summary>
/// The pause screen: go on playing, start the game again, or go home; and the sound and music toggles. The game is already paused when the
/// pause button opens it; showing the screen pauses it again, and its removal lets the game play.
/// </summary>
public sealed class CanvasPause : CanvasGame
{
    /// <summary>The child of the panel that carries the restart button (not pressable in the daily game).</summary>
    public const string RESTART_BUTTON_NAME = "ButtonRestart";

    public static readonly Vector2 PanelSize = new(440, 620);

    /// <summary>Why "Restart" is greyed in the daily game.</summary>
    public const string NoRestart = "The daily game cannot be started over";

    protected override void Start()
    {
        ShowPanelMain();
        // The daily game is played once a day: it cannot be started over.
        if (panelMain?.Transform.Find(RESTART_BUTTON_NAME)?.GameObject.GetComponent<Button>() is { } restart
            && GameController.sharedGameController is not null && !GameModes.Current.CanRestart)
        {
            restart.Interactable = false;
            restart.Refused = static () => Toast.Show(NoRestart);
        }
    }

    /// <summary>The resume control: the screen goes, and the game plays once it is gone.</summary>
    public void ButtonResume() => BeginClosing();

    /// <summary>Esc resumes, or, while the screen asks whether to leave the daily game, answers "Stay".</summary>
    public override void OnBackKey()
    {
        if (IsAskingToLeave) ButtonStay();
        else ButtonResume();
    }

    /// <summary>The question that Home asks first in the daily game, which it would give up (shown in the panel's place).</summary>
    public GameObject? panelLeave;

    /// <summary>The question to leave is up, in the panel's place.</summary>
    public bool IsAskingToLeave => panelLeave is { ActiveSelf: true };

    /// <summary>"Stay": the question goes and the pause panel is back.</summary>
    public void ButtonStay()
    {
        panelLeave?.SetActive(false);
        panelMain?.SetActive(true);
    }

    /// <summary>Closes the screen and starts a fresh game of the same mode.</summary>
    public void RestartGame()
    {
        if (!BeginClosing()) return;
        GameController.sharedGameController?.RestartGame();
    }

    /// <summary>
    /// Leaves for the main menu at once; the game stays saved as it was after its last placement. The daily
    /// game is neither saved nor played twice a day, so there Home first asks whether to give it up.
    /// </summary>
    public void BackToHome()
    {
        if (!IsAskingToLeave && panelLeave is not null && GameController.sharedGameController is not null && !GameModes.Current.CanRestart)
        {
            panelMain?.SetActive(false);
            panelLeave.SetActive(true);
            return;
        }
        LeaveForHome();
    }

    /// <summary>"Leave": the main menu, the daily game given up.</summary>
    public void LeaveForHome() => Host.Scenes.LoadScene(MainMenuScene.SCENE_NAME);

    /// <summary>The pause screen's template.</summary>
    public static GameObject Build()
    {
        var screen = CreateScreen<CanvasPause>("CanvasPause", PanelSize);
        Transform panel = screen.panelMain!.Transform;
        UiKit.Label(panel, "Text Title", "Paused", 44, anchor: UiKit.Top, position: new Vector2(0, -70), size: new Vector2(400, 60));
        var size = new Vector2(320, 84);
        UiLayout.Column(
        [
            UiKit.Button(panel, "ButtonResume", "Resume", size, UiKit.Teal, screen.ButtonResume, anchor: UiKit.Top, fontSize: 32).GameObject,
            UiKit.Button(panel, RESTART_BUTTON_NAME, "Restart", size, UiKit.Orange, screen.RestartGame, anchor: UiKit.Top, fontSize: 32).GameObject,
            UiKit.Button(panel, "ButtonHome", "Home", size, UiKit.PanelLightColor, screen.BackToHome, anchor: UiKit.Top, fontSize: 32).GameObject,
        ], 20, new Vector2(0, -284));
        SettingsPopup.AddToggles(panel, screen.GameObject, new Vector2(0, -510), withDayNight: false);
        Image leave = UiKit.Panel(screen.GameObject.Transform, "PanelLeave", new Vector2(440, 300), UiKit.PanelColor, 36);
        UiKit.Question(leave.Transform, "Leave the game?", "Today's daily game ends here.", 400, 62, 70,
            new UiKit.Answer("ButtonStay", "Stay", 170, UiKit.Teal, screen.ButtonStay),
            new UiKit.Answer("ButtonLeave", "Leave", 170, UiKit.Red, screen.LeaveForHome));
        leave.GameObject.SetActive(false);
        screen.panelLeave = leave.GameObject;
        return screen.GameObject;
    }
}
