using SkiaSharp;
using Tessera.Raylib;

namespace Tessera.AssetGen;

/// <summary>
/// Prepares every picture and font for the window ahead of time: a picture's premultiplied mipmap chain, a
/// font's glyph atlas with its chain and glyph table, each written beside its source as NAME.texture. The
/// game then only inflates and uploads them at start-up; a source replaced later no longer matches its
/// prepared texture (it records the source's hash), and the game prepares that one itself.
/// </summary>
public static class PreparedTextures
{
    public static void Generate(AssetWriter output)
    {
        int written = 0;
        foreach (AssetEntry e in output.Entries)
        {
            string source = output.FullPath(e.FilePath);
            PrebuiltTexture? prepared = e.Kind switch
            {
                AssetKind.Picture => Picture(source),
                AssetKind.Font when source.EndsWith(".ttf", StringComparison.OrdinalIgnoreCase) => FontFace.Rasterise(File.ReadAllBytes(source)),
                _ => null,
            };
            if (prepared is null) continue;
            string path = PrebuiltTexture.PathFor(source);
            prepared.Write(path);
            output.WroteMadeFrom(path);
            written++;
        }
        Console.WriteLine($"prepared {written} textures");
    }

    private static PrebuiltTexture Picture(string file)
    {
        byte[] bytes = File.ReadAllBytes(file);
        using var codec = SKCodec.Create(new MemoryStream(bytes)) ?? throw new InvalidOperationException($"{file} does not decode");
        var info = new SKImageInfo(codec.Info.Width, codec.Info.Height, SKColorType.Rgba8888, SKAlphaType.Premul);
        using var bitmap = SKBitmap.Decode(codec, info) ?? throw new InvalidOperationException($"{file} does not decode");
        return PrebuiltTexture.WithChain(bitmap.GetPixelSpan(), info.Width, info.Height, 4, PrebuiltTexture.HashOf(bytes));
    }
}
