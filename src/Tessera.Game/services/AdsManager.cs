using System.Collections;
using Tessera.Engine;
using Tessera.Game.Looks;
using Tessera.Game.Motion;

namespace Tessera.Game.Services;

/// <summary>
/// The advert hooks: the one long-lived object that starts the advert service and offers the banner, the
/// interstitial and the rewarded video with their availability checks. The service itself is
/// <see cref="Service"/>, the game's house adverts unless a real one is set.
/// </summary>
/// <remarks>
/// Some flows differ on Android: there an interstitial comes before the pause screen and a rewarded video
/// before its reward; elsewhere the pause screen and the reward come at once. The desktop takes the
/// other-platform paths unless the preference <see cref="KEY_BEHAVE_AS_ANDROID"/> is 1 (the debug
/// overlay has a switch for it), so the advert paths can be seen and tested here.
/// </remarks>
public sealed class AdsManager : Behaviour
{
    /// <summary>1: behave as on Android (show the house adverts); anything else: the desktop's paths.</summary>
    public const string KEY_BEHAVE_AS_ANDROID = "debug_behave_as_android";

    /// <summary>How often <see cref="WaitShowBanner"/> asks whether a banner has become available.</summary>
    public const float BannerPollSeconds = 0.5f;


    /// <summary>The advert hooks object; the first one created.</summary>
    public static AdsManager? Ins => LongLived.Of<AdsManager>();

    private Routine? waitingForBanner;
    private readonly WaitSeconds bannerPoll = new(BannerPollSeconds);

    /// <summary>The advert service in use: the house adverts unless another is set.</summary>
    public static IAdvertService Service
    {
        get => GameHost.Current.Registry.GetOrAdd<IAdvertService>(static () => new HouseAdverts());
        set => GameHost.Current.Registry.Set(value);
    }

    /// <summary>Whether the app takes Android's advert paths.</summary>
    public static bool IsAndroid => GameHost.Current.Prefs.GetInt(KEY_BEHAVE_AS_ANDROID) == 1;

    /// <summary>Switches Android's advert paths on or off (stored, so it holds for the next runs too).</summary>
    public static void SetBehaveAsAndroid(bool on)
    {
        GameHost.Current.Prefs.SetInt(KEY_BEHAVE_AS_ANDROID, on ? 1 : 0);
        // Off the Android paths no advert is available, so a banner on screen could never be hidden.
        if (!on) Service.HideBanner();
    }

    protected override void Awake()
    {
        LongLived.Claim(this);
    }

    protected override void OnEnable()
    {
        if (Ins != this) return;
        Service.SetUserConsent(false);
        Service.Initialize();
        Host.Scenes.SceneLoaded += OnSceneLoaded;
    }

    protected override void OnDisable() => Host.Scenes.SceneLoaded -= OnSceneLoaded;

    protected override void OnDestroy()
    {
        LongLived.Release(this);
    }

    /// <summary>
    /// A game scene takes the banner off, so it never covers the board or the tray of a game (the menu shows
    /// it again when it starts). Every other scene, the tutorial's included, keeps it as it is.
    /// </summary>
    private void OnSceneLoaded(string scene)
    {
        if (scene == VersionConfig.SCENE_GAME_QUADRIX_NAME) HideBanner();
    }

    /// <summary>Shows the banner at the bottom, in the width-fitting size, when one is available.</summary>
    public void ShowBanner()
    {
        if (Service.IsBannerAvailable()) Service.ShowBanner(BannerPosition.Bottom, BannerSize.Smart);
    }

    public void HideBanner()
    {
        if (Service.IsBannerAvailable()) Service.HideBanner();
    }

    /// <summary>Shows an interstitial when one is available.</summary>
    public void Full()
    {
        if (Service.IsInterstitialAvailable()) Service.ShowInterstitial(InterstitialClosed);
    }

    /// <summary>Shows a rewarded video when one is available.</summary>
    public void Video()
    {
        if (Service.IsRewardedVideoAvailable()) Service.ShowRewardedVideo(CompleteMethod);
    }

    /// <summary>Waits until a banner is available, then shows it at the bottom.</summary>
    public void WaitShowBanner()
    {
        StopRoutine(waitingForBanner);
        waitingForBanner = StartRoutine(WaitForBanner());
    }

    private IEnumerator WaitForBanner()
    {
        while (!Service.IsBannerAvailable()) yield return bannerPoll;
        Service.ShowBanner(BannerPosition.Bottom, BannerSize.Smart);
        waitingForBanner = null;
    }

    public void InterstitialClosed() => WriteDebug("Interstitial closed -> Resume Game ");

    public void CompleteMethod(bool completed) => WriteDebug("Completed " + (completed ? "True" : "False"));

    private void WriteDebug(string text)
    {
        if (!Service.DebugMode) return;
        Host.Log.Info(text);
        Service.WriteDebug(text);
    }

    /// <summary>
    /// Before the pause screen: on Android, when an interstitial is available, it is shown and
    /// <paramref name="then"/> runs when it closes; otherwise <paramref name="then"/> runs at once.
    /// </summary>
    public static void ShowInterstitialThen(Action then)
    {
        if (IsAndroid && Service.IsInterstitialAvailable()) Service.ShowInterstitial(then);
        else then();
    }

    /// <summary>
    /// For a reward: off Android the reward is given at once (<paramref name="onDone"/> with true); on
    /// Android a rewarded video is shown when one is available and <paramref name="onDone"/> gets whether it
    /// was watched to the end; with none available nothing happens and nothing is given.
    /// </summary>
    public static void ShowRewardedVideoOrReward(Action<bool> onDone)
    {
        if (!IsAndroid) onDone(true);
        else if (Service.IsRewardedVideoAvailable()) Service.ShowRewardedVideo(onDone);
    }

    /// <summary>The hooks object of the start-up scene.</summary>
    public static AdsManager Create()
    {
        var o = new GameObject("AdsManager");
        return o.AddComponent<AdsManager>();
    }
}
