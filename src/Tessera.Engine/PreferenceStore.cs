using System.Buffers;
using System.Text.Json;

namespace Tessera.Engine;

/// <summary>
/// The key-value preference store: integers and strings, kept in memory and written as a JSON object of
/// keys to integers or strings, so that a player can read it. Writes are atomic. Whatever can be read of a
/// damaged or hostile file is read, the rest is dropped, and the file is kept as prefs.json.bad before the
/// next save replaces it; the game keeps running.
/// </summary>
/// <remarks>
/// While the game plays, changed preferences are written with <see cref="SaveInBackground"/>: the values
/// are encoded on the frame into buffers kept for it, and the durable write (temporary file, flush, rename)
/// runs on a pool thread, so a frame that changes a preference neither waits for the disk nor makes garbage.
/// <see cref="Save"/> writes at once, after any write still running.
/// </remarks>
public sealed class PreferenceStore
{
    /// <summary>Files larger than this are not ours; they read as empty, and are kept aside.</summary>
    public const long MaxFileBytes = 4 * 1024 * 1024;

    private readonly Dictionary<string, object> values = new(StringComparer.Ordinal);
    private readonly HashSet<string> unreadable = new(StringComparer.Ordinal);
    private readonly EngineLog? log;

    // The encoding, kept from save to save: the keys in file order (made again only when a key comes or
    // goes), the bytes and the writer that makes them.
    private string[] sortedKeys = [];
    private bool keysChanged = true;
    private readonly ArrayBufferWriter<byte> encoded = new(1024);
    private Utf8JsonWriter? json;

    // The background write: what waits to be written, and whether a pool thread is on it.
    private readonly BackgroundWrite background;

    public PreferenceStore(string? filePath, EngineLog? log = null, FileOperations? files = null)
    {
        FilePath = filePath;
        Files = files ?? FileOperations.Real;
        this.log = log;
        background = new BackgroundWrite(this);
        if (filePath is not null) Load(filePath);
    }

    /// <summary>The file operations its writes are made of (a test's fake disk in their place).</summary>
    internal FileOperations Files { get; }

    /// <summary>Where the store lives, or null for a store that is never written (tests).</summary>
    public string? FilePath { get; }

    /// <summary>
    /// True when a value changed since the last <see cref="Save"/>, or when the last background write
    /// failed: what it held is written again at the next save.
    /// </summary>
    public bool IsDirty
    {
        get => isDirty || background.HasFailed;
        private set => isDirty = value;
    }

    private bool isDirty;

    public IEnumerable<string> Keys => values.Keys;

    public bool HasKey(string key) => values.ContainsKey(key);

    /// <summary>The file held <paramref name="key"/> with a value that could not be read (and was dropped).</summary>
    public bool WasUnreadable(string key) => unreadable.Contains(key);

    public int GetInt(string key, int defaultValue = 0) =>
        values.TryGetValue(key, out object? v) && v is int i ? i : defaultValue;

    public string GetString(string key, string defaultValue = "") =>
        values.TryGetValue(key, out object? v) && v is string s ? s : defaultValue;

    public void SetInt(string key, int value)
    {
        if (values.TryGetValue(key, out object? old))
        {
            if (old is int i && i == value) return;
        }
        else keysChanged = true;
        values[key] = value;
        IsDirty = true;
    }

    public void SetString(string key, string value)
    {
        ArgumentNullException.ThrowIfNull(value);
        if (values.TryGetValue(key, out object? old))
        {
            if (old is string s && s == value) return;
        }
        else keysChanged = true;
        values[key] = value;
        IsDirty = true;
    }

    /// <summary>A store of the same values that is never written: a recorded game watched in the game plays on one.</summary>
    public PreferenceStore InMemoryCopy()
    {
        var copy = new PreferenceStore(null, log);
        foreach (var (key, value) in values) copy.values[key] = value;
        return copy;
    }

    public void DeleteKey(string key)
    {
        if (!values.Remove(key)) return;
        IsDirty = true;
        keysChanged = true;
    }

    public void DeleteAll()
    {
        if (values.Count == 0) return;
        values.Clear();
        IsDirty = true;
        keysChanged = true;
    }

    /// <summary>
    /// Writes the store to its file. A failed write is logged and leaves the old file whole. A file another
    /// program holds is written in the background as soon as it is free (the caller does not wait for it).
    /// </summary>
    public bool Save()
    {
        if (FilePath is null) { IsDirty = false; return true; }
        background.WaitUntilIdle();
        ReportBackgroundFailures();
        ReadOnlySpan<byte> bytes = Encode();
        if (TooLargeToWrite(bytes)) return false;
        try
        {
            AtomicFile.WriteAllBytes(FilePath, bytes, Files, retry: false);
            SaveHealth.Saved(FilePath);
            IsDirty = false;
            return true;
        }
        catch (Exception e) when (Files.IsHeldByAnother(e))
        {
            // Held by another program for a moment: tried again off the caller's thread, which does not wait.
            background.Submit(bytes);
            IsDirty = false;
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            SaveHealth.Failed("preferences", FilePath, e, log);
            return false;
        }
    }

    /// <summary>
    /// Writes the store's file away from the frame: the values are encoded now, and a pool thread writes
    /// them (a later call before it is done replaces what waits). A failed write is logged at the next save.
    /// </summary>
    public void SaveInBackground()
    {
        if (FilePath is null)
        {
            Save();
            return;
        }
        ReportBackgroundFailures();
        ReadOnlySpan<byte> bytes = Encode();
        if (TooLargeToWrite(bytes)) return;
        background.Submit(bytes);
        IsDirty = false;
    }

    /// <summary>
    /// Makes the store's file contents once and throws them away: the code of the first save is then ready
    /// (for a start-up with time to spare) before a save is needed. Writes nothing.
    /// </summary>
    public void PrepareToSave() => Encode();

    /// <summary>Waits until a write begun by <see cref="SaveInBackground"/> is on disk.</summary>
    public void WaitForBackgroundWrite() => background.WaitUntilIdle();

    internal byte[] Serialize() => Encode().ToArray();

    /// <summary>The file's bytes: the keys in ordinal order, indented; good until the next encoding.</summary>
    private ReadOnlySpan<byte> Encode()
    {
        if (keysChanged)
        {
            if (sortedKeys.Length != values.Count) sortedKeys = new string[values.Count];
            values.Keys.CopyTo(sortedKeys, 0);
            Array.Sort(sortedKeys, StringComparer.Ordinal);
            keysChanged = false;
        }
        encoded.ResetWrittenCount();
        if (json is null) json = new Utf8JsonWriter(encoded, new JsonWriterOptions { Indented = true });
        else json.Reset(encoded);
        json.WriteStartObject();
        foreach (string key in sortedKeys)
        {
            object value = values[key];
            if (value is int i) json.WriteNumber(key, i);
            else json.WriteString(key, (string)value);
        }
        json.WriteEndObject();
        json.Flush();
        return encoded.WrittenSpan;
    }

    private void ReportBackgroundFailures()
    {
        if (background.TakeFailure() is { } failure) SaveHealth.Failed("preferences", FilePath!, failure, log);
    }

    /// <summary>
    /// The game never writes a file its own reader would refuse: one past the cap stays unwritten (the old
    /// file whole), with one warning, and the values stay changed for a save that fits.
    /// </summary>
    private bool TooLargeToWrite(ReadOnlySpan<byte> bytes)
    {
        if (bytes.Length <= MaxFileBytes) return false;
        if (!warnedTooLarge) log?.Warning($"Preferences not saved to {FilePath}: they came to {bytes.Length} bytes, more than the {MaxFileBytes} the game reads back.");
        warnedTooLarge = true;
        return true;
    }

    private bool warnedTooLarge;

    /// <summary>The write on a pool thread: one buffer waiting, one being written, swapped under a lock.</summary>
    private sealed class BackgroundWrite(PreferenceStore store) : IThreadPoolWorkItem
    {
        private readonly object gate = new();
        private byte[] waiting = new byte[1024];
        private int waitingLength = -1;
        private byte[] writing = new byte[1024];
        private bool running;
        private Exception? failure;

        /// <summary>The last write failed, and no later one has been submitted since (read every frame, without the lock).</summary>
        public bool HasFailed => Volatile.Read(ref failed);

        private bool failed;

        public void Submit(ReadOnlySpan<byte> bytes)
        {
            lock (gate)
            {
                if (waiting.Length < bytes.Length) waiting = new byte[Math.Max(bytes.Length, waiting.Length * 2)];
                bytes.CopyTo(waiting);
                waitingLength = bytes.Length;
                failed = false;
                if (running) return;
                running = true;
            }
            ThreadPool.UnsafeQueueUserWorkItem(this, preferLocal: false);
        }

        public void WaitUntilIdle()
        {
            lock (gate)
            {
                while (running) Monitor.Wait(gate);
            }
        }

        public Exception? TakeFailure()
        {
            lock (gate)
            {
                Exception? taken = failure;
                failure = null;
                return taken;
            }
        }

        public void Execute()
        {
            while (true)
            {
                int length;
                lock (gate)
                {
                    if (waitingLength < 0)
                    {
                        running = false;
                        Monitor.PulseAll(gate);
                        return;
                    }
                    (writing, waiting) = (waiting, writing);
                    length = waitingLength;
                    waitingLength = -1;
                }
                try
                {
                    AtomicFile.WriteAllBytes(store.FilePath!, writing.AsSpan(0, length), store.Files);
                    SaveHealth.Saved(store.FilePath!);
                    lock (gate) failed = false;
                }
                catch (Exception e)
                {
                    // Nothing may escape a pool thread: the failure is told on the frame, at the next save,
                    // and the store counts as changed until a write of its newest values lands.
                    lock (gate)
                    {
                        failure = e;
                        failed = true;
                    }
                }
            }
        }
    }

    private void Load(string path)
    {
        AtomicFile.RemoveStaleTemporaries(path);
        AtomicFile.ReadResult read = AtomicFile.Read(path, MaxFileBytes);
        string? trouble;
        switch (read.Outcome)
        {
            case AtomicFile.ReadOutcome.Missing:
                return;
            case AtomicFile.ReadOutcome.NotAFile:
                // Never opened, never copied: the first save puts a file of ours in its place.
                log?.Warning("The preference file " + path + " " + read.Trouble(MaxFileBytes) + "; the game starts without it.");
                return;
            case AtomicFile.ReadOutcome.Read:
                trouble = PreferenceFileReader.ReadInto(read.Bytes, values, unreadable);
                break;
            case AtomicFile.ReadOutcome.TooLarge:
                // Far more than the game writes, most likely one value grown huge: the values that are not
                // huge are still read, by a pass that never holds more than the cap.
                trouble = $"is larger than {MaxFileBytes} bytes, far more than the game writes (only its values of a usual size are read)";
                if (PreferenceFileReader.ShrinkOversized(path, MaxFileBytes) is { } shrunk) PreferenceFileReader.ReadInto(shrunk, values, unreadable);
                break;
            default:
                trouble = read.Trouble(MaxFileBytes) + " (starting empty)";
                break;
        }
        if (trouble is not null) DamagedFile.KeepAndReport(path, "the preferences", trouble, log);
    }
}
