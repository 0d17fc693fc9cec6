using System.Numerics;
using Tessera.Engine;
using Tessera.Game.Motion;
using Tessera.Game.Rules;
using Tessera.Game.Services;

namespace Tessera.Game.Menus;

/// <summary>
/// The debug log overlay: the developer messages of the game (<see cref="LogMessage"/>) and every line of
/// the engine's log, newest at the bottom, in small text over the top of the screen. Hidden until F1 is
/// pressed; F1 hides it again. It lives for the whole run once created; the player never needs it.
/// </summary>
public sealed class CanvasDebug : Behaviour
{
    public const string TEMPLATE_PATH = "Prefab/CanvasDebug";
    public const string OBJECT_NAME = "CanvasDebug";

    /// <summary>Over everything else, adverts included.</summary>
    public const int SortOrder = 100;

    /// <summary>Messages kept; older ones are dropped so a long session does not grow the log without end.</summary>
    public const int MaxMessages = 200;

    /// <summary>Lines shown at once (the newest).</summary>
    public const int VisibleLines = 24;

    /// <summary>
    /// The size of the log's lines and of its buttons' labels, in the canvas's units: the smallest window
    /// (360 by 640) draws the canvas at two thirds of its size, and 18 units are its 12 pixels, the
    /// smallest text the game draws.
    /// </summary>
    public const float FontSize = 18f;

    private const float TextWidth = 500f;

    private const float PanelWidth = 524f, ButtonHeight = 40f, ButtonGap = 8f, Margin = 12f;

    /// <summary>The overlay, once found or created.</summary>
    public static CanvasDebug? sharedInstance => LongLived.Of<CanvasDebug>();


    /// <summary>The overlay's text: the newest lines.</summary>
    public Text? textDebug;

    /// <summary>The panel shown and hidden by F1.</summary>
    public GameObject? panel;

    /// <summary>The label of the switch that makes the adverts behave as on Android.</summary>
    public Text? textAndroidAdverts;

    private readonly List<string> messages = new(MaxMessages + 1);
    private readonly List<string> shownLines = new(VisibleLines);
    private bool textOutOfDate;
    private string lastMessage = "";
    private long lastMessageFrame = -1;
    private bool lastFromEngineLog;
    private EngineLog? subscribedLog;

    /// <summary>The messages kept, oldest first.</summary>
    public IReadOnlyList<string> Messages => messages;

    /// <summary>The messages kept as the overlay's lines: split at line breaks and wrapped to its width.</summary>
    public List<string> Lines()
    {
        var lines = new List<string>();
        foreach (string message in messages) lines.AddRange(Wrap(message));
        return lines;
    }

    public bool IsShown => panel is { ActiveSelf: true };

    /// <summary>The overlay of the running host, which registers itself when it is made.</summary>
    public static CanvasDebug? GetSharedInstance() => sharedInstance;

    /// <summary>Whether there is an overlay to write to: a line built only for it is built only then.</summary>
    public static bool HasOverlay => GetSharedInstance() is not null;

    /// <summary>Appends a line to the overlay when there is one; drops it otherwise.</summary>
    public static void LogMessage(string message) => DebugLog.Write(message);

    /// <summary>Removes the overlay.</summary>
    public void CloseCanvas() => GameObject.Destroy(GameObject);

    protected override void Awake()
    {
        if (sharedInstance is { } other && other != this && other.GameObject.IsAlive)
        {
            GameObject.Destroy(GameObject);
            return;
        }
        // The overlay announces itself, so messages written after it exists are never lost.
        LongLived.Claim(this);
        subscribedLog = Host.Log;
        foreach (LogEntry entry in subscribedLog.Recent) Append(Describe(entry), fromEngineLog: true);
        subscribedLog.Logged += OnLogged;
        // The parts below the menus write and toggle through the host's developer log.
        subscribedDebugLog = DebugLog.Of(Host);
        subscribedDebugLog.Written += OnWritten;
        subscribedDebugLog.ToggleAsked += Toggle;
    }

    private DebugLog? subscribedDebugLog;

    private void OnWritten(string message) => Append(message, fromEngineLog: false);

    protected override void Update()
    {
        if (IsShown) RefreshAndroidAdvertsLabel();
    }

    protected override void LateUpdate()
    {
        if (IsShown && textOutOfDate) ShowNewestLines();
    }

    protected override void OnDestroy()
    {
        if (subscribedLog is not null) subscribedLog.Logged -= OnLogged;
        subscribedLog = null;
        if (subscribedDebugLog is not null)
        {
            subscribedDebugLog.Written -= OnWritten;
            subscribedDebugLog.ToggleAsked -= Toggle;
        }
        subscribedDebugLog = null;
        LongLived.Release(this);
    }

    /// <summary>F1: shown or hidden.</summary>
    public void Toggle() => SetShown(!IsShown);

    public void SetShown(bool shown)
    {
        panel?.SetActive(shown);
        if (!shown) return;
        RefreshAndroidAdvertsLabel();
        ShowNewestLines();
    }

    /// <summary>Switches the advert paths between the desktop's and Android's.</summary>
    public void ButtonToggleAndroidAdverts()
    {
        AdsManager.SetBehaveAsAndroid(!AdsManager.IsAndroid);
        RefreshAndroidAdvertsLabel();
    }

    /// <summary>Hides the log and shows an interstitial, to see that advert path (Android's only).</summary>
    public void ButtonTryInterstitial()
    {
        SetShown(false);
        AdsManager.Ins?.Full();
    }

    /// <summary>Hides the log and shows a rewarded video, to see that advert path (Android's only).</summary>
    public void ButtonTryVideo()
    {
        SetShown(false);
        AdsManager.Ins?.Video();
    }

    private void RefreshAndroidAdvertsLabel()
    {
        if (textAndroidAdverts is null) return;
        string label = AdsManager.IsAndroid ? "Adverts as on Android: on" : "Adverts as on Android: off";
        if (textAndroidAdverts.Value != label) textAndroidAdverts.Value = label;
    }

    private void OnLogged(LogEntry entry) => Append(Describe(entry), fromEngineLog: true);

    private static string Describe(LogEntry entry) =>
        entry.Level == LogLevel.Info ? entry.Message : "[" + entry.Level + "] " + entry.Message;

    private void Append(string message, bool fromEngineLog)
    {
        // Code that writes one message both to the engine's log and to the overlay shows it once.
        long frame = Host.Clock.Frame;
        if (frame == lastMessageFrame && fromEngineLog != lastFromEngineLog && Same(message, lastMessage)) return;
        lastMessage = message;
        lastMessageFrame = frame;
        lastFromEngineLog = fromEngineLog;

        // Only kept here; the text is laid out when the overlay is on screen, so a hidden overlay costs
        // the game nothing per message.
        messages.Add(message);
        if (messages.Count > MaxMessages) messages.RemoveAt(0);
        textOutOfDate = true;
    }

    /// <summary>A message as lines that fit the overlay's width.</summary>
    private IEnumerable<string> Wrap(string message)
    {
        foreach (string part in message.Split('\n'))
        {
            string line = part.TrimEnd('\r');
            do
            {
                int fit = FittingLength(line);
                yield return line[..fit];
                line = line[fit..];
            }
            while (line.Length > 0);
        }
    }

    private static bool Same(string a, string b) => a == b || a.EndsWith("] " + b, StringComparison.Ordinal) || b.EndsWith("] " + a, StringComparison.Ordinal);

    /// <summary>How much of <paramref name="line"/> fits the overlay's width (at least one character).</summary>
    private int FittingLength(string line)
    {
        if (line.Length <= 1 || Measure(line) <= TextWidth) return line.Length;
        int lo = 1, hi = line.Length - 1;
        while (lo < hi)
        {
            int mid = (lo + hi + 1) / 2;
            if (Measure(line[..mid]) <= TextWidth) lo = mid;
            else hi = mid - 1;
        }
        // Break after a space when there is one near the end, so words stay whole.
        int space = line.LastIndexOf(' ', lo - 1, Math.Min(lo, 24));
        return space > 0 ? space + 1 : lo;
    }

    private float Measure(string text) => Host.Platform.MeasureText(text, FontSize, false).X;

    /// <summary>
    /// Writes the newest lines into the text, padded to a fixed count so the block keeps its place:
    /// multi-line text is centred on its rectangle.
    /// </summary>
    private void ShowNewestLines()
    {
        textOutOfDate = false;
        if (textDebug is null) return;
        shownLines.Clear();
        for (int m = messages.Count - 1; m >= 0 && shownLines.Count < VisibleLines; m--)
        {
            List<string> wrapped = Wrap(messages[m]).ToList();
            for (int i = wrapped.Count - 1; i >= 0 && shownLines.Count < VisibleLines; i--) shownLines.Add(wrapped[i]);
        }
        shownLines.Reverse();
        while (shownLines.Count < VisibleLines) shownLines.Add("");
        textDebug.Value = string.Join("\r\n", shownLines);
    }

    /// <summary>The overlay's template: hidden until F1.</summary>
    public static GameObject Build()
    {
        GameObject root = UiKit.Canvas(OBJECT_NAME, SortOrder);
        var overlay = root.AddComponent<CanvasDebug>();
        float lineHeight = FontSize * 1.2f;
        const float titleHeight = 44f;
        // The lines under the title, then two rows of buttons: the switch, whose label is the longest, alone.
        float buttons = 2f * ButtonHeight + ButtonGap + 2f * Margin;
        float height = titleHeight + VisibleLines * lineHeight + buttons;
        Image back = UiKit.Panel(root.Transform, "Panel", new Vector2(PanelWidth, height), Color.Black.WithAlpha(0.82f), 14,
            anchor: UiKit.Top, position: new Vector2(0, -8f - height / 2f));
        overlay.panel = back.GameObject;
        // The log is read while playing: presses go through it to the game, except on its own buttons.
        back.RaycastTarget = false;
        Transform p = back.Transform;
        UiKit.Label(p, "Title", "Debug log   (F1 hides it)", 20, UiKit.Gold, anchor: UiKit.TopLeft,
            position: new Vector2(PanelWidth / 2f, -22), size: new Vector2(TextWidth, 28), alignment: TextAlignment.Left);
        Text text = UiKit.Label(p, "TextDebug", "", FontSize, new Color(0.85f, 1f, 0.85f), bold: false,
            alignment: TextAlignment.Left, anchor: UiKit.TopLeft,
            position: new Vector2(PanelWidth / 2f, -titleHeight - VisibleLines * lineHeight / 2f), size: new Vector2(TextWidth, VisibleLines * lineHeight));
        overlay.textDebug = text;
        float upper = Margin + ButtonHeight + ButtonGap + ButtonHeight / 2f, lower = Margin + ButtonHeight / 2f;
        Button toggle = UiKit.Button(p, "ButtonAndroidAdverts", "Adverts as on Android: off", new Vector2(330, ButtonHeight), UiKit.PanelLightColor,
            overlay.ButtonToggleAndroidAdverts, anchor: UiKit.BottomLeft, position: new Vector2(Margin + 165, upper), fontSize: FontSize);
        overlay.textAndroidAdverts = toggle.GameObject.GetComponentInChildren<Text>();
        UiKit.Button(p, "ButtonTryInterstitial", "Interstitial", new Vector2(160, ButtonHeight), UiKit.PanelLightColor,
            overlay.ButtonTryInterstitial, anchor: UiKit.BottomLeft, position: new Vector2(Margin + 80, lower), fontSize: FontSize);
        UiKit.Button(p, "ButtonTryVideo", "Video", new Vector2(120, ButtonHeight), UiKit.PanelLightColor,
            overlay.ButtonTryVideo, anchor: UiKit.BottomLeft, position: new Vector2(Margin + 160 + ButtonGap + 60, lower), fontSize: FontSize);
        // Hidden, the lines are not laid out yet: showing the overlay lays them out (measuring text then, not at
        // start-up, when the window's fonts may not be up yet).
        back.GameObject.SetActive(false);
        return root;
    }
}
