using System.Numerics;
using Raylib_cs;
using RlColor = Raylib_cs.Color;

namespace Tessera.Raylib;

/// <summary>
/// One font as the window draws it. A TTF is rasterised once, large, into an atlas with mipmaps and a
/// trilinear filter (by the asset generator, ahead of time, unless the font was replaced), so that the same glyphs stay smooth from a 12 px label to a 120 px score. Without the
/// file we fall back to raylib's small built-in font, which is readable but blocky.
/// </summary>
internal sealed unsafe class FontFace : IDisposable
{
    /// <summary>Size the TTF glyphs are rasterised at; everything is drawn at this size or smaller.</summary>
    public const int AtlasSize = 128;

    /// <summary>
    /// Empty pixels around each glyph in the atlas. Generous, because the smaller mipmap levels shrink it:
    /// at 1/8 scale 16 px is still 2 texels, so neighbouring glyphs never bleed into small text.
    /// </summary>
    private const int GlyphPadding = 16;

    /// <summary>rlgl's parameter id for the texture's mipmap level bias, in hundredths of a level.</summary>
    private const int MipmapBiasRatio = 0x4000;

    /// <summary>Distance between baselines of a multi-line text, in font sizes.</summary>
    public const float LineHeight = 1.2f;

    /// <summary>Printable ASCII plus the symbols the game's texts use.</summary>
    private static readonly int[] Codepoints = BuildCodepoints();

    private Font font;
    private readonly bool owned;
    // The atlas waiting for Upload (made without a window); null once it is up or was refused.
    private PrebuiltTexture? atlas;
    private readonly string? path;

    private FontFace(Font font, bool owned, string name, PrebuiltTexture? atlas = null, string? path = null)
    {
        this.font = font;
        this.owned = owned;
        this.atlas = atlas;
        this.path = path;
        Name = name;
        IsBuiltIn = !owned;

        // Vertical centring uses the middle of a capital letter rather than the middle of the line box, so
        // that a score or a button label looks centred on its anchor rather than sitting high.
        int h = Raylib_cs.Raylib.GetGlyphIndex(font, 'H');
        float top = font.Glyphs[h].OffsetY;
        float bottom = top + font.Recs[h].Height;
        CapMiddle = font.BaseSize > 0 ? (top + bottom) * 0.5f / font.BaseSize : 0.5f;
        FreeReach = FreeReachOf(font);
    }

    /// <summary>The glyph atlas (white, coverage in alpha) and the size its glyphs were rasterised at.</summary>
    public Texture2D Atlas => font.Texture;

    public int BaseSize => font.BaseSize;

    /// <summary>
    /// How far, in atlas texels, a glyph's quad (its box and padding) may read beyond itself without reaching
    /// any other glyph's pixels: the least gap between two glyph boxes (the larger of the gaps across and
    /// down, as either keeps two boxes apart), less the padding the quad already spans. Zero or less when
    /// the atlas has no room to spare (raylib's own font has no padding).
    /// </summary>
    public float FreeReach { get; }

    private static float FreeReachOf(Font font)
    {
        if (font.GlyphPadding <= 0 || font.GlyphCount <= 1) return 0f;
        float least = float.MaxValue;
        for (int i = 0; i < font.GlyphCount; i++)
        {
            Rectangle a = font.Recs[i];
            for (int j = i + 1; j < font.GlyphCount; j++)
            {
                Rectangle b = font.Recs[j];
                float across = MathF.Max(b.X - (a.X + a.Width), a.X - (b.X + b.Width));
                float down = MathF.Max(b.Y - (a.Y + a.Height), a.Y - (b.Y + b.Height));
                least = MathF.Min(least, MathF.Max(across, down));
            }
        }
        return least - font.GlyphPadding;
    }

    public string Name { get; }

    public bool IsBuiltIn { get; }

    /// <summary>Middle of a capital letter below the top of the line box, as a fraction of the font size.</summary>
    public float CapMiddle { get; }

    public static FontFace BuiltIn() => new(Raylib_cs.Raylib.GetFontDefault(), owned: false, "raylib default");

    /// <summary>A font's atlas made ready without a window, for <see cref="Make"/>.</summary>
    public sealed record Prepared(string Path, PrebuiltTexture Atlas);

    /// <summary>
    /// Reads a TTF file and makes its atlas ready: the generator's prepared texture beside it when that was
    /// made from this file with today's settings, rasterised here otherwise. Null (after saying why) when
    /// the file is missing or unusable. Needs no window, so it runs while the window opens.
    /// </summary>
    public static Prepared? Prepare(string path)
    {
        if (!File.Exists(path)) return null;
        PrebuiltTexture? atlas;
        try
        {
            // The prepared atlas when it was made from this very file, its pixels in native memory until the
            // upload; the file itself is read whole only when it has to be rasterised here.
            atlas = PrebuiltTexture.TryRead(PrebuiltTexture.PathFor(path), PrebuiltTexture.HashOfFile(path), native: true);
            if (atlas is not null && !MatchesSettings(atlas))
            {
                atlas.Release();
                atlas = null;
            }
            atlas ??= Rasterise(File.ReadAllBytes(path));
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            BackendLog.Warning($"Font {path} could not be read: {e.Message}");
            return null;
        }
        if (atlas is null)
        {
            BackendLog.Warning($"Font {path} is not a usable TrueType font.");
            return null;
        }
        return new Prepared(path, atlas);
    }

    /// <summary>
    /// A prepared font ready to measure text with (its glyph table in raylib's form), made without a window
    /// on any thread; its atlas goes up with <see cref="Upload"/> once the window is open. So the game can
    /// lay out its first screen while the window still uploads the atlases.
    /// </summary>
    public static FontFace Make(Prepared prepared)
    {
        (string path, PrebuiltTexture atlas) = prepared;
        Font f = default;
        f.BaseSize = atlas.FontSize;
        f.GlyphCount = atlas.Glyphs.Length;
        f.GlyphPadding = atlas.GlyphPadding;
        // raylib's allocator, as raylib's own fonts have theirs (see Dispose).
        f.Glyphs = (GlyphInfo*)Raylib_cs.Raylib.MemAlloc((uint)(sizeof(GlyphInfo) * f.GlyphCount));
        f.Recs = (Rectangle*)Raylib_cs.Raylib.MemAlloc((uint)(sizeof(Rectangle) * f.GlyphCount));
        for (int i = 0; i < f.GlyphCount; i++)
        {
            PrebuiltTexture.Glyph g = atlas.Glyphs[i];
            f.Glyphs[i] = new GlyphInfo { Value = g.Codepoint, OffsetX = g.OffsetX, OffsetY = g.OffsetY, AdvanceX = g.AdvanceX };
            f.Recs[i] = new Rectangle(g.X, g.Y, g.Width, g.Height);
        }
        return new FontFace(f, owned: true, Path.GetFileName(path), atlas, path);
    }

    /// <summary>
    /// Uploads the atlas of a font from <see cref="Make"/> (main thread, window open); false (after saying
    /// why) when the GPU refuses it. Its glyph table stays until <see cref="Dispose"/> either way: another
    /// thread may still be measuring with it.
    /// </summary>
    public bool Upload()
    {
        if (atlas is not { } pending) return font.Texture.Id != 0;
        atlas = null;
        Texture2D texture = UploadAtlas(pending);
        // The GPU has its own copy now.
        pending.Release();
        if (!Raylib_cs.Raylib.IsTextureValid(texture))
        {
            BackendLog.Warning($"Font {path}: its glyph atlas could not be uploaded.");
            if (texture.Id != 0) Raylib_cs.Raylib.UnloadTexture(texture);
            return false;
        }
        Raylib_cs.Raylib.SetTextureFilter(texture, TextureFilter.Trilinear);
        Raylib_cs.Raylib.SetTextureWrap(texture, TextureWrap.Clamp);
        // The GPU picks the mipmap level conservatively, which leaves small text soft; lean half a level
        // towards the sharper one.
        Rlgl.TextureParameters(texture.Id, MipmapBiasRatio, -50);
        font.Texture = texture;
        return true;
    }

    /// <summary>
    /// Uploads an atlas: its coverage alone where the window can draw a one-channel texture as white with
    /// alpha (see <see cref="CoverageTexture"/>), as gray and alpha otherwise. Both draw the same pixels.
    /// </summary>
    private static Texture2D UploadAtlas(PrebuiltTexture atlas)
    {
        if (atlas.BytesPerPixel == 1)
        {
            Texture2D coverage = DrawListRenderer.Upload(atlas, PixelFormat.UncompressedGrayscale);
            if (Raylib_cs.Raylib.IsTextureValid(coverage) && CoverageTexture.ShowAsWhiteWithAlpha(coverage.Id)) return coverage;
            if (coverage.Id != 0) Raylib_cs.Raylib.UnloadTexture(coverage);
            atlas = atlas with { Pixels = GrayAlphaOf(atlas.Pixels.Span), BytesPerPixel = 2 };
        }
        return DrawListRenderer.Upload(atlas, PixelFormat.UncompressedGrayAlpha);
    }

    /// <summary>
    /// The coverage of a gray-and-alpha atlas as raylib makes it (white, the coverage in alpha): its alpha
    /// bytes; null when a pixel is not white, as then the gray carries something too.
    /// </summary>
    internal static byte[]? CoverageOf(ReadOnlySpan<byte> grayAlpha)
    {
        var coverage = new byte[grayAlpha.Length / 2];
        for (int i = 0; i < coverage.Length; i++)
        {
            if (grayAlpha[2 * i] != 255) return null;
            coverage[i] = grayAlpha[2 * i + 1];
        }
        return coverage;
    }

    /// <summary>Coverage back as white with it in alpha, raylib's gray-and-alpha atlas.</summary>
    internal static byte[] GrayAlphaOf(ReadOnlySpan<byte> coverage)
    {
        var grayAlpha = new byte[coverage.Length * 2];
        for (int i = 0; i < coverage.Length; i++)
        {
            grayAlpha[2 * i] = 255;
            grayAlpha[2 * i + 1] = coverage[i];
        }
        return grayAlpha;
    }

    /// <summary>Was a prepared atlas made with the size, padding and characters this version draws with.</summary>
    private static bool MatchesSettings(PrebuiltTexture atlas) =>
        atlas.BytesPerPixel is 1 or 2 && atlas.FontSize == AtlasSize && atlas.GlyphPadding == GlyphPadding
        && atlas.Glyphs.Select(g => g.Codepoint).SequenceEqual(Codepoints);

    /// <summary>
    /// Rasterises a TTF into the glyph atlas the window draws text from, with its whole mipmap chain; null
    /// when the bytes are not a usable font. Needs no window: the asset generator prepares fonts with it.
    /// </summary>
    internal static PrebuiltTexture? Rasterise(byte[] ttf)
    {
        fixed (byte* bytes = ttf)
        fixed (int* codepoints = Codepoints)
        {
            GlyphInfo* glyphs = Raylib_cs.Raylib.LoadFontData(bytes, ttf.Length, AtlasSize, codepoints, Codepoints.Length, FontType.Default);
            if (glyphs == null) return null;
            Rectangle* recs = null;
            Image atlas = Raylib_cs.Raylib.GenImageFontAtlas(glyphs, &recs, Codepoints.Length, AtlasSize, GlyphPadding, 0);
            try
            {
                if (atlas.Data == null || recs == null || atlas.Format != PixelFormat.UncompressedGrayAlpha) return null;
                var table = new PrebuiltTexture.Glyph[Codepoints.Length];
                for (int i = 0; i < table.Length; i++)
                {
                    GlyphInfo g = glyphs[i];
                    Rectangle r = recs[i];
                    table[i] = new PrebuiltTexture.Glyph(g.Value, g.OffsetX, g.OffsetY, g.AdvanceX, r.X, r.Y, r.Width, r.Height);
                }
                var grayAlpha = new ReadOnlySpan<byte>(atlas.Data, atlas.Width * atlas.Height * 2);
                byte[] hash = PrebuiltTexture.HashOf(ttf);
                // The coverage alone is half the bytes to upload; the gray is kept only where it is not all white.
                PrebuiltTexture chain = CoverageOf(grayAlpha) is { } coverage
                    ? PrebuiltTexture.WithChain(coverage, atlas.Width, atlas.Height, 1, hash)
                    : PrebuiltTexture.WithChain(grayAlpha, atlas.Width, atlas.Height, 2, hash);
                return chain with
                {
                    FontSize = AtlasSize,
                    GlyphPadding = GlyphPadding,
                    Glyphs = table,
                };
            }
            finally
            {
                Raylib_cs.Raylib.UnloadFontData(glyphs, Codepoints.Length);
                if (recs != null) Raylib_cs.Raylib.MemFree(recs);
                Raylib_cs.Raylib.UnloadImage(atlas);
            }
        }
    }

    /// <summary>Extra space between letters: none for a TTF, raylib's usual one tenth for its own font.</summary>
    private float Spacing(float fontSize) => IsBuiltIn ? fontSize / 10f : 0f;

    /// <summary>Width of one line (no line breaks) in pixels; text is zero-terminated UTF-8.</summary>
    public float MeasureLine(byte[] utf8, float fontSize)
    {
        fixed (byte* p = utf8)
        {
            return Raylib_cs.Raylib.MeasureTextEx(font, (sbyte*)p, fontSize, Spacing(fontSize)).X;
        }
    }

    /// <summary>Draws one line with its line box's top-left corner at a point.</summary>
    public void DrawLine(byte[] utf8, Vector2 topLeft, float fontSize, RlColor tint)
    {
        fixed (byte* p = utf8)
        {
            Raylib_cs.Raylib.DrawTextEx(font, (sbyte*)p, topLeft, fontSize, Spacing(fontSize), tint);
        }
    }

    public void Dispose()
    {
        atlas?.Release();
        atlas = null;
        if (owned)
        {
            // What raylib's UnloadFont frees, also for a font whose atlas never went up.
            if (font.Texture.Id != 0) Raylib_cs.Raylib.UnloadTexture(font.Texture);
            Raylib_cs.Raylib.UnloadFontData(font.Glyphs, font.GlyphCount);
            Raylib_cs.Raylib.MemFree(font.Recs);
        }
        font = default;
    }

    private static int[] BuildCodepoints()
    {
        var list = new List<int>();
        for (int c = 32; c <= 126; c++) list.Add(c);
        // × • ★ ☆ ♛ … – — ’ “ ” © ° ✓ ← →
        foreach (char c in "\u00D7\u2022\u2605\u2606\u265B\u2026\u2013\u2014\u2019\u201C\u201D\u00A9\u00B0\u2713\u2190\u2192")
            list.Add(c);
        return list.ToArray();
    }
}
