using System.Numerics;

namespace Tessera.Engine;

/// <summary>
/// How a picture laid out at one size is shown in a window of another: scaled by the larger factor that
/// still fits it whole (the aspect kept), centred on whole pixels, the rest of the window left as bars.
/// A recorded game watched inside the game is laid out at its recorded size and drawn this way, so that it
/// plays exactly as it was played whatever the window's size.
/// </summary>
public readonly record struct ScreenFit(float Scale, float OffsetX, float OffsetY)
{
    /// <summary>The picture drawn as it is: the same size as the window.</summary>
    public static readonly ScreenFit None = new(1f, 0f, 0f);

    public bool IsNone => this == None;

    /// <summary>The fit of a <paramref name="pictureWidth"/> by <paramref name="pictureHeight"/> picture into the window; none for a size without area.</summary>
    public static ScreenFit Of(int windowWidth, int windowHeight, int pictureWidth, int pictureHeight)
    {
        if (windowWidth <= 0 || windowHeight <= 0 || pictureWidth <= 0 || pictureHeight <= 0) return None;
        if (windowWidth == pictureWidth && windowHeight == pictureHeight) return None;
        float scale = MathF.Min(windowWidth / (float)pictureWidth, windowHeight / (float)pictureHeight);
        // Whole pixels for the corner, so that the bars' edges stay sharp.
        float x = MathF.Floor((windowWidth - pictureWidth * scale) / 2f);
        float y = MathF.Floor((windowHeight - pictureHeight * scale) / 2f);
        return new ScreenFit(scale, x, y);
    }

    /// <summary>A point of the picture (window pixels, y down) as the window shows it.</summary>
    public Vector2 ToWindow(Vector2 picturePoint) => new(picturePoint.X * Scale + OffsetX, picturePoint.Y * Scale + OffsetY);

    /// <summary>The window's pixels the picture covers (a picture of this width and height).</summary>
    public PixelRect Shown(int pictureWidth, int pictureHeight) => new(
        (int)OffsetX, (int)OffsetY,
        (int)MathF.Round(OffsetX + pictureWidth * Scale), (int)MathF.Round(OffsetY + pictureHeight * Scale));
}
