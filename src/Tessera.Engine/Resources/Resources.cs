using System.Buffers.Binary;

namespace Tessera.Engine;

/// <summary>
/// Pictures (PNG), sound clips (WAV) and text (JSON or TXT) loaded by resource path, a path relative to
/// the assets folder without the extension ("brick/b1/b1"). A missing or unreadable resource loads as
/// null; lookups are cached, misses included.
/// </summary>
public sealed class Resources
{
    private readonly string root;
    private readonly Dictionary<string, Sprite?> sprites = new(StringComparer.Ordinal);
    private readonly Dictionary<string, AudioClip?> clips = new(StringComparer.Ordinal);
    private readonly Dictionary<string, string?> texts = new(StringComparer.Ordinal);

    /// <param name="assetsFolder">The folder, with or without a separator at its end.</param>
    public Resources(string assetsFolder) => root = Path.TrimEndingDirectorySeparator(Path.GetFullPath(assetsFolder));

    public string Root => root;

    /// <summary>Told of every picture loaded for use (not of a mere <see cref="SpriteExists"/>): the host's platform.</summary>
    public Action<Sprite>? SpriteLoaded { get; set; }

    public Sprite? LoadSprite(string path)
    {
        Sprite? sprite = FindSprite(path);
        if (sprite is not null) SpriteLoaded?.Invoke(sprite);
        return sprite;
    }

    public bool SpriteExists(string path) => FindSprite(path) is not null;

    private Sprite? FindSprite(string path)
    {
        if (sprites.TryGetValue(path, out Sprite? cached)) return cached;
        Sprite? sprite = null;
        if (Locate(path, ".png") is { } file && ReadPngSize(file) is { } size) sprite = new Sprite(path, file, size.Width, size.Height);
        sprites[path] = sprite;
        return sprite;
    }

    public AudioClip? LoadClip(string path)
    {
        if (clips.TryGetValue(path, out AudioClip? cached)) return cached;
        AudioClip? clip = null;
        if (Locate(path, ".wav") is { } file && ReadWavLength(file) is { } length) clip = new AudioClip(path, file, length);
        clips[path] = clip;
        return clip;
    }

    public string? LoadText(string path)
    {
        if (texts.TryGetValue(path, out string? cached)) return cached;
        string? text = null;
        string? file = Locate(path, ".json") ?? Locate(path, ".txt");
        if (file is not null)
        {
            try { text = File.ReadAllText(file); }
            catch (IOException) { }
            catch (UnauthorizedAccessException) { }
        }
        texts[path] = text;
        return text;
    }

    /// <summary>The file for a resource path, or null. Paths that would leave the assets folder are refused.</summary>
    public string? Locate(string path, string extension)
    {
        if (string.IsNullOrEmpty(path) || Path.IsPathRooted(path) || path.Contains('\\') || path.Contains('\0')) return null;
        foreach (string part in path.Split('/'))
        {
            if (part is "" or "." or "..") return null;
        }
        string full = Path.GetFullPath(Path.Combine(root, path + extension));
        // The root of a drive already ends in its separator; any other folder does not (see the constructor).
        string inside = Path.EndsInDirectorySeparator(root) ? root : root + Path.DirectorySeparatorChar;
        if (!full.StartsWith(inside, StringComparison.Ordinal)) return null;
        return File.Exists(full) ? full : null;
    }

    internal static (int Width, int Height)? ReadPngSize(string file)
    {
        try
        {
            Span<byte> header = stackalloc byte[24];
            using var stream = File.OpenRead(file);
            if (stream.Read(header) != 24) return null;
            ReadOnlySpan<byte> signature = [0x89, (byte)'P', (byte)'N', (byte)'G', 0x0D, 0x0A, 0x1A, 0x0A];
            if (!header[..8].SequenceEqual(signature) || !header.Slice(12, 4).SequenceEqual("IHDR"u8)) return null;
            int w = BinaryPrimitives.ReadInt32BigEndian(header.Slice(16, 4));
            int h = BinaryPrimitives.ReadInt32BigEndian(header.Slice(20, 4));
            return w > 0 && h > 0 && w <= 16384 && h <= 16384 ? (w, h) : null;
        }
        catch (IOException) { return null; }
        catch (UnauthorizedAccessException) { return null; }
    }

    /// <summary>Duration of a PCM WAV file from its header, or null when it is not one.</summary>
    internal static float? ReadWavLength(string file)
    {
        try
        {
            using var stream = File.OpenRead(file);
            using var reader = new BinaryReader(stream);
            if (stream.Length < 12 || reader.ReadUInt32() != 0x46464952 /* RIFF */) return null;
            reader.ReadUInt32();
            if (reader.ReadUInt32() != 0x45564157 /* WAVE */) return null;
            int byteRate = 0;
            while (stream.Position + 8 <= stream.Length)
            {
                uint id = reader.ReadUInt32();
                uint size = reader.ReadUInt32();
                if (id == 0x20746D66 /* fmt */ && size >= 16)
                {
                    long next = stream.Position + size;
                    reader.ReadUInt16();
                    reader.ReadUInt16();
                    reader.ReadUInt32();
                    byteRate = reader.ReadInt32();
                    stream.Position = next;
                }
                else if (id == 0x61746164 /* data */)
                {
                    return byteRate > 0 ? size / (float)byteRate : null;
                }
                else stream.Position += size + (size & 1);
            }
            return null;
        }
        catch (IOException) { return null; }
        catch (UnauthorizedAccessException) { return null; }
    }
}
