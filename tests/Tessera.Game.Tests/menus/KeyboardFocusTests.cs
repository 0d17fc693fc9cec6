using Tessera.Engine;
using Tessera.Game.Tests.Play;

namespace Tessera.Game.Tests.Menus;

/// <summary>Reaching and pressing buttons with the keys, and the mark on the focused one.</summary>
public sealed class KeyboardFocusTests
{
    private static void Tap(GameHost host, Key key)
    {
        host.Headless!.TapKey(key);
        host.Tick();
    }

    private static string? FocusedName => KeyboardFocus.Focused?.GameObject.Name;

    [Fact]
    public void On_the_menu_the_arrows_move_a_visible_mark_and_Enter_presses_the_marked_button()
    {
        using var fx = new TestHost(install: true);
        fx.Host.RunFrames(3);
        Assert.Null(KeyboardFocus.Focused);

        // The first key shows the mark on a button; it presses nothing.
        Tap(fx.Host, Key.Down);
        Assert.NotNull(KeyboardFocus.Focused);
        GameObject ring = KeyboardFocus.Focused!.Transform.Find(KeyboardFocus.RING_NAME)!.GameObject;
        Assert.True(ring.ActiveInHierarchy);
        Assert.Equal(MainMenuScene.SCENE_NAME, fx.Host.Scenes.ActiveSceneName);

        // Each Down goes to a button lower on the screen, down the mode buttons.
        float y = KeyboardFocus.Focused.Transform.Position.Y;
        for (int i = 0; i < 4; i++)
        {
            Tap(fx.Host, i % 2 == 0 ? Key.Down : Key.S);
            Assert.True(KeyboardFocus.Focused!.Transform.Position.Y < y, FocusedName + " is not below the last " + y + " " + KeyboardFocus.Focused!.Transform.Position);
            y = KeyboardFocus.Focused.Transform.Position.Y;
        }
        // Tab goes in reading order, round to the settings in the top row; Enter opens them.
        for (int i = 0; i < 40 && FocusedName != "ButtonMoreSettings"; i++) Tap(fx.Host, Key.Tab);
        Assert.Equal("ButtonMoreSettings", FocusedName);
        Tap(fx.Host, Key.Enter);
        fx.Host.RunFor(0.3f);
        Assert.IsType<CanvasMainMenuPopUp>(ScreenStack.Top);
        for (int i = 0; i < 20 && FocusedName != "ButtonStatistics"; i++) Tap(fx.Host, Key.Tab);
        Assert.Equal("ButtonStatistics", FocusedName);

        // Enter opens the statistics; the mark moves to the new screen, and Esc closes it again.
        Tap(fx.Host, Key.Enter);
        fx.Host.RunFor(0.6f);
        Assert.IsType<CanvasStatistics>(ScreenStack.Top);
        Tap(fx.Host, Key.Tab);
        Assert.Equal("ButtonPrevious", FocusedName);
        var stats = (CanvasStatistics)ScreenStack.Top!;
        Tap(fx.Host, Key.Right);
        Tap(fx.Host, Key.Enter);
        Assert.Equal(1, stats.modeIndex);
        Tap(fx.Host, Key.Escape);
        fx.Host.RunFor(0.3f);
        Assert.IsType<CanvasMainMenuPopUp>(ScreenStack.Top);
        Tap(fx.Host, Key.Escape);
        fx.Host.RunFor(0.3f);
        Assert.Null(ScreenStack.Top);

        // A press of the mouse hides the mark.
        fx.Platform.PointerDown(5, 5);
        fx.Host.Tick();
        Assert.Null(KeyboardFocus.Focused);
        Assert.False(ring.IsAlive && ring.ActiveInHierarchy);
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
        Tap(kit.Host, Key.Enter);
        Assert.Equal("ButtonResume", FocusedName);
        Tap(kit.Host, Key.Enter);
        kit.Host.RunFor(0.6f);
        Assert.Null(kit.PauseScreen());
        Assert.Equal(GameState.Playing, GameController.gameState);
    }
}
