namespace Tessera.Game.Services;

/// <summary>Where a banner advert sits.</summary>
public enum BannerPosition { Bottom, Top }

/// <summary>How big a banner advert is; Smart fits the width of the screen.</summary>
public enum BannerSize { Smart, Standard }

/// <summary>
/// What the game needs of an advert mediation service. The desktop build uses the game's own house
/// adverts (<see cref="HouseAdverts"/>); a real service replaces it through <see cref="AdsManager.Service"/>.
/// Every callback runs on the main thread.
/// </summary>
public interface IAdvertService
{
    /// <summary>Whether adverts may be personalised (the game always answers no).</summary>
    void SetUserConsent(bool consent);

    /// <summary>Prepares the adverts; nothing is available before this.</summary>
    void Initialize();

    bool IsBannerAvailable();

    /// <summary>Shows the banner; it stays on screen, across scene changes, until hidden.</summary>
    void ShowBanner(BannerPosition position, BannerSize size);

    void HideBanner();

    bool IsInterstitialAvailable();

    /// <summary>Shows a full-screen advert; <paramref name="onClosed"/> runs once when it is closed.</summary>
    void ShowInterstitial(Action onClosed);

    bool IsRewardedVideoAvailable();

    /// <summary>
    /// Shows a rewarded video; <paramref name="onCompleted"/> runs once when it ends, with true only when the
    /// player watched it to the end.
    /// </summary>
    void ShowRewardedVideo(Action<bool> onCompleted);

    /// <summary>A full-screen advert is on screen (it takes the back key, as on a phone).</summary>
    bool IsShowingFullScreen { get; }

    /// <summary>When on, the advert hooks write their debug texts (to the engine's log and <see cref="WriteDebug"/>).</summary>
    bool DebugMode { get; set; }

    /// <summary>The service's on-screen log.</summary>
    void WriteDebug(string text);
}
