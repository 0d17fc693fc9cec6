using Tessera.Engine;
using Tessera.Game.Pieces;
using Tessera.Game.Play;
using Tessera.Game.Save;
using Tessera.Game.Services;
using Tessera.Game.Tests.Play;
using Tessera.Game.Modes;

namespace Tessera.Game.Tests;

[Collection(Serial.Name)]
public sealed class BackgroundFileWriterTests
{
    private readonly List<(string Path, string Text)> written = [];

    private void Record(string path, ReadOnlySpan<byte> bytes)
    {
        lock (written) written.Add((path, System.Text.Encoding.ASCII.GetString(bytes)));
    }

    private static byte[] Bytes(string text) => System.Text.Encoding.ASCII.GetBytes(text);

    [Fact]
    public void A_newer_version_replaces_one_not_yet_written_and_files_keep_their_order()
    {
        var writer = new BackgroundFileWriter(Record, threaded: false);

        writer.Submit("progress", Bytes("first placement"));
        writer.Submit("other", Bytes("other file"));
        writer.Submit("progress", Bytes("second"));
        Assert.Empty(written);
        Assert.Empty(writer.Flush());

        Assert.Equal([("progress", "second"), ("other", "other file")], written);
        Assert.False(writer.Busy);
    }

    [Fact]
    public void A_version_submitted_while_another_is_being_written_follows_it()
    {
        using var started = new ManualResetEventSlim();
        using var release = new ManualResetEventSlim();
        var writer = new BackgroundFileWriter((path, bytes) =>
        {
            Record(path, bytes);
            started.Set();
            Assert.True(release.Wait(TimeSpan.FromSeconds(30)));
        });

        writer.Submit("progress", Bytes("A"));
        Assert.True(started.Wait(TimeSpan.FromSeconds(30)));
        writer.Submit("progress", Bytes("B"));
        writer.Submit("progress", Bytes("C"));
        Assert.True(writer.Busy);
        release.Set();
        writer.Flush();

        Assert.Equal([("progress", "A"), ("progress", "C")], written);
    }

    [Fact]
    public void A_version_that_cannot_be_written_is_kept_the_newest_of_its_file_and_written_once_it_can_be()
    {
        bool full = true;
        var writer = new BackgroundFileWriter((path, bytes) =>
        {
            if (full) throw new IOException("disk full");
            Record(path, bytes);
        }, threaded: false);

        writer.Submit("progress", Bytes("A"));
        Assert.Equal(["progress: disk full"], writer.Flush().Select(f => f.ToString()));
        Assert.True(writer.Busy);
        writer.Submit("progress", Bytes("B"));
        Assert.Single(writer.Flush());
        full = false;
        Assert.Empty(writer.Flush());

        Assert.Equal([("progress", "B")], written);
        Assert.False(writer.Busy);
    }

    [Fact]
    public void Forgetting_drops_the_versions_that_failed_and_keeps_one_not_yet_tried()
    {
        var writer = new BackgroundFileWriter((path, bytes) =>
        {
            if (path == "gone") throw new IOException("disk full");
            Record(path, bytes);
        }, threaded: false);

        writer.Submit("gone", Bytes("A"));
        Assert.Single(writer.Flush());
        writer.Submit("progress", Bytes("B"));
        writer.Forget();

        Assert.Empty(writer.Flush());
        Assert.Equal([("progress", "B")], written);
        Assert.False(writer.Busy);
    }

    [Fact]
    public void The_snapshot_of_the_last_placement_waits_for_the_writer_and_quitting_writes_it()
    {
        using var kit = new PlayKit(GameMode.Classic);
        string file = Path.Combine(kit.DataDir, "progress.gd");
        SaveLoadProgress.Writer = new BackgroundFileWriter(AtomicFile.WriteAllBytes, threaded: false);
        try
        {
            Block piece = kit.Tray.listBlocks[0];
            var (x, y) = kit.FirstFit(piece)!.Value;
            kit.Drag(piece, x, y);
            int score = kit.Controller.pointsScored;
            Assert.True(score > 0);
            Assert.True(SaveLoadProgress.Writer.Busy);
            Assert.NotEqual(score, ScoreOnDisk(file));

            kit.Host.RunQuit();

            Assert.False(SaveLoadProgress.Writer.Busy);
            Assert.Equal(score, ScoreOnDisk(file));
        }
        finally
        {
            SaveLoadProgress.Writer = SaveLoadProgress.NewWriter();
        }
    }

    /// <summary>A disk with no room left while <see cref="Full"/>.</summary>
    private sealed class FullDisk : FileOperations
    {
        public bool Full = true;

        public override void WriteDurably(string path, ReadOnlySpan<byte> bytes)
        {
            if (Full) throw new IOException("No space left on device", OperatingSystem.IsWindows() ? unchecked((int)0x80070070) : 28);
            base.WriteDurably(path, bytes);
        }
    }

    [Fact]
    public void On_a_full_disk_the_player_is_told_once_and_the_last_placement_is_saved_once_there_is_room()
    {
        using var kit = new PlayKit(GameMode.Classic);
        string file = Path.Combine(kit.DataDir, "progress.gd");
        var disk = new FullDisk();
        SaveLoadProgress.Writer = new BackgroundFileWriter((path, bytes) => AtomicFile.WriteAllBytes(path, bytes, disk), threaded: false);
        try
        {
            for (int placement = 0; placement < 2; placement++)
            {
                Block piece = kit.Tray.listBlocks.First(b => b is not null && kit.FirstFit(b) is not null)!;
                var (x, y) = kit.FirstFit(piece)!.Value;
                kit.Drag(piece, x, y);
                SaveLoadProgress.Flush();
                // Told at the first failure only.
                Assert.Equal(placement == 0 ? "The game cannot save: the disk is full" : null, Toast.Current);
                kit.Host.RunFor(Toast.ShowSeconds + 0.5f);
            }
            Assert.Single(kit.Host.Log.Recent, e => e.Level == LogLevel.Warning && e.Message.Contains("progress"));

            disk.Full = false;
            kit.Host.RunQuit();
            Assert.Equal(kit.Controller.pointsScored, ScoreOnDisk(file));
        }
        finally
        {
            SaveLoadProgress.Writer = SaveLoadProgress.NewWriter();
        }
    }

    [Fact]
    public void A_save_that_failed_in_one_test_is_not_written_in_the_next()
    {
        string folder;
        using (var first = new SaveTestHost())
        {
            folder = first.Folder;
            Directory.CreateDirectory(first.ProgressFile); // the file's place is taken
            ProgressData.SaveGameProgressQuadrix(SaveSamples.Snapshot(10, 1, seed: 4));
            SaveLoadProgress.Flush();
            // Kept, to be tried again while this test lasts.
            Assert.True(SaveLoadProgress.Writer.Busy);
        }

        using var next = new SaveTestHost();
        SaveLoadProgress.Flush();

        Assert.False(SaveLoadProgress.Writer.Busy);
        Assert.False(SaveHealth.IsFailing);
        Assert.False(Directory.Exists(folder), "the first test's folder came back with its save");
    }

    private static int? ScoreOnDisk(string file) =>
        File.Exists(file) ? SaveFileFormat.DecodeProgress(File.ReadAllBytes(file))?.progressClassic?.pointsScored : null;
}
