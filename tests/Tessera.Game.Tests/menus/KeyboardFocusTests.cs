using System.Numerics;
using Tessera.Engine;
using Tessera.Game.Looks;
using Tessera.Game.Menus;
using Tessera.Game.Motion;
using Tessera.Game.Play;
using Tessera.Game.Save;
using Tessera.Game.Services;
using Tessera.Game.Tests.Play;
using Tessera.Game.Modes;

namespace Tessera.Game.Tests.Menus;

/// <summary>Reaching and pressing buttons with the keys, and the mark on the focused one.</summary>
[Collection(Serial.Name)]
public sealed class KeyboardFocusTests
{
    private static void Tap(GameHost host, Key key)
    {
        host.Headless!.TapKey(key);
        host.Tick();
    }

    private static string? FocusedName => KeyboardFocus.Focused?.GameObject.Name;

    [Fact]
    public void On_the_menu_the_arrows_and_Tab_move_a_visible_mark_and_Enter_presses_the_marked_button()
    {
        using var fx = new TestHost(install: true);
        fx.Host.RunFrames(3);
        Assert.Null(KeyboardFocus.Focused);

        // The first key shows the mark (on the first button in reading order); it presses nothing.
        Tap(fx.Host, Key.Down);
        Button first = KeyboardFocus.Focused!;
        GameObject ring = first.Transform.Find(KeyboardFocus.RING_NAME)!.GameObject;
        Assert.True(ring.ActiveInHierarchy);
        Assert.Null(ScreenStack.Top);

        // Tab visits every button once and comes back to the first.
        var visited = new List<string> { first.GameObject.Name };
        for (int i = 0; i < 40; i++)
        {
            Tap(fx.Host, Key.Tab);
            if (KeyboardFocus.Focused == first) break;
            visited.Add(FocusedName!);
        }
        Assert.Same(first, KeyboardFocus.Focused);
        Assert.Equal(visited.Count, visited.Distinct().Count());
        Assert.Contains("ButtonClassic", visited);

        // Each Down goes to a button lower on the screen, until there is none.
        float y = KeyboardFocus.Focused!.Transform.Position.Y;
        for (int i = 0; i < 20; i++)
        {
            Tap(fx.Host, i % 2 == 0 ? Key.Down : Key.S);
            float now = KeyboardFocus.Focused!.Transform.Position.Y;
            if (now == y) break;
            Assert.True(now < y, FocusedName + " is not below the last");
            y = now;
        }

        // Enter on the settings opens the pop-up; the mark moves to it, and Esc closes it again.
        for (int i = 0; i < 40 && FocusedName != "ButtonMoreSettings"; i++) Tap(fx.Host, Key.Tab);
        Assert.Equal("ButtonMoreSettings", FocusedName);
        Tap(fx.Host, Key.Enter);
        fx.Host.RunFor(0.6f);
        Assert.NotNull(ScreenStack.Top);
        Tap(fx.Host, Key.Tab);
        Assert.NotNull(KeyboardFocus.Focused);
        Assert.Same(((Component)ScreenStack.Top!).GameObject, RootOf(KeyboardFocus.Focused!.GameObject));
        Tap(fx.Host, Key.Escape);
        fx.Host.RunFor(0.6f);
        Assert.Null(ScreenStack.Top);

        // A press of the mouse hides the mark.
        Tap(fx.Host, Key.Tab);
        Assert.NotNull(KeyboardFocus.Focused);
        fx.Platform.PointerDown(5, 5);
        fx.Host.Tick();
        Assert.Null(KeyboardFocus.Focused);
    }

    private static GameObject RootOf(GameObject o)
    {
        Transform t = o.Transform;
        while (t.Parent is not null) t = t.Parent;
        return t.GameObject;
    }

    [Fact]
    public void The_statistics_screen_goes_through_the_modes_with_its_arrow_buttons()
    {
        using var fx = new TestHost(install: true);
        fx.Host.RunFrames(3);
        fx.Host.Templates.Instantiate(CanvasStatistics.TEMPLATE_PATH);
        fx.Host.RunFor(0.6f);
        var stats = (CanvasStatistics)ScreenStack.Top!;
        // The mark starts on the page's default, Close; Tab goes on from there to the first button.
        Tap(fx.Host, Key.Tab);
        Assert.Equal("ButtonClose", FocusedName);
        Tap(fx.Host, Key.Tab);
        Assert.Equal("ButtonPrevious", FocusedName);
        Tap(fx.Host, Key.Right);
        Assert.Equal("ButtonNext", FocusedName);
        int before = stats.modeIndex;
        Tap(fx.Host, Key.Enter);
        Assert.Equal((before + 1) % GameStatistics.ListedModes.Count, stats.modeIndex);
        Tap(fx.Host, Key.Escape);
        fx.Host.RunFor(0.3f);
        Assert.Null(ScreenStack.Top);
    }

    [Fact]
    public void In_a_game_the_buttons_get_the_arrows_only_while_no_piece_is_up()
    {
        using var kit = new PlayKit(beforeStart: PlayKit.Resume(GameMode.Classic, PlayKit.SavedBoard(10), 0, PlayKit.Saved("X")));
        Tap(kit.Host, Key.Up);
        Assert.NotNull(KeyboardFocus.Focused);
        Tap(kit.Host, Key.Digit1);
        Assert.Null(KeyboardFocus.Focused);
        int x = kit.Controller.keyboardX;
        Tap(kit.Host, Key.Right);
        Assert.Equal(x + 1, kit.Controller.keyboardX);
        Assert.Null(KeyboardFocus.Focused);

        // Dropped: the next Enter is a button's again, so it does not also press one in the same frame.
        Tap(kit.Host, Key.Enter);
        Assert.Null(kit.Controller.keyboardPiece);
        Assert.Null(ScreenStack.Top);
    }

    [Fact]
    public void The_pause_screen_can_be_opened_and_left_with_the_keys()
    {
        using var kit = new PlayKit(beforeStart: PlayKit.Resume(GameMode.Classic, PlayKit.SavedBoard(10), 0, PlayKit.Saved("X")));
        Tap(kit.Host, Key.Up);
        for (int i = 0; i < 6 && FocusedName != "Button Pause"; i++) Tap(kit.Host, Key.Right);
        Assert.Equal("Button Pause", FocusedName);
        Tap(kit.Host, Key.Enter);
        kit.Host.RunFor(0.6f);
        Assert.NotNull(kit.PauseScreen());
        // The pause screen is a new screen: the first Enter presses its first button, Resume, at once.
        Tap(kit.Host, Key.Enter);
        kit.Host.RunFor(0.6f);
        Assert.Null(kit.PauseScreen());
        Assert.Equal(GameState.Playing, GameController.gameState);
    }

    // The first Enter after the mouse on a page of the menu closes it and changes nothing (the first
    // button in reading order there is a setting).
    [Theory]
    [InlineData("settings")]
    [InlineData("statistics")]
    [InlineData("board style")]
    public void One_Enter_closes_the_page_and_changes_no_setting(string page)
    {
        using var fx = new TestHost(install: true);
        GameHost host = fx.Host;
        host.Prefs.SetInt(ThemeModeController.keySkinIndex, 1);
        host.RunFrames(3);
        switch (page)
        {
            case "settings": CanvasMainMenu.instance!.ButtonMoreSettings(); break;
            case "statistics": host.Templates.Instantiate(CanvasStatistics.TEMPLATE_PATH); break;
            case "board style": host.Templates.Instantiate(CanvasSelectSkin.TEMPLATE_PATH); break;
        }
        host.RunFor(0.7f);
        Assert.NotNull(ScreenStack.Top);

        host.Headless!.TapKey(Key.Enter);
        host.Tick();
        host.RunFor(0.7f);

        Assert.Null(ScreenStack.Top);
        Assert.False(GameData.GetSharedGamedata().isSoundOff);
        Assert.Equal(1, host.Prefs.GetInt(ThemeModeController.keySkinIndex, -1));
    }

    [Theory]
    [InlineData(540, 960, false)]
    [InlineData(360, 640, false)]
    [InlineData(540, 960, true)]
    [InlineData(360, 640, true)]
    public void The_frame_on_the_video_button_passes_under_its_badge(int width, int height, bool day)
    {
        using var fx = new TestHost(install: true);
        GameHost host = fx.Host;
        fx.Platform.RequestScreenSize(width, height);
        if (day) host.Prefs.SetInt(ThemeModeController.keyIsDayMode, 1);
        host.RunFrames(3);
        for (int i = 0; i < 40 && FocusedName != "ButtonWatchAd"; i++) Tap(host, Key.Tab);
        Assert.Equal("ButtonWatchAd", FocusedName);
        host.RunFrames(2);

        GameObject badge = KeyboardFocus.Focused!.Transform.Find("Badge")!.GameObject;
        var rect = badge.GetComponent<UiRect>()!;
        Vector2 low = badge.Transform.TransformPoint(-rect.Pivot * rect.Size), high = badge.Transform.TransformPoint((Vector2.One - rect.Pivot) * rect.Size);
        (Vector2 min, Vector2 max) = (Vector2.Min(low, high), Vector2.Max(low, high));
        // The draw list's y runs down from the window's top.
        (min.Y, max.Y) = (host.ScreenHeight - max.Y, host.ScreenHeight - min.Y);
        ReadOnlySpan<DrawCommand> items = host.DrawList.Items;
        int badgeAt = -1;
        for (int i = 0; i < items.Length; i++)
        {
            if (items[i].Kind == DrawKind.Rectangle && items[i].Tint == UiKit.Gold && Vector2.Distance(items[i].Center, (min + max) / 2f) < 1f
                && MathF.Abs(items[i].Size.X - (max.X - min.X)) < 1f) badgeAt = i;
        }
        Assert.True(badgeAt >= 0, "the badge is drawn");
        int under = 0;
        for (int i = 0; i < items.Length; i++)
        {
            DrawCommand c = items[i];
            // The frame's pieces: thin gold bars, turned along the arc at the corners.
            if (i == badgeAt || c.Kind != DrawKind.Rectangle || c.Tint != UiKit.Gold || MathF.Min(c.Size.X, c.Size.Y) > 8f) continue;
            float reach = MathF.Max(c.Size.X, c.Size.Y) / 2f;
            bool crosses = c.Center.X + reach > min.X && c.Center.X - reach < max.X && c.Center.Y + reach > min.Y && c.Center.Y - reach < max.Y;
            if (!crosses) continue;
            under++;
            Assert.True(i < badgeAt, $"a piece of the frame at {c.Center} is drawn over the badge");
        }
        Assert.True(under > 0, "the frame reaches the badge");
    }
    private static (Vector2 Min, Vector2 Max) ScreenBox(Transform t)
    {
        var rect = t.GameObject.GetComponent<UiRect>()!;
        Vector2 low = t.TransformPoint(-rect.Pivot * rect.Size), high = t.TransformPoint((Vector2.One - rect.Pivot) * rect.Size);
        return (Vector2.Min(low, high), Vector2.Max(low, high));
    }

    [Theory]
    [InlineData(540, 960)]
    [InlineData(360, 640)]
    [InlineData(1280, 720)]
    public void The_prompt_on_the_magic_hat_leaves_its_count_in_sight(int width, int height)
    {
        using var kit = new PlayKit(beforeStart: host => host.Headless!.RequestScreenSize(width, height));
        GameHost host = kit.Host;
        host.RunFrames(3);
        // With no piece up the arrows go through the game's buttons: the hat is the lowest, to the right.
        Tap(host, Key.Up);
        for (int i = 0; i < 20 && FocusedName != "Button Magic Hat"; i++) Tap(host, i % 2 == 0 ? Key.Down : Key.Right);
        Assert.Equal("Button Magic Hat", FocusedName);
        host.RunFrames(2);

        Transform hat = KeyboardFocus.Focused!.Transform;
        (Vector2 Min, Vector2 Max) prompt = ScreenBox(hat.Find(KeyboardFocus.RING_NAME + "/" + KeyboardFocus.PROMPT_NAME)!);
        (Vector2 Min, Vector2 Max) count = ScreenBox(hat.Find("Hat Badge")!);
        bool overlaps = prompt.Min.X < count.Max.X && count.Min.X < prompt.Max.X && prompt.Min.Y < count.Max.Y && count.Min.Y < prompt.Max.Y;
        Assert.False(overlaps, $"the prompt {prompt} covers the hat's count {count}");
        Assert.True(prompt.Min.X >= 0 && prompt.Min.Y >= 0 && prompt.Max.X <= width && prompt.Max.Y <= height, $"the prompt {prompt} leaves the {width}x{height} window");
    }
}
