using Tessera.Engine;

namespace Tessera.Game;

// The menu's DoubleCross start, and the locked message the daily button asks the menu for.
public sealed partial class MainMenuScene
{
    /// <summary>The menu of the loaded menu scene.</summary>
    public static MainMenuScene? instance;

    /// <summary>The locked-daily-mode message on screen, or null.</summary>
    public GameObject? messageDailyModeLocked;

    protected override void Awake() => instance = this;

    protected override void OnDestroy()
    {
        if (instance == this) instance = null;
    }

    /// <summary>DoubleCross always plays on the square board of 7 by 7 (and the next start keeps that size).</summary>
    public void ButtonPlayDoubleCross()
    {
        gameMode = GameMode.DoubleCross;
        Board.matrixWidth = Board.matrixHeight = StartupScene.DoubleCrossBoardSize;
        LoadGameScene(false, GameMode.DoubleCross);
    }

    /// <summary>
    /// Slides the locked message down from above the top edge, and back up 3 s after it appeared; a message
    /// already on screen is left alone.
    /// </summary>
    public void ShowMessageDailyModeLocked()
    {
        if (messageDailyModeLocked is { IsAlive: true }) return;
        if (MessageDailyModeLocked.Show(Transform) is not { } message) return;
        message.gone = ForgetMessageDailyModeLocked;
        messageDailyModeLocked = message.GameObject;
    }

    /// <summary>Removes the locked message.</summary>
    public void DestroyMessageDailyModeLocked()
    {
        messageDailyModeLocked?.GetComponent<MessageDailyModeLocked>()?.Remove();
        messageDailyModeLocked = null;
    }

    private void ForgetMessageDailyModeLocked() => messageDailyModeLocked = null;
}
