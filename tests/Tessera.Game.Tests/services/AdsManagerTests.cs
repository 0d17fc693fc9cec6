using Tessera.Engine;
using Tessera.Game.Looks;
using Tessera.Game.Menus;
using Tessera.Game.Services;
using Tessera.Game;

namespace Tessera.Game.Tests.Services;

public sealed class AdsManagerTests : IDisposable
{
    private readonly TestHost fx = new();
    private readonly AdsManager ads;

    public AdsManagerTests()
    {
        ads = AdsManager.Create();
        fx.Host.Tick();
    }

    public void Dispose() => fx.Dispose();

    private GameHost Host => fx.Host;

    private HouseAdverts House => (HouseAdverts)AdsManager.Service;

    private void BehaveAsAndroid() => AdsManager.SetBehaveAsAndroid(true);

    private void TapNamed(GameObject root, string name) => ScreenProbe.Tap(fx, ScreenProbe.All(Host, name).Single(o => IsUnder(o, root)));

    private static bool IsUnder(GameObject o, GameObject root)
    {
        for (Transform? t = o.Transform; t is not null; t = t.Parent)
        {
            if (t.GameObject == root) return true;
        }
        return false;
    }

    [Fact]
    public void The_hooks_give_no_consent_and_start_the_service_once_and_a_second_object_removes_itself()
    {
        Assert.Same(ads, AdsManager.Ins);
        Assert.True(House.IsInitialized);
        Assert.False(House.UserConsent);
        Assert.True(ads.GameObject.SurvivesSceneChange);

        AdsManager second = AdsManager.Create();
        Host.Tick();
        Assert.True(second.GameObject.IsDestroyed);
        Assert.Same(ads, AdsManager.Ins);
    }

    [Fact]
    public void On_the_desktop_no_advert_shows_the_reward_comes_at_once_and_the_pause_is_not_held_up()
    {
        Assert.False(AdsManager.IsAndroid);
        Assert.False(House.IsBannerAvailable());
        Assert.False(House.IsInterstitialAvailable());
        Assert.False(House.IsRewardedVideoAvailable());

        ads.ShowBanner();
        ads.Full();
        ads.Video();
        Host.Tick();
        Assert.Null(House.Banner);
        Assert.Null(House.FullScreen);

        var rewards = new List<bool>();
        AdsManager.ShowRewardedVideoOrReward(rewards.Add);
        Assert.Equal([true], rewards);

        int paused = 0;
        AdsManager.ShowInterstitialThen(() => paused++);
        Assert.Equal(1, paused);
    }

    [Fact]
    public void As_on_Android_the_banner_spans_the_bottom_survives_scene_changes_and_goes_when_hidden()
    {
        BehaveAsAndroid();
        ads.ShowBanner();
        Host.Tick();
        GameObject banner = House.Banner!;
        GameObject strip = banner.Transform.Find("Strip")!.GameObject;
        UiRect rect = strip.GetComponent<UiRect>()!;
        Assert.Equal(Host.ScreenWidth, rect.Size.X);
        Assert.Equal(0f, strip.Transform.Position.Y);
        Assert.Equal(strip, Host.RaycastUi(new System.Numerics.Vector2(270, 10)));
        Assert.NotEqual("", banner.GetComponent<HouseBannerView>()!.Title);

        fx.Platform.ScreenWidth = 1280;
        fx.Platform.ScreenHeight = 800;
        Host.Tick();
        Assert.Equal(banner.GetComponent<Canvas>()!.CanvasSize.X, rect.Size.X);

        Host.Scenes.Register("Other", static () => { });
        Host.Scenes.LoadScene("Other");
        Host.Tick();
        Assert.Same(banner, House.Banner);
        ads.ShowBanner();
        Assert.Single(ScreenProbe.All(Host, "HouseBanner"));

        ads.HideBanner();
        Host.Tick();
        Assert.True(banner.IsDestroyed);
        Assert.Null(House.Banner);
    }

    [Theory]
    [InlineData(VersionConfig.SCENE_GAME_QUADRIX_NAME, false)]
    [InlineData(CanvasMainMenu.TUTORIAL_SCENE_NAME, true)]
    [InlineData(MainMenuScene.SCENE_NAME, true)]
    public void As_on_Android_only_a_game_takes_the_banner_off(string scene, bool kept)
    {
        BehaveAsAndroid();
        ads.ShowBanner();
        Host.Tick();
        Host.Scenes.Register(scene, static () => { });
        Host.Scenes.LoadScene(scene);
        Host.Tick();
        Host.Tick();
        Assert.Equal(kept, House.Banner is not null);
    }

    [Theory]
    [InlineData(BannerSize.Smart, BannerPosition.Bottom, 1280f, 0f)]
    [InlineData(BannerSize.Standard, BannerPosition.Bottom, HouseAdverts.StandardBannerWidth * 800f / 960f, 0f)]
    [InlineData(BannerSize.Smart, BannerPosition.Top, 1280f, 800f)]
    public void A_banner_takes_its_size_and_place_in_a_wide_window(BannerSize size, BannerPosition position, float pixelWidth, float pivotY)
    {
        BehaveAsAndroid();
        fx.Platform.ScreenWidth = 1280;
        fx.Platform.ScreenHeight = 800;
        House.ShowBanner(position, size);
        Host.Tick();
        GameObject strip = House.Banner!.Transform.Find("Strip")!.GameObject;
        UiRect rect = strip.GetComponent<UiRect>()!;
        float scale = House.Banner.GetComponent<Canvas>()!.ScaleFactor;
        Assert.Equal(pixelWidth, rect.Size.X * scale, 0.5f);
        Assert.Equal(pivotY, strip.Transform.Position.Y, 0.5f);
        Assert.Equal(640f, strip.Transform.Position.X, 0.5f);
    }

    [Fact]
    public void The_banner_cycles_through_the_house_adverts()
    {
        BehaveAsAndroid();
        ads.ShowBanner();
        Host.Tick();
        var view = House.Banner!.GetComponent<HouseBannerView>()!;
        var seen = new HashSet<string> { view.Title };
        for (int i = 0; i < 3; i++)
        {
            Host.RunFor(HouseAdverts.BannerCycleSeconds);
            seen.Add(view.Title);
        }
        Assert.True(seen.Count >= 3);
    }

    [Fact]
    public void Waiting_for_a_banner_shows_it_once_one_is_available()
    {
        ads.WaitShowBanner();
        Host.RunFor(2f);
        Assert.Null(House.Banner);
        BehaveAsAndroid();
        Host.RunFor(1f);
        Assert.NotNull(House.Banner);
    }

    [Fact]
    public void Leaving_the_Android_paths_takes_a_banner_off_the_screen()
    {
        BehaveAsAndroid();
        ads.ShowBanner();
        Host.Tick();
        AdsManager.SetBehaveAsAndroid(false);
        Host.Tick();
        Assert.Null(House.Banner);
    }

    [Fact]
    public void An_interstitial_holds_the_pause_until_it_is_closed_and_calls_back_once()
    {
        BehaveAsAndroid();
        int paused = 0;
        AdsManager.ShowInterstitialThen(() => paused++);
        Host.RunFor(3f);
        Assert.Equal(0, paused);
        GameObject shown = House.FullScreen!;
        Assert.True(House.IsShowingFullScreen);
        Assert.False(House.IsInterstitialAvailable());
        Assert.False(House.IsRewardedVideoAvailable());

        TapNamed(shown, "ButtonClose");
        Assert.Equal(1, paused);
        Assert.True(shown.IsDestroyed);
        Assert.True(House.IsInterstitialAvailable());
        Host.RunFor(1f);
        Assert.Equal(1, paused);
    }

    [Fact]
    public void A_full_screen_advert_takes_every_press_and_the_continue_control_closes_it_too()
    {
        BehaveAsAndroid();
        int closed = 0;
        House.ShowInterstitial(() => closed++);
        Host.Tick();
        GameObject shown = House.FullScreen!;
        Assert.True(IsUnder(Host.RaycastUi(new System.Numerics.Vector2(5, 5))!, shown));
        TapNamed(shown, "ButtonContinue");
        Assert.Equal(1, closed);
    }

    [Theory]
    [InlineData(0.5f, false)]
    [InlineData(4.8f, false)]
    [InlineData(5.2f, true)]
    [InlineData(12f, true)]
    public void A_rewarded_video_rewards_only_when_watched_to_the_end(float watchFor, bool rewarded)
    {
        BehaveAsAndroid();
        var results = new List<bool>();
        AdsManager.ShowRewardedVideoOrReward(results.Add);
        Host.RunFor(watchFor);
        Assert.Empty(results);
        GameObject card = House.FullScreen!;
        TapNamed(card, "ButtonClose");
        Host.RunFor(1f);
        Assert.Equal([rewarded], results);
        Assert.True(card.IsDestroyed);
    }

    [Fact]
    public void The_countdown_card_counts_down_then_offers_to_collect_the_reward()
    {
        BehaveAsAndroid();
        var results = new List<bool>();
        House.ShowRewardedVideo(results.Add);
        Host.Tick();
        var view = House.FullScreen!.GetComponent<HouseRewardedView>()!;
        GameObject collect = ScreenProbe.All(Host, "ButtonCollect").Single();
        var shown = new List<string>();
        while (!view.IsCompleted)
        {
            if (shown.Count == 0 || shown[^1] != view.CountdownText) shown.Add(view.CountdownText);
            Assert.False(ScreenProbe.IsShown(collect));
            Host.Tick();
        }
        Assert.Equal(["Reward in 5 s", "Reward in 4 s", "Reward in 3 s", "Reward in 2 s", "Reward in 1 s"], shown);
        Assert.Equal("Reward earned!", view.CountdownText);
        Assert.True(ScreenProbe.IsShown(collect));
        Assert.Empty(results);
        ScreenProbe.Tap(fx, collect);
        Assert.Equal([true], results);
    }

    [Fact]
    public void The_back_key_closes_a_rewarded_video_early_as_not_completed()
    {
        BehaveAsAndroid();
        // The action map hands the back key to the services object, which gives it to the top screen: here the advert.
        new GameObject(GlobalServices.OBJECT_NAME).AddComponent<GlobalServices>();
        ActionMap.Create();
        var results = new List<bool>();
        House.ShowRewardedVideo(results.Add);
        Host.RunFor(2f);
        ScreenProbe.Key(fx, Key.Escape);
        Assert.Equal([false], results);
        Host.Tick();
        Assert.Null(House.FullScreen);
    }

    [Fact]
    public void With_no_video_to_show_on_Android_nothing_is_shown_and_nothing_is_given()
    {
        BehaveAsAndroid();
        House.HasRewardedVideos = false;
        var results = new List<bool>();
        AdsManager.ShowRewardedVideoOrReward(results.Add);
        ads.Video();
        Host.RunFor(6f);
        Assert.Empty(results);
        Assert.Null(House.FullScreen);
    }

    [Fact]
    public void With_no_interstitial_to_show_the_pause_comes_at_once()
    {
        BehaveAsAndroid();
        House.HasInterstitials = false;
        int paused = 0;
        AdsManager.ShowInterstitialThen(() => paused++);
        Assert.Equal(1, paused);
        Assert.Null(House.FullScreen);
    }

    [Theory]
    [InlineData(false, true, "Completed True")]
    [InlineData(false, false, "Completed False")]
    [InlineData(true, false, "Interstitial closed -> Resume Game ")]
    public void With_the_debug_switch_on_the_hooks_write_their_texts_to_the_log_and_the_overlay(bool interstitial, bool watchToEnd, string text)
    {
        var overlay = CanvasDebug.Build().GetComponent<CanvasDebug>()!;
        BehaveAsAndroid();
        if (interstitial) ads.Full();
        else ads.Video();
        Host.RunFor(watchToEnd ? 6f : 1f);
        TapNamed(House.FullScreen!, "ButtonClose");
        Assert.DoesNotContain(Host.Log.Recent, e => e.Message == text);

        House.DebugMode = true;
        if (interstitial) ads.Full();
        else ads.Video();
        Host.RunFor(watchToEnd ? 6f : 1f);
        TapNamed(House.FullScreen!, "ButtonClose");
        Assert.Single(Host.Log.Recent, e => e.Message == text);
        Assert.Single(overlay.Messages, l => l == text);
    }

    [Fact]
    public void A_real_service_can_take_the_place_of_the_house_adverts()
    {
        var recorded = new RecordingService();
        AdsManager.Service = recorded;
        BehaveAsAndroid();
        ads.ShowBanner();
        ads.HideBanner();
        ads.Full();
        AdsManager.ShowRewardedVideoOrReward(static _ => { });
        Assert.Equal(["banner Bottom Smart", "hide", "interstitial", "video"], recorded.Calls);
        Assert.Null(ScreenProbe.All(Host, "HouseBanner").FirstOrDefault());
    }

    private sealed class RecordingService : IAdvertService
    {
        public List<string> Calls { get; } = new();
        public bool IsShowingFullScreen => false;
        public bool DebugMode { get; set; }
        public void SetUserConsent(bool consent) => Calls.Add("consent " + consent);
        public void Initialize() => Calls.Add("init");
        public bool IsBannerAvailable() => true;
        public void ShowBanner(BannerPosition position, BannerSize size) => Calls.Add($"banner {position} {size}");
        public void HideBanner() => Calls.Add("hide");
        public bool IsInterstitialAvailable() => true;
        public void ShowInterstitial(Action onClosed) => Calls.Add("interstitial");
        public bool IsRewardedVideoAvailable() => true;
        public void ShowRewardedVideo(Action<bool> onCompleted) => Calls.Add("video");
        public void WriteDebug(string text) => Calls.Add("debug " + text);
    }
}
