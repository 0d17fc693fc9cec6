using Tessera.Game.Boards;
using Tessera.Game.Play;
using Tessera.Game.Save;
using Tessera.Game.Modes;

namespace Tessera.Game.Tests;

[Collection(Serial.Name)]
public class ProgressDataTests : IDisposable
{
    private readonly SaveTestHost host = new();
    /// <summary>The mode being played, as the game controller holds it.</summary>
    private static GameMode mode
    {
        get => GameController.gameMode;
        set => TestSession.SetMode(value);
    }

    public void Dispose() => host.Dispose();

    [Fact]
    public void Without_a_file_every_mode_starts_fresh()
    {
        var container = ProgressData.GetSharedProgressData();

        Assert.Equal(SaveSamples.Describe(new ProgressData()), SaveSamples.Describe(container));
        Assert.False(File.Exists(host.ProgressFile));
    }

    public static TheoryData<GameMode, string> Slots() => new()
    {
        { GameMode.CanRotate, "rotate" },
        { GameMode.Classic, "classic" },
        { GameMode.Bomb, "bomb" },
        { GameMode.Hard, "hard" },
        { GameMode.DoubleCross, "doubleCross" },
        { GameMode.None, "classic" },
        { (GameMode)42, "classic" },
    };

    [Theory]
    [MemberData(nameof(Slots))]
    public void Each_mode_saves_to_its_slot_and_the_file(GameMode played, string slot)
    {
        mode = played;
        var snapshot = SaveSamples.Snapshot(10, 2, seed: 7);

        ProgressData.SaveGameProgressQuadrix(snapshot);
        SaveLoadProgress.Flush();

        Assert.Same(snapshot, ProgressData.GetGameProgressQuadrix());
        host.Restart();
        var lines = SaveSamples.Describe(ProgressData.GetSharedProgressData()).Split(Environment.NewLine);
        Assert.Equal([slot + " " + SaveSamples.Describe(snapshot)], lines.Where(line => !line.EndsWith(" none", StringComparison.Ordinal) && line != ""));
        Assert.Equal(SaveSamples.Describe(snapshot), SaveSamples.Describe(ProgressData.GetGameProgressQuadrix()));
    }

    [Fact]
    public void A_hex_game_and_a_square_game_of_one_mode_share_the_slot()
    {
        GameData.GetSharedGamedata().isHex = true;
        var hex = SaveSamples.Snapshot(10, 1, seed: 1);
        ProgressData.SaveGameProgressQuadrix(hex);

        GameData.GetSharedGamedata().isHex = false;

        Assert.Same(hex, ProgressData.GetGameProgressQuadrix());
    }

    [Fact]
    public void The_daily_game_is_never_saved_nor_restored()
    {
        ProgressData.SaveGameProgressQuadrix(SaveSamples.Snapshot(10, 3, seed: 1));
        // The save is on its way on the writer's thread: it must land before the file goes, not after it.
        SaveLoadProgress.Flush();
        File.Delete(host.ProgressFile);
        var before = SaveSamples.Describe(ProgressData.GetSharedProgressData());
        mode = GameMode.DailyMode;

        ProgressData.SaveGameProgressQuadrix(SaveSamples.Snapshot(10, 1, seed: 2));
        ProgressData.SaveGameProgressQuadrix(null);
        // A save the daily game made would have landed by now.
        SaveLoadProgress.Flush();

        Assert.Null(ProgressData.GetGameProgressQuadrix());
        Assert.Equal(before, SaveSamples.Describe(ProgressData.GetSharedProgressData()));
        Assert.False(File.Exists(host.ProgressFile));
    }

    [Fact]
    public void The_daily_game_does_not_even_read_the_file()
    {
        File.WriteAllBytes(host.ProgressFile, SaveFileFormat.Encode(SaveSamples.FullContainer()));
        mode = GameMode.DailyMode;

        Assert.Null(ProgressData.GetGameProgressQuadrix());
        File.Delete(host.ProgressFile);
        mode = GameMode.Classic;

        // Read only now, and so found missing.
        Assert.Null(ProgressData.GetGameProgressQuadrix());
    }

    [Fact]
    public void Clearing_one_slot_keeps_the_other_four_in_the_file()
    {
        File.WriteAllBytes(host.ProgressFile, SaveFileFormat.Encode(SaveSamples.FullContainer()));
        mode = GameMode.Bomb;

        ProgressData.SaveGameProgressQuadrix(null);

        var expected = SaveSamples.FullContainer();
        expected.progressBomb = null;
        Assert.Equal(SaveSamples.Describe(expected), SaveSamples.Describe(SaveFileFormat.DecodeProgress(File.ReadAllBytes(host.ProgressFile))!));
    }

    [Fact]
    public void After_a_game_over_in_Bomb_Bomb_starts_fresh_and_Classic_still_resumes()
    {
        var classic = SaveSamples.Snapshot(10, 3, seed: 1);
        ProgressData.SaveGameProgressQuadrix(classic);
        mode = GameMode.Bomb;
        ProgressData.SaveGameProgressQuadrix(SaveSamples.Snapshot(10, 2, seed: 2));
        ProgressData.SaveGameProgressQuadrix(null); // game over

        host.Restart();

        Assert.Null(ProgressData.GetGameProgressQuadrix());
        mode = GameMode.Classic;
        Assert.Equal(SaveSamples.Describe(classic), SaveSamples.Describe(ProgressData.GetGameProgressQuadrix()));
    }

    [Fact]
    public void Temporary_files_of_saves_killed_mid_write_are_removed_when_the_file_is_first_read()
    {
        // Process ids above the kernel's largest never run; ours is running, and its file is left alone.
        string stale = Path.Combine(host.Folder, ".progress.gd.2147483646.tmp");
        string running = Path.Combine(host.Folder, ".progress.gd." + Environment.ProcessId + ".tmp");
        File.WriteAllBytes(stale, [1, 2]);
        File.WriteAllBytes(running, [1, 2]);

        ProgressData.GetSharedProgressData();

        Assert.False(File.Exists(stale));
        Assert.True(File.Exists(running));
    }

    [Fact]
    public void The_file_is_read_once_per_process()
    {
        var first = ProgressData.GetSharedProgressData();
        File.WriteAllBytes(host.ProgressFile, SaveFileFormat.Encode(SaveSamples.FullContainer()));

        Assert.Same(first, ProgressData.GetSharedProgressData());
        Assert.Null(ProgressData.GetGameProgressQuadrix());
    }

    public static TheoryData<string, byte[]> UnreadableFiles() => new()
    {
        { "cut short", SaveFileFormat.Encode(SaveSamples.FullContainer())[..500] },
        { "a settings file", SaveFileFormat.Encode(new GameData()) },
        { "empty", [] },
        { "too large to be ours", new byte[SaveFileFormat.MaxFileBytes + 1] },
    };

    [Theory]
    [MemberData(nameof(UnreadableFiles))]
    public void An_unreadable_file_means_no_saved_games_and_is_kept_aside_before_the_next_save_replaces_it(string name, byte[] bytes)
    {
        File.WriteAllBytes(host.ProgressFile, bytes);

        Assert.Equal(SaveSamples.Describe(new ProgressData()), SaveSamples.Describe(ProgressData.GetSharedProgressData()));
        Assert.Equal(bytes, File.ReadAllBytes(host.ProgressFile));
        Assert.Equal(bytes, File.ReadAllBytes(host.ProgressFile + ".bad"));
        Assert.Single(host.LogLines, line => line.Contains(host.ProgressFile + ".bad", StringComparison.Ordinal));

        var snapshot = SaveSamples.Snapshot(7, 1, seed: 3);
        ProgressData.SaveGameProgressQuadrix(snapshot);
        SaveLoadProgress.Flush();
        Assert.Equal(SaveSamples.Describe(snapshot), SaveSamples.Describe(SaveFileFormat.DecodeProgress(File.ReadAllBytes(host.ProgressFile))!.progressClassic));
        _ = name;
    }

    [Fact]
    public void A_failed_write_is_logged_and_the_game_goes_on()
    {
        Directory.CreateDirectory(host.ProgressFile); // the file's place is taken
        var snapshot = SaveSamples.Snapshot(10, 1, seed: 4);

        ProgressData.SaveGameProgressQuadrix(snapshot);
        SaveLoadProgress.Flush();

        Assert.Same(snapshot, ProgressData.GetGameProgressQuadrix());
        Assert.True(Directory.Exists(host.ProgressFile));
        Assert.Contains(host.LogLines, line => line.StartsWith("Could not save the game progress", StringComparison.Ordinal));
    }

    [Fact]
    public void The_file_sits_in_the_data_folder_and_leaves_no_temporary_file()
    {
        ProgressData.SaveGameProgressQuadrix(SaveSamples.Snapshot(10, 3, seed: 5));
        SaveLoadProgress.Flush();

        Assert.Equal([host.ProgressFile], Directory.GetFiles(host.Folder).Where(f => !f.EndsWith("prefs.json", StringComparison.Ordinal)));
    }
}
