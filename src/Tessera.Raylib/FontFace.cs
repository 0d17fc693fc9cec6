using System.Numerics;
using Raylib_cs;
using RlColor = Raylib_cs.Color;

namespace Tessera.Raylib;

/// <summary>
/// One font as the window draws it. A TTF is rasterised once, large, into an atlas with mipmaps and a
/// trilinear filter, so that the same glyphs stay smooth from a 12 px label to a 120 px score. Without the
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

    private FontFace(Font font, bool owned, string name)
    {
        this.font = font;
        this.owned = owned;
        Name = name;
        IsBuiltIn = !owned;

        // Vertical centring uses the middle of a capital letter rather than the middle of the line box, so
        // that a score or a button label looks centred on its anchor rather than sitting high.
        int h = Raylib_cs.Raylib.GetGlyphIndex(font, 'H');
        float top = font.Glyphs[h].OffsetY;
        float bottom = top + font.Recs[h].Height;
        CapMiddle = font.BaseSize > 0 ? (top + bottom) * 0.5f / font.BaseSize : 0.5f;
    }

    public string Name { get; }

    public bool IsBuiltIn { get; }

    /// <summary>Middle of a capital letter below the top of the line box, as a fraction of the font size.</summary>
    public float CapMiddle { get; }

    public static FontFace BuiltIn() => new(Raylib_cs.Raylib.GetFontDefault(), owned: false, "raylib default");

    /// <summary>Loads a TTF file; null (after saying why) when it is missing or unreadable.</summary>
    public static FontFace? Load(string path)
    {
        if (!File.Exists(path)) return null;
        byte[] data;
        try
        {
            data = File.ReadAllBytes(path);
        }
        catch (IOException e)
        {
            BackendLog.Warning($"Font {path} could not be read: {e.Message}");
            return null;
        }
        catch (UnauthorizedAccessException e)
        {
            BackendLog.Warning($"Font {path} could not be read: {e.Message}");
            return null;
        }

        Font f = default;
        fixed (byte* bytes = data)
        fixed (int* codepoints = Codepoints)
        {
            GlyphInfo* glyphs = Raylib_cs.Raylib.LoadFontData(bytes, data.Length, AtlasSize, codepoints, Codepoints.Length, FontType.Default);
            if (glyphs == null)
            {
                BackendLog.Warning($"Font {path} is not a usable TrueType font.");
                return null;
            }
            Rectangle* recs = null;
            Image atlas = Raylib_cs.Raylib.GenImageFontAtlas(glyphs, &recs, Codepoints.Length, AtlasSize, GlyphPadding, 0);
            f.BaseSize = AtlasSize;
            f.GlyphCount = Codepoints.Length;
            f.GlyphPadding = GlyphPadding;
            f.Glyphs = glyphs;
            f.Recs = recs;
            f.Texture = Raylib_cs.Raylib.LoadTextureFromImage(atlas);
            Raylib_cs.Raylib.UnloadImage(atlas);
        }
        if (!Raylib_cs.Raylib.IsTextureValid(f.Texture))
        {
            BackendLog.Warning($"Font {path}: its glyph atlas could not be uploaded.");
            Raylib_cs.Raylib.UnloadFont(f);
            return null;
        }
        Raylib_cs.Raylib.GenTextureMipmaps(ref f.Texture);
        Raylib_cs.Raylib.SetTextureFilter(f.Texture, TextureFilter.Trilinear);
        Raylib_cs.Raylib.SetTextureWrap(f.Texture, TextureWrap.Clamp);
        // The GPU picks the mipmap level conservatively, which leaves small text soft; lean half a level
        // towards the sharper one.
        Rlgl.TextureParameters(f.Texture.Id, MipmapBiasRatio, -50);
        return new FontFace(f, owned: true, Path.GetFileName(path));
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
        if (owned && font.Texture.Id != 0) Raylib_cs.Raylib.UnloadFont(font);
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
