using Tessera.Engine;
using Tessera.Game.Boards;
using Tessera.Game.Menus;
using Tessera.Game.Play;
using Tessera.Game.Save;
using Tessera.Game.Services;
using Tessera.Game;
using Tessera.Game.Modes;

namespace Tessera.Game.Tests.Services;

public sealed class GlobalServicesTests : IDisposable
{
    private readonly TestHost fx;

    public GlobalServicesTests()
    {
        fx = new TestHost(install: true);
        fx.Host.RunFrames(2);
    }

    public void Dispose() => fx.Dispose();

    private GameHost Host => fx.Host;

    private GlobalServices Services => GlobalServices.shareInstance!;

    [Fact]
    public void The_services_object_is_set_at_start_and_survives_scene_changes()
    {
        Assert.Equal(MainMenuScene.SCENE_NAME, Host.Scenes.ActiveSceneName);
        GlobalServices services = Services;
        Assert.True(services.GameObject.IsAlive);
        Host.Scenes.LoadScene(MainMenuScene.SCENE_NAME);
        Host.RunFrames(2);
        Assert.Same(services, GlobalServices.shareInstance);
        Assert.True(services.GameObject.IsAlive);
    }

    [Fact]
    public void The_play_counters_start_at_one_count_every_call_and_outlive_the_program()
    {
        string played = GlobalServices.KEY_PLAY_EVENT_PREFIX + "play_game";
        string finished = GlobalServices.KEY_PLAY_EVENT_PREFIX + "finished_game";
        Assert.False(Host.Prefs.HasKey(played));
        Assert.False(Host.Prefs.HasKey(finished));

        Services.LogPlayOneGame(false, GameMode.Classic);
        Assert.Equal(1, Host.Prefs.GetInt(played));
        Assert.False(Host.Prefs.HasKey(finished));
        Services.LogPlayOneGame(true, GameMode.Bomb);
        Services.LogPlayOneGame(false, GameMode.Hard);
        Services.LogFinishOneGame(false, GameMode.Hard);
        Assert.Equal(3, Host.Prefs.GetInt(played));
        Assert.Equal(1, Host.Prefs.GetInt(finished));

        fx.Platform.RequestClose();
        Host.Tick();
        var reopened = new PreferenceStore(Path.Combine(fx.DataDir, "prefs.json"));
        Assert.Equal(3, reopened.GetInt(played));
        Assert.Equal(1, reopened.GetInt(finished));
    }

    [Theory]
    [InlineData(null, 1)]
    [InlineData(0, 1)]
    [InlineData(41, 42)]
    public void A_play_event_adds_one_to_its_counter_or_stores_one(int? stored, int expected)
    {
        if (stored is { } value) Host.Prefs.SetInt("key_shop_open", value);
        Services.LogOnePlayEvent("shop_open");
        Assert.Equal(expected, Host.Prefs.GetInt("key_shop_open"));
    }

    [Fact]
    public void Unlocking_the_daily_mode_here_writes_its_own_key_only()
    {
        GlobalServices.UnlockDailyMode();
        Assert.Equal(1, Host.Prefs.GetInt("dailyModeUnlocked"));
        Assert.False(Host.Prefs.HasKey("daily_mode_unlocked"));
        Assert.True(GlobalServices.DailyModeUnlocked());
    }

    [Fact]
    public void A_fresh_install_raises_the_need_to_load_from_the_cloud()
    {
        GameData.ResetShared();
        GlobalServices.ClearNeedLoadFromCloud();
        GameData.GetSharedGamedata();
        Assert.True(GlobalServices.needLoadFromCloud);
    }

    [Fact]
    public void A_stored_settings_record_does_not_raise_the_need_to_load_from_the_cloud()
    {
        GameData.GetSharedGamedata().Save();
        fx.Platform.RequestClose();
        Host.Tick();
        GameData.ResetShared();
        using var again = new TestHost(dataDir: fx.DataDir, install: true);
        again.Host.RunFrames(2);
        GameData.GetSharedGamedata();
        Assert.False(GlobalServices.needLoadFromCloud);
    }

    [Fact]
    public void The_back_key_opens_no_exit_dialog_while_a_full_screen_advert_takes_it()
    {
        AdsManager.SetBehaveAsAndroid(true);
        bool? completed = null;
        AdsManager.Service.ShowRewardedVideo(c => completed = c);
        Assert.True(AdsManager.Service.IsShowingFullScreen);
        ScreenProbe.Key(fx, Key.Escape);
        Host.Tick();
        Assert.False(completed);
        Assert.False(AdsManager.Service.IsShowingFullScreen);
        Assert.Empty(ScreenProbe.All(Host, "CanvasExitGame"));

        ScreenProbe.Key(fx, Key.Escape);
        Host.Tick();
        Assert.Single(ScreenProbe.All(Host, "CanvasExitGame"));
    }
}
