/*
 * Checks the notice and the mute mark as the player would see them, in a running game at several
 * window sizes. Most tests set the size or theme, start the game on the menu or in a mode, open a
 * screen, and step time with RunFor before they measure. Positions are compared in window pixels,
 * taken from CanvasFollower.ScreenCorners or from canvas units times the canvas scale. Colours are
 * read from the draw list, so they are the ones really drawn.
 */
using System.Numerics;
using Tessera.Engine;
using Tessera.Game.Looks;
using Tessera.Game.Menus;
using Tessera.Game.Motion;
using Tessera.Game.Play;
using Tessera.Game.Services;
using Tessera.Game.Tutorial;
using Tessera.Game;
using static Tessera.Game.Tests.ColourContrast;

namespace Tessera.Game.Tests.Services;

/// <summary>The short notice over the screen, and the mute mark.</summary>
public sealed class ToastTests
{
    private static Text ToastText(GameHost host) => ScreenProbe.Get(host, Toast.OBJECT_NAME + "/" + Toast.STRIP_NAME + "/Text").GetComponent<Text>()!;

    /// <summary>
    /// Gives six cases: each of the two screens in a tall, a wide and a small window.
    /// </summary>
    public static TheoryData<string, int, int> NoticeOverAScreen()
    {
        var data = new TheoryData<string, int, int>();
        foreach (string screen in new[] { "continue", "settings" })
            foreach ((int w, int h) in new[] { (540, 960), (1280, 720), (360, 640) })
                data.Add(screen, w, h);
        return data;
    }

    [Theory]
    [MemberData(nameof(NoticeOverAScreen))]
    public void A_notice_over_a_screen_leaves_its_buttons_free(string screen, int width, int height)
    {
        using var fx = new TestHost();
        GameHost host = fx.Host;
        // The host is made without the game so that the window has its size before Install builds
        // the first screen.
        fx.Platform.RequestScreenSize(width, height);
        bool inGame = screen == "continue";
        // A null mode name starts the game on the main menu, which the settings case needs;
        // "Classic" goes straight into a game.
        TesseraGame.Install(host, new GameLaunchOptions { ModeName = inGame ? "Classic" : null });
        host.RunFrames(3);
        host.RunFor(0.7f);
        if (inGame) GameController.sharedGameController!.NoMovesAndAskToContinue();
        else CanvasMainMenu.instance!.ButtonMoreSettings();
        host.RunFor(0.8f);
        // A refusal that can come with the screen: a drop with the keys where the piece does not fit, a
        // store page no browser opens.
        Toast.Show(inGame ? GameController.DoesNotFit : "No browser here can open the store page");
        host.Tick();

        var (low, high) = CanvasFollower.ScreenCorners(ScreenProbe.Get(host, Toast.OBJECT_NAME + "/" + Toast.STRIP_NAME).GetComponent<UiRect>()!);
        Assert.True(low.X >= 0 && low.Y >= 0 && high.X <= width && high.Y <= height, $"the notice ({low}-{high}) leaves the window");
        var buttons = new List<Button>();
        ((Component)ScreenStack.Top!).GameObject.GetComponentsInChildren(buttons);
        // Without this the loop below would pass on a screen where no button was found.
        Assert.NotEmpty(buttons);
        foreach (Button button in buttons)
        {
            // Skips buttons that have no rectangle and those that stretch with their parent, since
            // a stretched one can cover the whole screen and would overlap a notice anywhere.
            if (button.GameObject.GetComponent<UiRect>() is not { Stretch: false } rect) continue;
            var (bLow, bHigh) = CanvasFollower.ScreenCorners(rect);
            // Two rectangles are apart when one ends before the other begins on at least one axis.
            // Touching is allowed: a notice that ends at x = 400 is apart from a button that
            // starts at 400.
            bool apart = high.X <= bLow.X || low.X >= bHigh.X || high.Y <= bLow.Y || low.Y >= bHigh.Y;
            Assert.True(apart, $"the notice ({low}-{high}) covers {button.GameObject.Name} ({bLow}-{bHigh})");
        }
    }

    [Fact]
    public void A_notice_shows_for_a_while_over_any_screen_and_a_newer_one_takes_its_place()
    {
        using var fx = new TestHost(install: true);
        fx.Host.RunFrames(3);
        Assert.Null(Toast.Current);

        Toast.Show("The first");
        fx.Host.Tick();
        Assert.Equal("The first", Toast.Current);
        // Half of the first notice's time passes, so the second arrives while the first is still
        // showing.
        fx.Host.RunFor(Toast.ShowSeconds / 2);
        Toast.Show("The second");
        fx.Host.Tick();
        Assert.Equal("The second", Toast.Current);
        Assert.Equal("The second", ToastText(fx.Host).Value);

        // The newer one has its whole time, counted from when it came.
        fx.Host.RunFor(Toast.ShowSeconds - 0.2f);
        Assert.Equal("The second", Toast.Current);
        // Since the second notice came, a little over ShowSeconds + 0.1 has now passed, so it must
        // be gone.
        fx.Host.RunFor(0.3f);
        Assert.Null(Toast.Current);

        // A scene change keeps it.
        Toast.Show("Across scenes");
        fx.Host.Scenes.LoadScene(TutorialScene.SCENE_NAME);
        fx.Host.RunFrames(3);
        Assert.Equal("Across scenes", Toast.Current);
    }

    [Theory]
    [InlineData(540, 960)]
    [InlineData(240, 320)]
    [InlineData(1920, 1080)]
    public void The_notice_text_is_never_under_12_pixels_and_fits_in_the_window(int width, int height)
    {
        using var fx = new TestHost(install: true);
        fx.Platform.ScreenWidth = width;
        fx.Platform.ScreenHeight = height;
        fx.Host.RunFrames(3);
        Toast.Show("The magic hat needs more than 10 stars, and this line goes on to be long");
        fx.Host.Tick();
        Text text = ToastText(fx.Host);
        // Font size and strip width are in canvas units; times this factor they become window
        // pixels. A font of 24 at a scale of 0.5 is 12 pixels, which just passes.
        float scale = fx.Host.Roots.First(r => r.Name == Toast.OBJECT_NAME).GetComponent<Canvas>()!.ScaleFactor;
        Assert.True(text.FontSize * scale >= 12f, $"{text.FontSize * scale} px");
        UiRect strip = ScreenProbe.Get(fx.Host, Toast.OBJECT_NAME + "/" + Toast.STRIP_NAME).GetComponent<UiRect>()!;
        Assert.True(strip.Size.X * scale <= width, $"{strip.Size.X * scale} px wide in {width}");
        // Only the start of the text is compared, so the end may be altered to make a long line
        // fit.
        Assert.StartsWith("The magic hat", text.Value);
    }

    [Theory]
    [InlineData(false, "menu")]
    [InlineData(true, "menu")]
    [InlineData(false, "game")]
    [InlineData(true, "game")]
    public void The_notice_follows_the_theme_and_its_text_reads_on_its_strip(bool day, string where)
    {
        using var fx = new TestHost();
        GameHost host = fx.Host;
        // The theme is stored before Install, so that the game finds it when it starts.
        host.Prefs.SetInt(ThemeModeController.keyIsDayMode, day ? 1 : 0);
        TesseraGame.Install(host, new GameLaunchOptions { ModeName = where == "game" ? "Classic" : null });
        host.RunFrames(3);
        Toast.Show(GameController.HatNeedsStars);
        host.Tick();

        // What the strip stands on: the screen's background of the theme.
        Color behind = day ? ThemeModeController.DayBackgroundColor : UiKit.Background;
        ReadOnlySpan<DrawCommand> items = host.DrawList.Items;
        int text = -1;
        // The last match is kept. An index of 0 would fail the next check too, as the strip has to
        // come earlier in the list.
        for (int i = 0; i < items.Length; i++) if (items[i].Kind == DrawKind.Text && items[i].Text == GameController.HatNeedsStars) text = i;
        Assert.True(text > 0, "the notice is drawn");
        // Items drawn later lie on top, so the nearest rectangle before the text is taken as the
        // strip it stands on.
        int stripAt = text - 1;
        while (stripAt >= 0 && items[stripAt].Kind != DrawKind.Rectangle) stripAt--;
        Assert.True(stripAt >= 0, "the strip is drawn under the text");
        // Tints can be see-through, so the strip is first laid over the background and the text
        // over that result. Contrast is then measured between the colours that reach the eye.
        Color strip = Over(items[stripAt].Tint, behind);
        Color ink = Over(items[text].Tint, strip);

        // Light by day, dark by night, as the pop-ups; by day a grey that shows on the white screen; the text
        // at least the 4.5 to 1 that small text needs.
        Assert.Equal(day, Luminance(strip) > 0.5);
        if (day) Assert.True(Contrast(strip, behind) >= 1.2, $"the strip {strip} hardly shows on {behind}");
        Assert.True(Contrast(ink, strip) >= 4.5, $"the text {ink} on the strip {strip}: {Contrast(ink, strip):0.0} to 1");
    }

    [Fact]
    public void M_shows_the_mute_mark_and_M_again_takes_it_away()
    {
        using var fx = new TestHost(install: true);
        fx.Host.RunFrames(3);
        Assert.False(MuteMark.Shown);
        ScreenProbe.Key(fx, Key.M);
        fx.Host.Tick();
        Assert.True(MuteMark.Shown);
        ScreenProbe.Key(fx, Key.M);
        fx.Host.Tick();
        Assert.False(MuteMark.Shown);
    }

    [Theory]
    [InlineData(360, 640, "statistics")]
    [InlineData(360, 640, "settings")]
    [InlineData(360, 640, "pause")]
    [InlineData(540, 960, "statistics")]
    [InlineData(480, 480, "statistics")]
    [InlineData(1280, 720, "settings")]
    public void The_mute_mark_lies_clear_of_the_pop_up_on_top(int width, int height, string screen)
    {
        using var fx = new TestHost();
        fx.Platform.RequestScreenSize(width, height);
        TesseraGame.Install(fx.Host, new GameLaunchOptions { ModeName = screen == "pause" ? "Classic" : null });
        fx.Host.RunFrames(3);
        ScreenProbe.Key(fx, Key.M);
        switch (screen)
        {
            case "statistics": fx.Host.Templates.Instantiate(CanvasStatistics.TEMPLATE_PATH); break;
            case "settings": CanvasMainMenu.instance!.ButtonMoreSettings(); break;
            case "pause": GameController.sharedGameController!.PauseGame(); break;
        }
        fx.Host.RunFor(1.2f);
        Assert.True(MuteMark.Shown);

        UiRect mark = ScreenProbe.Get(fx.Host, MuteMark.OBJECT_NAME + "/" + MuteMark.MARK_NAME).GetComponent<UiRect>()!;
        var (m0, m1) = CanvasFollower.ScreenCorners(mark);
        Vector2 centre = (m0 + m1) / 2f;
        // The mark is treated as a circle: its centre is midway between the corners and its radius
        // is half its width. Abs keeps the radius positive whichever corner comes first.
        float radius = MathF.Abs(m1.X - m0.X) / 2f;
        Assert.True(centre.X - radius >= 0 && centre.Y - radius >= 0 && centre.X + radius <= width && centre.Y + radius <= height, "the mark is in the window");
        // The pop-up's panel: the largest shape of the screen on top that does not fill the window.
        var shapes = new List<Image>();
        ((Component)ScreenStack.Top!).GameObject.GetComponentsInChildren(shapes);
        // Hidden shapes are left out because a large one could be taken for the panel. Areas are
        // compared in canvas units, which is enough to rank shapes of one screen.
        Image panel = shapes.Where(s => s.GameObject.GetComponent<UiRect>() is { Stretch: false } && s.GameObject.ActiveInHierarchy)
            .MaxBy(s => s.GameObject.GetComponent<UiRect>()!.Size.X * s.GameObject.GetComponent<UiRect>()!.Size.Y)!;
        UiRect rect = panel.GameObject.GetComponent<UiRect>()!;
        var (p0, p1) = CanvasFollower.ScreenCorners(rect);
        Vector2 low = Vector2.Min(p0, p1), high = Vector2.Max(p0, p1);
        // Turns the corner radius from canvas units into pixels by the panel's drawn width over
        // its own width. A radius of 20 on a panel 300 units wide, drawn 150 pixels wide, becomes
        // 10.
        float round = panel.CornerRadius * (high.X - low.X) / rect.Size.X;
        // A rounded panel is an inner rectangle, smaller by the corner radius on each side, grown
        // by that radius. The nearest inner point less the radius therefore gives the gap to the
        // true edge. For a panel from 0 to 200 with radius 20 and a mark centred at (212, 212),
        // the nearest point is (180, 180), about 45.3 away, so the gap is 25.3. A mark of radius
        // 25 is clear, though the square corner at (200, 200) is only 17 away.
        Vector2 nearest = Vector2.Clamp(centre, low + new Vector2(round), high - new Vector2(round));
        Assert.True(Vector2.Distance(centre, nearest) - round >= radius,
            $"the mark at {centre} (radius {radius:0}) lies on the {high - low} panel at {low}");
    }
}
