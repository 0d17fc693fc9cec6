using System.Numerics;
using Tessera.Engine;
using Tessera.Game.Motion;
using Tessera.Game.Services;

namespace Tessera.Game.Menus;

/// <summary>
/// The message the daily button shows while the daily game is locked: it slides down from above the top
/// edge of its canvas, says how the daily game is unlocked, and slides back up 3 s after it appeared, then
/// removes itself. Only one is on screen at a time.
/// </summary>
public sealed class MessageDailyModeLocked : Behaviour
{
    public const string TEMPLATE_PATH = "Prefab/MessageDailyModeLocked";

    /// <summary>How long the message takes to slide in or out.</summary>
    public const float SLIDE_TIME = 0.5f;

    /// <summary>How long after it appeared the message starts to leave.</summary>
    public const float SHOW_TIME = 3f;

    /// <summary>The message on screen, or null.</summary>
    public static MessageDailyModeLocked? Current => LongLived.Of<MessageDailyModeLocked>();

    /// <summary>Called once the message has gone.</summary>
    public Action? gone;

    private Vector3 parking;

    /// <summary>Shows the message under <paramref name="parent"/> (a canvas), unless one is already on screen.</summary>
    public static MessageDailyModeLocked? Show(Transform parent)
    {
        if (Current is { GameObject.IsAlive: true }) return null;
        return GameHost.Current.Templates.Instantiate(TEMPLATE_PATH, parent)?.GetComponent<MessageDailyModeLocked>();
    }

    protected override void Awake() => LongLived.Register(this);

    protected override void Start()
    {
        // Parked one message height above the top edge, it moves down by its own height.
        float height = GetComponent<UiRect>()?.Size.Y ?? 0f;
        parking = new Vector3(0, height, 0);
        Transform.LocalPosition = parking;
        Tweens.MoveLocal(GameObject, Vector3.Zero, SLIDE_TIME);
        Invoke(Leave, SHOW_TIME);
    }

    private void Leave() => Tweens.MoveLocal(GameObject, parking, SLIDE_TIME).OnComplete(Remove);

    /// <summary>Removes the message at once.</summary>
    public void Remove()
    {
        if (GameObject.IsAlive) GameObject.Destroy(GameObject);
        LongLived.Release(this);
        Action? done = gone;
        gone = null;
        done?.Invoke();
    }

    protected override void OnDestroy()
    {
        LongLived.Release(this);
    }

    /// <summary>The message's template: a panel hanging from the top edge, with the lock and two lines.</summary>
    public static GameObject Build()
    {
        var root = new GameObject("MessageDailyModeLocked");
        var rect = root.AddComponent<UiRect>();
        rect.Size = new Vector2(480, 132);
        rect.Anchor = UiKit.Top;
        rect.Pivot = UiKit.Top;
        root.AddComponent<MessageDailyModeLocked>();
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
