using Tessera.Engine;

namespace Tessera.Game.Menus;

// The locked message the daily button asks the menu for.
public sealed partial class CanvasMainMenu
{
    /// <summary>The locked-daily-mode message on screen, or null.</summary>
    public GameObject? messageDailyModeLocked;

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
