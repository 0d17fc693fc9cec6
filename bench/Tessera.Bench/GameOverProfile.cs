using System.Diagnostics;
using System.Globalization;
using Tessera.Engine;
using Tessera.Game;
using Tessera.Game.Modes;
using Tessera.Game.Play;
using Tessera.Game.Save;

namespace Tessera.Bench;

/// <summary>
/// The frame a game ends in, measured: a recorded game (the busy replay) is played headless for a while,
/// in this process, then the game ends at the start of the next frame (as "No thanks" or a bomb ends it),
/// and that frame's bytes allocated on the frame's thread and its update time are printed, with the frames
/// after it. Each run starts in a fresh data folder, the first time of a long-time player (statistics of
/// 100 games in every mode) and then of a new one; the first run also compiles the code it runs. The
/// statistics' own save is measured alone as well, after the game over: what a later save pays on the frame.
/// </summary>
internal static class GameOverProfile
{
    public static int Run(string replayPath, int runs, int playFrames)
    {
        InputScript script = InputScript.Load(replayPath);
        var c = CultureInfo.InvariantCulture;
        Console.WriteLine(string.Create(c, $"{runs} run(s) each of {replayPath}, the game ended after {playFrames} frames"));
        Console.WriteLine("player       run   game-over B  game-over ms   next 5 frames B   later statistics save B");
        foreach (bool longTime in new[] { true, false })
        {
            for (int run = 0; run < runs; run++)
            {
                var (over, ms, after, stats) = PlayOnce(script, playFrames, longTime);
                Console.WriteLine(string.Create(c, $"{(longTime ? "long-time" : "new"),-11} {run,4} {over,13} {ms,13:0.000} {after,17} {stats,25}"));
            }
        }
        return 0;
    }

    private static (long GameOver, double Ms, long After, long StatisticsSave) PlayOnce(InputScript script, int playFrames, bool longTime)
    {
        string dataDir = Path.Combine(Path.GetTempPath(), "tessera-game-over-" + Guid.NewGuid().ToString("N"));
        try
        {
            Directory.CreateDirectory(dataDir);
            File.WriteAllText(Path.Combine(dataDir, "prefs.json"), "{\"key_tutorial_offer\":2}");
            if (longTime) File.WriteAllBytes(Path.Combine(dataDir, GameStatistics.FILE_NAME), LongTimeStatistics());
            var host = GameHost.CreateHeadless(new HostOptions { DataDir = dataDir, Seed = BusyReplay.Seed, EchoLog = false });
            TesseraGame.Install(host, new GameLaunchOptions { ModeName = BusyReplay.Mode });
            // As the program does while its window opens.
            TesseraGame.PrepareToSave(host);
            var events = new List<InputEvent>();
            long frame = 1;
            for (; frame <= Math.Min(playFrames, script.LastFrame) && !host.HasQuit; frame++) Step(host, script, frame, events);
            // Let the last drop's writes land, so that the game over is measured alone.
            SaveLoadProgress.Flush();

            GameController game = GameController.sharedGameController ?? throw new InvalidOperationException("no game is running");
            game.Invoke(() => game.GameOver(false), 0f);
            long bytes = GC.GetAllocatedBytesForCurrentThread();
            long t0 = Stopwatch.GetTimestamp();
            Step(host, script, frame++, events);
            double ms = Stopwatch.GetElapsedTime(t0).TotalMilliseconds;
            bytes = GC.GetAllocatedBytesForCurrentThread() - bytes;
            if (!game.IsGameEnded) throw new InvalidOperationException("the game did not end in the measured frame");

            // The statistics' save alone, once more: what a later save (the next game's end) pays on the frame.
            GameStatistics stats = GameStatistics.Shared;
            stats.RecordLines(GameMode.Classic, 1);
            long statsBytes = GC.GetAllocatedBytesForCurrentThread();
            stats.Save();
            statsBytes = GC.GetAllocatedBytesForCurrentThread() - statsBytes;
            SaveLoadProgress.Flush();

            long after = GC.GetAllocatedBytesForCurrentThread();
            for (int i = 0; i < 5; i++) Step(host, script, frame++, events);
            after = GC.GetAllocatedBytesForCurrentThread() - after;
            host.RunQuit();
            return (bytes, ms, after, statsBytes);
        }
        finally
        {
            TesseraGame.ResetStatics();
            if (Directory.Exists(dataDir)) Directory.Delete(dataDir, recursive: true);
        }
    }

    private static void Step(GameHost host, InputScript script, long frame, List<InputEvent> events)
    {
        events.Clear();
        ScriptFrame step = script.Frame(frame, events);
        host.SetScreenSize(step.ScreenWidth, step.ScreenHeight);
        host.Step(step.Step, events, step.Signals);
    }

    /// <summary>The statistics of a player with the last 100 games of every mode kept.</summary>
    private static byte[] LongTimeStatistics()
    {
        var stats = new GameStatistics(null);
        var day = new DateOnly(2026, 1, 1);
        foreach (GameMode mode in GameStatistics.ListedModes)
        {
            for (int i = 0; i < ModeStatistics.MaxRecentScores; i++) stats.RecordGameEnd(mode, 1000 + 37 * i, day.AddDays(i));
            stats.RecordLines(mode, 3);
            stats.AddTimePlayed(mode, 3600);
        }
        return stats.ToJson();
    }
}
