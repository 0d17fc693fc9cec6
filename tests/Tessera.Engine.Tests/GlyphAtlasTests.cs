using Tessera.Raylib;

namespace Tessera.Engine.Tests;

/// <summary>
/// A glyph atlas keeps its coverage alone (one byte a pixel) when raylib made it white, and the window can
/// turn it back into raylib's gray and alpha; the prepared atlases shipped with the game are of that kind.
/// </summary>
public sealed class GlyphAtlasTests
{
    public static TheoryData<string, byte[], byte[]?> GrayAlphaAtlases() => new()
    {
        // name, gray and alpha pixels, the coverage kept (null: the gray is needed too)
        { "white, its coverage in alpha", [255, 0, 255, 17, 255, 128, 255, 255], [0, 17, 128, 255] },
        { "a single pixel", [255, 90], [90] },
        { "a gray pixel among white ones", [255, 0, 254, 17, 255, 128], null },
        { "black and opaque", [0, 255], null },
    };

    [Theory]
    [MemberData(nameof(GrayAlphaAtlases))]
    public void Only_a_white_atlas_is_kept_as_its_coverage(string name, byte[] grayAlpha, byte[]? coverage)
    {
        Assert.Equal(coverage, FontFace.CoverageOf(grayAlpha));
        if (coverage is not null) Assert.Equal(grayAlpha, FontFace.GrayAlphaOf(coverage));
        _ = name;
    }

    [Theory]
    [InlineData(TextPainter.RegularFile)]
    [InlineData(TextPainter.BoldFile)]
    public void A_shipped_font_comes_with_its_coverage_atlas_as_the_game_would_make_it(string file)
    {
        string path = Path.Combine(HostOptions.DefaultAssetsDir(), "fonts", file);

        FontFace.Prepared? prepared = FontFace.Prepare(path);
        PrebuiltTexture? made = FontFace.Rasterise(File.ReadAllBytes(path));

        Assert.NotNull(prepared);
        Assert.NotNull(made);
        Assert.Equal(1, prepared.Atlas.BytesPerPixel);
        Assert.Equal((made.Width, made.Height, made.Levels, made.BytesPerPixel), (prepared.Atlas.Width, prepared.Atlas.Height, prepared.Atlas.Levels, prepared.Atlas.BytesPerPixel));
        Assert.Equal(made.Pixels.ToArray(), prepared.Atlas.Pixels.ToArray());
        prepared.Atlas.Release();
        Assert.Equal(made.Glyphs, prepared.Atlas.Glyphs);
    }
}
