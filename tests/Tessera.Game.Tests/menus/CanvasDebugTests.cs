using Tessera.Engine;
using Tessera.Game.Menus;
using Tessera.Game.Rules;
using Tessera.Game.Services;
using Tessera.Game;

namespace Tessera.Game.Tests.Menus;

public sealed class CanvasDebugTests : IDisposable
{
    private readonly TestHost fx = new();

    public void Dispose() => fx.Dispose();

    private GameHost Host => fx.Host;

    private CanvasDebug CreateOverlay()
    {
        GameObject o = CanvasDebug.Build();
        // F1 comes through the action map.
        ActionMap.Create();
        Host.Tick();
        return o.GetComponent<CanvasDebug>()!;
    }

    /// <summary>What the overlay shows once it is on screen.</summary>
    private List<string> ShownLines(CanvasDebug overlay)
    {
        overlay.SetShown(true);
        Host.Tick();
        return overlay.textDebug!.Value.Split("\r\n").Where(l => l.Length > 0).ToList();
    }

    [Fact]
    public void Without_an_overlay_messages_are_dropped()
    {
        CanvasDebug.LogMessage("nobody listens");
        Assert.False(CanvasDebug.HasOverlay);
        Assert.Null(CanvasDebug.GetSharedInstance());
        CanvasDebug.LogMessage("still nobody");
    }

    [Fact]
    public void An_overlay_made_after_a_search_that_found_none_still_gets_the_messages()
    {
        CanvasDebug.LogMessage("too early");
        Assert.False(CanvasDebug.HasOverlay);
        var overlay = CreateOverlay();
        CanvasDebug.LogMessage("in time");
        Assert.Contains("in time", overlay.Messages);
        Assert.DoesNotContain("too early", overlay.Messages);
    }

    [Fact]
    public void Messages_and_engine_log_lines_show_newest_last_and_a_message_written_to_both_shows_once()
    {
        Host.Log.Info("before the overlay");
        var overlay = CreateOverlay();
        CanvasDebug.LogMessage("GetSharedGamedata");
        Host.Log.Warning("Could not save");
        Host.Log.Info("Completed True");
        CanvasDebug.LogMessage("Completed True");

        Assert.Same(overlay, CanvasDebug.GetSharedInstance());
        Assert.Equal(["before the overlay", "GetSharedGamedata", "[Warning] Could not save", "Completed True"], ShownLines(overlay));

        // The same text on a later frame is a new message.
        Host.Tick();
        CanvasDebug.LogMessage("Completed True");
        Assert.Equal("Completed True", overlay.Messages[^1]);
        Assert.Equal(5, overlay.Messages.Count);
    }

    [Fact]
    public void The_overlay_is_hidden_until_F1_and_F1_hides_it_again()
    {
        var overlay = CreateOverlay();
        Assert.False(ScreenProbe.IsShown(overlay.panel!));
        ScreenProbe.Key(fx, Key.F1);
        Assert.True(ScreenProbe.IsShown(overlay.panel!));
        Host.RunFrames(3);
        Assert.True(ScreenProbe.IsShown(overlay.panel!));
        ScreenProbe.Key(fx, Key.F1);
        Assert.False(ScreenProbe.IsShown(overlay.panel!));
    }

    [Fact]
    public void It_keeps_the_last_lines_shows_the_newest_and_wraps_long_ones()
    {
        var overlay = CreateOverlay();
        for (int i = 0; i < CanvasDebug.MaxMessages + 50; i++) CanvasDebug.LogMessage("line " + i);
        Assert.Equal(CanvasDebug.MaxMessages, overlay.Messages.Count);
        Assert.Equal("line 50", overlay.Messages[0]);
        List<string> shown = ShownLines(overlay);
        Assert.Equal(CanvasDebug.VisibleLines, shown.Count);
        Assert.Equal("line " + (CanvasDebug.MaxMessages + 49), shown[^1]);

        string word = new('x', 30);
        string longLine = string.Join(' ', Enumerable.Repeat(word, 6));
        CanvasDebug.LogMessage("first\r\n" + longLine);
        List<string> wrapped = overlay.Lines().SkipWhile(l => l.StartsWith("line")).ToList();
        Assert.Equal("first", wrapped[0]);
        Assert.True(wrapped.Count >= 3);
        Assert.Equal(longLine.Replace(" ", ""), string.Concat(wrapped.Skip(1).Select(l => l.Replace(" ", ""))));
        Assert.All(overlay.Lines(), l => Assert.True(Host.Platform.MeasureText(l, CanvasDebug.FontSize, false).X <= 500f, l));
        Assert.Equal(wrapped, ShownLines(overlay).TakeLast(wrapped.Count));
    }

    [Fact]
    public void It_survives_scene_changes_a_second_copy_removes_itself_and_closing_it_ends_the_messages()
    {
        var overlay = CreateOverlay();
        Host.Scenes.Register("Other", static () => { });
        Host.Scenes.LoadScene("Other");
        Host.Tick();
        Assert.True(overlay.GameObject.IsAlive);

        GameObject second = CanvasDebug.Build();
        Host.Tick();
        Assert.True(second.IsDestroyed);
        Assert.Same(overlay, CanvasDebug.GetSharedInstance());

        overlay.CloseCanvas();
        Host.Tick();
        Assert.True(overlay.GameObject.IsDestroyed);
        Assert.Null(CanvasDebug.GetSharedInstance());
        CanvasDebug.LogMessage("after the close");
        Host.Log.Info("nor this");
        Assert.DoesNotContain("after the close", overlay.Messages);
        Assert.DoesNotContain("nor this", overlay.Messages);
    }

    [Fact]
    public void Its_switch_makes_the_adverts_behave_as_on_Android_and_back()
    {
        var overlay = CreateOverlay();
        ScreenProbe.Key(fx, Key.F1);
        GameObject toggle = overlay.panel!.Transform.Find("ButtonAndroidAdverts")!.GameObject;
        Assert.False(AdsManager.IsAndroid);
        ScreenProbe.Tap(fx, toggle);
        Assert.True(AdsManager.IsAndroid);
        Assert.Equal(1, Host.Prefs.GetInt(AdsManager.KEY_BEHAVE_AS_ANDROID));
        Assert.Equal("Adverts as on Android: on", overlay.textAndroidAdverts!.Value);
        ScreenProbe.Tap(fx, toggle);
        Assert.False(AdsManager.IsAndroid);
        Assert.Equal("Adverts as on Android: off", overlay.textAndroidAdverts.Value);
    }

    [Theory]
    [InlineData("ButtonTryInterstitial", typeof(HouseInterstitialView))]
    [InlineData("ButtonTryVideo", typeof(HouseRewardedView))]
    public void Its_advert_buttons_hide_the_log_and_show_that_advert_on_the_Android_paths(string buttonName, Type view)
    {
        AdsManager.Create();
        var overlay = CreateOverlay();
        ScreenProbe.Key(fx, Key.F1);
        GameObject button = overlay.panel!.Transform.Find(buttonName)!.GameObject;
        ScreenProbe.Tap(fx, button);
        Assert.Null(((HouseAdverts)AdsManager.Service).FullScreen);

        AdsManager.SetBehaveAsAndroid(true);
        ScreenProbe.Key(fx, Key.F1);
        ScreenProbe.Tap(fx, button);
        Assert.False(overlay.IsShown);
        GameObject shown = ((HouseAdverts)AdsManager.Service).FullScreen!;
        Assert.NotNull(shown.Components.FirstOrDefault(c => c.GetType() == view));
    }
}
