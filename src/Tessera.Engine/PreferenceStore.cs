using System.Text;
using System.Text.Json;

namespace Tessera.Engine;

/// <summary>
/// The key-value preference store: integers and strings, kept in memory and written as a JSON object of
/// keys to integers or strings, so that a player can read it. Writes are atomic. A missing, corrupt or
/// hostile file reads as an empty store and the game keeps running.
/// </summary>
public sealed class PreferenceStore
{
    /// <summary>Files larger than this are not ours; they read as empty.</summary>
    public const long MaxFileBytes = 4 * 1024 * 1024;

    private readonly Dictionary<string, object> values = new(StringComparer.Ordinal);
    private readonly EngineLog? log;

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

    internal byte[] Serialize()
    {
        using var buffer = new MemoryStream();
        using (var writer = new Utf8JsonWriter(buffer, new JsonWriterOptions { Indented = true }))
        {
            writer.WriteStartObject();
            foreach (var pair in values.OrderBy(p => p.Key, StringComparer.Ordinal))
            {
                if (pair.Value is int i) writer.WriteNumber(pair.Key, i);
                else writer.WriteString(pair.Key, (string)pair.Value);
            }
            writer.WriteEndObject();
        }
        return buffer.ToArray();
    }

    private void Load(string path)
    {
        byte[]? bytes = AtomicFile.TryReadAllBytes(path, MaxFileBytes);
        if (bytes is null)
        {
            if (File.Exists(path)) log?.Warning("Preferences file " + path + " is unreadable; starting empty.");
            return;
        }
        try
        {
            using var doc = JsonDocument.Parse(bytes, new JsonDocumentOptions { MaxDepth = 4 });
            if (doc.RootElement.ValueKind != JsonValueKind.Object) throw new JsonException("not an object");
            foreach (var property in doc.RootElement.EnumerateObject())
            {
                switch (property.Value.ValueKind)
                {
                    case JsonValueKind.Number when property.Value.TryGetInt32(out int i):
                        values[property.Name] = i;
                        break;
                    case JsonValueKind.String:
                        values[property.Name] = property.Value.GetString()!;
                        break;
                    default:
                        log?.Warning("Preference '" + property.Name + "' is neither an integer nor a string; ignored.");
                        break;
                }
            }
        }
        catch (Exception e) when (e is JsonException or DecoderFallbackException or ArgumentException)
        {
            values.Clear();
            log?.Warning("Preferences file " + path + " is corrupt (" + e.Message + "); starting empty.");
        }
    }
}
