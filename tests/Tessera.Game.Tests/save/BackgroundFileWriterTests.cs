using Tessera.Engine;
using Tessera.Game.Tests.Play;

namespace Tessera.Game.Tests;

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
    public void A_failed_write_is_reported_at_the_flush()
    {
        var writer = new BackgroundFileWriter((_, _) => throw new IOException("disk full"), threaded: false);

        writer.Submit("progress", Bytes("A"));

        Assert.Equal(["progress: disk full"], writer.Flush());
        Assert.Empty(writer.Flush());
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

    private static int? ScoreOnDisk(string file) =>
        File.Exists(file) ? SaveFileFormat.DecodeProgress(File.ReadAllBytes(file))?.progressClassic?.pointsScored : null;
}
