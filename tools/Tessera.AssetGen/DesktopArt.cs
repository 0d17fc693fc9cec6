using SkiaSharp;
using static Tessera.AssetGen.Paint;

namespace Tessera.AssetGen;

/// <summary>
/// Pictures of the desktop game: the window's icon, and the colour-blind marks, one shape per piece colour,
/// drawn over a tile so that colours that look alike (or all grey) can still be told apart by shape.
/// </summary>
public static class DesktopArt
{
    /// <summary>Mark pictures are this many pixels square, drawn for a 128 px tile.</summary>
    public const int MarkSize = 64;

    /// <summary>The shape of each colour index's mark, in the order of <see cref="Tiles.PieceColors"/>.</summary>
    public static readonly (string Name, Func<SKPath> Shape)[] Marks =
    [
        ("circle", () => Circle(15)),
        ("triangle", () => Polygon(3, 19, -90)),
        ("square", () => Polygon(4, 19, 45)),
        ("diamond", () => Polygon(4, 19, 0)),
        // Not a star: star tiles already carry a gold one.
        ("hexagon", () => Polygon(6, 19, 0)),
        ("cross", () => Bars(45)),
        ("plus", () => Bars(0)),
        ("ring", Ring),
        ("bars", TwoBars),
    ];

    public static void Generate(AssetWriter output)
    {
        output.Picture("UI/icon", 256, 256, "the window's icon: four tiles in a square on a dark rounded plate", Icon);
        for (int i = 0; i < Marks.Length; i++)
        {
            var (name, shape) = Marks[i];
            output.Picture("UI/mark_" + i, MarkSize, MarkSize,
                $"colour-blind mark of colour {i} ({Tiles.PieceColors[i].Name}): a white {name} with a dark rim", c => Mark(c, shape()));
        }
    }

    /// <summary>The icon, drawn on a 256 px canvas (scale the canvas for other sizes).</summary>
    internal static void Icon(SKCanvas c)
    {
        using (var plate = Linear(new SKPoint(0, 8), new SKPoint(0, 248), Hex("#3A3A3A"), Hex("#1E1E1E")))
            c.DrawRoundRect(new SKRect(8, 8, 248, 248), 48, 48, plate);
        SKColor[] colors = [Tiles.PieceColors[0].Color, Tiles.PieceColors[2].Color, Tiles.PieceColors[7].Color, Tiles.PieceColors[1].Color];
        for (int i = 0; i < 4; i++)
        {
            float x = 40 + (i % 2) * 92, y = 40 + (i / 2) * 92;
            var rect = new SKRect(x, y, x + 84, y + 84);
            using (var face = Linear(new SKPoint(0, y), new SKPoint(0, y + 84), colors[i].Lighten(0.25f), colors[i], colors[i].Darken(0.2f)))
                c.DrawRoundRect(rect, 16, 16, face);
            using var shine = Fill(SKColors.White.Alpha(0.28f));
            c.DrawRoundRect(new SKRect(x + 8, y + 6, x + 76, y + 26), 10, 10, shine);
        }
    }

    /// <summary>A mark: the shape in white over a wider dark rim, so it reads on light and dark tiles alike.</summary>
    private static void Mark(SKCanvas c, SKPath shape)
    {
        c.Translate(MarkSize / 2f, MarkSize / 2f);
        using (shape)
        {
            using var rim = Stroke(Hex("#202020").Alpha(0.85f), 7);
            c.DrawPath(shape, rim);
            using var face = Fill(SKColors.White);
            c.DrawPath(shape, face);
        }
    }

    private static SKPath Circle(float r)
    {
        var p = new SKPath();
        p.AddCircle(0, 0, r);
        return p;
    }

    private static SKPath Ring()
    {
        var p = new SKPath { FillType = SKPathFillType.EvenOdd };
        p.AddCircle(0, 0, 18);
        p.AddCircle(0, 0, 9);
        return p;
    }

    private static SKPath Polygon(int sides, float r, float startDegrees)
    {
        var p = new SKPath();
        for (int i = 0; i < sides; i++)
        {
            float a = (startDegrees + i * 360f / sides) * MathF.PI / 180f;
            var point = new SKPoint(r * MathF.Cos(a), r * MathF.Sin(a) + (sides == 3 ? 3 : 0));
            if (i == 0) p.MoveTo(point);
            else p.LineTo(point);
        }
        p.Close();
        return p;
    }

    /// <summary>Two crossing bars: a plus at 0 degrees, an X at 45.</summary>
    private static SKPath Bars(float degrees)
    {
        var p = new SKPath();
        p.AddRoundRect(new SKRect(-19, -5.5f, 19, 5.5f), 3, 3);
        p.AddRoundRect(new SKRect(-5.5f, -19, 5.5f, 19), 3, 3);
        p.Transform(SKMatrix.CreateRotationDegrees(degrees));
        // One outline, so the rim is not drawn across the middle where the bars cross.
        SKPath? simple = p.Simplify();
        if (simple is null) return p;
        p.Dispose();
        return simple;
    }

    private static SKPath TwoBars()
    {
        var p = new SKPath();
        p.AddRoundRect(new SKRect(-18, -14, 18, -4), 3, 3);
        p.AddRoundRect(new SKRect(-18, 4, 18, 14), 3, 3);
        return p;
    }
}
