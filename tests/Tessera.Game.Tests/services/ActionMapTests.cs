/*
 * Checks the action map at three levels. The first tests compare its bindings with a table,
 * written as text by Keys and Pad. The next feed input events to a headless host, tick it and ask
 * the map which actions fired, with Peek to look and Take to spend. The later ones play through
 * real screens to see who receives an action: the focus mark, a dialog's default button or the
 * pause screen. The last one searches the game's source text for raw input reads outside the map.
 * Input is queued first and acts when the host next ticks.
 */
using Tessera.Engine;
using Tessera.Game.Menus;
using Tessera.Game.Play;
using Tessera.Game.Services;
using Tessera.Game.Tests.Play;
using Tessera.Game.Modes;

namespace Tessera.Game.Tests.Services;

/// <summary>The one map from keys, pad buttons and the stick to the game's actions, and who gets them.</summary>
[Collection(Serial.Name)]
public sealed class ActionMapTests
{
    /// <summary>
    /// Lists the key bindings in the map's own order, so the table checks that order too.
    /// FocusPrevious, for example, reads "Shift+Tab".
    /// </summary>
    private static string Keys(GameAction action) => string.Join(" ", ActionMap.BindingsOf(action)
        .Where(b => b.Key != Key.None).Select(b => (b.Shift ? "Shift+" : "") + KeyNames.NameOf(b.Key)));

    /// <summary>
    /// A binding without a key is named by its pad button or, when it has none, by its stick
    /// direction, as in "Up StickUp".
    /// </summary>
    private static string Pad(GameAction action) => string.Join(" ", ActionMap.BindingsOf(action)
        .Where(b => b.Key == Key.None).Select(b => b.Pad != PadButton.None ? PadNames.NameOf(b.Pad) : "Stick" + b.Stick));

    public static TheoryData<GameAction, string, string> Table() => new()
    {
        // action, its keys, its pad buttons and stick directions
        { GameAction.PickPiece1, "1", "" },
        { GameAction.PickPiece2, "2", "" },
        { GameAction.PickPiece3, "3", "" },
        { GameAction.NextPiece, "Tab", "RB" },
        { GameAction.PreviousPiece, "Shift+Tab", "LB" },
        { GameAction.MoveUp, "Up W", "Up StickUp" },
        { GameAction.MoveDown, "Down S", "Down StickDown" },
        { GameAction.MoveLeft, "Left A", "Left StickLeft" },
        { GameAction.MoveRight, "Right D", "Right StickRight" },
        { GameAction.Drop, "Enter Space", "A" },
        { GameAction.Turn, "R", "X" },
        { GameAction.Hat, "H", "Y" },
        { GameAction.Back, "Escape", "B" },
        { GameAction.Pause, "", "Start" },
        { GameAction.Confirm, "Enter Space", "A" },
        { GameAction.FocusNext, "Tab", "RB" },
        { GameAction.FocusPrevious, "Shift+Tab", "LB" },
        { GameAction.Mute, "M", "Back" },
        { GameAction.Fullscreen, "F11", "" },
        { GameAction.DebugLog, "F1", "" },
    };

    /// <summary>
    /// Empty text in a row is a check as well: Pause must have no key, and PickPiece1 no pad
    /// button.
    /// </summary>
    [Theory]
    [MemberData(nameof(Table))]
    public void Each_action_is_bound_to_its_keys_and_pad_buttons(GameAction action, string keys, string pad)
    {
        Assert.Equal(keys, Keys(action));
        Assert.Equal(pad, Pad(action));
    }

    /// <summary>
    /// Goes through the enum itself, so an action added without a binding fails here even if the
    /// table has no row for it.
    /// </summary>
    [Fact]
    public void Every_action_has_a_binding()
    {
        Assert.All(Enum.GetValues<GameAction>(), a => Assert.NotEmpty(ActionMap.BindingsOf(a)));
    }

    /// <summary>The frames (counted from the press) on which a move fired while its input was held for <paramref name="frames"/> frames.</summary>
    private static List<int> FiringFrames(InputEvent press, InputEvent release, int frames)
    {
        // One tick passes before the press is queued, so the press is first seen in the loop's
        // tick 0 and the returned numbers count from there.
        using var fx = new TestHost();
        ActionMap.Create();
        fx.Host.Tick();
        ActionMap map = ActionMap.Current!;
        var firing = new List<int>();
        fx.Platform.Enqueue(press);
        for (int i = 0; i < frames; i++)
        {
            fx.Host.Tick();
            // Peek leaves the press unspent, so looking at each frame does not disturb the repeat
            // being measured.
            if (map.Peek(GameAction.MoveRight)) firing.Add(i);
        }
        fx.Platform.Enqueue(release);
        // The count runs on for 30 frames after the release. A repeat that outlives the input
        // would be listed with a number of at least the held frames.
        for (int i = frames; i < frames + 30; i++)
        {
            fx.Host.Tick();
            if (map.Peek(GameAction.MoveRight)) firing.Add(i);
        }
        return firing;
    }

    public static TheoryData<string> HeldRights() => new() { "key", "pad", "stick" };

    /// <summary>
    /// The three devices share one set of expectations. The stick case is slightly off its axis
    /// (0.9, 0.1) and must still count as a plain right, and its release is a move back to the
    /// centre.
    /// </summary>
    [Theory]
    [MemberData(nameof(HeldRights))]
    public void A_held_direction_repeats_after_a_delay_at_a_steady_rate_and_stops_when_let_go(string device)
    {
        (InputEvent press, InputEvent release) = device switch
        {
            "key" => (InputEvent.Pressed(Key.Right), InputEvent.Released(Key.Right)),
            "pad" => (InputEvent.PadPressed(PadButton.Right), InputEvent.PadReleased(PadButton.Right)),
            _ => (InputEvent.StickMoved(0.9f, 0.1f), InputEvent.StickMoved(0, 0)),
        };
        const int held = 90;
        List<int> firing = FiringFrames(press, release, held);
        // Turns frame numbers into seconds. A repeat can fire only on a whole frame, so the time
        // checks allow one step either way.
        float dt = GameHost.FixedStep;
        Assert.Equal(0, firing[0]);
        // Nothing more until the delay is over, then one at once.
        Assert.InRange(firing[1] * dt, ActionMap.RepeatDelay - dt, ActionMap.RepeatDelay + dt);
        // Then steadily, at the interval (to a frame), until the input is let go.
        for (int i = 2; i < firing.Count; i++)
            Assert.InRange((firing[i] - firing[i - 1]) * dt, ActionMap.RepeatInterval - dt, ActionMap.RepeatInterval + dt);
        Assert.True(firing[^1] < held);
        // The 2 stands for the press and the first repeat; the rest is how many intervals fit into
        // the time left after the delay, give or take one. If the hold were 1.5 s, the delay 0.45
        // s and the interval 0.1 s, 1.05 / 0.1 would give 10 whole intervals, so 11 to 13 firings
        // would pass.
        Assert.InRange(firing.Count, 2 + (int)((held * dt - ActionMap.RepeatDelay) / ActionMap.RepeatInterval) - 1, 2 + (int)((held * dt - ActionMap.RepeatDelay) / ActionMap.RepeatInterval) + 1);
    }

    [Fact]
    public void A_tapped_key_fires_once_and_a_taken_press_is_spent_for_everything_it_asked_for()
    {
        using var fx = new TestHost();
        ActionMap.Create();
        fx.Host.Tick();
        ActionMap map = ActionMap.Current!;
        fx.Platform.TapKey(Key.Tab);
        fx.Host.Tick();
        // Tab is bound to both actions, and both see the same press. Which one acts is left to
        // whoever takes it first.
        Assert.True(map.Peek(GameAction.NextPiece) && map.Peek(GameAction.FocusNext));
        Assert.False(map.Peek(GameAction.FocusPrevious));
        Assert.True(map.Take(GameAction.NextPiece));
        Assert.False(map.Take(GameAction.NextPiece));
        // Taking NextPiece spent the press itself, so the other action on Tab is gone too.
        // Otherwise one Tab could change the piece and move the focus.
        Assert.False(map.Peek(GameAction.FocusNext));
        fx.Host.Tick();
        Assert.False(map.Peek(GameAction.NextPiece));

        // Shift+Tab is the other way only.
        fx.Platform.Enqueue(InputEvent.Pressed(Key.Shift));
        // Shift was pressed and not released, so this Tab counts as Shift+Tab.
        fx.Platform.TapKey(Key.Tab);
        fx.Host.Tick();
        Assert.True(map.Peek(GameAction.FocusPrevious) && map.Peek(GameAction.PreviousPiece));
        Assert.False(map.Peek(GameAction.FocusNext) || map.Peek(GameAction.NextPiece));
    }

    private static string? FocusedName => KeyboardFocus.Focused?.GameObject.Name;

    [Fact]
    public void Shift_Tab_goes_back_through_the_buttons_as_Tab_goes_forward()
    {
        using var fx = new TestHost(install: true);
        fx.Host.RunFrames(3);
        var forward = new List<string>();
        for (int i = 0; i < 4; i++)
        {
            ScreenProbe.Key(fx, Key.Tab);
            forward.Add(FocusedName!);
        }
        fx.Platform.Enqueue(InputEvent.Pressed(Key.Shift));
        var back = new List<string>();
        for (int i = 0; i < 3; i++)
        {
            ScreenProbe.Key(fx, Key.Tab);
            back.Add(FocusedName!);
        }
        // The fourth Tab is the starting point for going back. If forward is A, B, C, D, three
        // steps back from D must give C, B, A, which is the first three reversed.
        Assert.Equal(forward.Take(3).Reverse(), back);
    }

    [Fact]
    public void After_the_mouse_one_Enter_presses_a_dialog_default_and_Esc_then_Enter_quits_from_the_menu()
    {
        using var kit = new PlayKit(beforeStart: PlayKit.Resume(GameMode.Classic, PlayKit.SavedBoard(10), 0, PlayKit.Saved("X")));
        kit.TapPause();
        kit.Host.RunFor(0.6f);
        Assert.NotNull(kit.PauseScreen());
        // No key has moved the focus since the pointer opened the screen, so this Enter has to
        // find the default button by itself, and that button resumes the game.
        ScreenProbe.Key(kit.Fixture, Key.Enter);
        kit.Host.RunFor(0.6f);
        Assert.Null(kit.PauseScreen());
        Assert.Equal(GameState.Playing, GameController.gameState);

        // The quit question from the menu's button: one Enter answers its default, Yes.
        kit.Host.Scenes.LoadScene(MainMenuScene.SCENE_NAME);
        kit.Host.RunFor(1f);
        kit.Tap(ScreenProbe.Get(kit.Host, "CanvasMainMenu/Column/ButtonQuit"));
        kit.Host.RunFor(0.6f);
        Assert.NotNull(CanvasExitGame.shareInstance);
        kit.Platform.TapKey(Key.Enter);
        kit.Host.RunFrames(3);
        Assert.True(kit.Host.HasQuit);
    }

    [Fact]
    public void In_a_game_Enter_with_no_piece_up_presses_nothing_until_the_mark_was_moved_there()
    {
        using var kit = new PlayKit(beforeStart: PlayKit.Resume(GameMode.Classic, PlayKit.SavedBoard(10), 0, PlayKit.Saved("XX")));
        // The mouse was used (a press on the board's empty edge), then Enter and Space.
        kit.Down(new System.Numerics.Vector2(5, 300));
        kit.Up(new System.Numerics.Vector2(5, 300));
        ScreenProbe.Key(kit.Fixture, Key.Enter);
        ScreenProbe.Key(kit.Fixture, Key.Space);
        kit.Host.RunFor(0.6f);
        // Three things could have gone wrong: a screen opened, a button took the focus, or the
        // piece was dropped. No X on the board rules out the last.
        Assert.Null(ScreenStack.Top);
        Assert.Null(KeyboardFocus.Focused);
        Assert.Equal(0, kit.BoardRows().Sum(r => r.Count(c => c == 'X')));

        // Moved there on purpose: the mark shows on a button, and Enter presses it.
        ScreenProbe.Key(kit.Fixture, Key.Up);
        Button marked = KeyboardFocus.Focused!;
        Assert.NotNull(marked);
        bool pressed = false;
        // An extra listener detects the press, so the test does not depend on which button the
        // mark landed on.
        marked.AddListener(() => pressed = true);
        ScreenProbe.Key(kit.Fixture, Key.Enter);
        Assert.True(pressed);
    }

    [Fact]
    public void The_prompt_on_the_mark_names_Enter_after_a_key_and_shows_the_A_glyph_after_the_pad()
    {
        using var fx = new TestHost(install: true);
        fx.Host.RunFrames(3);
        ScreenProbe.Key(fx, Key.Tab);
        Transform prompt = KeyboardFocus.Focused!.Transform.Find(KeyboardFocus.RING_NAME + "/" + KeyboardFocus.PROMPT_NAME)!;
        Assert.True(prompt.Find("Key")!.GameObject.ActiveInHierarchy);
        Assert.Equal(KeyboardFocus.ConfirmKeyPrompt, prompt.Find("Key")!.GameObject.GetComponent<Text>()!.Value);
        Assert.False(prompt.Find("Glyph")!.GameObject.ActiveInHierarchy);

        fx.Platform.TapPad(PadButton.RB);
        fx.Host.Tick();
        // The prompt hangs under the focused button, and RB has moved the focus on, so it must be
        // looked up again.
        prompt = KeyboardFocus.Focused!.Transform.Find(KeyboardFocus.RING_NAME + "/" + KeyboardFocus.PROMPT_NAME)!;
        Assert.False(prompt.Find("Key")!.GameObject.ActiveInHierarchy);
        Image glyph = prompt.Find("Glyph")!.GameObject.GetComponent<Image>()!;
        Assert.True(glyph.GameObject.ActiveInHierarchy);
        Assert.NotNull(glyph.Sprite);

        // A mouse press gives the game back to the pointer: the mark and its prompt go.
        fx.Platform.PointerDown(5, 5);
        fx.Host.Tick();
        Assert.Null(KeyboardFocus.Focused);
    }

    /// <summary>
    /// The same button has to pause and then resume. Each check waits 0.6 s of game time first, and
    /// the gameState check shows that play goes on, not merely that the screen closed.
    /// </summary>
    [Fact]
    public void On_the_pause_screen_Start_plays_on_and_in_a_game_Start_pauses()
    {
        using var kit = new PlayKit(beforeStart: PlayKit.Resume(GameMode.Classic, PlayKit.SavedBoard(10), 0, PlayKit.Saved("X")));
        kit.Platform.TapPad(PadButton.Start);
        kit.Host.RunFor(0.6f);
        Assert.NotNull(kit.PauseScreen());
        kit.Platform.TapPad(PadButton.Start);
        kit.Host.RunFor(0.6f);
        Assert.Null(kit.PauseScreen());
        Assert.Equal(GameState.Playing, GameController.gameState);
        // B with nothing up pauses too, as Esc does.
        kit.Platform.TapPad(PadButton.B);
        kit.Host.RunFor(0.6f);
        Assert.NotNull(kit.PauseScreen());
    }

    /// <summary>The game's source folder, found from the test's own folder up to the repository.</summary>
    private static string GameSource()
    {
        // Climbs one folder at a time until src/Tessera.Game exists below it; the parent of the
        // root is null, which ends the loop.
        for (DirectoryInfo? d = new(AppContext.BaseDirectory); d is not null; d = d.Parent)
        {
            string candidate = Path.Combine(d.FullName, "src", "Tessera.Game");
            if (Directory.Exists(candidate)) return candidate;
        }
        // Throwing makes a missing source folder show up as such, rather than as an empty list of
        // readers.
        throw new DirectoryNotFoundException("src/Tessera.Game");
    }

    [Fact]
    public void The_action_map_is_the_only_place_in_the_game_that_reads_raw_keys_or_pad_buttons()
    {
        // These are plain pieces of text matched by exact case, hence both Input.Stick and
        // input.Stick. A mention in a comment counts as a read too.
        string[] raw = ["GetKeyDown(", "GetKeyUp(", "GetKey(", "GetPadButton", "Input.Stick", "input.Stick", "BackReleased"];
        var readers = new List<string>();
        foreach (string file in Directory.EnumerateFiles(GameSource(), "*.cs", SearchOption.AllDirectories))
        {
            // Skips what the build writes under obj, which is not the game's own source.
            if (file.Contains(Path.DirectorySeparatorChar + "obj" + Path.DirectorySeparatorChar, StringComparison.Ordinal)) continue;
            string text = File.ReadAllText(file);
            if (raw.Any(r => text.Contains(r, StringComparison.Ordinal))) readers.Add(Path.GetFileName(file));
        }
        // The whole list is compared, so the map must be found as well. If the raw calls were
        // renamed and the search matched nothing, this would fail instead of passing quietly.
        Assert.Equal(["ActionMap.cs"], readers);
    }
}
