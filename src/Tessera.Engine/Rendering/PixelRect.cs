using System.Numerics;

namespace Tessera.Engine;

/// <summary>
/// A rectangle of whole window pixels (origin top-left, y down): <see cref="Left"/> and <see cref="Top"/>
/// are the first pixels inside it, <see cref="Right"/> and <see cref="Bottom"/> the first ones past it.
/// </summary>
public readonly record struct PixelRect(int Left, int Top, int Right, int Bottom)
{
    /// <summary>Coordinates are kept within this many pixels of the origin, so that no sum overflows.</summary>
    private const float Limit = 1 << 24;

    public int Width => Right - Left;

    public int Height => Bottom - Top;

    public bool IsEmpty => Right <= Left || Bottom <= Top;

    public long Area => IsEmpty ? 0 : (long)Width * Height;

    /// <summary>The whole of a window of this size.</summary>
    public static PixelRect Screen(int width, int height) => new(0, 0, Math.Max(0, width), Math.Max(0, height));

    public bool Intersects(PixelRect other) =>
        !IsEmpty && !other.IsEmpty && Left < other.Right && other.Left < Right && Top < other.Bottom && other.Top < Bottom;

    /// <summary>The pixels in both; empty when they do not meet.</summary>
    public PixelRect Intersect(PixelRect other)
    {
        var r = new PixelRect(Math.Max(Left, other.Left), Math.Max(Top, other.Top), Math.Min(Right, other.Right), Math.Min(Bottom, other.Bottom));
        return r.IsEmpty ? default : r;
    }

    /// <summary>The smallest rectangle holding both (an empty one adds nothing).</summary>
    public PixelRect Union(PixelRect other)
    {
        if (IsEmpty) return other.IsEmpty ? default : other;
        if (other.IsEmpty) return this;
        return new PixelRect(Math.Min(Left, other.Left), Math.Min(Top, other.Top), Math.Max(Right, other.Right), Math.Max(Bottom, other.Bottom));
    }

    public bool Contains(PixelRect other) =>
        other.IsEmpty || (!IsEmpty && Left <= other.Left && Top <= other.Top && Right >= other.Right && Bottom >= other.Bottom);

    /// <summary>
    /// Every pixel that a shape inside the box of real coordinates can touch: the box rounded outwards and
    /// grown by <paramref name="margin"/>. A box that is not a number anywhere is taken as everything.
    /// </summary>
    public static PixelRect Around(float left, float top, float right, float bottom, float margin)
    {
        if (float.IsNaN(left) || float.IsNaN(top) || float.IsNaN(right) || float.IsNaN(bottom))
            return new PixelRect(-(int)Limit, -(int)Limit, (int)Limit, (int)Limit);
        return new PixelRect(
            (int)MathF.Floor(Math.Clamp(left - margin, -Limit, Limit)),
            (int)MathF.Floor(Math.Clamp(top - margin, -Limit, Limit)),
            (int)MathF.Ceiling(Math.Clamp(right + margin, -Limit, Limit)),
            (int)MathF.Ceiling(Math.Clamp(bottom + margin, -Limit, Limit)));
    }

    /// <summary>
    /// The pixels a box given relative to <paramref name="pivot"/> covers once turned about the pivot by
    /// <paramref name="degrees"/> clockwise (on the screen, y down), grown by <paramref name="margin"/>.
    /// </summary>
    public static PixelRect Turned(Vector2 pivot, float left, float top, float right, float bottom, float degrees, float margin)
    {
        if (degrees == 0f) return Around(pivot.X + left, pivot.Y + top, pivot.X + right, pivot.Y + bottom, margin);
        float radians = degrees * (MathF.PI / 180f);
        float cos = MathF.Cos(radians), sin = MathF.Sin(radians);
        float minX = float.PositiveInfinity, minY = float.PositiveInfinity, maxX = float.NegativeInfinity, maxY = float.NegativeInfinity;
        Span<Vector2> corners = [new(left, top), new(right, top), new(right, bottom), new(left, bottom)];
        foreach (Vector2 p in corners)
        {
            float x = p.X * cos - p.Y * sin, y = p.X * sin + p.Y * cos;
            minX = MathF.Min(minX, x);
            minY = MathF.Min(minY, y);
            maxX = MathF.Max(maxX, x);
            maxY = MathF.Max(maxY, y);
        }
        return Around(pivot.X + minX, pivot.Y + minY, pivot.X + maxX, pivot.Y + maxY, margin);
    }
}
