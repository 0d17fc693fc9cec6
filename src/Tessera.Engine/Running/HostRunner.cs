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

    public string? RecordPath { get; init; }

    public string? ReplayPath { get; init; }

    /// <summary>Print frame statistics at quit.</summary>
    public bool Stats { get; init; }
}

/// <summary>The main loop: input (live, recorded or replayed), a frame of logic, drawing, statistics, quitting.</summary>
public static class HostRunner
{
    /// <summary>Longest frame the game is told about: after a stall it should catch up, not leap.</summary>
    public const float MaxFrameTime = 0.1f;

    /// <returns>The process exit code: 0 on a clean quit, 1 when the screenshot could not be written.</returns>
    public static int Run(GameHost host, RunOptions options, TextWriter output)
    {
        IPlatform platform = host.Platform;
        InputScript? replay = options.ReplayPath is null ? null : InputScript.Load(options.ReplayPath);
        using StreamWriter? record = options.RecordPath is null ? null : new StreamWriter(options.RecordPath) { AutoFlush = false };
        record?.WriteLine("# Tessera input recording: FRAME down|move|up X Y (540x960 window pixels), FRAME key NAME");
        // Replays and headless runs step the clock by exactly 1/60 s a frame, so that they repeat.
        bool fixedStep = replay is not null || platform is HeadlessPlatform;
        var stats = options.Stats ? new FrameStats() : null;
        var events = new List<InputEvent>();
        var live = new List<InputEvent>();
        int exitCode = 0;

        while (!host.HasQuit)
        {
            long frame = host.Clock.Frame + 1;
            live.Clear();
            platform.PollEvents(live, out PlatformSignals signals);
            events.Clear();
            if (replay is not null) replay.EventsFor(frame, platform.ScreenWidth, platform.ScreenHeight, events);
            else events.AddRange(live);
            if (record is not null) InputScript.WriteFrame(record, frame, events, platform.ScreenWidth, platform.ScreenHeight);

            float dt = fixedStep ? GameHost.FixedStep : Math.Clamp(platform.FrameTime, 0f, MaxFrameTime);
            long allocatedBefore = GC.GetAllocatedBytesForCurrentThread();
            long t0 = Stopwatch.GetTimestamp();
            host.Step(dt, events, signals);
            long t1 = Stopwatch.GetTimestamp();
            host.BuildDrawList();
            platform.Render(host.DrawList);
            long t2 = Stopwatch.GetTimestamp();
            stats?.Add(Stopwatch.GetElapsedTime(t0, t1).TotalMilliseconds, Stopwatch.GetElapsedTime(t1, t2).TotalMilliseconds,
                GC.GetAllocatedBytesForCurrentThread() - allocatedBefore);

            bool last = options.Frames is { } limit && host.Clock.Frame >= limit;
            if (last || host.HasQuit || host.IsQuitRequested)
            {
                if (options.ScreenshotPath is { } shot && !platform.SaveScreenshot(shot))
                {
                    output.WriteLine("Could not write the screenshot to " + shot);
                    exitCode = 1;
                }
                host.RunQuit();
            }
        }
        record?.Flush();
        stats?.Print(output);
        return exitCode;
    }
}

/// <summary>Per-frame timings and allocations, summarised at quit.</summary>
public sealed class FrameStats
{
    private readonly List<double> update = new(1 << 14);
    private readonly List<double> draw = new(1 << 14);
    private readonly List<long> allocated = new(1 << 14);
    private readonly int gen0 = GC.CollectionCount(0), gen1 = GC.CollectionCount(1), gen2 = GC.CollectionCount(2);

    public void Add(double updateMs, double drawMs, long bytes)
    {
        update.Add(updateMs);
        draw.Add(drawMs);
        allocated.Add(bytes);
    }

    public void Print(TextWriter output)
    {
        int n = update.Count;
        var c = CultureInfo.InvariantCulture;
        output.WriteLine(string.Create(c, $"frames: {n}"));
        output.WriteLine(string.Create(c, $"update ms: mean {Mean(update):0.000}, p99 {P99(update):0.000}"));
        output.WriteLine(string.Create(c, $"draw ms: mean {Mean(draw):0.000}, p99 {P99(draw):0.000}"));
        // The first frames load pictures and build the scene; a steady frame is one after the first second.
        var steady = allocated.Skip(Math.Min(60, n / 2)).ToList();
        output.WriteLine(string.Create(c, $"bytes allocated per frame: mean {allocated.DefaultIfEmpty().Average():0}, steady mean {steady.DefaultIfEmpty().Average():0}, steady max {steady.DefaultIfEmpty().Max()}"));
        output.WriteLine(string.Create(c, $"garbage collections: gen0 {GC.CollectionCount(0) - gen0}, gen1 {GC.CollectionCount(1) - gen1}, gen2 {GC.CollectionCount(2) - gen2}"));
    }

    private static double Mean(List<double> values) => values.Count == 0 ? 0 : values.Average();

    private static double P99(List<double> values)
    {
        if (values.Count == 0) return 0;
        var sorted = values.ToArray();
        Array.Sort(sorted);
        return sorted[Math.Min(sorted.Length - 1, (int)Math.Ceiling(sorted.Length * 0.99) - 1)];
    }
}
