using System.Numerics;
using Tessera.Engine;

namespace Tessera.Engine.Tests;

/// <summary>Recording a run and replaying it: the file format, exactness, and reading a file once and safely.</summary>
public sealed class ReplayTests : IDisposable
{
    private readonly string dir = Path.Combine(Path.GetTempPath(), "tessera-replay-" + Guid.NewGuid().ToString("N"));

    public ReplayTests() => Directory.CreateDirectory(dir);

    public void Dispose() => Directory.Delete(dir, true);

    /// <summary>Plays the part of the player and the window manager: at given frames, things happen to the window.</summary>
    private sealed class Player : Behaviour
    {
        public HeadlessPlatform Window = null!;
        public Dictionary<long, Action<HeadlessPlatform>> At = new();

        // What it does in frame N reaches the game in frame N + 1, as input does in a window.
        protected override void Update()
        {
            Window.FrameTime = 0.010f + Host.Clock.Frame % 7 * 0.0031f;
            if (At.TryGetValue(Host.Clock.Frame, out var act)) act(Window);
        }
    }

    private static RunWitness Run(string dataDir, RunOptions options, Dictionary<long, Action<HeadlessPlatform>>? live, int seed = 7)
    {
        var platform = new HeadlessPlatform { LikeWindow = live is not null };
        var host = GameHost.Create(platform, new HostOptions { DataDir = dataDir, Seed = seed, EchoLog = false, ThrowOnLoggedException = true });
        var witness = new GameObject("witness").AddComponent<RunWitness>();
        if (live is not null)
        {
            var player = new GameObject("player").AddComponent<Player>();
            player.Window = platform;
            player.At = live;
        }
        HostRunner.Run(host, options, TextWriter.Null);
        return witness;
    }

    [Fact]
    public void A_replay_repeats_uneven_frames_focus_changes_resizes_keys_and_the_close()
    {
        string record = Path.Combine(dir, "run.txt");
        var live = Run(dir, new RunOptions { Frames = 200, RecordPath = record }, new()
        {
            [2] = w => w.PointerDown(100, 200),
            [5] = w => w.PointerMove(-30, 260),        // dragged past the window's left edge
            [8] = w => w.LoseFocus(),                  // mid-drag: the touch is cancelled
            [12] = w => w.GainFocus(),
            [20] = w => { w.ScreenWidth = 1200; w.ScreenHeight = 900; },
            [25] = w => { w.PointerDown(1000.25f, 800.5f); w.PointerUp(1000.25f, 800.5f); },
            [30] = w => { w.TapKey(Key.Digit2); w.Enqueue(InputEvent.Pressed(Key.Left)); },
            [34] = w => w.Enqueue(InputEvent.Released(Key.Left)),
            [40] = w => { w.PointerDown(50, 60); w.Enqueue(InputEvent.SecondaryPressed(55.5f, 66)); },
            [60] = w => w.RequestClose(),
        });
        Assert.Contains("61 quit", live.Lines);

        var replayed = Run(Path.Combine(dir, "replay"), new RunOptions { Frames = 200, Replay = InputScript.Load(record) }, live: null);

        Assert.Equal(live.Lines, replayed.Lines);
        string[] lines = File.ReadAllLines(record);
        Assert.Equal(InputRecorder.Header, lines[0]);
        Assert.Contains("1 resize 540 960", lines);
        Assert.Contains("6 move -30 260", lines);
        Assert.Contains("9 focus lost", lines);
        Assert.Contains("21 resize 1200 900", lines);
        Assert.Contains("26 down 1000.25 800.5", lines);
        Assert.Contains("31 key 2", lines);
        Assert.Contains("31 keydown Left", lines);
        Assert.Contains("35 keyup Left", lines);
        Assert.Contains("41 rightdown 55.5 66", lines);
        Assert.Contains("61 close", lines);
        Assert.Contains(lines, l => l.StartsWith("3 step "));
    }

    [Fact]
    public void A_replay_feeds_only_what_it_holds_and_its_own_recording_is_the_same_file()
    {
        string script = Path.Combine(dir, "script.txt");
        string again = Path.Combine(dir, "again.txt");
        File.WriteAllText(script, InputRecorder.Header + "\n1 seed 1\n1 resize 540 960\n3 step 0.02\n4 down 10 10\n5 focus lost\n7 focus gained\n9 up 10 10\n");
        var platform = new HeadlessPlatform();
        var host = GameHost.Create(platform, new HostOptions { DataDir = dir, Seed = 1, EchoLog = false, ThrowOnLoggedException = true });
        var witness = new GameObject("witness").AddComponent<RunWitness>();
        // Live signals and input that the replay must not see.
        platform.LoseFocus();
        platform.PointerDown(300, 300);
        platform.ScreenWidth = 700;

        HostRunner.Run(host, new RunOptions { Frames = 12, Replay = InputScript.Load(script), RecordPath = again }, TextWriter.Null);

        Assert.Equal(File.ReadAllLines(script), File.ReadAllLines(again));
        Assert.Equal(["5 pause True", "7 pause False", "12 quit"], witness.Lines.Where(l => !l.Contains("t=")));
        Assert.All(witness.Lines.Where(l => l.Contains("t=")), l => Assert.Contains("540x960", l));
        Assert.Contains(witness.Lines, l => l.StartsWith("4 ") && l.Contains("Began <10, 950>"));
        Assert.Contains(witness.Lines, l => l.StartsWith("5 ") && l.Contains("Canceled"));
        Assert.Equal(2 / 60.0 + 10 * 0.02f, host.Clock.Time, 6); // 1/60 s until frame 3, then 0.02 s
    }

    [Fact]
    public void Closing_the_window_ends_a_replay_through_the_quit_path()
    {
        var platform = new HeadlessPlatform { LikeWindow = true };
        var host = GameHost.Create(platform, new HostOptions { DataDir = dir, EchoLog = false, ThrowOnLoggedException = true });
        var witness = new GameObject("witness").AddComponent<RunWitness>();
        var player = new GameObject("player").AddComponent<Player>();
        player.Window = platform;
        player.At = new() { [10] = w => w.RequestClose() };

        HostRunner.Run(host, new RunOptions { Frames = 100, Replay = InputScript.Parse("50 key Space") }, TextWriter.Null);

        Assert.Equal("11 quit", witness.Lines[^1]);
    }

    [Fact]
    public void An_old_recording_replays_at_540_by_960_and_one_sixtieth_of_a_second()
    {
        // Written before steps, sizes and app events were recorded.
        string old = Path.Combine(dir, "old.txt");
        File.WriteAllText(old, "# Tessera input recording: FRAME down|move|up X Y (540x960 window pixels), FRAME key NAME\n" +
            "3 down 100 200\n4 move 120.5 230\n6 up 120.5 230\n9 key Escape\n10 key f2\n");

        var replayed = Run(dir, new RunOptions { Frames = 12, Replay = InputScript.Load(old) }, live: null);
        var direct = Run(Path.Combine(dir, "direct"), new RunOptions { Frames = 12 }, new()
        {
            [2] = w => w.PointerDown(100, 200),
            [3] = w => w.PointerMove(120.5f, 230),
            [5] = w => w.PointerUp(120.5f, 230),
            [8] = w => w.TapKey(Key.Escape),
            [9] = w => w.TapKey(Key.F2),
        });

        Assert.Equal(12 / 60.0, double.Parse(replayed.Lines[^2].Split(' ')[1][2..]), 6);
        Assert.Contains(replayed.Lines, l => l.StartsWith("10 ") && l.Contains("[F2]"));
        // The same input at the same frames, whatever the clock: only the times differ from the live run.
        Assert.Equal(direct.Lines.Select(Untimed), replayed.Lines.Select(Untimed));

        static string Untimed(string line) => string.Join(' ', line.Split(' ').Where(p => !p.StartsWith("t=")));
    }

    [Fact]
    public void A_recording_is_on_disk_line_by_line_while_the_run_goes_on()
    {
        string record = Path.Combine(dir, "crash.txt");
        using var recorder = new InputRecorder(record);
        recorder.WriteFrame(1, GameHost.FixedStep, 540, 960, [InputEvent.Down(5, 6)], default);
        recorder.WriteFrame(2, 0.02f, 540, 960, [InputEvent.Pressed(Key.Tab), InputEvent.Released(Key.Tab)], new PlatformSignals { FocusLost = true });

        // Read while the recorder is still open, as after a crash that never closed it.
        using var reader = new StreamReader(new FileStream(record, FileMode.Open, FileAccess.Read, FileShare.ReadWrite));
        Assert.Equal(
            [InputRecorder.Header, "1 resize 540 960", "1 down 5 6", "2 step 0.02", "2 key Tab", "2 focus lost"],
            reader.ReadToEnd().Split('\n', StringSplitOptions.RemoveEmptyEntries));
    }

    [Fact]
    public void Every_key_name_reads_as_its_one_key_and_is_written_back_the_same()
    {
        Assert.Equal(
            ["Escape", "Space", "Enter", "Backspace", "D", "F1", "F2", "1", "2", "3", "Tab", "Up", "Down", "Left", "Right",
             "W", "A", "S", "R", "H", "M", "F11", "Shift"],
            KeyNames.All);
        string text = string.Join("\n", KeyNames.All.Select((name, i) => $"{i + 1} key {name.ToLowerInvariant()}"));
        var script = InputScript.Parse(text);
        var events = new List<InputEvent>();
        for (int frame = 1; frame <= KeyNames.All.Count; frame++) script.Frame(frame, events);

        string record = Path.Combine(dir, "keys.txt");
        using (var recorder = new InputRecorder(record))
        {
            for (int i = 0; i < KeyNames.All.Count; i++) recorder.WriteFrame(i + 1, GameHost.FixedStep, 540, 960, events.GetRange(2 * i, 2), default);
        }
        Assert.Equal(KeyNames.All.Select((name, i) => $"{i + 1} key {name}"), File.ReadAllLines(record).Skip(2));
    }

    [Fact]
    public void Pad_lines_read_as_pad_events_and_are_written_back_the_same()
    {
        Assert.Equal(["A", "B", "X", "Y", "LB", "RB", "Start", "Back", "Up", "Down", "Left", "Right"], PadNames.All);
        var lines = new List<string>();
        for (int i = 0; i < PadNames.All.Count; i++) lines.Add($"{i + 1} pad {PadNames.All[i]}");
        int f = PadNames.All.Count;
        lines.AddRange([$"{f + 1} paddown A", $"{f + 3} padup A", $"{f + 4} stick -1 0.25", $"{f + 5} stick 0 0"]);
        // Read in any case, written in the names' own.
        var script = InputScript.Parse(string.Join("\n", lines).ToLowerInvariant());

        string record = Path.Combine(dir, "pad.txt");
        var events = new List<InputEvent>();
        using (var recorder = new InputRecorder(record))
        {
            for (int frame = 1; frame <= f + 5; frame++)
            {
                events.Clear();
                script.Frame(frame, events);
                recorder.WriteFrame(frame, GameHost.FixedStep, 540, 960, events, default);
            }
        }
        Assert.Equal(lines, File.ReadAllLines(record).Skip(2));

        // A held button is held between its lines, and the stick stays where it was put.
        var host = GameHost.CreateHeadless(new HostOptions { EchoLog = false });
        host.Headless!.Enqueue(InputEvent.PadPressed(PadButton.A));
        host.Headless.Enqueue(InputEvent.StickMoved(-1, 0.25f));
        host.Tick();
        Assert.True(host.Input.GetPadButtonDown(PadButton.A));
        host.Tick();
        Assert.True(host.Input.GetPadButton(PadButton.A) && !host.Input.GetPadButtonDown(PadButton.A));
        Assert.Equal(new System.Numerics.Vector2(-1, 0.25f), host.Input.Stick);
        Assert.Equal(InputDevice.Pad, host.Input.LastDevice);
        host.Headless.TapKey(Key.Tab);
        host.Tick();
        Assert.Equal(InputDevice.Keyboard, host.Input.LastDevice);
    }

    [Theory]
    [InlineData("5 pad Z", "replay:1", "NAME one of A, B, X, Y")]
    [InlineData("5 paddown None", "replay:1", "NAME one of")]
    [InlineData("5 padup 3", "replay:1", "NAME one of")]
    [InlineData("5 pad", "replay:1", "expected 'pad NAME'")]
    [InlineData("5 stick 2 0", "replay:1", "X and Y numbers from -1 to 1")]
    [InlineData("5 stick NaN 0", "replay:1", "'stick X Y'")]
    [InlineData("5 stick 0", "replay:1", "'stick X Y'")]
    [InlineData("1 down 10", "replay:1", "expected 'down X Y'")]
    [InlineData("# fine\n0 down 1 1", "replay:2", "frame number")]
    [InlineData("5 jump 1 1", "replay:1", "unknown event 'jump'")]
    [InlineData("5 down 1100 1", "replay:1", "within one window size of the 540 by 960 window")]
    [InlineData("1 resize 100 100\n5 down 150 1\n6 down 250 1", "replay:3", "100 by 100")]
    [InlineData("5 move NaN 1", "replay:1", "expected 'move X Y'")]
    [InlineData("5 key Banana", "replay:1", "NAME one of Escape")]
    [InlineData("5 key Space,D", "replay:1", "NAME one of")]
    [InlineData("5 key 7", "replay:1", "NAME one of")]
    [InlineData("5 key None", "replay:1", "NAME one of")]
    [InlineData("5 keydown", "replay:1", "expected 'keydown NAME'")]
    [InlineData("5 step -0.1", "replay:1", "SECONDS from 0 to 1")]
    [InlineData("5 step 1e9", "replay:1", "SECONDS from 0 to 1")]
    [InlineData("5 resize 0 960", "replay:1", "'resize W H'")]
    [InlineData("5 resize 540 960 2", "replay:1", "'resize W H'")]
    [InlineData("5 focus away", "replay:1", "'focus lost' or 'focus gained'")]
    [InlineData("5 close now", "replay:1", "'close' alone")]
    public void Malformed_lines_name_their_line_and_what_was_expected(string text, string where, string expected)
    {
        var e = Assert.Throws<InputScriptException>(() => InputScript.Parse(text));
        Assert.StartsWith(where + ":", e.Message);
        Assert.Contains(expected, e.Message);
    }

    [Fact]
    public void A_file_past_the_cap_or_a_device_that_never_ends_is_refused_with_a_message()
    {
        string big = Path.Combine(dir, "big.txt");
        using (var stream = File.Create(big)) stream.SetLength(InputScript.MaxFileBytes + 1L);
        var tooBig = Assert.Throws<InputScriptException>(() => InputScript.Load(big));
        Assert.Contains("larger than 64 MiB", tooBig.Message);

        if (File.Exists("/dev/zero"))
        {
            var endless = Assert.Throws<InputScriptException>(() => InputScript.Load("/dev/zero"));
            Assert.Contains("larger than 64 MiB", endless.Message);
        }

        // A line of garbage is quoted short in its message.
        File.WriteAllText(big, new string('x', 100_000) + " down 1 1\n");
        var garbage = Assert.Throws<InputScriptException>(() => InputScript.Load(big));
        Assert.True(garbage.Message.Length < 200, garbage.Message);
    }

    [Fact]
    public void A_headless_run_builds_no_drawing_unless_a_screenshot_wants_one()
    {
        var platform = new HeadlessPlatform();
        var host = GameHost.Create(platform, new HostOptions { DataDir = dir, EchoLog = false });
        new GameObject("picture").AddComponent<SpriteRenderer>().Sprite = new Sprite("x", "x.png", 100, 100);

        HostRunner.Run(host, new RunOptions { Frames = 30 }, TextWriter.Null);
        Assert.Equal(0, platform.FramesRendered);
        Assert.Empty(host.DrawList.Items.ToArray());

        var second = new HeadlessPlatform();
        var shooting = GameHost.Create(second, new HostOptions { DataDir = dir, EchoLog = false });
        new GameObject("picture").AddComponent<SpriteRenderer>().Sprite = new Sprite("x", "x.png", 100, 100);
        HostRunner.Run(shooting, new RunOptions { Frames = 30, ScreenshotPath = Path.Combine(dir, "shot.png") }, TextWriter.Null);
        Assert.Equal(1, second.FramesRendered);
        Assert.NotEmpty(shooting.DrawList.Items.ToArray());
    }

    [Fact]
    public void Frame_statistics_of_a_long_run_stay_off_the_large_object_heap()
    {
        var stats = new FrameStats();
        for (int i = 0; i < 100_000; i++)
        {
            stats.Add(0.1, 0.2, 0);
            // A large object is born in generation 2; a fresh small one is not.
            if (i % ChunkedList<double>.ChunkSize == 0) Assert.True(GC.GetGeneration(LatestChunk(stats)) < 2, "frame " + i);
        }
        var printed = new StringWriter();
        stats.Print(printed);
        Assert.Contains("frames: 100000", printed.ToString());
        Assert.Contains("update ms: mean 0.100, p99 0.100", printed.ToString());
    }

    private static object LatestChunk(FrameStats stats) => stats.UpdateTimes.Chunks[^1];
}

/// <summary>A run whose frames a frame driver steps unevenly (paused, or twice a frame) records and replays its own frames.</summary>
public sealed class DrivenReplayTests : IDisposable
{
    private readonly string dir = Path.Combine(Path.GetTempPath(), "tessera-driven-" + Guid.NewGuid().ToString("N"));

    public DrivenReplayTests() => Directory.CreateDirectory(dir);

    public void Dispose() => Directory.Delete(dir, true);

    /// <summary>Space pauses and plays on, Tab steps twice a frame; with a hand, it also plays the player's part.</summary>
    private sealed class Pacer(HeadlessPlatform? hand) : IFrameDriver
    {
        public readonly List<string> Seen = new();
        private readonly List<InputEvent> none = new();
        private bool paused, doubled;
        private long loop;

        public void RunFrame(GameHost host, float dt, List<InputEvent> events, PlatformSignals signals)
        {
            loop++;
            foreach (InputEvent e in events)
            {
                if (e == InputEvent.Pressed(Key.Space)) paused = !paused;
                if (e == InputEvent.Pressed(Key.Tab)) doubled = !doubled;
            }
            Seen.Add($"{loop}: {string.Join(" ", events)} at host frame {host.Clock.Frame}");
            for (int i = 0; i < (paused ? 0 : doubled ? 2 : 1); i++) host.Step(dt, none, signals);
            // What the hand does in this frame reaches the next.
            if (hand is null) return;
            if (loop is 10 or 20) hand.TapKey(Key.Space);
            if (loop is 12 or 15 or 25) hand.PointerMove(loop, 100);
            if (loop == 30) hand.TapKey(Key.Tab);
        }
    }

    private List<string> Run(RunOptions options, bool live)
    {
        var platform = new HeadlessPlatform();
        var host = GameHost.Create(platform, new HostOptions { DataDir = dir, Seed = 3, EchoLog = false, ThrowOnLoggedException = true });
        var pacer = new Pacer(live ? platform : null);
        host.FrameDriver = pacer;
        Assert.Equal(0, HostRunner.Run(host, options, TextWriter.Null));
        return pacer.Seen;
    }

    [Fact]
    public void Each_real_frame_gets_its_own_recorded_input_back_however_the_host_was_stepped()
    {
        string record = Path.Combine(dir, "run.txt");
        List<string> live = Run(new RunOptions { Frames = 50, RecordPath = record }, live: true);
        Assert.Equal(50, live.Count);
        Assert.Contains("16: move 15 100 at host frame 10", live);

        List<string> replayed = Run(new RunOptions { Frames = 50, Replay = InputScript.Load(record) }, live: false);

        Assert.Equal(live, replayed);
    }
}
