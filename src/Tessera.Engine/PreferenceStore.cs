using System.Text.Json;

namespace Tessera.Engine;

/// <summary>
/// The key-value preference store: integers and strings, kept in memory and written as a JSON object of
/// keys to integers or strings, so that a player can read it. Writes are atomic. Whatever can be read of a
/// damaged or hostile file is read, the rest is dropped, and the file is kept as prefs.json.bad before the
/// next save replaces it; the game keeps running.
/// </summary>
public sealed class PreferenceStore
{
    /// <summary>Files larger than this are not ours; they read as empty, and are kept aside.</summary>
    public const long MaxFileBytes = 4 * 1024 * 1024;

    private readonly Dictionary<string, object> values = new(StringComparer.Ordinal);
    private readonly EngineLog? log;

    /// <summary>The file could not be read nor kept aside: writing over it would lose it for good.</summary>
    private bool keepFileAsItIs;

    public PreferenceStore(string? filePath, EngineLog? log = null)
    {
        FilePath = filePath;
        this.log = log;
        if (filePath is not null) Load(filePath);
    }

    /// <summary>Where the store lives, or null for a store that is never written (tests).</summary>
    public string? FilePath { get; }

    /// <summary>True when a value changed since the last <see cref="Save"/>.</summary>
    public bool IsDirty { get; private set; }

    public IEnumerable<string> Keys => values.Keys;

    public bool HasKey(string key) => values.ContainsKey(key);

    public int GetInt(string key, int defaultValue = 0) =>
        values.TryGetValue(key, out object? v) && v is int i ? i : defaultValue;

    public string GetString(string key, string defaultValue = "") =>
        values.TryGetValue(key, out object? v) && v is string s ? s : defaultValue;

    public void SetInt(string key, int value)
    {
        if (values.TryGetValue(key, out object? old) && old is int i && i == value) return;
        values[key] = value;
        IsDirty = true;
    }

    public void SetString(string key, string value)
    {
        ArgumentNullException.ThrowIfNull(value);
        if (values.TryGetValue(key, out object? old) && old is string s && s == value) return;
        values[key] = value;
        IsDirty = true;
    }

    public void DeleteKey(string key)
    {
        if (values.Remove(key)) IsDirty = true;
    }

    public void DeleteAll()
    {
        if (values.Count == 0) return;
        values.Clear();
        IsDirty = true;
    }

    /// <summary>Writes the store to its file. A failed write is logged and leaves the old file whole.</summary>
    public bool Save()
    {
        if (FilePath is null) { IsDirty = false; return true; }
        if (keepFileAsItIs)
        {
            log?.Warning("Preferences not saved: " + FilePath + " could not be read nor kept aside, and it is not written over.");
            return false;
        }
        try
        {
            AtomicFile.WriteAllBytes(FilePath, Serialize());
            IsDirty = false;
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            log?.Warning("Could not save preferences to " + FilePath + ": " + e.Message);
            return false;
        }
    }

    /// <summary>
    /// Makes the store's file contents once and throws them away: the code of the first save is then ready
    /// (for a start-up with time to spare) before a save is needed. Writes nothing.
    /// </summary>
    public void PrepareToSave() => Serialize();

    internal byte[] Serialize()
    {
        using var buffer = new MemoryStream();
        using (var writer = new Utf8JsonWriter(buffer, new JsonWriterOptions { Indented = true }))
        {
            writer.WriteStartObject();
            // Sorted as an array of keys: ordering the pairs themselves made the first save of every run wait for
            // code compiled on the spot (the pairs are structs, for which nothing was compiled ahead of time).
            var keys = new string[values.Count];
            values.Keys.CopyTo(keys, 0);
            Array.Sort(keys, StringComparer.Ordinal);
            foreach (string key in keys)
            {
                object value = values[key];
                if (value is int i) writer.WriteNumber(key, i);
                else writer.WriteString(key, (string)value);
            }
            writer.WriteEndObject();
        }
        return buffer.ToArray();
    }

    private void Load(string path)
    {
        AtomicFile.RemoveStaleTemporaries(path);
        var info = new FileInfo(path);
        if (!info.Exists) return;
        string? trouble;
        if (info.Length > MaxFileBytes) trouble = $"is larger than {MaxFileBytes} bytes, far more than the game writes (starting empty)";
        else if (AtomicFile.TryReadAllBytes(path, MaxFileBytes) is not { } bytes) trouble = "cannot be read (starting empty)";
        else trouble = PreferenceFileReader.ReadInto(bytes, values, log);
        if (trouble is not null && !DamagedFile.KeepAndReport(path, "the preferences", trouble, log)) keepFileAsItIs = true;
    }
}
