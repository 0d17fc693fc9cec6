using System.Text;
using Tessera.Engine;
using Tessera.Game.Boards;
using Tessera.Game.Looks;
using Tessera.Game.Menus;
using Tessera.Game.Play;
using Tessera.Game.Save;
using Tessera.Game.Services;
using Tessera.Game.Tests.Play;
using static Tessera.Game.Tests.Play.PlayKit;
using Tessera.Game.Modes;
using Tessera.Tests;

namespace Tessera.Game.Tests.Save;

/// <summary>The statistics: what a game adds to them, their own file, and what a damaged file does.</summary>
[Collection(Serial.Name)]
public sealed class GameStatisticsTests : IDisposable
{
    private readonly string dir = Path.Combine(Path.GetTempPath(), "tessera-stats-" + Guid.NewGuid().ToString("N"));

    private string FilePath => Path.Combine(dir, GameStatistics.FILE_NAME);

    private static readonly DateOnly Day = new(2027, 1, 4);

    public void Dispose()
    {
        if (Directory.Exists(dir)) Directory.Delete(dir, true);
    }

    /// <summary>Saves the statistics and waits for their writer, which must have written them.</summary>
    private static void SaveNow(GameStatistics stats)
    {
        stats.Save();
        Assert.Empty(SaveLoadProgress.Writer.Flush());
    }

    [Fact]
    public void Statistics_add_up_per_mode_and_come_back_from_their_file()
    {
        var stats = new GameStatistics(FilePath);
        stats.RecordGameEnd(GameMode.Classic, 300, Day);
        stats.RecordGameEnd(GameMode.Classic, 101, Day);
        stats.RecordLines(GameMode.Classic, 1);
        stats.RecordLines(GameMode.Classic, 3);
        stats.RecordLines(GameMode.Classic, 0);
        stats.AddTimePlayed(GameMode.Classic, 61.5);
        stats.AddTimePlayed(GameMode.Classic, double.NaN);
        stats.RecordGameEnd(GameMode.Hard, 7, Day);
        SaveNow(stats);
        Assert.Empty(Directory.GetFiles(dir, "*.tmp"));

        var back = GameStatistics.Load(FilePath);
        ModeStatistics classic = back.Of(GameMode.Classic);
        Assert.Equal((2, 300, 200L, 4L, 3), (classic.gamesPlayed, classic.bestScore, classic.AverageScore, classic.linesCleared, classic.bestLinesAtOnce));
        Assert.Equal(61.5, classic.secondsPlayed, 3);
        Assert.Equal(1, back.Of(GameMode.Hard).gamesPlayed);
        Assert.Equal(0, back.Of(GameMode.Bomb).gamesPlayed);
        Assert.Equal(new[] { "0", "0", "0", "0", "-", "0 s" }, CanvasStatistics.Describe(back.Of(GameMode.Bomb)));
        Assert.Equal(new[] { "2", "300", "200", "4", "3 lines", "1 min 01 s" }, CanvasStatistics.Describe(classic));
    }

    public static TheoryData<byte[]> DamagedFiles() => new()
    {
        Encoding.UTF8.GetBytes("{\"version\": 1, \"modes\": {\"Classic\": {\"gamesPl"),   // cut short
        Encoding.UTF8.GetBytes("[1, 2, 3]"),
        Encoding.UTF8.GetBytes("{\"version\": 1}"),
        new byte[] { 0, 1, 2, 0xFF, 0xFE },
        Encoding.UTF8.GetBytes(new string('[', 100) + new string(']', 100)),
        Encoding.UTF8.GetBytes("{\"modes\": {}, \"pad\": \"" + new string('x', (int)GameStatistics.MaxFileBytes) + "\"}"),
    };

    [Theory]
    [MemberData(nameof(DamagedFiles))]
    public void A_damaged_file_reads_as_empty_and_is_kept_aside_until_the_next_save_replaces_it(byte[] damaged)
    {
        Directory.CreateDirectory(dir);
        File.WriteAllBytes(FilePath, damaged);

        var stats = GameStatistics.Load(FilePath);
        Assert.Equal(0, stats.Of(GameMode.Classic).gamesPlayed);
        Assert.Equal(damaged, File.ReadAllBytes(FilePath + ".bad"));
        // Until a save replaces it, the next start finds the file as it was.
        Assert.Equal(damaged, File.ReadAllBytes(FilePath));

        stats.RecordGameEnd(GameMode.Classic, 10, Day);
        SaveNow(stats);
        Assert.Equal(1, GameStatistics.Load(FilePath).Of(GameMode.Classic).gamesPlayed);
        Assert.Equal(damaged, File.ReadAllBytes(FilePath + ".bad"));
    }

    private const string HardTwo = "\"Hard\": {\"gamesPlayed\": 2, \"bestScore\": 40}";

    /// <summary>Files damaged in one place, and whether that place is one the game wrote (then the file is kept as .bad).</summary>
    public static TheoryData<string, byte[], bool> PartlyDamagedFiles() => new()
    {
        { "a byte that is not UTF-8 in a field's key", Latin1Key, true },
        { "a byte that is not UTF-8 in a mode's name", Bytes("{\"modes\": {", HardTwo, ", \"Cl", new byte[] { 0xE9 }, "ssic\": {\"gamesPlayed\": 5}}}"), true },
        { "a byte that is not UTF-8 in a top key", Bytes("{\"v", new byte[] { 0xE9 }, "rsion\": 1, \"modes\": {", HardTwo, "}}"), true },
        { "NaN after what reads", Bytes("{\"modes\": {", HardTwo, ", \"Classic\": {\"secondsPlayed\": NaN}}}"), true },
        { "one value of the wrong type", Bytes("{\"modes\": {", HardTwo, ", \"Classic\": {\"gamesPlayed\": \"many\"}}}"), true },
        { "a byte order mark", Bytes(new byte[] { 0xEF, 0xBB, 0xBF }, "{\"modes\": {", HardTwo, "}}"), false },
        { "an unknown field nested deep", Bytes("{\"modes\": {\"Hard\": {\"gamesPlayed\": 2, \"later\": ", new string('[', 500), "{\"x\": 1}", new string(']', 500), ", \"bestScore\": 40}}}"), false },
        { "a mode this version does not have", Bytes("{\"modes\": {\"Later\": {\"gamesPlayed\": 9, \"more\": {\"a\": [1]}}, ", HardTwo, "}}"), false },
        { "a whole number written as a real", Bytes("{\"modes\": {\"Hard\": {\"gamesPlayed\": 2.0, \"bestScore\": 4e1}}}"), false },
    };

    /// <summary>The file of the report: one Latin-1 byte in a key.</summary>
    private static byte[] Latin1Key => Bytes("{\"version\": 1, \"modes\": {", HardTwo, ", \"Classic\": {\"gamesPl", new byte[] { 0xE4 }, "yed\": 5, \"bestScore\": 70}}}");

    private static byte[] Bytes(params object[] parts) =>
        [.. parts.SelectMany(p => p is string text ? Encoding.UTF8.GetBytes(text) : (byte[])p)];

    [Theory]
    [MemberData(nameof(PartlyDamagedFiles))]
    public void What_reads_of_a_damaged_file_is_kept_and_the_file_is_kept_aside_when_something_was_dropped(string what, byte[] file, bool dropsSomething)
    {
        Directory.CreateDirectory(dir);
        File.WriteAllBytes(FilePath, file);
        var log = new EngineLog { Echo = false };

        var stats = GameStatistics.Load(FilePath, log);

        ModeStatistics hard = stats.Of(GameMode.Hard);
        Assert.True((2, 40) == (hard.gamesPlayed, hard.bestScore), what);
        Assert.Equal(dropsSomething, File.Exists(FilePath + ".bad"));
        Assert.Equal(dropsSomething ? 1 : 0, log.Recent.Count(e => e.Level == LogLevel.Warning));
    }

    [Fact]
    public void Temporary_files_of_killed_saves_of_the_statistics_and_the_game_service_are_removed_at_the_next_start()
    {
        Directory.CreateDirectory(dir);
        // Process ids above the kernel's largest never run.
        string[] stale = [Path.Combine(dir, ".statistics.json.2147483646.tmp"), Path.Combine(dir, ".gameservice.json.2147483646.tmp")];
        foreach (string file in stale) File.WriteAllText(file, "{");

        GameStatistics.Load(FilePath);
        _ = new LocalGameService(Path.Combine(dir, LocalGameService.FILE_NAME));

        Assert.All(stale, file => Assert.False(File.Exists(file), file));
    }

    [Fact]
    public void Thousands_of_mutated_files_never_stop_a_start_and_what_reads_saves_and_reads_back_the_same()
    {
        var stats = new GameStatistics(FilePath);
        foreach (GameMode mode in GameStatistics.ListedModes)
        {
            stats.RecordGameEnd(mode, 1234, Day);
            stats.RecordLines(mode, 3);
            stats.AddTimePlayed(mode, 61.5);
        }
        byte[] valid = stats.ToJson();
        var random = new Random(20270104);
        byte[][] inserts = [[0xE4], [0xEF, 0xBB, 0xBF], Encoding.UTF8.GetBytes("\\ud800"), Encoding.UTF8.GetBytes("[[[["), Encoding.UTF8.GetBytes("NaN"), [0xFF]];
        Directory.CreateDirectory(dir);

        for (int round = 0; round < 1500; round++)
        {
            File.WriteAllBytes(FilePath, ByteDamage.Damage(valid, random, inserts));

            byte[] saved = GameStatistics.Load(FilePath).ToJson();
            File.Delete(FilePath + ".bad");
            AtomicFile.WriteAllBytes(FilePath, saved);
            Assert.True(saved.AsSpan().SequenceEqual(GameStatistics.Load(FilePath).ToJson()), $"round {round}");
            Assert.False(File.Exists(FilePath + ".bad"), $"round {round}: the game's own file read as damaged");
        }
    }

    /// <summary>
    /// A disk where another program holds every file for its first <see cref="HeldFor"/> tries: renames over
    /// it are refused, as Windows refuses them.
    /// </summary>
    private sealed class HeldDisk : FileOperations
    {
        public int HeldFor = 2;
        public int Tries;

        public override void Replace(string source, string destination)
        {
            if (++Tries <= HeldFor) throw new UnauthorizedAccessException("Access to the path is denied.");
            base.Replace(source, destination);
        }

        // Only the writer's flush waits here, never a frame: nothing is written before it.
        public override void Pause(TimeSpan time) { }

        public override bool IsHeldByAnother(Exception e) => e is UnauthorizedAccessException;
    }

    [Fact]
    public void Statistics_held_by_another_program_are_written_off_the_frame_once_it_lets_go()
    {
        var disk = new HeldDisk();
        SaveLoadProgress.Writer = new BackgroundFileWriter((path, bytes) => AtomicFile.WriteAllBytes(path, bytes, disk), threaded: false);
        try
        {
            var stats = new GameStatistics(FilePath);
            stats.RecordGameEnd(GameMode.Classic, 300, Day);

            stats.Save();
            Assert.False(stats.IsDirty);
            Assert.Equal(0, disk.Tries);
            Assert.Empty(SaveLoadProgress.Writer.Flush());
            Assert.Equal(300, GameStatistics.Load(FilePath).Of(GameMode.Classic).bestScore);
        }
        finally
        {
            SaveLoadProgress.Writer = SaveLoadProgress.NewWriter();
        }
    }

    /// <summary>
    /// The ways the app goes away with the writer still holding saves, after a game's end or in the middle of
    /// a game (the time played is added as it goes), each of which must land them.
    /// </summary>
    public static TheoryData<bool, string> WaysToGo() => new() { { true, "quit" }, { true, "background" }, { false, "quit" }, { false, "background" } };

    [Theory]
    [MemberData(nameof(WaysToGo))]
    public void The_statistics_and_the_game_service_s_state_leave_the_frame_to_the_writer_and_going_away_lands_them(bool gameOver, string way)
    {
        using var kit = new PlayKit(beforeStart: Resume(GameMode.Classic, SavedBoard(10, "XXXX"), 1200, Saved("X")));
        string statistics = Path.Combine(kit.DataDir, GameStatistics.FILE_NAME), service = Path.Combine(kit.DataDir, LocalGameService.FILE_NAME);
        // A writer without a thread writes nothing until it is flushed: what the frame wrote itself shows.
        SaveLoadProgress.Writer = new BackgroundFileWriter(AtomicFile.WriteAllBytes, threaded: false);
        try
        {
            kit.Host.RunFor(2f);
            if (gameOver)
            {
                kit.Controller.GameOver(false);
                Assert.False(File.Exists(statistics));
                Assert.False(File.Exists(service));
                Assert.True(SaveLoadProgress.Writer.Busy);
            }

            if (way == "quit") kit.Host.RunQuit();
            else
            {
                kit.Platform.LoseFocus();
                kit.Host.Tick();
            }

            Assert.False(SaveLoadProgress.Writer.Busy);
            ModeStatistics classic = GameStatistics.Load(statistics).Of(GameMode.Classic);
            Assert.Equal(gameOver ? (1, 1200) : (0, 0), (classic.gamesPlayed, classic.bestScore));
            Assert.InRange(classic.secondsPlayed, 2.0, 4.0);
            LeaderboardReport[] posted = gameOver ? [new(VersionConfig.KEYS_LEADERBOARD_QUADRIX_CLASSIC[0], 1200)] : [];
            Assert.Equal(posted, new LocalGameService(service).Reports);
        }
        finally
        {
            SaveLoadProgress.Writer = SaveLoadProgress.NewWriter();
        }
    }

    /// <summary>A disk with no room left for the statistics while <see cref="Full"/> (the other files fit).</summary>
    private sealed class StatisticsDiskFull : FileOperations
    {
        public bool Full = true;

        public override void WriteDurably(string path, ReadOnlySpan<byte> bytes)
        {
            if (Full && Path.GetFileName(path).Contains(GameStatistics.FILE_NAME, StringComparison.Ordinal))
                throw new IOException("No space left on device", OperatingSystem.IsWindows() ? unchecked((int)0x80070070) : 28);
            base.WriteDurably(path, bytes);
        }
    }

    [Fact]
    public void Statistics_that_find_the_disk_full_are_told_once_keep_the_old_file_and_the_newest_is_written_once_there_is_room()
    {
        byte[] old = Encoding.UTF8.GetBytes("{\"modes\": {\"Classic\": {\"gamesPlayed\": 5, \"bestScore\": 900}}}");
        using var kit = new PlayKit(beforeStart: host =>
        {
            File.WriteAllBytes(Path.Combine(host.DataFolder, GameStatistics.FILE_NAME), old);
            Resume(GameMode.Classic, SavedBoard(10, "XXXX"), 300, Saved("X"))(host);
        });
        string file = Path.Combine(kit.DataDir, GameStatistics.FILE_NAME);
        var disk = new StatisticsDiskFull();
        SaveLoadProgress.Writer = new BackgroundFileWriter((path, bytes) => AtomicFile.WriteAllBytes(path, bytes, disk), threaded: false);
        try
        {
            for (int game = 0; game < 2; game++)
            {
                if (game > 0) kit.Controller.RestartGame();
                kit.Host.RunFor(1f);
                kit.Controller.GameOver(false);
                SaveLoadProgress.Flush();
                // Told at the first failure only; the old file stays whole.
                Assert.Equal(game == 0 ? "The game cannot save: the disk is full" : null, Toast.Current);
                Assert.Equal(old, File.ReadAllBytes(file));
                kit.Host.RunFor(Toast.ShowSeconds + 0.5f);
            }
            Assert.Single(kit.Host.Log.Recent, e => e.Level == LogLevel.Warning && e.Message.StartsWith("Could not save the statistics to " + file, StringComparison.Ordinal));

            disk.Full = false;
            kit.Host.RunQuit();
            ModeStatistics classic = GameStatistics.Load(file).Of(GameMode.Classic);
            Assert.Equal((7, 900), (classic.gamesPlayed, classic.bestScore));
            Assert.False(SaveHealth.IsFailing);
        }
        finally
        {
            SaveLoadProgress.Writer = SaveLoadProgress.NewWriter();
        }
    }

    [Fact]
    public void A_save_once_its_buffers_have_grown_allocates_nothing_on_the_frame()
    {
        var stats = new GameStatistics(FilePath);
        foreach (GameMode mode in GameStatistics.ListedModes)
        {
            for (int i = 0; i < ModeStatistics.MaxRecentScores; i++) stats.RecordGameEnd(mode, 1000 + i, Day.AddDays(i));
        }
        SaveLoadProgress.Writer = new BackgroundFileWriter((_, _) => { }, threaded: false);
        try
        {
            stats.Save();
            SaveLoadProgress.Writer.Flush();
            stats.RecordLines(GameMode.Classic, 2);

            long before = GC.GetAllocatedBytesForCurrentThread();
            stats.Save();
            long allocated = GC.GetAllocatedBytesForCurrentThread() - before;

            Assert.Equal(0, allocated);
            Assert.True(SaveLoadProgress.Writer.Busy);
        }
        finally
        {
            SaveLoadProgress.Writer = SaveLoadProgress.NewWriter();
        }
    }

    [Fact]
    public void The_file_keeps_its_form()
    {
        var stats = new GameStatistics(FilePath);
        stats.RecordGameEnd(GameMode.Hard, 300, Day);
        stats.RecordLines(GameMode.Hard, 2);
        stats.AddTimePlayed(GameMode.Hard, 61.25);
        stats.RecordGameEnd(GameMode.Classic, 40, Day.AddDays(1));

        SaveNow(stats);

        Assert.Equal("""
            {
              "version": 1,
              "modes": {
                "Classic": {
                  "gamesPlayed": 1,
                  "bestScore": 40,
                  "totalScore": 40,
                  "linesCleared": 0,
                  "bestLinesAtOnce": 0,
                  "secondsPlayed": 0,
                  "recentScores": [
                    {
                      "score": 40,
                      "date": "2027-01-05"
                    }
                  ]
                },
                "Hard": {
                  "gamesPlayed": 1,
                  "bestScore": 300,
                  "totalScore": 300,
                  "linesCleared": 2,
                  "bestLinesAtOnce": 2,
                  "secondsPlayed": 61.2,
                  "recentScores": [
                    {
                      "score": 300,
                      "date": "2027-01-04"
                    }
                  ]
                }
              }
            }
            """, File.ReadAllText(FilePath).ReplaceLineEndings("\n"));
    }

    [Fact]
    public void Counters_at_their_largest_value_stay_there()
    {
        Directory.CreateDirectory(dir);
        File.WriteAllText(FilePath, "{\"modes\": {\"Classic\": {\"gamesPlayed\": " + int.MaxValue + ", \"totalScore\": " + long.MaxValue
            + ", \"linesCleared\": " + (long.MaxValue - 1) + ", \"secondsPlayed\": 1.7e308}}}");
        var stats = GameStatistics.Load(FilePath);
        stats.RecordGameEnd(GameMode.Classic, 500, Day);
        stats.RecordLines(GameMode.Classic, 4);
        stats.AddTimePlayed(GameMode.Classic, 1e308);
        SaveNow(stats);

        ModeStatistics s = GameStatistics.Load(FilePath).Of(GameMode.Classic);
        Assert.Equal((int.MaxValue, long.MaxValue, long.MaxValue, 500), (s.gamesPlayed, s.totalScore, s.linesCleared, s.bestScore));
        Assert.True(double.IsFinite(s.secondsPlayed) && s.secondsPlayed > 1e308);
    }

    [Fact]
    public void Odd_values_are_dropped_and_the_rest_is_kept()
    {
        Directory.CreateDirectory(dir);
        File.WriteAllText(FilePath, """
            {"modes": {
              "Classic": {"gamesPlayed": -3, "bestScore": 99999999999, "totalScore": "lots", "linesCleared": 12, "bestLinesAtOnce": 2.5, "secondsPlayed": -1},
              "Hard": {"gamesPlayed": 2},
              "NoSuchMode": {"gamesPlayed": 9},
              "None": {"gamesPlayed": 9}
            }}
            """);
        var stats = GameStatistics.Load(FilePath);
        ModeStatistics classic = stats.Of(GameMode.Classic);
        Assert.Equal((0, 0, 0L, 12L, 0, 0.0), (classic.gamesPlayed, classic.bestScore, classic.totalScore, classic.linesCleared, classic.bestLinesAtOnce, classic.secondsPlayed));
        Assert.Equal(2, stats.Of(GameMode.Hard).gamesPlayed);
        Assert.Equal(0, stats.Of(GameMode.None).gamesPlayed);
        Assert.True(File.Exists(FilePath + ".bad"));
    }

    public static TheoryData<byte[]> StartStoppingFiles() => new() { Encoding.UTF8.GetBytes("{not json"), Latin1Key };

    [Theory]
    [MemberData(nameof(StartStoppingFiles))]
    public void A_game_counts_its_lines_its_time_and_its_end_and_a_damaged_file_loses_no_other_save(byte[] damaged)
    {
        // (9, 0) completes the top line and the right column at once.
        var board = SavedBoard(10, "XXXXXXXXX.", ".........X", ".........X", ".........X", ".........X", "X........X",
            ".........X", ".........X", ".........X", ".........X");
        using var kit = new PlayKit(beforeStart: host =>
        {
            File.WriteAllBytes(Path.Combine(host.DataFolder, GameStatistics.FILE_NAME), damaged);
            Resume(GameMode.Classic, board, 100, Saved("X"), Saved("XX"))(host);
        });
        kit.Drag(kit.Tray.listBlocks[0], 9, 0);
        kit.Host.RunFor(2f);
        kit.Controller.GameOver(false);
        SaveLoadProgress.Flush();

        ModeStatistics s = GameStatistics.Load(Path.Combine(kit.DataDir, GameStatistics.FILE_NAME)).Of(GameMode.Classic);
        Assert.Equal((1, 131, 2L, 2), (s.gamesPlayed, s.bestScore, s.linesCleared, s.bestLinesAtOnce));
        Assert.InRange(s.secondsPlayed, 2.0, 4.0);
        Assert.Equal(damaged, File.ReadAllBytes(Path.Combine(kit.DataDir, GameStatistics.FILE_NAME + ".bad")));
        // The game's other saves are whole: the best score, and the progress file the drop wrote.
        Assert.Equal(131, GameData.GetSharedGamedata().bestScored);
        Assert.True(File.Exists(Path.Combine(kit.DataDir, "progress.gd")));
    }

    [Fact]
    public void The_last_hundred_games_are_kept_oldest_first_with_their_day_and_come_back_from_the_file()
    {
        var stats = new GameStatistics(FilePath);
        for (int i = 1; i <= 103; i++) stats.RecordGameEnd(GameMode.Bomb, i * 10, Day.AddDays(i));
        stats.RecordGameEnd(GameMode.Hard, -5, Day);
        SaveNow(stats);
        using (var written = System.Text.Json.JsonDocument.Parse(File.ReadAllBytes(FilePath)))
        {
            System.Text.Json.JsonElement last = written.RootElement.GetProperty("modes").GetProperty("Bomb").GetProperty("recentScores")[99];
            Assert.Equal("{\"score\":1030,\"date\":\"2027-04-17\"}", System.Text.Json.JsonSerializer.Serialize(last));
        }

        var back = GameStatistics.Load(FilePath);
        List<RecentScore> bomb = back.Of(GameMode.Bomb).recentScores;
        Assert.Equal(ModeStatistics.MaxRecentScores, bomb.Count);
        Assert.Equal(new RecentScore(40, Day.AddDays(4)), bomb[0]);
        Assert.Equal(new RecentScore(1030, Day.AddDays(103)), bomb[^1]);
        Assert.Equal([new RecentScore(0, Day)], back.Of(GameMode.Hard).recentScores);
        Assert.Empty(back.Of(GameMode.Classic).recentScores);
        Assert.False(File.Exists(FilePath + ".bad"));
    }

    [Fact]
    public void A_file_from_before_the_recent_scores_reads_with_an_empty_list_and_is_not_kept_aside()
    {
        Directory.CreateDirectory(dir);
        File.WriteAllText(FilePath, "{\"version\": 1, \"modes\": {\"Classic\": {\"gamesPlayed\": 3, \"bestScore\": 90}}}");
        var log = new EngineLog { Echo = false };
        ModeStatistics classic = GameStatistics.Load(FilePath, log).Of(GameMode.Classic);
        Assert.Equal((3, 90), (classic.gamesPlayed, classic.bestScore));
        Assert.Empty(classic.recentScores);
        Assert.False(File.Exists(FilePath + ".bad"));
        Assert.DoesNotContain(log.Recent, e => e.Level == LogLevel.Warning);
    }

    private const string GoodGame = "{\"score\": 70, \"date\": \"2027-01-02\"}";

    /// <summary>Recent scores damaged in one place: what reads stays, in order, and the file is kept as .bad.</summary>
    public static TheoryData<string, string, int[]> DamagedRecentScores() => new()
    {
        { "a score that is text", "[" + GoodGame + ", {\"score\": \"lots\", \"date\": \"2027-01-03\"}]", [70] },
        { "a negative score", "[{\"score\": -4, \"date\": \"2027-01-03\"}, " + GoodGame + "]", [70] },
        { "a score too large", "[{\"score\": 1e12, \"date\": \"2027-01-03\"}, " + GoodGame + "]", [70] },
        { "a day that is no day", "[{\"score\": 5, \"date\": \"2027-13-40\"}, " + GoodGame + "]", [70] },
        { "a day in another form", "[{\"score\": 5, \"date\": \"03/01/2027\"}, " + GoodGame + "]", [70] },
        { "a game without its day", "[{\"score\": 5}, " + GoodGame + "]", [70] },
        { "a game that is a number", "[12, " + GoodGame + ", [1, 2]]", [70] },
        { "a list that is not a list", "{\"score\": 5}", [] },
        { "more games than are kept", "[" + string.Join(", ", Enumerable.Range(1, 102).Select(i => "{\"score\": " + i + ", \"date\": \"2027-01-02\"}")) + "]", [.. Enumerable.Range(3, 100)] },
    };

    [Theory]
    [MemberData(nameof(DamagedRecentScores))]
    public void Damaged_recent_scores_cost_only_themselves(string what, string list, int[] kept)
    {
        Directory.CreateDirectory(dir);
        File.WriteAllText(FilePath, "{\"modes\": {\"Classic\": {\"gamesPlayed\": 3, \"recentScores\": " + list + ", \"bestScore\": 90}}}");
        var log = new EngineLog { Echo = false };
        ModeStatistics classic = GameStatistics.Load(FilePath, log).Of(GameMode.Classic);
        Assert.True((3, 90) == (classic.gamesPlayed, classic.bestScore), what);
        Assert.Equal(kept, classic.recentScores.Select(g => g.score));
        Assert.True(File.Exists(FilePath + ".bad"), what);
        Assert.Equal(1, log.Recent.Count(e => e.Level == LogLevel.Warning));
    }

    [Fact]
    public void A_finished_game_adds_its_score_on_the_local_day_it_ended()
    {
        using var kit = new PlayKit(beforeStart: host =>
        {
            LocalClock.Set(host, new DateTime(2027, 3, 9, 23, 59, 58));
            Resume(GameMode.Classic, SavedBoard(10, "XXXX"), 250, Saved("X"))(host);
        });
        kit.Host.RunFor(3f);
        kit.Controller.GameOver(false);
        SaveLoadProgress.Flush();
        Assert.Equal([new RecentScore(250, new DateOnly(2027, 3, 10))], GameStatistics.Shared.Of(GameMode.Classic).recentScores);
        Assert.Contains("\"date\": \"2027-03-10\"", File.ReadAllText(Path.Combine(kit.DataDir, GameStatistics.FILE_NAME)));
    }
}
