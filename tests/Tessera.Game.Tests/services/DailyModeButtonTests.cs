/*
 * Tests the daily button from the stored keys to the started game: whether it is locked, waiting
 * with a countdown or available, and what pressing it does. OpenMenu sets the preferences,
 * installs the game at a chosen local time and runs two frames; FaceOf then reads the state from
 * the button's visible parts. Host.RunFor moves the clock, so countdowns and timed messages need
 * no real waiting. Two preferences carry the state: an unlock flag and the tick count of the
 * moment the next daily game opens.
 */
using System.Globalization;
using Tessera.Engine;
using Tessera.Game.Boards;
using Tessera.Game.Looks;
using Tessera.Game.Menus;
using Tessera.Game.Motion;
using Tessera.Game.Play;
using Tessera.Game.Save;
using Tessera.Game.Services;
using Tessera.Game.Tests.Menus;
using Tessera.Game;
using Tessera.Game.Modes;

namespace Tessera.Game.Tests.Services;


/// <summary>
/// The menu's daily button and the daily game's introduction, with the local time set as --now sets it
/// and advanced by the host's clock.
/// </summary>
[Collection(Serial.Name)]
public sealed class DailyModeButtonTests : IDisposable
{
    private readonly TestHost fx = new();

    public void Dispose() => fx.Dispose();

    private GameHost Host => fx.Host;

    /// <summary>Christmas Eve 2026, 21:54:51 local time.</summary>
    private static readonly DateTime Evening = new(2026, 12, 24, 21, 54, 51);

    /// <summary>2026-12-25 00:00 as the game stores it: the decimal tick count.</summary>
    private const string ChristmasMidnight = "639337536000000000";

    /// <summary>
    /// Looked up at each use, because loading the menu scene again brings a new button; a reference
    /// kept from before would be to the old one.
    /// </summary>
    private DailyModeButton Button => ScreenProbe.Get(Host, "CanvasMainMenu/Column/DailyModeButton").GetComponent<DailyModeButton>()!;

    /// <summary>Opens the menu at <paramref name="now"/>, with the preferences <paramref name="prefs"/> has set.</summary>
    private DailyModeButton OpenMenu(DateTime now, Action<PreferenceStore>? prefs = null)
    {
        // The preferences go in before the game is installed, so the button finds them when it
        // first starts.
        prefs?.Invoke(Host.Prefs);
        TesseraGame.Install(Host, new GameLaunchOptions { Now = now });
        // Start-up, then the menu; its controls start on the next frame.
        Host.Tick();
        Host.Tick();
        Assert.Equal(MainMenuScene.SCENE_NAME, Host.Scenes.ActiveSceneName);
        return Button;
    }

    private static void Unlocked(PreferenceStore prefs) => prefs.SetInt("daily_mode_unlocked", 1);

    /// <summary>
    /// Returns an action that OpenMenu runs later on the host's own store. The key is written out
    /// as a literal, with its double l, so that these tests pin the name under which players' data
    /// is stored.
    /// </summary>
    private static Action<PreferenceStore> UnlockedWithNext(string stored) => prefs =>
    {
        Unlocked(prefs);
        prefs.SetString("dailly_mode_time_next", stored);
    };

    /// <summary>
    /// The invariant culture keeps the machine's regional settings out of the stored form.
    /// </summary>
    private static string Ticks(DateTime t) => t.Ticks.ToString(CultureInfo.InvariantCulture);

    /// <summary>"h:mm:ss" with any number of hours, and an optional sign.</summary>
    private static TimeSpan Span(string text)
    {
        // The sign is taken off first because "-0" parses as plain 0 and would lose it: "-0:00:01"
        // gives the parts 0, 0 and 1, and the span is negated at the end to minus one second.
        bool negative = text.StartsWith('-');
        int[] parts = text.TrimStart('+', '-').Split(':').Select(p => int.Parse(p, CultureInfo.InvariantCulture)).ToArray();
        var span = new TimeSpan(parts[0], parts[1], parts[2]);
        return negative ? -span : span;
    }

    public enum Face { Locked, Waiting, Available }

    /// <summary>
    /// Besides naming the state, this asserts that halo, countdown and button agree with it, so a
    /// half-updated button fails here. The lock is tested first, by its sprite. A locked button
    /// stays pressable, since pressing it brings up the locked message; only a waiting one is
    /// disabled.
    /// </summary>
    private static Face FaceOf(DailyModeButton b)
    {
        bool halo = b.halo!.ActiveSelf;
        bool countdown = b.textDailyCountDown!.GameObject.ActiveSelf;
        if (b.icon!.Sprite == b.spriteLocked)
        {
            Assert.False(halo || countdown);
            Assert.True(b.button!.Interactable);
            return Face.Locked;
        }
        if (countdown)
        {
            Assert.False(halo);
            Assert.False(b.button!.Interactable);
            return Face.Waiting;
        }
        Assert.True(halo);
        Assert.True(b.button!.Interactable);
        return Face.Available;
    }

    [Fact]
    public void The_stored_next_time_is_the_decimal_tick_count_of_local_time()
    {
        var prefs = new PreferenceStore(null);
        // One second before midnight still yields the coming midnight, here the start of 25
        // December.
        DailyModeButton.WriteNextTime(prefs, DailyModeButton.NextMidnight(new DateTime(2026, 12, 24, 23, 59, 59)));
        Assert.Equal(ChristmasMidnight, prefs.GetString("dailly_mode_time_next"));
        Assert.Equal(new DateTime(2026, 12, 25), DailyModeButton.ReadNextTime(prefs));
        // The computer's own clock gives local times with a time-zone marking; none is stored.
        DailyModeButton.WriteNextTime(prefs, DateTime.SpecifyKind(new DateTime(2026, 12, 25), DateTimeKind.Local));
        Assert.Equal(ChristmasMidnight, prefs.GetString("dailly_mode_time_next"));
    }

    /// <summary>
    /// The two long numbers fail for different reasons: the one with twenty nines doesn't fit a
    /// 64-bit integer, while 9223372036854775807 is the largest that does but lies beyond the last
    /// tick DateTime can hold. "-1" is a whole number below the first tick.
    /// </summary>
    [Theory]
    [InlineData("")]
    [InlineData("tomorrow")]
    [InlineData("6.39e17")]
    [InlineData("-1")]
    [InlineData("99999999999999999999")]
    [InlineData("9223372036854775807")]
    [InlineData("639337536000000000x")]
    public void A_next_time_that_is_no_tick_count_reads_as_missing_and_the_button_is_available(string stored)
    {
        Assert.Null(DailyModeButton.ParseNextTime(stored));

        DailyModeButton button = OpenMenu(Evening, UnlockedWithNext(stored));

        Assert.Equal(Face.Available, FaceOf(button));
        // The unreadable text is replaced by the midnight that began today, a moment already past,
        // so the button stays available.
        Assert.Equal(Ticks(Evening.Date), Host.Prefs.GetString("dailly_mode_time_next"));
    }

    /// <summary>
    /// Each row holds a keyword or the next time as an offset from Evening, then the expected
    /// state, then the countdown text, which is null where no countdown is expected.
    /// </summary>
    public static TheoryData<string, Face, string?> States => new()
    {
        // Never unlocked: the lock, whatever is stored.
        { "locked", Face.Locked, null },
        // Unlocked and never played: available at once, and today's midnight is stored.
        { "none", Face.Available, null },
        // Played today: waiting until midnight.
        { "+2:05:09", Face.Waiting, "02:05:09" },
        { "+23:59:59", Face.Waiting, "23:59:59" },
        // The clock was set back by more than a day, or the time has passed: available.
        { "+30:00:00", Face.Available, null },
        { "-0:00:01", Face.Available, null },
    };

    [Theory]
    [MemberData(nameof(States))]
    public void The_button_shows_locked_waiting_or_available_by_the_keys_and_the_time(string next, Face face, string? countdown)
    {
        // The "locked" row stores a next time two hours ahead without the unlock flag, so it would
        // show a wrong choice of waiting over locked.
        Action<PreferenceStore> prefs = next switch
        {
            "locked" => p => p.SetString("dailly_mode_time_next", Ticks(Evening.AddHours(2))),
            "none" => Unlocked,
            // Half a second more: the menu starts a few frames after the clock was set, and whole seconds show.
            _ => UnlockedWithNext(Ticks(Evening + Span(next) + TimeSpan.FromSeconds(0.5))),
        };

        DailyModeButton button = OpenMenu(Evening, prefs);

        Assert.Equal(face, FaceOf(button));
        if (countdown is not null) Assert.Equal(countdown, button.textDailyCountDown!.Value);
        if (next == "none") Assert.Equal(Ticks(Evening.Date), Host.Prefs.GetString("dailly_mode_time_next"));
        // Opening the menu must not write the unlock flag by itself.
        if (next == "locked") Assert.False(Host.Prefs.HasKey("daily_mode_unlocked"));
    }

    [Fact]
    public void The_countdown_ticks_each_second_until_midnight_and_then_the_button_is_available_for_good()
    {
        // Opens 3.5 seconds before midnight. The label drops the fraction and reads 3, and the
        // half second keeps the later checks away from the moments when the label changes. After
        // four runs of one second the clock is about half a second past midnight.
        DateTime late = new DateTime(2026, 12, 24, 23, 59, 56).AddSeconds(0.5);
        DailyModeButton button = OpenMenu(late, UnlockedWithNext(ChristmasMidnight));
        Assert.Equal("00:00:03", button.textDailyCountDown!.Value);

        Host.RunFor(1f);
        Assert.Equal("00:00:02", button.textDailyCountDown.Value);
        Host.RunFor(1f);
        Assert.Equal("00:00:01", button.textDailyCountDown.Value);
        Host.RunFor(1f);
        Assert.Equal("00:00:00", button.textDailyCountDown.Value);
        Host.RunFor(1f);
        Assert.Equal(Face.Available, FaceOf(button));

        // The refresh has ended: a clock set back no longer changes the button...
        LocalClock.Set(Host, late.AddHours(-1));
        Host.RunFor(2f);
        Assert.Equal(Face.Available, FaceOf(button));

        // ...until the app comes back from the background, which starts it again.
        fx.Platform.LoseFocus();
        Host.Tick();
        fx.Platform.GainFocus();
        Host.Tick();
        Assert.Equal(Face.Waiting, FaceOf(button));
        // The clock was set to 22:59:56.5 and has run for two seconds and a few frames, which
        // leaves a little over one hour and one second; the label drops the fraction.
        Assert.Equal("01:00:01", button.textDailyCountDown.Value);
    }

    /// <summary>
    /// The extra 0.4 seconds must be cut off, not rounded up, and 24 hours must read as 24 instead
    /// of turning into a day and 00.
    /// </summary>
    [Theory]
    [InlineData(2, 5, 9, "02:05:09")]
    [InlineData(0, 0, 0, "00:00:00")]
    [InlineData(24, 0, 0, "24:00:00")]
    public void The_countdown_reads_hours_minutes_and_seconds_in_two_digits_each(int h, int m, int sec, string text) =>
        Assert.Equal(text, DailyModeButton.CountdownText(new TimeSpan(h, m, sec) + TimeSpan.FromSeconds(0.4)));

    [Fact]
    public void Returning_from_the_background_while_waiting_keeps_one_refresh()
    {
        DailyModeButton button = OpenMenu(Evening, UnlockedWithNext(ChristmasMidnight));
        fx.Platform.LoseFocus();
        Host.Tick();
        fx.Platform.GainFocus();
        Host.Tick();

        // Half a second in, the label is read well away from a change, so one more second moves it
        // by exactly one step if a single refresh is running.
        Host.RunFor(0.5f);
        string shown = button.textDailyCountDown!.Value;
        // One refresh a second: the label moves on by one second per second, not two.
        Host.RunFor(1f);
        TimeSpan step = Span(shown) - Span(button.textDailyCountDown.Value);
        Assert.Equal(TimeSpan.FromSeconds(1), step);
    }

    [Fact]
    public void Pressed_while_locked_it_shows_the_locked_message_once_and_the_message_leaves_after_three_seconds()
    {
        DailyModeButton button = OpenMenu(Evening);
        GameObject face = button.button!.GameObject;

        ScreenProbe.Tap(fx, face);
        // Gives the message time to come into view before its position is measured.
        Host.RunFor(0.6f);
        GameObject message = Assert.Single(ScreenProbe.All(Host, "MessageDailyModeLocked"));
        Assert.True(ScreenProbe.IsShown(message));
        // On screen, hanging from the top edge.
        var (min, max) = CanvasFollower.ScreenCorners(message.GetComponent<UiRect>()!);
        // Screen height is the top edge because y grows upwards here. The larger of the two
        // corners is taken, so the check doesn't depend on which one is the upper.
        Assert.Equal(Host.ScreenHeight, MathF.Max(min.Y, max.Y), 1);

        // A second press while the message is up adds no second message, and a locked button never
        // opens the introduction.
        ScreenProbe.Tap(fx, face);
        Assert.Single(ScreenProbe.All(Host, "MessageDailyModeLocked"));
        Assert.Null(GameObject.Find("CanvasGameOverDailyModeIntro"));

        // With the 0.6 seconds above, about 3.8 seconds have passed since the first press, enough
        // for the three seconds and for the message to leave.
        Host.RunFor(3.2f);
        Assert.Empty(ScreenProbe.All(Host, "MessageDailyModeLocked"));
        Assert.Null(CanvasMainMenu.instance!.messageDailyModeLocked);

        // Gone, it can be shown again.
        ScreenProbe.Tap(fx, face);
        Assert.Single(ScreenProbe.All(Host, "MessageDailyModeLocked"));
    }

    [Fact]
    public void A_daily_button_on_a_canvas_of_its_own_shows_the_locked_message_there()
    {
        OpenMenu(Evening);
        GameObject canvas = UiKit.Canvas("Some Other Menu", 30);
        DailyModeButton other = DailyModeButton.Build(canvas.Transform);
        Host.Tick();
        // As over a scene without the main menu.
        Host.Registry.Set<CanvasMainMenu>(null);

        other.ButtonDailyMode();
        Host.Tick();

        GameObject message = Assert.Single(ScreenProbe.All(Host, "MessageDailyModeLocked"));
        Assert.Same(canvas.Transform, message.Transform.Parent);
    }

    [Theory]
    [InlineData(21, 54, 51)]
    [InlineData(23, 59, 59)]
    [InlineData(0, 0, 0)]
    public void OK_on_the_introduction_starts_a_daily_game_and_locks_the_next_one_until_the_next_midnight(int hour, int minute, int second)
    {
        var now = new DateTime(2026, 12, 24, hour, minute, second);
        // Size 7 and the hex flag are set beforehand to differ from what a daily game uses, so the
        // 10 by 10 board and the cleared flag below can only come from starting it.
        TestSession.SetSize(7);
        GameData.GetSharedGamedata().isHex = true;
        DailyModeButton button = OpenMenu(now, Unlocked);
        var entered = new List<GameMode>();
        // Registered before the press so that it is in place when the game scene is entered; it
        // records the mode at that moment.
        TestSession.RegisterStandIn(Host, () => entered.Add(GameController.gameMode));

        ScreenProbe.Tap(fx, button.button!.GameObject);
        Host.RunFor(0.6f);
        var intro = GameObject.Find("CanvasGameOverDailyModeIntro")!;
        intro.GetComponent<CanvasGameOverDailyModeIntro>()!.ButtonOK();
        Host.Tick();

        Assert.Equal([GameMode.DailyMode], entered);
        Assert.Equal((10, 10), (Board.matrixWidth, Board.matrixHeight));
        Assert.False(GameData.GetSharedGamedata().isHex);
        // The same midnight is expected for each start time. At 00:00:00 the next midnight is the
        // one 24 hours later, not the present moment.
        Assert.Equal(ChristmasMidnight, Host.Prefs.GetString("dailly_mode_time_next"));
    }

    [Fact]
    public void One_Enter_on_the_introduction_plays_the_daily_game_as_OK_does()
    {
        DailyModeButton button = OpenMenu(Evening, Unlocked);
        var entered = new List<GameMode>();
        TestSession.RegisterStandIn(Host, () => entered.Add(GameController.gameMode));
        ScreenProbe.Tap(fx, button.button!.GameObject);
        Host.RunFor(0.6f);

        ScreenProbe.Key(fx, Key.Enter);
        Host.Tick();

        // The list must hold exactly one entry, so a key press that started the game twice would
        // fail too.
        Assert.Equal([GameMode.DailyMode], entered);
    }

    [Theory]
    [InlineData("close")]
    [InlineData("escape")]
    public void Leaving_the_introduction_without_OK_keeps_today_s_game(string how)
    {
        // Today's midnight is stored from the start, so the button is available and the unchanged
        // value at the end shows that leaving didn't use up the game.
        DailyModeButton button = OpenMenu(Evening, UnlockedWithNext(Ticks(Evening.Date)));
        ScreenProbe.Tap(fx, button.button!.GameObject);
        Host.RunFor(0.6f);
        GameObject intro = GameObject.Find("CanvasGameOverDailyModeIntro")!;

        if (how == "close") ScreenProbe.Tap(fx, ScreenProbe.Get(Host, "CanvasGameOverDailyModeIntro/PanelMain/ButtonClose"));
        else ScreenProbe.Key(fx, Key.Escape);
        Host.RunFor(0.6f);

        Assert.False(intro.IsAlive);
        Assert.Equal(MainMenuScene.SCENE_NAME, Host.Scenes.ActiveSceneName);
        Assert.Equal(Ticks(Evening.Date), Host.Prefs.GetString("dailly_mode_time_next"));
        Assert.Equal(Face.Available, FaceOf(button));
    }

    [Fact]
    public void Back_in_the_menu_after_starting_the_daily_game_half_a_minute_before_midnight_the_countdown_is_at_most_30_seconds()
    {
        DailyModeButton button = OpenMenu(new DateTime(2026, 12, 24, 23, 59, 30), Unlocked);
        Assert.Equal(Face.Available, FaceOf(button));
        ScreenProbe.Tap(fx, button.button!.GameObject);
        Host.RunFor(0.6f);
        GameObject.Find("CanvasGameOverDailyModeIntro")!.GetComponent<CanvasGameOverDailyModeIntro>()!.ButtonOK();
        Host.Tick();
        Assert.Equal(VersionConfig.SCENE_GAME_QUADRIX_NAME, Host.Scenes.ActiveSceneName);

        // Returning takes two frames, as in OpenMenu: one for the scene and one for its controls
        // to start.
        Host.Scenes.LoadScene(MainMenuScene.SCENE_NAME);
        Host.Tick();
        Host.Tick();

        Assert.Equal(Face.Waiting, FaceOf(Button));
        TimeSpan left = Span(Button.textDailyCountDown!.Value);
        // The game was opened 30 seconds before midnight and under a second of play has passed, so
        // about 29 seconds remain. The range leaves a few seconds for frames, but a countdown of a
        // whole day would fail.
        Assert.InRange(left, TimeSpan.FromSeconds(25), TimeSpan.FromSeconds(30));
    }

    /// <summary>
    /// Each mode resumes a saved game at 1098 points, so placing the three-cell piece once takes
    /// the score to 1100 or more. Both modes get there, which leaves the mode as the only reason
    /// for the flag to differ. Each pass has its own kit, and the flag is read from that kit's
    /// preferences.
    /// </summary>
    [Fact]
    public void Reaching_1100_points_unlocks_the_daily_game_outside_DoubleCross_only()
    {
        foreach (GameMode mode in new[] { GameMode.DoubleCross, GameMode.Classic })
        {
            using var kit = new Play.PlayKit(mode, beforeStart: Play.PlayKit.Resume(mode,
                Play.PlayKit.SavedBoard(mode == GameMode.DoubleCross ? 7 : 10), 1098, Play.PlayKit.Saved("XXX"), Play.PlayKit.Saved("X")));
            kit.Drag(kit.Tray.listBlocks[0], 0, 0);
            Assert.True(kit.Controller.pointsScored >= 1100);
            Assert.Equal(mode != GameMode.DoubleCross, DailyModeButton.IsUnlocked(kit.Host.Prefs));
        }
    }
}
