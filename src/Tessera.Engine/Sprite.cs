namespace Tessera.Engine;

/// <summary>
/// A picture loaded by resource path. Its size is read from the file's header, so headless hosts know it
/// without decoding; a backend decodes and uploads the file on first draw and keeps its texture in
/// <see cref="BackendHandle"/>.
/// </summary>
public sealed class Sprite
{
    /// <summary>Pixels per world unit for sprites drawn in the world.</summary>
    public const float PixelsPerUnit = 100f;

    public Sprite(string resourcePath, string filePath, int pixelWidth, int pixelHeight)
    {
        ResourcePath = resourcePath;
        FilePath = filePath;
        PixelWidth = pixelWidth;
        PixelHeight = pixelHeight;
    }

    public string ResourcePath { get; }
    public string FilePath { get; }
    public int PixelWidth { get; }
    public int PixelHeight { get; }

    /// <summary>Size in world units at scale 1.</summary>
    public System.Numerics.Vector2 WorldSize => new(PixelWidth / PixelsPerUnit, PixelHeight / PixelsPerUnit);

    /// <summary>Owned by the backend that draws this sprite.</summary>
    public object? BackendHandle { get; set; }

    public override string ToString() => ResourcePath;
}

/// <summary>A sound clip loaded by resource path (a PCM WAV file).</summary>
public sealed class AudioClip
{
    public AudioClip(string resourcePath, string filePath, float length)
    {
        ResourcePath = resourcePath;
        FilePath = filePath;
        Length = length;
    }

    public string ResourcePath { get; }
    public string FilePath { get; }

    /// <summary>Duration in seconds.</summary>
    public float Length { get; }

    public object? BackendHandle { get; set; }

    public override string ToString() => ResourcePath;
}
