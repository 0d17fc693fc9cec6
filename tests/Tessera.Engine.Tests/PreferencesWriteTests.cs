/*
 * Checks that PreferenceStore's background saves end in the same file as direct ones, report a
 * failure late instead of losing it, and are finished before the game quits. Two tests drive a
 * store directly, using WaitForBackgroundWrite to make the outcome certain before they look at the
 * disk. The quit test goes through a headless GameHost instead, with HeldDisk stalling the first
 * write so that quitting overlaps it. Each test works in a temporary folder of its own, deleted
 * afterwards.
 */
using Tessera.Engine;

namespace Tessera.Engine.Tests;

/// <summary>The preferences written while the game plays: away from the frame, yet the same file and never lost.</summary>
[Collection(Serial.Name)]
public sealed class PreferencesWriteTests : IDisposable
{
    private readonly string dir = Path.Combine(Path.GetTempPath(), "tessera-prefs-write-" + Guid.NewGuid().ToString("N"));
    private readonly EngineLog log = new() { Echo = false };

    public PreferencesWriteTests() => Directory.CreateDirectory(dir);

    public void Dispose() => Directory.Delete(dir, recursive: true);

    private string PrefsFile => Path.Combine(dir, "prefs.json");

    [Fact]
    public void A_write_off_the_frame_leaves_the_file_a_write_at_once_does_and_the_last_values_win()
    {
        var store = new PreferenceStore(PrefsFile, log);
        store.SetInt("Star", 12);
        store.SetString("Skin", "b2");
        store.SaveInBackground();
        Assert.False(store.IsDirty);
        store.WaitForBackgroundWrite();
        byte[] background = File.ReadAllBytes(PrefsFile);
        Assert.Equal(store.Serialize(), background);

        // Many changes in a row: the writes may overlap, the file ends with the last values all the same.
        for (int i = 0; i < 50; i++)
        {
            store.SetInt("Star", i);
            // Adds a key at 0, 7, 14 and so on up to 49, so the content also grows between writes;
            // key42 is checked below.
            if (i % 7 == 0) store.SetInt("key" + i, i);
            store.SaveInBackground();
        }
        store.DeleteKey("Skin");
        // Called with no wait for the background writes: an older one landing after this save
        // would bring back Skin or an earlier Star.
        store.Save();
        var read = new PreferenceStore(PrefsFile, log);
        Assert.Equal(49, read.GetInt("Star"));
        Assert.Equal(42, read.GetInt("key42"));
        Assert.False(read.HasKey("Skin"));
        Assert.Equal(store.Serialize(), File.ReadAllBytes(PrefsFile));
    }

    [Fact]
    public void A_write_off_the_frame_that_fails_is_told_at_the_next_save_and_the_game_goes_on()
    {
        // The file's folder is a file: nothing can be written there.
        SaveHealth.Reset();
        string blocked = Path.Combine(dir, "blocked");
        File.WriteAllText(blocked, "");
        var store = new PreferenceStore(Path.Combine(blocked, "prefs.json"), log);
        store.SetInt("Star", 3);
        store.SaveInBackground();
        store.WaitForBackgroundWrite();
        // The failed write has ended by now but has logged no warning; that comes with the next
        // Save, on the caller's thread.
        Assert.DoesNotContain(log.Recent, e => e.Level == LogLevel.Warning);
        store.SetInt("Star", 4);
        Assert.False(store.Save());
        Assert.Contains(log.Recent, e => e.Level == LogLevel.Warning && e.Message.StartsWith("Could not save preferences", StringComparison.Ordinal));
        Assert.Equal(4, store.GetInt("Star"));
    }

    /// <summary>A disk whose first write waits until the test lets it go.</summary>
    private sealed class HeldDisk : FileOperations
    {
        public readonly ManualResetEventSlim Started = new(), Release = new();
        public volatile bool Written;
        private int writes;

        public override void WriteDurably(string path, ReadOnlySpan<byte> bytes)
        {
            // Counted atomically because writes may come from different threads; only the first is
            // held, so later ones cannot block.
            if (Interlocked.Increment(ref writes) == 1)
            {
                Started.Set();
                Release.Wait();
            }
            base.WriteDurably(path, bytes);
        }

        public override void Replace(string source, string destination)
        {
            base.Replace(source, destination);
            // Set after the replace, so true means the file is already in its final place.
            Written = true;
        }
    }

    [Fact]
    public void Quitting_waits_for_a_write_still_on_its_way_off_the_frame()
    {
        File.WriteAllText(PrefsFile, "{\"Star\": 1}");
        var disk = new HeldDisk();
        var host = GameHost.CreateHeadless(new HostOptions { DataDir = dir, Files = disk, EchoLog = false });
        host.Prefs.SetInt("Star", 11);
        host.Prefs.SaveInBackground();
        Assert.True(disk.Started.Wait(TimeSpan.FromMinutes(1)));
        // The store counts as clean while its write is still held, so the dirty flag alone cannot
        // tell quitting that there is something to wait for.
        Assert.False(host.Prefs.IsDirty);

        // Let the write go only once quitting has begun to wait (or has returned without waiting).
        var quitter = Thread.CurrentThread;
        bool quitReturned = false;
        var releaser = new Thread(() =>
        {
            while (!Volatile.Read(ref quitReturned) && (quitter.ThreadState & ThreadState.WaitSleepJoin) == 0) Thread.Yield();
            disk.Release.Set();
        });
        releaser.Start();
        host.RunQuit();
        // Read before quitReturned is set: that flag also frees the held write, which could then
        // finish late and hide a quit that had not waited.
        bool writtenAtQuit = disk.Written;
        Volatile.Write(ref quitReturned, true);
        releaser.Join();

        Assert.True(writtenAtQuit);
        Assert.Equal(11, new PreferenceStore(PrefsFile).GetInt("Star"));
        Assert.Empty(Directory.GetFiles(dir, "*.tmp"));
    }
}
