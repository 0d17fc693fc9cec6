using SkiaSharp;

namespace Tessera.AssetGen;

/// <summary>Colour, path and paint helpers shared by every picture.</summary>
public static class Paint
{
    public static SKColor Hex(string hex) => SKColor.Parse(hex);

    /// <summary>Mixes towards white by <paramref name="t"/> (0..1).</summary>
    public static SKColor Lighten(this SKColor c, float t) => Mix(c, SKColors.White, t);

    /// <summary>Mixes towards black by <paramref name="t"/> (0..1).</summary>
    public static SKColor Darken(this SKColor c, float t) => Mix(c, SKColors.Black, t);

    public static SKColor Alpha(this SKColor c, float a) => c.WithAlpha((byte)Math.Clamp(MathF.Round(a * 255f), 0, 255));

    public static SKColor Mix(SKColor a, SKColor b, float t) => new(
        (byte)MathF.Round(a.Red + (b.Red - a.Red) * t),
        (byte)MathF.Round(a.Green + (b.Green - a.Green) * t),
        (byte)MathF.Round(a.Blue + (b.Blue - a.Blue) * t),
        (byte)MathF.Round(a.Alpha + (b.Alpha - a.Alpha) * t));

    /// <summary>An anti-aliased fill paint.</summary>
    public static SKPaint Fill(SKColor color) => new() { IsAntialias = true, Style = SKPaintStyle.Fill, Color = color };

    /// <summary>An anti-aliased stroke paint with round caps and joins.</summary>
    public static SKPaint Stroke(SKColor color, float width) => new()
    {
        IsAntialias = true,
        Style = SKPaintStyle.Stroke,
        Color = color,
        StrokeWidth = width,
        StrokeCap = SKStrokeCap.Round,
        StrokeJoin = SKStrokeJoin.Round,
    };

    /// <summary>A fill paint whose colour runs evenly through <paramref name="colors"/> from p0 to p1.</summary>
    public static SKPaint Linear(SKPoint p0, SKPoint p1, params SKColor[] colors)
    {
        var paint = Fill(SKColors.White);
        paint.Shader = SKShader.CreateLinearGradient(p0, p1, colors, null, SKShaderTileMode.Clamp);
        return paint;
    }

    /// <summary>A fill paint whose colour runs outwards from a centre.</summary>
    public static SKPaint Radial(SKPoint centre, float radius, SKColor[] colors, float[]? stops = null)
    {
        var paint = Fill(SKColors.White);
        paint.Shader = SKShader.CreateRadialGradient(centre, radius, colors, stops, SKShaderTileMode.Clamp);
        return paint;
    }

    /// <summary>Makes a paint soft-edged with a Gaussian blur of the given sigma.</summary>
    public static SKPaint Blurred(this SKPaint paint, float sigma)
    {
        paint.MaskFilter = SKMaskFilter.CreateBlur(SKBlurStyle.Normal, sigma);
        return paint;
    }

    /// <summary>Draws a soft shadow of a shape, offset and blurred.</summary>
    public static void Shadow(SKCanvas canvas, SKPath shape, float dx, float dy, float sigma, float opacity)
    {
        using var paint = Fill(SKColors.Black.Alpha(opacity)).Blurred(sigma);
        canvas.Save();
        canvas.Translate(dx, dy);
        canvas.DrawPath(shape, paint);
        canvas.Restore();
    }

    /// <summary>
    /// Shades the inside of a shape along one side: the part of the shape's outside, shifted by (dx, dy) and
    /// blurred, falls inside the shape along the edge opposite the shift: a positive dy shades the top edge.
    /// </summary>
    public static void InnerShade(SKCanvas canvas, SKPath shape, float dx, float dy, float sigma, SKColor color)
    {
        using var outside = new SKPath { FillType = SKPathFillType.EvenOdd };
        var b = shape.Bounds;
        outside.AddRect(SKRect.Inflate(b, b.Width + 50, b.Height + 50));
        outside.AddPath(shape);
        using var paint = Fill(color).Blurred(sigma);
        canvas.Save();
        canvas.ClipPath(shape, SKClipOperation.Intersect, true);
        canvas.Translate(dx, dy);
        canvas.DrawPath(outside, paint);
        canvas.Restore();
    }

    /// <summary>Fills a shape with a band of <paramref name="lip"/> colour, <paramref name="depth"/> px deep, along its bottom edge.</summary>
    public static void Lipped(SKCanvas canvas, SKPath shape, SKColor face, SKColor lip, float depth)
    {
        using (var paint = Fill(lip))
            canvas.DrawPath(shape, paint);
        canvas.Save();
        canvas.ClipPath(shape, antialias: true);
        canvas.Translate(0, -depth);
        using (var paint = Fill(face))
            canvas.DrawPath(shape, paint);
        canvas.Restore();
    }

    /// <summary>A closed polygon whose corners are rounded with the given radius.</summary>
    public static SKPath RoundedPolygon(IReadOnlyList<SKPoint> points, float radius)
    {
        var path = new SKPath();
        var n = points.Count;
        var start = Mid(points[n - 1], points[0]);
        path.MoveTo(start);
        for (var i = 0; i < n; i++)
            path.ArcTo(points[i], points[(i + 1) % n], radius);
        path.Close();
        return path;
    }

    /// <summary>A rounded rectangle centred on a point.</summary>
    public static SKPath RoundedSquare(SKPoint centre, float half, float radius)
    {
        var path = new SKPath();
        path.AddRoundRect(new SKRect(centre.X - half, centre.Y - half, centre.X + half, centre.Y + half), radius, radius);
        return path;
    }

    /// <summary>The corners of a pointy-top hexagon of the given circumradius, clockwise from the top.</summary>
    public static SKPoint[] HexagonCorners(SKPoint centre, float radius) =>
        [.. Enumerable.Range(0, 6).Select(i => Polar(centre, radius, -90f + 60f * i))];

    /// <summary>The points of a five-pointed star, clockwise from the top point.</summary>
    public static SKPoint[] StarPoints(SKPoint centre, float outer, float inner, int points = 5) =>
        [.. Enumerable.Range(0, points * 2).Select(i => Polar(centre, i % 2 == 0 ? outer : inner, -90f + 180f / points * i))];

    public static SKPoint Polar(SKPoint centre, float radius, float degrees)
    {
        var a = degrees * MathF.PI / 180f;
        return new SKPoint(centre.X + radius * MathF.Cos(a), centre.Y + radius * MathF.Sin(a));
    }

    public static SKPoint Mid(SKPoint a, SKPoint b) => new((a.X + b.X) / 2, (a.Y + b.Y) / 2);

    /// <summary>Loads the bundled bold typeface; the fonts are copied before any text is drawn.</summary>
    public static SKTypeface BoldFont(AssetWriter output) =>
        SKTypeface.FromFile(output.FullPath(Fonts.BoldFile))
        ?? throw new InvalidOperationException($"cannot load {output.FullPath(Fonts.BoldFile)}");

    /// <summary>The outline of a line of text, centred on a point.</summary>
    public static SKPath TextPath(SKTypeface face, string text, float size, SKPoint centre)
    {
        using var font = new SKFont(face, size) { Subpixel = true, Edging = SKFontEdging.Antialias };
        var path = font.GetTextPath(text, new SKPoint(0, 0));
        var b = path.TightBounds;
        path.Transform(SKMatrix.CreateTranslation(centre.X - b.MidX, centre.Y - b.MidY));
        return path;
    }
}
