using System.Globalization;
using System.Numerics;
using Tessera.Engine;
using Tessera.Game.Motion;
using Tessera.Game.Play;

namespace Tessera.Game.Services;

/// <summary>
/// The game's own "house" adverts, drawn by the game for the desktop, where no advert network runs: a
/// banner along the bottom of the screen, a full-screen interstitial with a close control, and a rewarded
/// video played as a countdown card that rewards only when it is watched to the end. They promote the
/// game's own modes and powers.
/// </summary>
/// <remarks>
/// Adverts are available only after <see cref="Initialize"/> and only while the app behaves as on Android
/// (<see cref="AdsManager.IsAndroid"/>): the desktop otherwise takes the paths that show no advert. One
/// full-screen advert shows at a time. The house can also run out of a kind (<see cref="HasBanners"/> and
/// the like), as a network sometimes has nothing to fill with.
/// </remarks>
public sealed class HouseAdverts : IAdvertService
{
    /// <summary>How long the rewarded video runs before it pays.</summary>
    public const float RewardedVideoSeconds = 5f;

    /// <summary>How long each banner advert stays before the next one.</summary>
    public const float BannerCycleSeconds = 10f;

    public const float BannerHeight = 88f;

    /// <summary>Width of a standard (not width-fitting) banner, in design units.</summary>
    public const float StandardBannerWidth = 540f;

    public const int BannerSortOrder = 60;
    public const int FullScreenSortOrder = 80;

    internal static readonly HouseAd[] Catalogue =
    [
        new("Hard mode", "Bigger pieces, and the tray refills after every move.", "UI/crown", UiKit.Red),
        new("The magic hat", "Stuck? Swap a piece for a single cell.", "UI/magic_hat", UiKit.Violet),
        new("Rotate mode", "Turn your pieces until they fit.", "UI/rotate", UiKit.Orange),
        new("Collect stars", "Clear star tiles and pass every 1000 points.", "UI/star", UiKit.Gold),
        new("Bomb mode", "Clear the bombs before they reach zero!", "UI/bomb", UiKit.Pink),
    ];

    private GameObject? banner;
    private GameObject? fullScreen;
    private long fullScreenClosedFrame = -1;
    private int nextAd;

    public bool IsInitialized { get; private set; }

    /// <summary>The consent last given (the game gives no).</summary>
    public bool? UserConsent { get; private set; }

    /// <summary>The house has banners to show.</summary>
    public bool HasBanners { get; set; } = true;

    /// <summary>The house has interstitials to show.</summary>
    public bool HasInterstitials { get; set; } = true;

    /// <summary>The house has rewarded videos to show.</summary>
    public bool HasRewardedVideos { get; set; } = true;

    public bool DebugMode { get; set; }

    /// <summary>The banner on screen, or null.</summary>
    public GameObject? Banner => banner is { IsAlive: true } ? banner : null;

    /// <summary>The full-screen advert on screen, or null.</summary>
    public GameObject? FullScreen => fullScreen is { IsAlive: true } ? fullScreen : null;

    /// <summary>True while a full-screen advert is up, and for the rest of the frame in which it closed.</summary>
    public bool IsShowingFullScreen =>
        FullScreen is not null || (GameHost.HasCurrent && fullScreenClosedFrame == GameHost.Current.Clock.Frame);

    private static bool Live => AdsManager.IsAndroid;

    public void SetUserConsent(bool consent) => UserConsent = consent;

    public void Initialize() => IsInitialized = true;

    public bool IsBannerAvailable() => IsInitialized && Live && HasBanners;

    public bool IsInterstitialAvailable() => IsInitialized && Live && HasInterstitials && FullScreen is null;

    public bool IsRewardedVideoAvailable() => IsInitialized && Live && HasRewardedVideos && FullScreen is null;

    public void ShowBanner(BannerPosition position, BannerSize size)
    {
        if (!IsBannerAvailable()) return;
        if (Banner is { } shown)
        {
            shown.GetComponent<HouseBannerView>()!.Place(position, size);
            return;
        }
        banner = HouseBannerView.Build(this, position, size);
    }

    public void HideBanner()
    {
        GameObject.Destroy(Banner);
        banner = null;
    }

    public void ShowInterstitial(Action onClosed)
    {
        if (!IsInterstitialAvailable())
        {
            GameHost.Current.Log.Warning("House interstitial asked for while none is available; nothing shown.");
            return;
        }
        fullScreen = HouseInterstitialView.Build(this, NextAd(), onClosed);
    }

    public void ShowRewardedVideo(Action<bool> onCompleted)
    {
        if (!IsRewardedVideoAvailable())
        {
            GameHost.Current.Log.Warning("House rewarded video asked for while none is available; nothing shown.");
            return;
        }
        fullScreen = HouseRewardedView.Build(this, NextAd(), onCompleted);
    }

    /// <summary>
    /// The house as it stands, for a recorded game watched inside the game: its settings and the turn of its
    /// adverts, none of its views. What the watched game shows and counts stays with the copy.
    /// </summary>
    internal HouseAdverts CopyForWatching() => new()
    {
        IsInitialized = IsInitialized,
        UserConsent = UserConsent,
        HasBanners = HasBanners,
        HasInterstitials = HasInterstitials,
        HasRewardedVideos = HasRewardedVideos,
        DebugMode = DebugMode,
        nextAd = nextAd,
    };

    /// <summary>Closes what this house shows (a watched game's copy, as the watch ends).</summary>
    internal void CloseViews()
    {
        GameObject.Destroy(Banner);
        GameObject.Destroy(FullScreen);
        banner = fullScreen = null;
    }

    /// <summary>The advert the house shows next (its place in the catalogue).</summary>
    internal int NextAdIndex => nextAd;

    /// <summary>The house's on-screen log is the debug overlay.</summary>
    public void WriteDebug(string text) => DebugLog.Write(text);

    internal HouseAd NextAd()
    {
        HouseAd ad = Catalogue[nextAd];
        nextAd = (nextAd + 1) % Catalogue.Length;
        return ad;
    }

    internal void FullScreenClosed(GameObject view)
    {
        if (fullScreen == view) fullScreen = null;
        fullScreenClosedFrame = GameHost.Current.Clock.Frame;
    }

    /// <summary>The small tag that marks an advert as one.</summary>
    internal static void AdTag(Transform parent, string text, Vector2 anchor, Vector2 position)
    {
        Image tag = UiKit.Panel(parent, "AdTag", new Vector2(16 + text.Length * 13, 28), UiKit.Gold, 8, anchor, position);
        tag.RaycastTarget = false;
        UiKit.Label(tag.Transform, "Label", text, 18, UiKit.Background, size: new Vector2(16 + text.Length * 13, 28));
    }
}

/// <summary>One house advert: what it promotes, its icon and its colour.</summary>
internal readonly record struct HouseAd(string Title, string Line, string Icon, Color Color);

/// <summary>The banner: a strip across the bottom (or top) of the screen, cycling through the house adverts.</summary>
public sealed class HouseBannerView : Behaviour
{
    private HouseAdverts? owner;
    private UiRect? strip;
    private UiRect? accent;
    private Image? accentImage;
    private Image? icon;
    private Text? title;
    private Text? line;
    private float shownFor;
    private bool smart = true;

    /// <summary>The advert on show now.</summary>
    public string Title => title?.Value ?? "";

    protected override void Update()
    {
        FitWidth();
        shownFor += Host.Clock.DeltaTime;
        if (shownFor >= HouseAdverts.BannerCycleSeconds && owner is not null)
        {
            shownFor = 0f;
            Show(owner.NextAd());
        }
    }

    internal void Place(BannerPosition position, BannerSize size)
    {
        if (strip is null || accent is null) return;
        smart = size == BannerSize.Smart;
        bool top = position == BannerPosition.Top;
        strip.Anchor = strip.Pivot = top ? UiKit.Top : UiKit.Bottom;
        // The coloured edge faces the game.
        accent.Anchor = accent.Pivot = top ? UiKit.Bottom : UiKit.Top;
    }

    /// <summary>A smart banner spans the whole window, whatever its shape; a standard one keeps the design width.</summary>
    private void FitWidth()
    {
        if (strip is null || accent is null) return;
        float width = smart ? GameObject.GetComponent<Canvas>()!.CanvasSize.X : HouseAdverts.StandardBannerWidth;
        if (strip.Size.X == width) return;
        strip.Size = new Vector2(width, HouseAdverts.BannerHeight);
        accent.Size = new Vector2(width, 4);
    }

    private void Show(HouseAd ad)
    {
        if (accentImage is not null) accentImage.Color = ad.Color;
        if (icon is not null)
        {
            icon.Sprite = Host.Resources.LoadSprite(ad.Icon);
            icon.Enabled = icon.Sprite is not null;
        }
        if (title is not null) title.Value = ad.Title;
        if (line is not null) line.Value = ad.Line;
    }

    internal static GameObject Build(HouseAdverts owner, BannerPosition position, BannerSize size)
    {
        GameObject root = UiKit.Canvas("HouseBanner", HouseAdverts.BannerSortOrder);
        root.DontDestroyOnLoad();
        var view = root.AddComponent<HouseBannerView>();
        view.owner = owner;

        GameObject stripObject = UiKit.Rect(root.Transform, "Strip", new Vector2(540, HouseAdverts.BannerHeight), UiKit.Bottom, pivot: UiKit.Bottom);
        Image back = stripObject.AddComponent<Image>();
        back.Color = Color.FromBytes(0x34, 0x34, 0x3A);
        view.strip = stripObject.GetComponent<UiRect>();
        view.accentImage = UiKit.Panel(stripObject.Transform, "Accent", new Vector2(540, 4), UiKit.Teal, 0, UiKit.Top);
        view.accentImage.RaycastTarget = false;
        view.accent = view.accentImage.GameObject.GetComponent<UiRect>();
        view.accent!.Pivot = UiKit.Top;

        // The content keeps the design width in the middle of the strip, however wide the window is.
        Transform content = UiKit.Rect(stripObject.Transform, "Content", new Vector2(540, HouseAdverts.BannerHeight)).Transform;
        view.icon = UiKit.Picture(content, "Icon", "UI/star", new Vector2(60), UiKit.Center, new Vector2(-222, 0));
        view.title = UiKit.Label(content, "Title", "", 24, anchor: UiKit.Center, position: new Vector2(28, 16),
            size: new Vector2(390, 30), alignment: TextAlignment.Left);
        view.line = UiKit.Label(content, "Line", "", 18, UiKit.TextDim, bold: false, anchor: UiKit.Center, position: new Vector2(28, -16),
            size: new Vector2(390, 24), alignment: TextAlignment.Left);
        HouseAdverts.AdTag(content, "AD", UiKit.TopRight, new Vector2(-24, -20));

        view.Place(position, size);
        view.FitWidth();
        view.Show(owner.NextAd());
        return root;
    }
}

/// <summary>
/// Base of the two full-screen house adverts: one callback, one close. It is on the screen stack while it
/// is up, so the game waits behind it and the back key closes it, as on a phone.
/// </summary>
public abstract class HouseFullScreenView : Behaviour, IStackedScreen
{
    internal HouseAdverts? owner;
    private bool closed;

    public bool IsClosed => closed;

    public bool PausesGame => true;

    bool IStackedScreen.IsClosing => closed;

    public void OnBackKey() => Close();

    protected override void Awake() => ScreenStack.Push(this);

    /// <summary>The player closes the advert.</summary>
    public void Close()
    {
        if (closed) return;
        GameObject.Destroy(GameObject);
        Finish();
    }

    /// <summary>Runs the advert's callback, once.</summary>
    protected abstract void Closed();

    // Removed by anything but its own close: the callback still comes, once.
    protected override void OnDestroy() => Finish();

    /// <summary>The advert is over: the house may show the next one, and the callback runs, once.</summary>
    private void Finish()
    {
        if (closed) return;
        closed = true;
        ScreenStack.Remove(this);
        owner?.FullScreenClosed(GameObject);
        Closed();
    }

    /// <summary>The frame of a full-screen advert: an opaque backdrop and a card with the advert on it.</summary>
    internal static (GameObject Root, T View, Transform Card) Frame<T>(string name, HouseAdverts owner, HouseAd ad, string tag)
        where T : HouseFullScreenView, new()
    {
        GameObject root = UiKit.Canvas(name, HouseAdverts.FullScreenSortOrder);
        root.DontDestroyOnLoad();
        var view = root.AddComponent<T>();
        view.owner = owner;
        UiKit.Backdrop(root.Transform, 0.94f);
        Image card = UiKit.Panel(root.Transform, "Card", new Vector2(460, 660), UiKit.PanelColor, 36);
        Transform c = card.Transform;
        Image header = UiKit.Panel(c, "Header", new Vector2(460, 300), ad.Color, 36, UiKit.Top, new Vector2(0, -150));
        header.RaycastTarget = false;
        // Square lower corners, where the header meets the rest of the card.
        UiKit.Panel(header.Transform, "Edge", new Vector2(460, 40), ad.Color, 0, UiKit.Bottom, new Vector2(0, 20)).RaycastTarget = false;
        UiKit.Picture(header.Transform, "Icon", ad.Icon, new Vector2(170));
        UiKit.Label(c, "Title", ad.Title, 40, anchor: UiKit.Top, position: new Vector2(0, -350), size: new Vector2(420, 50));
        UiKit.Label(c, "Line", ad.Line, 20, UiKit.TextDim, bold: false, anchor: UiKit.Top, position: new Vector2(0, -395), size: new Vector2(420, 30));
        HouseAdverts.AdTag(c, tag, UiKit.TopLeft, new Vector2(24 + (16 + tag.Length * 11) / 2f, -26));
        UiKit.IconButton(c, "ButtonClose", "UI/close", 56, view.Close, Color.Black.WithAlpha(0.35f), UiKit.TopRight, new Vector2(-38, -38));
        return (root, view, c);
    }
}

/// <summary>The full-screen interstitial: the advert and a close control.</summary>
public sealed class HouseInterstitialView : HouseFullScreenView
{
    private Action? onClosed;

    protected override void Closed()
    {
        Action? call = onClosed;
        onClosed = null;
        call?.Invoke();
    }

    internal static GameObject Build(HouseAdverts owner, HouseAd ad, Action onClosed)
    {
        var (root, view, card) = Frame<HouseInterstitialView>("HouseInterstitial", owner, ad, "AD");
        view.onClosed = onClosed;
        UiKit.Button(card, "ButtonContinue", "Continue", new Vector2(300, 80), UiKit.Teal, view.Close, UiKit.Bottom, new Vector2(0, 80));
        return root;
    }
}

/// <summary>
/// The rewarded video, played as a countdown card: the reward is earned when the countdown reaches zero;
/// closing the card before that reports the video as not completed.
/// </summary>
public sealed class HouseRewardedView : HouseFullScreenView
{
    private Action<bool>? onCompleted;
    private Text? countdown;
    private UiRect? progress;
    private GameObject? collect;
    private float watched;
    private int shownSeconds = -1;

    /// <summary>The countdown ran to its end.</summary>
    public bool IsCompleted => watched >= HouseAdverts.RewardedVideoSeconds;

    public string CountdownText => countdown?.Value ?? "";

    protected override void Update()
    {
        if (IsClosed || IsCompleted) return;
        watched += Host.Clock.DeltaTime;
        Refresh();
    }

    private void Refresh()
    {
        float total = HouseAdverts.RewardedVideoSeconds;
        if (progress is not null) progress.Size = new Vector2(380f * Math.Clamp(watched / total, 0f, 1f), 14);
        if (IsCompleted)
        {
            if (countdown is not null) countdown.Value = "Reward earned!";
            collect?.SetActive(true);
            return;
        }
        int seconds = (int)MathF.Ceiling(total - watched);
        if (seconds == shownSeconds || countdown is null) return;
        shownSeconds = seconds;
        countdown.Value = "Reward in " + seconds.ToString(CultureInfo.InvariantCulture) + " s";
    }

    protected override void Closed()
    {
        Action<bool>? call = onCompleted;
        onCompleted = null;
        call?.Invoke(IsCompleted);
    }

    internal static GameObject Build(HouseAdverts owner, HouseAd ad, Action<bool> onCompleted)
    {
        var (root, view, card) = Frame<HouseRewardedView>("HouseRewardedVideo", owner, ad, "REWARDED");
        view.onCompleted = onCompleted;
        Image track = UiKit.Panel(card, "Track", new Vector2(380, 14), UiKit.PanelLightColor, 7, UiKit.Bottom, new Vector2(0, 200));
        track.RaycastTarget = false;
        Image fill = UiKit.Panel(track.Transform, "Fill", new Vector2(0, 14), UiKit.Gold, 7, new Vector2(0, 0.5f));
        fill.RaycastTarget = false;
        view.progress = fill.GameObject.GetComponent<UiRect>();
        view.progress!.Pivot = new Vector2(0, 0.5f);
        view.countdown = UiKit.Label(card, "Countdown", "", 26, UiKit.Gold, anchor: UiKit.Bottom, position: new Vector2(0, 160), size: new Vector2(420, 36));
        view.collect = UiKit.Button(card, "ButtonCollect", "Collect", new Vector2(300, 80), UiKit.Gold, view.Close, UiKit.Bottom, new Vector2(0, 80)).GameObject;
        view.collect.SetActive(false);
        view.Refresh();
        return root;
    }
}
