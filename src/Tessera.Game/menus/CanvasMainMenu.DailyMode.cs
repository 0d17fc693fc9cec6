using System.Numerics;
using Tessera.Engine;

namespace Tessera.Game;

// The message the daily button shows while the daily game is locked.
public sealed partial class CanvasMainMenu
{
    public const string MESSAGE_DAILY_MODE_LOCKED_TEMPLATE = "Prefab/MessageDailyModeLocked";

    /// <summary>How long the locked message takes to slide in or out.</summary>
    public const float MESSAGE_SLIDE_TIME = 0.5f;

    /// <summary>How long after it appeared the locked message starts to leave.</summary>
    public const float MESSAGE_SHOW_TIME = 3f;

    /// <summary>The locked-daily-mode message on screen, or null.</summary>
    public GameObject? messageDailyModeLocked;

    private Vector3 messageParking;

    /// <summary>
    /// Slides the locked message down from above the top edge, and back up 3 s after it appeared; a message
    /// already on screen is left alone.
    /// </summary>
    public void ShowMessageDailyModeLocked()
    {
        if (messageDailyModeLocked is { IsAlive: true }) return;
        GameObject? message = Host.Templates.Instantiate(MESSAGE_DAILY_MODE_LOCKED_TEMPLATE, Transform);
        if (message is null) return;
        float height = message.GetComponent<UiRect>()?.Size.Y ?? 0f;
        messageParking = new Vector3(0, height, 0);
        message.Transform.LocalPosition = messageParking;
        Tweens.MoveLocal(message, messageParking - new Vector3(0, height, 0), MESSAGE_SLIDE_TIME);
        messageDailyModeLocked = message;
        Invoke(HideMessageDailyModeLocked, MESSAGE_SHOW_TIME);
    }

    private void HideMessageDailyModeLocked()
    {
        if (messageDailyModeLocked is not { IsAlive: true } message) return;
        Tweens.MoveLocal(message, messageParking, MESSAGE_SLIDE_TIME).OnComplete(DestroyMessageDailyModeLocked);
    }

    /// <summary>Removes the locked message.</summary>
    public void DestroyMessageDailyModeLocked()
    {
        if (messageDailyModeLocked is { } message) GameObject.Destroy(message);
        messageDailyModeLocked = null;
    }

    /// <summary>
    /// The locked message: hangs from the top edge of the menu (its parking place is one message height
    /// higher, out of sight) and says how the daily game is unlocked.
    /// </summary>
    public static GameObject BuildMessageDailyModeLocked()
    {
        var root = new GameObject("MessageDailyModeLocked");
        var rect = root.AddComponent<UiRect>();
        rect.Size = new Vector2(480, 132);
        rect.Anchor = UiKit.Top;
        rect.Pivot = UiKit.Top;
        Image panel = UiKit.Panel(root.Transform, "Panel", new Vector2(460, 104), UiKit.PanelLightColor, 28, UiKit.Top, new Vector2(0, -66));
        panel.RaycastTarget = false;
        UiKit.Picture(panel.Transform, "Lock", DailyModeButton.LOCK_PICTURE, new Vector2(60), new Vector2(0, 0.5f), new Vector2(48, 0));
        UiKit.Label(panel.Transform, "Text Title", "Daily challenge locked", 26, Color.White,
            alignment: TextAlignment.Left, anchor: new Vector2(0, 0.5f), position: new Vector2(270, 18), size: new Vector2(360, 34));
        UiKit.Label(panel.Transform, "Text Message", "Score 1100 points in a game to unlock it.", 20, UiKit.TextDim, bold: false,
            alignment: TextAlignment.Left, anchor: new Vector2(0, 0.5f), position: new Vector2(270, -18), size: new Vector2(360, 30));
        return root;
    }
}
