/*
 * Tries saves against a disk that refuses them, using real files in a temporary folder. FakeDisk
 * passes writes and renames on to the real operations except those a test tells it to refuse, and
 * records pauses without sleeping. The tests then compare the files left behind, the pauses asked
 * for and the messages given out. SaveHealth is static and outlives a test, so it is reset before
 * and after each one.
 */
namespace Tessera.Engine.Tests;

/// <summary>
/// The atomic write over a disk that misbehaves (a fake one): a file another program holds open, a disk
/// that is full. Nothing already saved is lost, and nothing waits on a real clock.
/// </summary>
[Collection(Serial.Name)]
public sealed class AtomicFileTests : IDisposable
{
    private readonly string dir = Path.Combine(Path.GetTempPath(), "tessera-atomic-" + Guid.NewGuid().ToString("N"));

    public AtomicFileTests()
    {
        Directory.CreateDirectory(dir);
        SaveHealth.Reset();
    }

    public void Dispose()
    {
        SaveHealth.Reset();
        Directory.Delete(dir, recursive: true);
    }

    private string FilePath => Path.Combine(dir, "progress.gd");

    /// <summary>
    /// A disk where the file is held by another program for the first <see cref="HeldFor"/> renames over it
    /// (as Windows refuses them, with access denied), or where there is no room to write while <see cref="Full"/>.
    /// </summary>
    private sealed class FakeDisk : FileOperations
    {
        public int HeldFor;
        public bool Full;
        public readonly List<TimeSpan> Pauses = [];

        public override void WriteDurably(string path, ReadOnlySpan<byte> bytes)
        {
            if (Full) throw new IOException("No space left on device", 28);
            base.WriteDurably(path, bytes);
        }

        public override void Replace(string source, string destination)
        {
            // Only renames onto the file itself are refused; one onto the kept copy's name passes
            // and leaves HeldFor as it is.
            if (!destination.EndsWith(DamagedFile.Suffix, StringComparison.Ordinal) && HeldFor > 0)
            {
                HeldFor--;
                throw new UnauthorizedAccessException("Access to the path is denied.");
            }
            base.Replace(source, destination);
        }

        public readonly List<int> PausedOn = [];

        public override void Pause(TimeSpan time)
        {
            // A PreferenceStore may pause on a background thread. Filling both lists under one
            // lock keeps them in step: PausedOn[i] is the thread of Pauses[i].
            lock (Pauses)
            {
                Pauses.Add(time);
                PausedOn.Add(Environment.CurrentManagedThreadId);
            }
        }

        public override bool IsHeldByAnother(Exception e) => e is UnauthorizedAccessException;
    }

    [Theory]
    [InlineData(1)]
    [InlineData(5)]
    public void A_file_held_by_another_program_for_a_moment_is_written_once_it_is_free(int heldFor)
    {
        File.WriteAllText(FilePath, "old");
        var disk = new FakeDisk { HeldFor = heldFor };

        AtomicFile.WriteAllBytes(FilePath, "new"u8, disk);

        Assert.Equal("new", File.ReadAllText(FilePath));
        // Each refusal costs one pause, taken from the front of RetryPauses: with heldFor 1 the
        // first rename is refused, one pause is recorded and the second rename succeeds. The case
        // of 5 needs five entries there.
        Assert.Equal(AtomicFile.RetryPauses[..heldFor], disk.Pauses);
        Assert.Empty(Directory.GetFiles(dir, "*.tmp"));
    }

    [Fact]
    public void A_file_held_for_longer_than_about_a_second_fails_and_keeps_the_old_one()
    {
        File.WriteAllText(FilePath, "old");
        // More refusals than there are retries, so the write gives up and the refusal reaches the
        // caller.
        var disk = new FakeDisk { HeldFor = 100 };

        Assert.Throws<UnauthorizedAccessException>(() => AtomicFile.WriteAllBytes(FilePath, "new"u8, disk));

        Assert.Equal("old", File.ReadAllText(FilePath));
        Assert.InRange(disk.Pauses.Sum(p => p.TotalSeconds), 0.8, 1.5);
        Assert.Empty(Directory.GetFiles(dir, "*.tmp"));
    }

    [Fact]
    public void A_preference_file_held_by_another_program_is_written_off_the_calling_thread_which_does_not_wait()
    {
        string prefs = Path.Combine(dir, "prefs.json");
        var disk = new FakeDisk { HeldFor = 3 };
        var store = new PreferenceStore(prefs, new EngineLog { Echo = false }, disk);
        store.SetInt("Star", 7);

        // Save returns true and IsDirty is cleared while the write may still be going on, so the
        // file and the pauses are looked at only after WaitForBackgroundWrite.
        Assert.True(store.Save());
        Assert.False(store.IsDirty);
        store.WaitForBackgroundWrite();

        Assert.Equal(7, new PreferenceStore(prefs).GetInt("Star"));
        // Three refusals but two pauses: one refusal passes without a wait, and the fourth rename
        // succeeds.
        Assert.Equal(AtomicFile.RetryPauses[..2], disk.Pauses);
        Assert.DoesNotContain(Environment.CurrentManagedThreadId, disk.PausedOn);
        Assert.False(SaveHealth.IsFailing);
    }

    [Fact]
    public void On_a_full_disk_a_damaged_file_stays_readable_until_a_good_save_replaces_it_and_is_then_kept_aside()
    {
        // The copy aside cannot be made (there is no room for it): as on a full disk, the file itself stays.
        Directory.CreateDirectory(FilePath + DamagedFile.Suffix); // File.Copy over a folder fails as a full disk would
        File.WriteAllText(FilePath, "damaged but partly readable");
        var log = new EngineLog { Echo = false };
        var disk = new FakeDisk { Full = true };

        DamagedFile.KeepAndReport(FilePath, "the game progress", "is damaged", log);
        Assert.Throws<IOException>(() => AtomicFile.WriteAllBytes(FilePath, "good"u8, disk));
        Assert.Equal("damaged but partly readable", File.ReadAllText(FilePath));

        // Frees the name for the copy. KeepAndReport is not called again, so the next write has to
        // put the damaged file aside by itself before replacing it.
        Directory.Delete(FilePath + DamagedFile.Suffix);
        disk.Full = false;
        AtomicFile.WriteAllBytes(FilePath, "good"u8, disk);
        Assert.Equal("good", File.ReadAllText(FilePath));
        Assert.Equal("damaged but partly readable", File.ReadAllText(FilePath + DamagedFile.Suffix));
    }

    [Fact]
    public void A_failing_save_is_said_once_in_the_log_and_to_the_player_until_saving_works_again()
    {
        var log = new EngineLog { Echo = false };
        var told = new List<string>();
        SaveHealth.CannotSave += told.Add;
        var full = new IOException("No space left on device", OperatingSystem.IsWindows() ? unchecked((int)0x80070070) : 28);

        for (int i = 0; i < 20; i++)
        {
            SaveHealth.Failed("the game progress", FilePath, full, log);
            SaveHealth.Failed("preferences", Path.Combine(dir, "prefs.json"), full, log);
        }
        Assert.Equal(["the disk is full"], told);
        Assert.Single(log.Recent, e => e.Level == LogLevel.Warning);

        // One file saved does not end the trouble while the preferences still fail, so the next
        // failure stays unsaid. Once both paths have been saved, a new failure is told again,
        // which makes two.
        SaveHealth.Saved(FilePath);
        SaveHealth.Failed("the game progress", FilePath, full, log);
        Assert.Single(told);
        SaveHealth.Saved(Path.Combine(dir, "prefs.json"));
        SaveHealth.Saved(FilePath);
        Assert.False(SaveHealth.IsFailing);
        SaveHealth.Failed("the game progress", FilePath, full, log);
        Assert.Equal(2, told.Count);
    }

    [Fact]
    public void Reads_are_bounded_whatever_length_a_file_reports_and_only_regular_files_are_opened()
    {
        // On other systems the test passes without checking anything.
        if (!OperatingSystem.IsLinux()) return;
        string zero = Path.Combine(dir, "zero");
        File.CreateSymbolicLink(zero, "/dev/zero");
        string fifo = Path.Combine(dir, "fifo");
        // 0x1B6 is octal 666, read and write for everyone, less what the umask takes away.
        Assert.Equal(0, mkfifo(fifo, 0x1B6));
        File.WriteAllText(FilePath, "fine");

        Assert.Equal(AtomicFile.ReadOutcome.NotAFile, AtomicFile.Read(zero, 1024).Outcome);
        // A plain open of a pipe with no writer waits for one, so a Read that opened it before
        // checking its kind could hang here.
        Assert.Equal(AtomicFile.ReadOutcome.NotAFile, AtomicFile.Read(fifo, 1024).Outcome);
        Assert.Equal(AtomicFile.ReadOutcome.NotAFile, AtomicFile.Read(dir, 1024).Outcome);
        Assert.Equal(AtomicFile.ReadOutcome.Missing, AtomicFile.Read(Path.Combine(dir, "none"), 1024).Outcome);
        // The limit is inclusive: the four bytes of "fine" pass with 4 and are too large for 3.
        Assert.Equal("fine"u8.ToArray(), AtomicFile.Read(FilePath, 4).Bytes);
        Assert.Equal(AtomicFile.ReadOutcome.TooLarge, AtomicFile.Read(FilePath, 3).Outcome);
        // A damaged pipe or device is never copied aside (the copy would wait, or never end).
        Assert.Null(DamagedFile.KeepAside(fifo));
        Assert.Null(DamagedFile.KeepAside(zero));
    }

    [System.Runtime.InteropServices.DllImport("libc", SetLastError = true)]
    private static extern int mkfifo(string path, int mode);
}
