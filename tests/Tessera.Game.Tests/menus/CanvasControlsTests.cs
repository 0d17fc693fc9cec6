/*
 * Checks that the Controls page matches the action map, both as data and on screen. The row tests
 * ask CanvasControls directly for its titles, keys and pad buttons, with no host running. The last
 * test installs the game, opens the page from the settings and closes it with Enter.
 */
using Tessera.Engine;
using Tessera.Game.Menus;
using Tessera.Game.Play;
using Tessera.Game.Rules;
using Tessera.Game.Services;

namespace Tessera.Game.Tests.Menus;

/// <summary>The Controls page of the settings: every binding of the action map, keys and pad.</summary>
public sealed class CanvasControlsTests
{
    public static TheoryData<string, string, string> Lines() => new()
    {
        // the row's title, its keys, its pad buttons and words
        { "Pick a piece", "1, 2, 3", "-" },
        { "Next piece, next button", "Tab", "RB" },
        { "Previous piece, button", "Shift+Tab", "LB" },
        { "Move a cell, or the focus", "Arrows, W A S D", "D-pad, stick" },
        { "Drop, press", "Enter, Space", "A" },
        { "Turn", "R", "X" },
        { "Magic hat", "H", "Y" },
        { "Back; in a game, pause", "Esc", "B Start" },
        { "Mute", "M", "Back" },
        { "Fullscreen", "F11, Alt+Enter", "-" },
        { "Debug log", "F1", "-" },
        { "Watching a best game: pause", "Space", "A Start" },
        { "Watching a best game: faster", "Tab", "RB" },
    };

    [Theory]
    [MemberData(nameof(Lines))]
    public void Each_row_shows_the_keys_and_pad_buttons_the_map_binds(string title, string keys, string pad)
    {
        // Single fails on a missing title and on a doubled one, so each listed title must belong
        // to exactly one row.
        CanvasControls.Row row = CanvasControls.Rows.Single(r => r.Title == title);
        Assert.Equal(keys, CanvasControls.KeysOf(row));
        (List<PadButton> buttons, string words) = CanvasControls.PadOf(row);
        // Button names come first, then the words, joined by blanks with empty parts left out. "B
        // Start" is thus two buttons, while a text such as "D-pad, stick" comes from the words.
        Assert.Equal(pad, string.Join(" ", buttons.Select(PadNames.NameOf).Append(words).Where(w => w.Length > 0)));
    }

    [Fact]
    public void Every_action_of_the_map_is_on_the_page()
    {
        // Three actions are exempt. A new action added to the enum without a row on the page fails
        // here.
        Assert.All(Enum.GetValues<GameAction>().Except([GameAction.Confirm, GameAction.FocusNext, GameAction.FocusPrevious]),
            a => Assert.Contains(CanvasControls.Rows, r => r.Actions.Contains(a)));
    }

    [Fact]
    public void The_settings_open_the_page_in_their_place_and_its_glyphs_are_drawn()
    {
        using var fx = new TestHost(install: true);
        fx.Host.RunFrames(3);
        fx.Host.Templates.Instantiate(SettingsPopup.TEMPLATE_PATH);
        fx.Host.RunFor(0.6f);
        ScreenProbe.Tap(fx, ScreenProbe.All(fx.Host, "ButtonControls").Single());
        fx.Host.RunFor(0.6f);
        Assert.IsType<CanvasControls>(ScreenStack.Top);
        // The settings may still exist behind the page, but they must not be active.
        Assert.DoesNotContain(ScreenProbe.All(fx.Host, "CanvasMoreSettingsPopup"), o => o.ActiveInHierarchy);
        GameObject glyph = ScreenProbe.All(fx.Host, "Glyph 4 A").Single();
        // The object alone would not prove that the glyph was drawn, so its sprite is checked too.
        Assert.NotNull(glyph.GetComponent<Image>()!.Sprite);
        // One Enter: its Close.
        ScreenProbe.Key(fx, Key.Enter);
        fx.Host.RunFor(0.6f);
        // The stack is empty after the close, so the settings do not come back by themselves.
        Assert.Null(ScreenStack.Top);
    }
}
