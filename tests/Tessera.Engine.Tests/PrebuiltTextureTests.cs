using System.Runtime.InteropServices;
using Tessera.Raylib;

namespace Tessera.Engine.Tests;

/// <summary>
/// The generator's prepared textures: their mipmap chains, and that one made from another source (a picture
/// a player replaced) or a damaged file is never used.
/// </summary>
public sealed class PrebuiltTextureTests : IDisposable
{
    /// <summary>
    /// A random name for each test case, as xUnit makes a new instance for every one: cases reuse
    /// file names such as tile.texture without meeting, and Dispose can delete the whole folder.
    /// </summary>
    private readonly string folder = Path.Combine(Path.GetTempPath(), "tessera-texture-" + Guid.NewGuid().ToString("N"));

    public PrebuiltTextureTests() => Directory.CreateDirectory(folder);

    public void Dispose() => Directory.Delete(folder, recursive: true);

    /// <summary>
    /// Worked through: 2x2 gives (0 + 3 x 255) / 4 = 191.25, stored as 191. 4x2 gives 0 and 100,
    /// then their mean 50. 3x3 shrinks to one pixel from the four 8s at its top left. In 1x4 the
    /// width stays 1, so pixels are averaged in pairs: 20 and 100, then 60.
    /// </summary>
    public static TheoryData<string, int, int, byte[], byte[], int> Chains() => new()
    {
        // name, width, height, level 0 (one byte a pixel), the levels below it, how many levels in all
        { "2x2 to its rounded mean", 2, 2, [0, 255, 255, 255], [191], 2 },
        { "4x2 halves twice", 4, 2, [0, 0, 100, 100, 0, 0, 100, 100], [0, 100, 50], 3 },
        { "3x3 leaves out its last row and column", 3, 3, [8, 8, 200, 8, 8, 200, 200, 200, 200], [8], 2 },
        { "1x4 halves the long side only", 1, 4, [0, 40, 80, 120], [20, 100, 60], 3 },
    };

    [Theory]
    [MemberData(nameof(Chains))]
    public void Each_level_averages_two_by_two_pixels_of_the_one_above(string name, int width, int height, byte[] level0, byte[] below, int levels)
    {
        byte[] chain = PrebuiltTexture.BuildChain(level0, width, height, bytesPerPixel: 1);

        // The chain is one array: level 0 unchanged, then the smaller levels from large to small
        // with nothing between them. The level count includes level 0.
        Assert.Equal([.. level0, .. below], chain);
        Assert.Equal(levels, PrebuiltTexture.LevelCount(width, height));
        // The name only labels the case in the test results; the discard counts as a use of the
        // parameter.
        _ = name;
    }

    [Fact]
    public void A_written_texture_reads_back_whole_for_the_source_it_was_made_from()
    {
        var texture = Sample();
        string path = Path.Combine(folder, "tile.texture");
        texture.Write(path);

        var read = PrebuiltTexture.TryRead(path, texture.SourceHash);

        Assert.NotNull(read);
        Assert.Equal((texture.Width, texture.Height, texture.Levels, texture.BytesPerPixel), (read.Width, read.Height, read.Levels, read.BytesPerPixel));
        Assert.Equal(texture.Pixels.ToArray(), read.Pixels.ToArray());
        Assert.Equal(texture.Glyphs, read.Glyphs);
        Assert.Equal((texture.FontSize, texture.GlyphPadding), (read.FontSize, read.GlyphPadding));
    }

    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(4)]
    public void A_texture_of_any_pixel_size_reads_back_with_its_whole_chain(int bytesPerPixel)
    {
        var level0 = new byte[6 * 3 * bytesPerPixel];
        for (int i = 0; i < level0.Length; i++) level0[i] = (byte)(i * 13);
        var texture = PrebuiltTexture.WithChain(level0, 6, 3, bytesPerPixel, PrebuiltTexture.HashOf("atlas.ttf"u8));
        string path = Path.Combine(folder, "atlas.texture");
        texture.Write(path);

        var read = PrebuiltTexture.TryRead(path, texture.SourceHash);

        Assert.NotNull(read);
        Assert.Equal((texture.Levels, bytesPerPixel), (read.Levels, read.BytesPerPixel));
        Assert.Equal(texture.Pixels.ToArray(), read.Pixels.ToArray());
    }

    /// <summary>
    /// Each function turns the bytes of a good file into those put in its place. The first case
    /// leaves them alone, so there only the hash asked for differs. The fourth keeps the length and
    /// changes just the first four bytes.
    /// </summary>
    public static TheoryData<string, Func<byte[], byte[]>, bool> Unusable() => new()
    {
        { "made from another source", bytes => bytes, true },
        { "cut short", bytes => bytes[..(bytes.Length - 10)], false },
        { "header only", bytes => bytes[..40], false },
        { "not a texture", bytes => [.. "PNG!"u8, .. bytes[4..]], false },
        { "empty", _ => [], false },
    };

    [Theory]
    [MemberData(nameof(Unusable))]
    public void A_texture_of_another_source_or_a_damaged_file_is_not_used(string name, Func<byte[], byte[]> damage, bool otherSource)
    {
        var texture = Sample();
        string path = Path.Combine(folder, "tile.texture");
        texture.Write(path);
        File.WriteAllBytes(path, damage(File.ReadAllBytes(path)));

        // The damaged cases ask with the right hash, so it can only be the damage that gets them
        // refused.
        byte[] hash = otherSource ? PrebuiltTexture.HashOf("a player's own picture"u8) : texture.SourceHash;

        Assert.Null(PrebuiltTexture.TryRead(path, hash));
        _ = name;
    }

    /// <summary>A chain read for an upload sits in native memory: the same pixels, and gone once released.</summary>
    [Fact]
    public void A_chain_read_for_upload_holds_the_same_pixels_until_it_is_released()
    {
        var texture = Sample();
        string path = Path.Combine(folder, "tile.texture");
        texture.Write(path);

        var read = PrebuiltTexture.TryRead(path, texture.SourceHash, native: true);

        Assert.NotNull(read);
        Assert.False(MemoryMarshal.TryGetArray(read.Pixels, out _));
        Assert.Equal(texture.Pixels.ToArray(), read.Pixels.ToArray());
        read.Release();
        Assert.Throws<ObjectDisposedException>(() => read.Pixels.Span.Length);
        read.Release();
    }

    [Fact]
    public void A_file_is_hashed_as_its_bytes_are()
    {
        byte[] bytes = new byte[100_000];
        new Random(7).NextBytes(bytes);
        string path = Path.Combine(folder, "font.ttf");
        File.WriteAllBytes(path, bytes);

        Assert.Equal(PrebuiltTexture.HashOf(bytes), PrebuiltTexture.HashOfFile(path));
    }

    [Fact]
    public void A_missing_texture_is_not_an_error()
    {
        Assert.Null(PrebuiltTexture.TryRead(Path.Combine(folder, "none.texture"), PrebuiltTexture.HashOf([])));
    }

    public static TheoryData<string, bool, bool, bool> PictureFiles() => new()
    {
        // what lies beside the picture, whether there is a chain beside it, whether the chain is used (the
        // picture's own bytes are read only when it is not)
        { "the generator's chain for this very picture", true, true, true },
        { "a chain made from another picture", true, true, false },
        { "no chain at all", true, false, false },
        { "no picture at all", false, false, false },
    };

    /// <summary>A picture's file as read off the main thread, before its upload: the chain only when it was made from it.</summary>
    [Theory]
    [MemberData(nameof(PictureFiles))]
    public void A_picture_is_read_with_its_prepared_chain_only_when_the_chain_was_made_from_it(string name, bool picture, bool chain, bool chainUsed)
    {
        byte[] png = "not really a PNG, but bytes to hash"u8.ToArray();
        string path = Path.Combine(folder, "tile.png");
        if (picture) File.WriteAllBytes(path, png);
        if (chain)
        {
            byte[] source = chainUsed ? png : "another picture"u8.ToArray();
            (Sample() with { SourceHash = PrebuiltTexture.HashOf(source), Glyphs = [], FontSize = 0, GlyphPadding = 0 }).Write(Path.Combine(folder, "tile.texture"));
        }

        DrawListRenderer.PictureFile read = DrawListRenderer.Read(new Sprite("tile", path, 8, 4));

        Assert.Equal(picture, read.Found);
        Assert.Equal(picture && !chainUsed ? png : null, read.Bytes);
        Assert.Equal(chainUsed, read.Prebuilt is not null);
        if (chainUsed) Assert.Equal(Sample().Pixels.ToArray(), read.Prebuilt!.Pixels.ToArray());
        read.Release();
        Assert.Null(read.Prebuilt);
        Assert.Null(read.Bytes);
        _ = name;
    }

    /// <summary>
    /// A texture prepared by an earlier generator, which recorded the picture's SHA-256, is not used: the
    /// picture is decoded from its own bytes, as with no prepared texture at all.
    /// </summary>
    [Fact]
    public void A_texture_of_the_earlier_kind_is_not_used_and_the_picture_is_read()
    {
        byte[] png = "not really a PNG, but bytes to hash"u8.ToArray();
        string path = Path.Combine(folder, "tile.png");
        File.WriteAllBytes(path, png);
        string texture = Path.Combine(folder, "tile.texture");
        (Sample() with { SourceHash = PrebuiltTexture.HashOf(png), Glyphs = [], FontSize = 0, GlyphPadding = 0 }).Write(texture);
        byte[] now = File.ReadAllBytes(texture);
        // The earlier layout: magic, version 1, the source's 32-byte SHA-256, then the same fields and pixels.
        byte[] earlier = [.. now[..4], 1, 0, 0, 0, .. System.Security.Cryptography.SHA256.HashData(png), .. now[(8 + PrebuiltTexture.HashLength)..]];
        File.WriteAllBytes(texture, earlier);

        DrawListRenderer.PictureFile read = DrawListRenderer.Read(new Sprite("tile", path, 8, 4));

        Assert.Equal(png, read.Bytes);
        Assert.Null(read.Prebuilt);
    }

    /// <summary>
    /// Every prepared texture in the game's assets was made from the picture or font beside it as it is now:
    /// one the generator was not run again for would be passed over, and its source decoded at every start.
    /// </summary>
    [Fact]
    public void Every_prepared_texture_of_the_game_matches_its_source()
    {
        string[] textures = Directory.GetFiles(HostOptions.DefaultAssetsDir(), "*" + PrebuiltTexture.Extension, SearchOption.AllDirectories);
        Assert.NotEmpty(textures);
        var stale = textures.Where(texture =>
        {
            string source = new[] { ".png", ".ttf" }.Select(ending => Path.ChangeExtension(texture, ending)).Single(File.Exists);
            return PrebuiltTexture.TryRead(texture, PrebuiltTexture.HashOf(File.ReadAllBytes(source))) is null;
        });
        Assert.Empty(stale);
    }

    /// <summary>
    /// An 8x4 texture of four bytes a pixel with one glyph, the same at every call, so a test can
    /// compare against a second copy. Its levels are 8x4, 4x2, 2x1 and 1x1, and its source hash is
    /// of the text "tile.png", not of a file. The font values are added afterwards because
    /// WithChain takes only pixels, sizes and hash.
    /// </summary>
    private static PrebuiltTexture Sample()
    {
        var level0 = new byte[8 * 4 * 4];
        for (int i = 0; i < level0.Length; i++) level0[i] = (byte)(i * 7);
        return PrebuiltTexture.WithChain(level0, 8, 4, 4, PrebuiltTexture.HashOf("tile.png"u8)) with
        {
            FontSize = 128,
            GlyphPadding = 16,
            Glyphs = [new PrebuiltTexture.Glyph('A', 1, -2, 70, 16f, 16f, 60f, 90f)],
        };
    }
}
