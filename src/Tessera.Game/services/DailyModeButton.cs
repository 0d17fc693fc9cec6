using System.Collections;
using System.Globalization;
using System.Numerics;
using Tessera.Engine;
using Tessera.Game.Boards;
using Tessera.Game.Menus;
using Tessera.Game.Motion;

namespace Tessera.Game.Services;

/// <summary>
/// The menu's daily game button, with its three faces: locked (the lock picture, until the daily game is
/// unlocked), waiting (not pressable, counting down to the next local midnight) and available (pressable,
/// with a glowing halo). Pressing it while available opens the daily game's introduction; while locked it
/// shows the menu's locked message. It is a whole control: <see cref="Build"/> makes it anywhere.
/// </summary>
public sealed class DailyModeButton : Behaviour
{
    /// <summary>The daily game is unlocked once this key exists; its value is never read.</summary>
    public const string keyUnlocked = "daily_mode_unlocked";

    /// <summary>The earliest local date and time of the next daily game, as the decimal text of its tick count.</summary>
    public const string keyTime = "dailly_mode_time_next";

    public const string INTRO_TEMPLATE = "Prefab/CanvasGameOverDailyModeIntro";

    /// <summary>The countdown's text: hours, minutes and seconds, two digits each.</summary>
    public const string COUNTDOWN_FORMAT = "{0:D2}:{1:D2}:{2:D2}";

    /// <summary>The pressable control.</summary>
    public Button? button;

    /// <summary>The countdown to the next daily game, shown while waiting.</summary>
    public Text? textDailyCountDown;

    /// <summary>A glow around the button while the daily game can be played.</summary>
    public GameObject? halo;

    /// <summary>The next daily game's earliest local date and time, as read or first set.</summary>
    public DateTime timeToPlayDailyAgain;

    /// <summary>The picture shown on the button while the daily game is locked.</summary>
    public Sprite? spriteLocked;

    /// <summary>The button's picture: its own icon, or <see cref="spriteLocked"/>.</summary>
    public Image? icon;

    /// <summary>The line under the title while available ("Play now").</summary>
    public Text? textState;

    private Routine? refresh;

    public static bool IsUnlocked(PreferenceStore prefs) => prefs.HasKey(keyUnlocked);

    /// <summary>
    /// Unlocks the daily game for good: the game calls this whenever a game outside DoubleCross has reached
    /// 1100 points. The first call creates the key the button reads; later calls leave it alone.
    /// </summary>
    public static void UnlockDailyMode()
    {
        PreferenceStore prefs = GameHost.Current.Prefs;
        if (!prefs.HasKey(keyUnlocked)) prefs.SetInt(keyUnlocked, 1);
    }

    protected override void Start()
    {
        if (!IsUnlocked(Host.Prefs))
        {
            ShowLocked();
            return;
        }
        if (ReadNextTime(Host.Prefs) is { } stored) timeToPlayDailyAgain = stored;
        else
        {
            timeToPlayDailyAgain = LocalClock.Now.Date;
            WriteNextTime(Host.Prefs, timeToPlayDailyAgain);
        }
        StartRefresh();
    }

    /// <summary>Coming back from the background starts the refresh again if it had ended.</summary>
    protected override void OnApplicationPause(bool paused)
    {
        if (!paused && IsUnlocked(Host.Prefs) && refresh is not { IsRunning: true }) StartRefresh();
    }

    private void StartRefresh()
    {
        StopRoutine(refresh);
        refresh = StartRoutine(RefreshEverySecond());
    }

    private IEnumerator RefreshEverySecond()
    {
        var second = new WaitSeconds(1f);
        while (true)
        {
            if (!UpdateDailyModeCountDown()) yield break;
            yield return second;
        }
    }

    /// <summary>
    /// Shows the time left until the next daily game, or, once it has come (or the computer's clock was
    /// set back by more than a day), makes the button available and ends the refresh.
    /// </summary>
    /// <returns>False when the refresh should end.</returns>
    public bool UpdateDailyModeCountDown()
    {
        if (!IsUnlocked(Host.Prefs)) return true;
        TimeSpan span = timeToPlayDailyAgain - LocalClock.Now;
        if (span.TotalHours > 24 || span.TotalHours < 0)
        {
            ShowAvailable();
            return false;
        }
        ShowWaiting(CountdownText(span));
        return true;
    }

    /// <summary>
    /// "07:05:09". The hours are whole hours of the span, so the one moment a full day is left reads
    /// 24:00:00 rather than 00:00:00.
    /// </summary>
    public static string CountdownText(TimeSpan span) =>
        string.Format(CultureInfo.InvariantCulture, COUNTDOWN_FORMAT, (int)span.TotalHours, span.Minutes, span.Seconds);

    /// <summary>The press: the daily game's introduction when unlocked, else the menu's locked message.</summary>
    public void ButtonDailyMode()
    {
        if (IsUnlocked(Host.Prefs))
        {
            if (Host.Templates.Instantiate(INTRO_TEMPLATE) is null) Host.Log.Warning("No daily game introduction at " + INTRO_TEMPLATE);
            return;
        }
        // The menu shows the message where it has one; a button placed elsewhere shows it on its own canvas.
        if (CanvasMainMenu.instance is { } menu) menu.ShowMessageDailyModeLocked();
        else MessageDailyModeLocked.Show(CanvasRoot());
    }

    private Transform CanvasRoot()
    {
        Transform t = Transform;
        while (t.Parent is { } parent) t = parent;
        return t;
    }

    private void ShowLocked()
    {
        if (icon is not null && spriteLocked is not null) icon.Sprite = spriteLocked;
        halo?.SetActive(false);
        textDailyCountDown?.GameObject.SetActive(false);
        if (textState is not null)
        {
            textState.Value = "Locked";
            textState.GameObject.SetActive(true);
        }
        if (button is not null) button.Interactable = true;
    }

    private void ShowWaiting(string countdown)
    {
        if (button is not null) button.Interactable = false;
        halo?.SetActive(false);
        textState?.GameObject.SetActive(false);
        if (textDailyCountDown is null) return;
        textDailyCountDown.GameObject.SetActive(true);
        textDailyCountDown.Value = countdown;
    }

    private void ShowAvailable()
    {
        if (button is not null) button.Interactable = true;
        halo?.SetActive(true);
        textDailyCountDown?.GameObject.SetActive(false);
        if (textState is not null)
        {
            textState.Value = "Play now";
            textState.GameObject.SetActive(true);
        }
    }

    // ---- the stored next time --------------------------------------------------------------------------

    /// <summary>
    /// The stored next time: the decimal text of a 64-bit count of 100-nanosecond ticks since 0001-01-01
    /// 00:00 local time, with no time-zone marking. Anything else (no key, not a number, a number that is no
    /// date) reads as missing.
    /// </summary>
    public static DateTime? ReadNextTime(PreferenceStore prefs)
    {
        if (!prefs.HasKey(keyTime)) return null;
        return ParseNextTime(prefs.GetString(keyTime, ""));
    }

    /// <summary>The date of a stored tick count, or null when the text is not one.</summary>
    public static DateTime? ParseNextTime(string text)
    {
        if (!long.TryParse(text, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out long ticks)) return null;
        if (ticks < DateTime.MinValue.Ticks || ticks > DateTime.MaxValue.Ticks) return null;
        return new DateTime(ticks, DateTimeKind.Unspecified);
    }

    public static void WriteNextTime(PreferenceStore prefs, DateTime when) =>
        prefs.SetString(keyTime, when.Ticks.ToString(CultureInfo.InvariantCulture));

    /// <summary>The next local midnight after <paramref name="now"/>: the following day at 00:00.</summary>
    public static DateTime NextMidnight(DateTime now) => now.Date.AddDays(1);

    // ---- the control -----------------------------------------------------------------------------------

    public const string ICON_PICTURE = "UI/daily";
    public const string LOCK_PICTURE = "UI/lock";

    public static readonly Vector2 Size = new(220, 80);

    /// <summary>
    /// Makes the daily button under <paramref name="parent"/> (a canvas or a control on one), placed like any
    /// control: <paramref name="anchor"/> on the parent, <paramref name="position"/> from it, at
    /// <paramref name="size"/> (<see cref="Size"/> when none is given), its content centred in it.
    /// </summary>
    public static DailyModeButton Build(Transform parent, Vector2 position = default, Vector2? anchor = null, Vector2? size = null)
    {
        GameHost host = GameHost.Current;
        Vector2 extent = size ?? Size;
        GameObject root = UiKit.Rect(parent, "DailyModeButton", extent, anchor, position);
        var daily = root.AddComponent<DailyModeButton>();

        // The halo glows behind the button and pulses while the daily game waits to be played.
        Image glow = UiKit.Picture(root.Transform, "Halo", BoardTemplates.GLOW_PICTURE, new Vector2(extent.X + 120, extent.Y + 110));
        glow.PreserveAspect = false;
        glow.Color = UiKit.Gold;
        glow.GameObject.AddComponent<ScaleForever>();
        glow.GameObject.SetActive(false);
        daily.halo = glow.GameObject;

        Button button = UiKit.Button(root.Transform, "Button", "", extent, UiKit.Violet, daily.ButtonDailyMode, fontSize: 28);
        button.GetComponent<Image>()!.CornerRadius = MathF.Min(extent.Y / 2f, 28f);
        daily.button = button;
        Transform face = button.Transform;
        daily.icon = UiKit.Picture(face, "Icon", ICON_PICTURE, new Vector2(48), UiKit.Center, new Vector2(-70, 0));
        daily.spriteLocked = host.Resources.LoadSprite(LOCK_PICTURE);
        Text title = face.Find("Label")!.GameObject.GetComponent<Text>()!;
        title.Value = "Daily";
        title.Transform.LocalPosition = new Vector3(28, 12, 0);
        daily.textDailyCountDown = UiKit.Label(face, "Text Daily Count Down", "", 20, new Color(1, 1, 1, 0.85f), bold: false,
            position: new Vector2(28, -18), size: new Vector2(150, 26));
        daily.textState = UiKit.Label(face, "Text State", "Play now", 18, new Color(1, 1, 1, 0.85f), bold: false,
            position: new Vector2(28, -18), size: new Vector2(150, 26));
        daily.textDailyCountDown.GameObject.SetActive(false);
        daily.textState.GameObject.SetActive(false);
        // Not pressable while waiting, shown by its faded colour.
        button.DisabledTint = new Color(0.75f, 0.75f, 0.75f, 0.8f);
        return daily;
    }
}
