using System.Text.Json;

namespace Tessera.Engine;

/// <summary>
/// Reads the preference file's JSON object into keys and values, keeping every integer and string it can
/// read; a whole number written as a real (5120.0) reads as the integer. A byte order mark is fine. A value
/// of another kind (a fraction, a number out of range, a list or an object however deeply nested) costs
/// only itself. Text that cannot be decoded (a lone surrogate escape, bytes that are not UTF-8) costs only
/// its own key; broken JSON costs what follows the break. Whatever was dropped makes the file damaged.
/// </summary>
internal static class PreferenceFileReader
{
    private static ReadOnlySpan<byte> Utf8Bom => [0xEF, 0xBB, 0xBF];

    /// <summary>
    /// Adds what <paramref name="bytes"/> hold to <paramref name="values"/>, and the keys whose value was
    /// dropped to <paramref name="unreadable"/>. Returns null when the whole file was read, else what is wrong
    /// with it (for the one warning that keeps it aside).
    /// </summary>
    public static string? ReadInto(ReadOnlySpan<byte> bytes, Dictionary<string, object> values, ISet<string> unreadable)
    {
        if (bytes.StartsWith(Utf8Bom)) bytes = bytes[Utf8Bom.Length..];
        // Nesting costs the reader one bit per level, and the file's size is capped, so any depth will do.
        var reader = new Utf8JsonReader(bytes, new JsonReaderOptions { MaxDepth = int.MaxValue });
        string? trouble = null;
        try
        {
            if (!reader.Read() || reader.TokenType != JsonTokenType.StartObject) return "does not hold a JSON object (starting empty)";
            while (reader.Read() && reader.TokenType == JsonTokenType.PropertyName)
            {
                string? name = TryGetString(ref reader);
                reader.Read();
                if (name is null)
                {
                    reader.Skip();
                    trouble = "has a key that cannot be decoded (dropped, with its value)";
                    continue;
                }
                switch (reader.TokenType)
                {
                    case JsonTokenType.Number when TryGetWhole(ref reader) is { } number:
                        values[name] = number;
                        break;
                    case JsonTokenType.String when TryGetString(ref reader) is { } text:
                        values[name] = text;
                        break;
                    case JsonTokenType.String:
                        unreadable.Add(name);
                        trouble = $"has a value of '{name}' that cannot be decoded (dropped)";
                        break;
                    default:
                        // The game writes only integers and strings: anything else costs its own value alone.
                        reader.Skip();
                        unreadable.Add(name);
                        trouble = $"has a value of '{name}' that is neither an integer nor a string (dropped)";
                        break;
                }
            }
            // Anything after the object is damage too.
            if (reader.Read()) return "has more after its object (what comes before is used)";
            return trouble;
        }
        catch (JsonException e)
        {
            return $"is damaged at byte {reader.BytesConsumed} ({e.Message}) (what comes before is used)";
        }
    }

    /// <summary>
    /// A number that is a whole number in the integers' range: 5120, and also 5120.0 or 5.12e3, which other
    /// programs may write for it. Null for a fraction or a number out of range.
    /// </summary>
    private static int? TryGetWhole(ref Utf8JsonReader reader)
    {
        if (reader.TryGetInt32(out int number)) return number;
        if (reader.TryGetDouble(out double real) && real == Math.Floor(real) && real >= int.MinValue && real <= int.MaxValue) return (int)real;
        return null;
    }

    /// <summary>The longest string value kept by <see cref="ShrinkOversized"/>; the game's own are far shorter.</summary>
    internal const int LongestKeptString = 256 * 1024;

    /// <summary>
    /// The JSON of a file too large to read whole, with every value the game could not use taken out: a
    /// string longer than <see cref="LongestKeptString"/> and every list or object value become null (which
    /// the reader then drops), so the keys and values of a usual size are all that is left. Read through
    /// once; what it keeps never grows past <paramref name="maxBytes"/> (it ends there, cut short). Null
    /// when the file cannot be read.
    /// </summary>
    internal static byte[]? ShrinkOversized(string path, long maxBytes)
    {
        try
        {
            using var stream = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.ReadWrite | FileShare.Delete, 64 * 1024);
            var kept = new MemoryStream();
            var text = new List<byte>();        // the string being read, while it may still be kept
            bool inString = false, escaped = false, tooLong = false;
            int depth = 0, skipFrom = -1;       // skipFrom: the depth at which a list or object value is left out
            int b;
            while ((b = stream.ReadByte()) >= 0)
            {
                if (inString)
                {
                    if (escaped) escaped = false;
                    else if (b == '\\') escaped = true;
                    else if (b == '"')
                    {
                        inString = false;
                        if (skipFrom < 0) Keep(kept, tooLong ? "null"u8 : [.. text, (byte)'"']);
                        text.Clear();
                        tooLong = false;
                        continue;
                    }
                    if (skipFrom >= 0 || tooLong) continue;
                    text.Add((byte)b);
                    if (text.Count > LongestKeptString)
                    {
                        tooLong = true;
                        text.Clear();
                    }
                    continue;
                }
                switch (b)
                {
                    case '"':
                        inString = true;
                        if (skipFrom < 0) text.Add((byte)'"');
                        continue;
                    case '{' or '[':
                        depth++;
                        if (depth == 2 && skipFrom < 0)
                        {
                            skipFrom = depth;
                            Keep(kept, "null"u8);
                        }
                        if (skipFrom >= 0) continue;
                        break;
                    case '}' or ']':
                        depth--;
                        if (skipFrom >= 0)
                        {
                            if (depth < skipFrom) skipFrom = -1;
                            continue;
                        }
                        break;
                    default:
                        if (skipFrom >= 0) continue;
                        break;
                }
                Keep(kept, [(byte)b]);
                if (kept.Length >= maxBytes) break;
            }
            return kept.Length > maxBytes ? kept.ToArray()[..(int)maxBytes] : kept.ToArray();
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return null;
        }
    }

    private static void Keep(MemoryStream kept, ReadOnlySpan<byte> bytes) => kept.Write(bytes);

    private static string? TryGetString(ref Utf8JsonReader reader)
    {
        try
        {
            return reader.GetString();
        }
        catch (InvalidOperationException)
        {
            return null;
        }
    }
}
