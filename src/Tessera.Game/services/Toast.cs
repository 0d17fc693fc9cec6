using System.Numerics;
using Tessera.Engine;
using Tessera.Game.Looks;
using Tessera.Game.Motion;
using Tessera.Game.Play;
using Tessera.Game.Rules;

namespace Tessera.Game.Services;

/// <summary>
/// A short notice over whatever screen is up: one line of text in a dark rounded strip near the bottom of
/// the window, for a couple of seconds. It tells the player why something did not happen (a refusal) or
/// that something went wrong in the background. A newer notice replaces the one showing. It takes no
/// presses, draws over every screen but the debug log, and follows the theme as the pop-ups do (white on a
/// near-black strip by night, dark on a light grey one by day). It lives as long as the app.
/// </summary>
public sealed class Toast : Behaviour
{
    public const string OBJECT_NAME = "Toast";
    public const string STRIP_NAME = "ToastStrip";

    /// <summary>Over the screens and the adverts, under the debug log.</summary>
    public const int SortOrder = 90;

    /// <summary>How long a notice stays, fading out over its last <see cref="FadeSeconds"/>.</summary>
    public const float ShowSeconds = 2.5f, FadeSeconds = 0.3f;

    /// <summary>The text's size in canvas units, and the least it may come to on the screen, in pixels.</summary>
    public const float FontSize = 20f, MinPixels = 14f;

    /// <summary>The strip's centre above the window's bottom edge, in canvas units: in a game, between the board and the tray.</summary>
    public const float BottomOffset = 250f;

    /// <summary>
    /// The strip's centre above the bottom edge while a screen is up or the window is landscape: near the
    /// edge, under a screen's panel and its buttons, and under a landscape board.
    /// </summary>
    public const float LowOffset = 56f;

    private const float PadX = 22f, PadY = 10f;

    private static Toast? instance => LongLived.Of<Toast>();

    private Canvas? canvas;
    private GameObject? strip;
    private Image? back;
    private Text? label;
    private ThemedPopUp? themed;
    private string? message;
    private double shownAt;
    private float fittedScale, fittedWidth;

    /// <summary>The notice showing now, or null.</summary>
    public static string? Current => instance is { message: { } m } t && t.strip is { ActiveSelf: true } ? m : null;

    public static void Create() => LongLived.Make<Toast>(OBJECT_NAME);

    /// <summary>Puts the notice away at once (a watched game's, as the watch ends).</summary>
    public static void Hide()
    {
        if (instance is { strip: { } strip } && strip.IsAlive) strip.SetActive(false);
    }

    /// <summary>Shows <paramref name="text"/> now, in place of any notice showing. Without the notice object (a bare test host) it only logs.</summary>
    public static void Show(string text)
    {
        if (instance is not { } t || !t.GameObject.IsAlive)
        {
            GameHost.Current.Log.Info("Notice: " + text);
            return;
        }
        t.Open(text);
    }


    protected override void Awake()
    {
        if (!LongLived.Claim(this)) return;
        canvas = GameObject.AddComponent<Canvas>();
        canvas.SortOrder = SortOrder;
        back = UiKit.Panel(Transform, STRIP_NAME, new Vector2(200, 48), UiKit.NoticeColor, 24,
            anchor: UiKit.Bottom, position: new Vector2(0, BottomOffset));
        back.RaycastTarget = false;
        strip = back.GameObject;
        label = UiKit.Label(strip.Transform, "Text", "", FontSize, Color.White);
        strip.SetActive(false);
        // By day the strip turns light and its text dark, as on the pop-ups.
        themed = ThemedPopUp.On(GameObject);
    }

    protected override void OnDestroy()
    {
        LongLived.Release(this);
    }

    private void Open(string text)
    {
        message = text;
        shownAt = Host.Clock.Time;
        strip!.SetActive(true);
        fittedScale = 0f;
        Fit();
        Place();
        // A notice opened after this frame's theming still shows the theme's colours on its first frame.
        themed?.ApplyNow();
    }

    private readonly List<Button> screenButtons = new();

    /// <summary>
    /// Between the board and the tray of a portrait game. With a screen up, or in a landscape window, near
    /// the bottom edge, or near the top one when a button of the screen is there (a tall pop-up reaches both).
    /// </summary>
    private void Place()
    {
        Transform t = strip!.Transform;
        if (ScreenStack.Top is not Component { GameObject: { IsAlive: true } top })
        {
            t.LocalPosition = new Vector3(0f, Host.ScreenWidth > Host.ScreenHeight ? LowOffset : BottomOffset, 0f);
            return;
        }
        screenButtons.Clear();
        top.GetComponentsInChildren(screenButtons);
        float high = (canvas?.CanvasSize.Y ?? 0f) - LowOffset;
        foreach (float y in stackalloc[] { LowOffset, high, BottomOffset })
        {
            t.LocalPosition = new Vector3(0f, y, 0f);
            if (!CoversAny(screenButtons)) break;
        }
        screenButtons.Clear();
    }

    /// <summary>Whether the strip lies on one of <paramref name="buttons"/> (a backdrop that fills the screen does not count).</summary>
    private bool CoversAny(List<Button> buttons)
    {
        var (low, high) = CanvasFollower.ScreenCorners(back!.GameObject.GetComponent<UiRect>()!);
        foreach (Button button in buttons)
        {
            if (!button.GameObject.ActiveInHierarchy || button.GameObject.GetComponent<UiRect>() is not { Stretch: false } rect) continue;
            var (bLow, bHigh) = CanvasFollower.ScreenCorners(rect);
            if (high.X > bLow.X && low.X < bHigh.X && high.Y > bLow.Y && low.Y < bHigh.Y) return true;
        }
        return false;
    }

    protected override void LateUpdate()
    {
        if (strip is not { ActiveSelf: true }) return;
        double age = Host.Clock.Time - shownAt;
        if (age >= ShowSeconds)
        {
            strip.SetActive(false);
            message = null;
            return;
        }
        float left = (float)(ShowSeconds - age);
        strip.Alpha = left < FadeSeconds ? left / FadeSeconds : 1f;
        // The window may have changed size since it opened, and a screen may have come or gone.
        Fit();
        Place();
    }

    /// <summary>Sizes the strip to its text, the text no smaller than <see cref="MinPixels"/> on the screen and the strip no wider than the window.</summary>
    private void Fit()
    {
        if (canvas is null || label is null || back is null || message is null) return;
        float scale = canvas.ScaleFactor;
        if (scale == fittedScale && canvas.CanvasSize.X == fittedWidth) return;
        fittedScale = scale;
        fittedWidth = canvas.CanvasSize.X;
        float size = MathF.Max(FontSize, MinPixels / scale);
        float room = canvas.CanvasSize.X - 2 * PadX - 24f;
        string shown = message;
        float width = Measure(shown, size, scale);
        // A line too long for a narrow window is cut short with dots rather than run off its edges.
        for (int keep = message.Length - 1; width > room && keep > 0; keep--)
        {
            shown = message[..keep].TrimEnd() + "...";
            width = Measure(shown, size, scale);
        }
        label.Value = shown;
        label.FontSize = size;
        Vector2 box = new(width + 2 * PadX, size * 1.4f + 2 * PadY);
        back.GameObject.GetComponent<UiRect>()!.Size = box;
        back.CornerRadius = box.Y / 2f;
        label.GameObject.GetComponent<UiRect>()!.Size = new Vector2(width + PadX, size * 1.4f);
    }

    private float Measure(string text, float size, float scale) => Host.Platform.MeasureText(text, size * scale, true).X / scale;
}
