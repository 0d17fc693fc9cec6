using System.Diagnostics;
using System.Globalization;

namespace Tessera.Engine;

/// <summary>How <see cref="HostRunner.Run"/> runs the loop.</summary>
public sealed class RunOptions
{
    /// <summary>Quit through the quit path after this many frames.</summary>
    public int? Frames { get; init; }

    /// <summary>Write the last drawn frame as PNG just before quitting.</summary>
    public string? ScreenshotPath { get; init; }

    /// <summary>Record every frame's input, time step, window size and app events to this file.</summary>
    public string? RecordPath { get; init; }

    /// <summary>A recorded run to feed instead of the live input and app events (read once, by the caller).</summary>
    public InputScript? Replay { get; init; }

    /// <summary>Print frame statistics at quit.</summary>
    public bool Stats { get; init; }

    /// <summary>
    /// The first frame's game step was taken and its drawing built before the loop, by
    /// <see cref="HostRunner.TakeFirstStep"/> (the desktop does it on another thread while its window finishes
    /// opening): the loop's first frame polls and draws only, and what it polled reaches the game with the
    /// second frame's input. Not with a replay, a recording or statistics, which account for every frame's step.
    /// </summary>
    public bool FirstStepTaken { get; init; }
}

/// <summary>The main loop: input (live, recorded or replayed), a frame of logic, drawing, statistics, quitting.</summary>
public static class HostRunner
{
    /// <summary>Longest frame the game is told about: after a stall it should catch up, not leap.</summary>
    public const float MaxFrameTime = 0.1f;

    /// <summary>
    /// The first frame's game step and its drawing, ahead of <see cref="Run"/> (then given
    /// <see cref="RunOptions.FirstStepTaken"/>): no input and no app events, as a window has gathered none
    /// before its first frame, and the platform's frame time. Any thread may take it while the platform
    /// allows (see the platform's own start-up); input that came meanwhile reaches the second frame.
    /// </summary>
    public static void TakeFirstStep(GameHost host)
    {
        if (host.Clock.Frame != 0) throw new InvalidOperationException("The first frame has been stepped already.");
        host.Step(Math.Clamp(host.Platform.FrameTime, 0f, MaxFrameTime), new List<InputEvent>(), default);
        host.BuildDrawList();
    }

    /// <returns>
    /// The process exit code: 0 on a clean quit, 1 when the screenshot or the recording could not be written.
    /// </returns>
    /// <exception cref="IOException">The recording cannot be created.</exception>
    /// <exception cref="UnauthorizedAccessException">The recording cannot be created.</exception>
    public static int Run(GameHost host, RunOptions options, TextWriter output)
    {
        IPlatform platform = host.Platform;
        InputScript? replay = options.Replay;
        // Frame 1 stepped before the loop: the loop only draws it, and keeps what it polls for frame 2.
        bool drawOnly = options.FirstStepTaken;
        if (drawOnly && (replay is not null || options.RecordPath is not null || options.Stats || host.Clock.Frame != 1))
            throw new ArgumentException("A first step taken ahead goes with a live run of one stepped frame.", nameof(options));
        using InputRecorder? record = options.RecordPath is null ? null : new InputRecorder(options.RecordPath, host.Log);
        record?.WriteSeed(host.Random.Seed);
        // Headless runs step the clock by exactly 1/60 s a frame, so that they repeat; replays step by
        // what they recorded.
        bool headless = platform is HeadlessPlatform { LikeWindow: false };
        bool fixedStep = headless;
        // Nothing shows a headless frame: its drawing is built only for a screenshot.
        bool draws = !headless;
        var stats = options.Stats ? new FrameStats() : null;
        var events = new List<InputEvent>();
        var live = new List<InputEvent>();
        PlatformSignals carried = default;
        bool carrying = false;
        int exitCode = 0;
        // The loop's own frames, as recordings number them: the host's, except while a frame driver steps
        // the host more or less than once a frame (a best game watched at 2x, or paused), so that a recording
        // made meanwhile gives each real frame's input back to a real frame.
        long looped = host.Clock.Frame;

        while (!host.HasQuit)
        {
            long frame = looped + 1;
            if (!carrying) live.Clear();
            platform.PollEvents(live, out PlatformSignals signals);
            if (drawOnly)
            {
                drawOnly = false;
                carried = signals;
                carrying = true;
                if (draws) platform.Render(host.DrawList);
                EndFrame();
                continue;
            }
            if (carrying)
            {
                signals = new PlatformSignals
                {
                    FocusLost = carried.FocusLost || signals.FocusLost,
                    FocusGained = carried.FocusGained || signals.FocusGained,
                    CloseRequested = carried.CloseRequested || signals.CloseRequested,
                };
                carrying = false;
            }
            events.Clear();
            float dt;
            int width, height;
            if (replay is not null)
            {
                // Only what the recording holds: the live window's input, focus and size are not the run's.
                // Closing the window still ends the replay.
                if (signals.CloseRequested) host.Quit();
                ScriptFrame script = replay.Frame(frame, events);
                (dt, width, height, signals) = script;
                host.SetScreenSize(width, height);
            }
            else
            {
                events.AddRange(live);
                dt = fixedStep ? GameHost.FixedStep : Math.Clamp(platform.FrameTime, 0f, MaxFrameTime);
                width = platform.ScreenWidth;
                height = platform.ScreenHeight;
            }
            record?.WriteFrame(frame, dt, width, height, events, signals);

            long allocatedBefore = GC.GetAllocatedBytesForCurrentThread();
            long t0 = Stopwatch.GetTimestamp();
            host.RunFrame(dt, events, signals);
            looped = frame;
            long t1 = Stopwatch.GetTimestamp();
            if (draws)
            {
                host.BuildDrawList();
                platform.Render(host.DrawList);
            }
            long t2 = Stopwatch.GetTimestamp();
            stats?.Add(Stopwatch.GetElapsedTime(t0, t1).TotalMilliseconds, Stopwatch.GetElapsedTime(t1, t2).TotalMilliseconds,
                GC.GetAllocatedBytesForCurrentThread() - allocatedBefore);
            EndFrame();
        }
        if (record is { Failed: true })
        {
            output.WriteLine("Could not write the whole recording to " + record.Path);
            exitCode = 1;
        }
        stats?.Print(output);
        return exitCode;

        // The last frame asked for, or a quit: the screenshot, then the quit path.
        void EndFrame()
        {
            bool last = options.Frames is { } limit && looped >= limit;
            if (!last && !host.HasQuit && !host.IsQuitRequested) return;
            if (options.ScreenshotPath is { } shot)
            {
                if (!draws)
                {
                    host.BuildDrawList();
                    platform.Render(host.DrawList);
                }
                if (!platform.SaveScreenshot(shot))
                {
                    output.WriteLine("Could not write the screenshot to " + shot);
                    exitCode = 1;
                }
            }
            host.RunQuit();
        }
    }
}

/// <summary>Per-frame timings and allocations, summarised at quit.</summary>
/// <remarks>
/// The figures are kept in chunks small enough to stay off the large-object heap, so that measuring a
/// long run never causes the gen-2 collection it would then report.
/// </remarks>
public sealed class FrameStats
{
    private readonly ChunkedList<double> update = new();
    private readonly ChunkedList<double> draw = new();
    private readonly ChunkedList<long> allocated = new();
    private readonly int gen0 = GC.CollectionCount(0), gen1 = GC.CollectionCount(1), gen2 = GC.CollectionCount(2);

    public int Count => update.Count;

    internal ChunkedList<double> UpdateTimes => update;

    public void Add(double updateMs, double drawMs, long bytes)
    {
        update.Add(updateMs);
        draw.Add(drawMs);
        allocated.Add(bytes);
    }

    public void Print(TextWriter output)
    {
        // Counted before the summary's own sorting and copying can add a collection.
        int c0 = GC.CollectionCount(0) - gen0, c1 = GC.CollectionCount(1) - gen1, c2 = GC.CollectionCount(2) - gen2;
        int n = update.Count;
        var c = CultureInfo.InvariantCulture;
        output.WriteLine(string.Create(c, $"frames: {n}"));
        output.WriteLine(string.Create(c, $"update ms: mean {Mean(update):0.000}, p99 {P99(update):0.000}"));
        output.WriteLine(string.Create(c, $"draw ms: mean {Mean(draw):0.000}, p99 {P99(draw):0.000}"));
        // The first frames load pictures and build the scene; a steady frame is one after the first second.
        int skip = Math.Min(60, n / 2);
        long total = 0, steadyTotal = 0, steadyMax = 0;
        for (int i = 0; i < n; i++)
        {
            long b = allocated[i];
            total += b;
            if (i < skip) continue;
            steadyTotal += b;
            steadyMax = Math.Max(steadyMax, b);
        }
        double mean = n == 0 ? 0 : total / (double)n, steadyMean = n - skip == 0 ? 0 : steadyTotal / (double)(n - skip);
        output.WriteLine(string.Create(c, $"bytes allocated per frame: mean {mean:0}, steady mean {steadyMean:0}, steady max {steadyMax}"));
        output.WriteLine(string.Create(c, $"garbage collections: gen0 {c0}, gen1 {c1}, gen2 {c2}"));
    }

    private static double Mean(ChunkedList<double> values)
    {
        double sum = 0;
        for (int i = 0; i < values.Count; i++) sum += values[i];
        return values.Count == 0 ? 0 : sum / values.Count;
    }

    private static double P99(ChunkedList<double> values)
    {
        if (values.Count == 0) return 0;
        var sorted = new double[values.Count];
        for (int i = 0; i < sorted.Length; i++) sorted[i] = values[i];
        Array.Sort(sorted);
        return sorted[Math.Min(sorted.Length - 1, (int)Math.Ceiling(sorted.Length * 0.99) - 1)];
    }
}

/// <summary>A growing list kept in fixed chunks of 4096 items (32 KB for 8-byte items), none of them a large object.</summary>
internal sealed class ChunkedList<T> where T : struct
{
    public const int ChunkSize = 4096;

    private readonly List<T[]> chunks = new();

    public int Count { get; private set; }

    public T this[int index] => (uint)index < (uint)Count
        ? chunks[index / ChunkSize][index % ChunkSize]
        : throw new ArgumentOutOfRangeException(nameof(index));

    public void Add(T value)
    {
        if (Count % ChunkSize == 0 && Count / ChunkSize == chunks.Count) chunks.Add(new T[ChunkSize]);
        chunks[Count / ChunkSize][Count % ChunkSize] = value;
        Count++;
    }

    /// <summary>The chunks themselves (tests check that none is a large object).</summary>
    internal IReadOnlyList<T[]> Chunks => chunks;
}
