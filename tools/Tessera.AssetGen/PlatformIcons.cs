using System.Buffers.Binary;
using SkiaSharp;

namespace Tessera.AssetGen;

/// <summary>
/// The game's icon as each desktop system wants it, from the same drawing as the window's icon: a Windows .ico
/// (16 to 256 px, compiled into Tessera.exe), a macOS .icns (16 to 1024 px, for Tessera.app) and the PNG sizes a
/// Linux desktop looks for under icons/hicolor. Written to the packaging folder, which the publish step reads.
/// </summary>
public static class PlatformIcons
{
    public static readonly int[] WindowsSizes = [16, 24, 32, 48, 64, 256];
    public static readonly int[] LinuxSizes = [16, 24, 32, 48, 64, 128, 256, 512];

    /// <summary>The .icns element types that hold a PNG, with the size of their picture in pixels.</summary>
    public static readonly (string Type, int Size)[] MacElements =
    [
        ("icp4", 16), ("ic11", 32), ("icp5", 32), ("ic12", 64), ("ic07", 128), ("ic13", 256),
        ("ic08", 256), ("ic14", 512), ("ic09", 512), ("ic10", 1024),
    ];

    public static IReadOnlyList<string> Generate(string folder)
    {
        Directory.CreateDirectory(folder);
        var written = new List<string>();
        var pngs = new Dictionary<int, byte[]>();
        byte[] Png(int size) => pngs.TryGetValue(size, out byte[]? made) ? made : pngs[size] = Draw(size);

        written.Add(Write(Path.Combine(folder, "Tessera.ico"), Ico(WindowsSizes.Select(s => (s, Png(s))).ToList())));
        written.Add(Write(Path.Combine(folder, "Tessera.icns"), Icns(MacElements.Select(e => (e.Type, Png(e.Size))).ToList())));
        foreach (int size in LinuxSizes)
            written.Add(Write(Path.Combine(folder, "linux", "icons", "hicolor", $"{size}x{size}", "apps", "tessera.png"), Png(size)));
        return written;
    }

    private static string Write(string path, byte[] bytes)
    {
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        File.WriteAllBytes(path, bytes);
        return path;
    }

    private static byte[] Draw(int size)
    {
        var info = new SKImageInfo(size, size, SKColorType.Rgba8888, SKAlphaType.Premul);
        using var surface = SKSurface.Create(info) ?? throw new InvalidOperationException($"cannot create a {size}x{size} surface");
        surface.Canvas.Clear(SKColors.Transparent);
        surface.Canvas.Scale(size / 256f);
        DesktopArt.Icon(surface.Canvas);
        surface.Canvas.Flush();
        using var image = surface.Snapshot();
        using var png = image.Encode(SKEncodedImageFormat.Png, 100) ?? throw new InvalidOperationException($"cannot encode the {size} px icon");
        return png.ToArray();
    }

    /// <summary>An icon file: a six-byte header, a 16-byte entry per picture, then the pictures, each a whole PNG.</summary>
    internal static byte[] Ico(IReadOnlyList<(int Size, byte[] Png)> pictures)
    {
        int offset = 6 + 16 * pictures.Count;
        var bytes = new byte[offset + pictures.Sum(p => p.Png.Length)];
        var span = bytes.AsSpan();
        BinaryPrimitives.WriteUInt16LittleEndian(span[2..], 1);  // an icon, not a cursor
        BinaryPrimitives.WriteUInt16LittleEndian(span[4..], (ushort)pictures.Count);
        for (int i = 0; i < pictures.Count; i++)
        {
            var (size, png) = pictures[i];
            Span<byte> entry = span.Slice(6 + 16 * i, 16);
            entry[0] = (byte)(size >= 256 ? 0 : size);  // 0 stands for 256
            entry[1] = (byte)(size >= 256 ? 0 : size);
            BinaryPrimitives.WriteUInt16LittleEndian(entry[4..], 1);   // colour planes
            BinaryPrimitives.WriteUInt16LittleEndian(entry[6..], 32);  // bits per pixel
            BinaryPrimitives.WriteUInt32LittleEndian(entry[8..], (uint)png.Length);
            BinaryPrimitives.WriteUInt32LittleEndian(entry[12..], (uint)offset);
            png.CopyTo(span[offset..]);
            offset += png.Length;
        }
        return bytes;
    }

    /// <summary>An icns file: "icns" and the file's length, then elements of a four-letter type, their length and their PNG.</summary>
    internal static byte[] Icns(IReadOnlyList<(string Type, byte[] Png)> elements)
    {
        var bytes = new byte[8 + elements.Sum(e => 8 + e.Png.Length)];
        var span = bytes.AsSpan();
        "icns"u8.CopyTo(span);
        BinaryPrimitives.WriteUInt32BigEndian(span[4..], (uint)bytes.Length);
        int at = 8;
        foreach (var (type, png) in elements)
        {
            System.Text.Encoding.ASCII.GetBytes(type).CopyTo(span[at..]);
            BinaryPrimitives.WriteUInt32BigEndian(span[(at + 4)..], (uint)(8 + png.Length));
            png.CopyTo(span[(at + 8)..]);
            at += 8 + png.Length;
        }
        return bytes;
    }
}
