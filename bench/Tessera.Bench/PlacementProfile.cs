using System.Diagnostics.Tracing;
using System.Diagnostics;
using System.Globalization;
using Tessera.Engine;
using Tessera.Game.Pieces;
using Tessera.Game.Play;
using Tessera.Game;

namespace Tessera.Bench;

/// <summary>
/// Plays a recorded game (the busy replay) headless, in this process, the way the program's loop does, and
/// sorts its frames by what happened in them: a drop, a drop that clears lines, a drop that refills the
/// tray, the frames after a drop (the shrink's end, the flying stars) and steady frames. For each kind it
/// prints the bytes allocated per frame (mean and max) and the update time (mean and max); then the
/// allocating frames that are neither, and a sampled breakdown of the allocated types over the whole run
/// (the runtime's allocation ticks, one every 100 KB or so, so only runs of several replays say much).
/// </summary>
internal static class PlacementProfile
{
    public static int Run(string replayPath, int repeats, string mode = BusyReplay.Mode)
    {
        InputScript script = InputScript.Load(replayPath);
        using var types = new AllocationSampler();
        var kinds = new SortedDictionary<string, Figures>(StringComparer.Ordinal);
        var others = new List<(int Run, long Frame, long Bytes, int Tweens, int Calls)>();
        for (int run = 0; run < repeats; run++) PlayOnce(script, run, mode, kinds, others);

        var c = CultureInfo.InvariantCulture;
        Console.WriteLine(string.Create(c, $"{repeats} run(s) of {replayPath}, frames {script.LastFrame} each"));
        // The first frame of a kind also compiles the code it runs for the first time: its time is shown apart.
        Console.WriteLine("kind                    frames   mean B    max B   mean ms   max ms  max ms but first");
        foreach (var (kind, f) in kinds)
        {
            Console.WriteLine(string.Create(c, $"{kind,-22} {f.Count,7} {f.MeanBytes,8:0} {f.MaxBytes,8} {f.MeanMs,9:0.000} {f.MaxMs,8:0.000} {f.MaxMsButFirst,8:0.000}"));
        }
        Console.WriteLine("largest other allocating frames (run, frame, bytes, tweens +/-, calls +/-):");
        others.Sort((a, b) => b.Bytes.CompareTo(a.Bytes));
        foreach (var o in others.Take(12)) Console.WriteLine(string.Create(c, $"  {o.Run} {o.Frame,6} {o.Bytes,7} {o.Tweens,4} {o.Calls,4}"));
        types.Print();
        return 0;
    }

    private static void PlayOnce(InputScript script, int run, string mode, SortedDictionary<string, Figures> kinds, List<(int, long, long, int, int)> others)
    {
        string dataDir = Path.Combine(Path.GetTempPath(), "tessera-profile-" + Guid.NewGuid().ToString("N"));
        try
        {
            Directory.CreateDirectory(dataDir);
            File.WriteAllText(Path.Combine(dataDir, "prefs.json"), "{\"key_tutorial_offer\":2}");
            var host = GameHost.CreateHeadless(new HostOptions { DataDir = dataDir, Seed = BusyReplay.Seed, EchoLog = false });
            TesseraGame.Install(host, new GameLaunchOptions { ModeName = mode });
            var events = new List<InputEvent>();
            var trayBefore = new List<Block>();
            int sinceDrop = int.MaxValue;
            for (long frame = 1; frame <= script.LastFrame + 120 && !host.HasQuit; frame++)
            {
                events.Clear();
                ScriptFrame step = script.Frame(frame, events);
                host.SetScreenSize(step.ScreenWidth, step.ScreenHeight);
                bool drop = events.Exists(static e => e.Kind == InputEventKind.PointerUp);
                GameController? game = GameController.sharedGameController;
                trayBefore.Clear();
                if (game?.Tray is { } before) trayBefore.AddRange(before.listBlocks);
                bool over = GameController.gameState != GameState.Playing;
                int tweensBefore = host.Tweener.ActiveCount, callsBefore = host.Scheduler.PendingCalls;
                int placedBefore = game?.boardMono?.linesClearedLast ?? 0;
                _ = placedBefore;

                bool dirty = host.Prefs.IsDirty;
                long bytes = GC.GetAllocatedBytesForCurrentThread();
                long t0 = Stopwatch.GetTimestamp();
                host.Step(step.Step, events, step.Signals);
                double ms = Stopwatch.GetElapsedTime(t0).TotalMilliseconds;
                bytes = GC.GetAllocatedBytesForCurrentThread() - bytes;

                if (frame <= 60) continue; // start-up: pictures load and the scene is built
                List<Block> trayAfter = game?.Tray?.listBlocks ?? [];
                string kind;
                // A placement takes a piece out of the tray; a refill puts new ones in.
                bool placed = trayBefore.Exists(p => !trayAfter.Contains(p));
                if (!over && GameController.gameState != GameState.Playing)
                {
                    kind = "game over";
                }
                else if (drop && placed)
                {
                    int lines = game?.boardMono?.linesClearedLast ?? 0;
                    bool refill = trayAfter.Exists(p => !trayBefore.Contains(p));
                    kind = "drop" + (lines > 0 ? ", " + lines + " line(s)" : "") + (refill ? ", refill" : "");
                    sinceDrop = 0;
                }
                else
                {
                    sinceDrop = sinceDrop == int.MaxValue ? sinceDrop : sinceDrop + 1;
                    kind = bytes == 0 ? "steady (0 B)" : sinceDrop <= 120 ? "after a drop" : "other";
                    if (bytes > 0) others.Add((run, frame, bytes, host.Tweener.ActiveCount - tweensBefore, host.Scheduler.PendingCalls - callsBefore));
                }
                if (dirty && !host.Prefs.IsDirty) kind += " (+prefs saved)";
                if (bytes > 2048) Console.Error.WriteLine($"big frame: run {run} frame {frame} {bytes} B {kind}");
                if (!kinds.TryGetValue(kind, out Figures? f)) kinds[kind] = f = new Figures();
                f.Add(bytes, ms);
            }
            host.RunQuit();
        }
        finally
        {
            if (Directory.Exists(dataDir)) Directory.Delete(dataDir, recursive: true);
        }
    }

    private sealed class Figures
    {
        public int Count;
        public long TotalBytes, MaxBytes;
        public double TotalMs, MaxMs, MaxMsButFirst;

        public double MeanBytes => Count == 0 ? 0 : TotalBytes / (double)Count;
        public double MeanMs => Count == 0 ? 0 : TotalMs / Count;

        public void Add(long bytes, double ms)
        {
            Count++;
            TotalBytes += bytes;
            MaxBytes = Math.Max(MaxBytes, bytes);
            TotalMs += ms;
            MaxMs = Math.Max(MaxMs, ms);
            if (Count > 1) MaxMsButFirst = Math.Max(MaxMsButFirst, ms);
        }
    }

    /// <summary>The runtime's allocation ticks by type: a sample roughly every 100 KB allocated.</summary>
    private sealed class AllocationSampler : EventListener
    {
        private readonly Dictionary<string, long> bytesByType = new(StringComparer.Ordinal);
        private readonly object gate = new();

        protected override void OnEventSourceCreated(EventSource source)
        {
            // The GC keyword at verbose level carries GCAllocationTick.
            if (source.Name == "Microsoft-Windows-DotNETRuntime") EnableEvents(source, EventLevel.Verbose, (EventKeywords)0x1);
        }

        protected override void OnEventWritten(EventWrittenEventArgs e)
        {
            if (e.EventName is null || !e.EventName.StartsWith("GCAllocationTick", StringComparison.Ordinal) || e.Payload is null) return;
            int typeAt = e.PayloadNames!.IndexOf("TypeName"), amountAt = e.PayloadNames.IndexOf("AllocationAmount64");
            if (typeAt < 0) return;
            string type = e.Payload[typeAt] as string ?? "?";
            long amount = amountAt >= 0 ? Convert.ToInt64(e.Payload[amountAt], CultureInfo.InvariantCulture) : 100_000;
            lock (gate) bytesByType[type] = bytesByType.GetValueOrDefault(type) + amount;
        }

        public void Print()
        {
            lock (gate)
            {
                long total = bytesByType.Values.Sum();
                Console.WriteLine($"sampled allocations by type ({total / 1024} KB sampled, whole run):");
                foreach (var (type, amount) in bytesByType.OrderByDescending(kv => kv.Value).Take(25))
                {
                    Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"  {100.0 * amount / Math.Max(1, total),5:0.0} %  {type}"));
                }
            }
        }
    }
}
