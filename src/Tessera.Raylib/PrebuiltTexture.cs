using System.Buffers;
using System.Buffers.Binary;
using System.IO.Compression;
using System.IO.Hashing;

namespace Tessera.Raylib;

/// <summary>
/// A texture made ready by the asset generator, so that start-up only inflates and uploads it: every mipmap
/// level already filtered (premultiplied colour for pictures, coverage for glyph atlases), and for a font the
/// glyph table. It sits beside its source file (<c>tile.png</c> gets <c>tile.texture</c>) and records the
/// source's 128-bit XXH3 hash: a picture or font replaced by a player no longer matches, and is then made at
/// run time as before. Matching guards against a changed file, not against an attacker, so no cryptographic
/// hash is needed (and the system's cryptography library stays out of the process).
/// </summary>
internal sealed record PrebuiltTexture
{
    public const string Extension = ".texture";

    private static ReadOnlySpan<byte> Magic => "TSTX"u8;
    // Version 2 records a 16-byte XXH3 hash; files of version 1 (a SHA-256) are not read, so their sources
    // are decoded as they would be without a prepared texture.
    private const int Version = 2;

    /// <summary>Bytes of <see cref="HashOf"/>.</summary>
    public const int HashLength = 16;

    /// <summary>One glyph of a font atlas: raylib's GlyphInfo (without its image) and its atlas rectangle.</summary>
    public readonly record struct Glyph(int Codepoint, int OffsetX, int OffsetY, int AdvanceX, float X, float Y, float Width, float Height);

    public required byte[] SourceHash { get; init; }
    public required int Width { get; init; }
    public required int Height { get; init; }
    public required int Levels { get; init; }

    /// <summary>Bytes per pixel: 4 for premultiplied RGBA, 1 for a glyph atlas's coverage (2 for its gray and alpha).</summary>
    public required int BytesPerPixel { get; init; }

    /// <summary>
    /// All levels, largest first, each tightly packed: a managed array for a chain made here, native memory
    /// for one read to be uploaded (until <see cref="Release"/>).
    /// </summary>
    public required ReadOnlyMemory<byte> Pixels { get; init; }

    /// <summary>Gives back the native memory of a chain read with <c>native: true</c>; the pixels are gone from then on.</summary>
    public void Release() => (native as IDisposable)?.Dispose();

    private NativePixels? native;

    /// <summary>The size a font was rasterised at, its glyph padding and glyphs; 0 and empty for a picture.</summary>
    public int FontSize { get; init; }
    public int GlyphPadding { get; init; }
    public Glyph[] Glyphs { get; init; } = [];

    /// <summary>A picture or atlas with its whole mipmap chain (see <see cref="BuildChain"/>).</summary>
    public static PrebuiltTexture WithChain(ReadOnlySpan<byte> level0, int width, int height, int bytesPerPixel, byte[] sourceHash) => new()
    {
        SourceHash = sourceHash,
        Width = width,
        Height = height,
        Levels = LevelCount(width, height),
        BytesPerPixel = bytesPerPixel,
        Pixels = BuildChain(level0, width, height, bytesPerPixel),
    };

    /// <summary>Where the prepared texture of <paramref name="sourcePath"/> lives.</summary>
    public static string PathFor(string sourcePath) => Path.ChangeExtension(sourcePath, Extension);

    public static byte[] HashOf(ReadOnlySpan<byte> source) => XxHash128.Hash(source);

    /// <summary><see cref="HashOf"/> of a file's bytes, read in pieces (a font file is larger than the garbage it is worth).</summary>
    public static byte[] HashOfFile(string path)
    {
        var hash = new XxHash128();
        using Microsoft.Win32.SafeHandles.SafeFileHandle file = File.OpenHandle(path);
        byte[] piece = ArrayPool<byte>.Shared.Rent(64 * 1024);
        try
        {
            long at = 0;
            for (int read; (read = RandomAccess.Read(file, piece, at)) > 0; at += read) hash.Append(piece.AsSpan(0, read));
        }
        finally
        {
            ArrayPool<byte>.Shared.Return(piece);
        }
        return hash.GetCurrentHash();
    }

    /// <summary>Levels of a full mipmap chain down to 1x1, as raylib and OpenGL count them.</summary>
    public static int LevelCount(int width, int height)
    {
        int levels = 1;
        while (width > 1 || height > 1)
        {
            width = Math.Max(1, width / 2);
            height = Math.Max(1, height / 2);
            levels++;
        }
        return levels;
    }

    /// <summary>
    /// The whole mipmap chain of a level-0 image: each level the 2x2 average of the one above (for odd sizes
    /// the last row or column is left out, as OpenGL's own halving does). Averaging premultiplied colour
    /// weights it by coverage, so edges fade rather than darken.
    /// </summary>
    public static byte[] BuildChain(ReadOnlySpan<byte> level0, int width, int height, int bytesPerPixel)
    {
        var chain = new byte[ChainBytes(width, height, LevelCount(width, height), bytesPerPixel)];
        level0.CopyTo(chain);
        int source = 0, target = width * height * bytesPerPixel;
        int sw = width, sh = height;
        while (sw > 1 || sh > 1)
        {
            int tw = Math.Max(1, sw / 2), th = Math.Max(1, sh / 2);
            for (int y = 0; y < th; y++)
            {
                int y0 = Math.Min(2 * y, sh - 1), y1 = Math.Min(2 * y + 1, sh - 1);
                for (int x = 0; x < tw; x++)
                {
                    int x0 = Math.Min(2 * x, sw - 1), x1 = Math.Min(2 * x + 1, sw - 1);
                    for (int c = 0; c < bytesPerPixel; c++)
                    {
                        int sum = chain[source + (y0 * sw + x0) * bytesPerPixel + c] + chain[source + (y0 * sw + x1) * bytesPerPixel + c]
                            + chain[source + (y1 * sw + x0) * bytesPerPixel + c] + chain[source + (y1 * sw + x1) * bytesPerPixel + c];
                        chain[target + (y * tw + x) * bytesPerPixel + c] = (byte)((sum + 2) / 4);
                    }
                }
            }
            source = target;
            target += tw * th * bytesPerPixel;
            sw = tw;
            sh = th;
        }
        return chain;
    }

    /// <summary>Bytes of the first <paramref name="levels"/> levels, each half the size of the one above.</summary>
    private static int ChainBytes(int width, int height, int levels, int bytesPerPixel)
    {
        int total = 0;
        for (int i = 0; i < levels; i++, width = Math.Max(1, width / 2), height = Math.Max(1, height / 2))
            total += width * height * bytesPerPixel;
        return total;
    }

    public void Write(string path)
    {
        using var file = File.Create(path);
        Span<byte> word = stackalloc byte[4];
        file.Write(Magic);
        WriteInt(file, word, Version);
        file.Write(SourceHash);
        foreach (int value in new[] { Width, Height, Levels, BytesPerPixel, FontSize, GlyphPadding, Glyphs.Length })
            WriteInt(file, word, value);
        foreach (Glyph g in Glyphs)
        {
            foreach (int value in new[] { g.Codepoint, g.OffsetX, g.OffsetY, g.AdvanceX }) WriteInt(file, word, value);
            foreach (float value in new[] { g.X, g.Y, g.Width, g.Height }) WriteInt(file, word, BitConverter.SingleToInt32Bits(value));
        }
        using var deflate = new ZLibStream(file, CompressionLevel.SmallestSize);
        deflate.Write(Pixels.Span);
    }

    /// <summary>
    /// The prepared texture for a source file whose bytes hash to <paramref name="sourceHash"/>; null when
    /// there is none, it was made from another file, or it cannot be read. With <paramref name="native"/>
    /// its pixels are inflated into native memory, to be given back by <see cref="Release"/> once uploaded.
    /// </summary>
    public static PrebuiltTexture? TryRead(string path, ReadOnlySpan<byte> sourceHash, bool native = false)
    {
        NativePixels? buffer = null;
        try
        {
            if (!File.Exists(path)) return null;
            using var file = File.OpenRead(path);
            var reader = new BinaryReader(file);
            if (!reader.ReadBytes(4).AsSpan().SequenceEqual(Magic) || reader.ReadInt32() != Version) return null;
            if (!reader.ReadBytes(HashLength).AsSpan().SequenceEqual(sourceHash)) return null;
            int width = reader.ReadInt32(), height = reader.ReadInt32(), levels = reader.ReadInt32(), bytesPerPixel = reader.ReadInt32();
            int fontSize = reader.ReadInt32(), padding = reader.ReadInt32(), glyphCount = reader.ReadInt32();
            if (width is < 1 or > 8192 || height is < 1 or > 8192 || bytesPerPixel is not (1 or 2 or 4)
                || levels < 1 || levels > LevelCount(width, height) || glyphCount is < 0 or > 4096)
            {
                return null;
            }
            var glyphs = new Glyph[glyphCount];
            for (int i = 0; i < glyphCount; i++)
            {
                glyphs[i] = new Glyph(reader.ReadInt32(), reader.ReadInt32(), reader.ReadInt32(), reader.ReadInt32(),
                    reader.ReadSingle(), reader.ReadSingle(), reader.ReadSingle(), reader.ReadSingle());
            }
            int bytes = ChainBytes(width, height, levels, bytesPerPixel);
            Memory<byte> pixels = native ? (buffer = new NativePixels(bytes)).Memory : new byte[bytes];
            using var inflate = new ZLibStream(file, CompressionMode.Decompress);
            inflate.ReadExactly(pixels.Span);
            var texture = new PrebuiltTexture
            {
                SourceHash = sourceHash.ToArray(),
                Width = width,
                Height = height,
                Levels = levels,
                BytesPerPixel = bytesPerPixel,
                Pixels = pixels,
                FontSize = fontSize,
                GlyphPadding = padding,
                Glyphs = glyphs,
                native = buffer,
            };
            buffer = null;
            return texture;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or InvalidDataException)
        {
            return null;
        }
        finally
        {
            (buffer as IDisposable)?.Dispose();
        }
    }

    private static void WriteInt(Stream stream, Span<byte> word, int value)
    {
        BinaryPrimitives.WriteInt32LittleEndian(word, value);
        stream.Write(word);
    }
}
