using SkiaSharp;
using static Tessera.AssetGen.Paint;

namespace Tessera.AssetGen;

/// <summary>A tile outline, shrunk inwards by the given number of pixels.</summary>
public delegate SKPath TileShape(float inset);

/// <summary>Paints a tile of one colour in a given outline.</summary>
public delegate void TileStyle(SKCanvas canvas, TileShape shape, SKColor color);

/// <summary>Piece tiles (square and hexagon skins, the brick sets) and board cells.</summary>
public static class Tiles
{
    /// <summary>Every tile and cell picture is this many pixels square.</summary>
    public const int Size = 128;

    /// <summary>The visible square tile is this wide, centred; the rest is margin for its shadow.</summary>
    public const float Body = 108;

    public const float Corner = 18;

    /// <summary>Board cells are drawn smaller than tiles so the grid lines show between them.</summary>
    public const float CellBody = 100;

    /// <summary>Circumradius of a hexagon tile (corner to centre): 108 px tall like the square tile, 94 px wide.</summary>
    public const float HexRadius = 54;

    /// <summary>Hexagon board cells are 100 px tall, like the square cells.</summary>
    public const float HexCellRadius = 50;

    /// <summary>Tile shadows drop this far and blur by this sigma, so they fade out inside the margin.</summary>
    private const float ShadowDrop = 2, ShadowBlur = 1.8f;

    /// <summary>The piece colour table, by colour index: skin pictures and tile tints must match it.</summary>
    public static readonly (string Name, SKColor Color)[] PieceColors =
    [
        ("teal", Hex("#29D5B1")),
        ("sky", Hex("#48BEE1")),
        ("red", Hex("#E36459")),
        ("green", Hex("#92DC61")),
        ("pink", Hex("#EE6983")),
        ("jade", Hex("#44CB89")),
        ("orange", Hex("#F49554")),
        ("yellow", Hex("#FFC651")),
        ("indigo", Hex("#7B8ED2")),
    ];

    /// <summary>Board cell colours by theme: 0 night, 1 day.</summary>
    public static readonly SKColor[] CellColors = [Hex("#444444"), Hex("#DADADA")];

    private static readonly SKPoint Centre = new(Size / 2f, Size / 2f);

    public static SKPath Square(float inset) => Square(Body, inset);

    public static SKPath Square(float body, float inset) =>
        RoundedSquare(Centre, body / 2 - inset, MathF.Max(Corner * body / Body - inset * 0.6f, 3));

    public static SKPath Hexagon(float inset) => Hexagon(HexRadius, inset);

    public static SKPath Hexagon(float radius, float inset) =>
        RoundedPolygon(HexagonCorners(Centre, radius - inset / MathF.Cos(MathF.PI / 6)), MathF.Max(11 - inset * 0.5f, 3));

    public static void Generate(AssetWriter output)
    {
        (string Set, TileStyle Style, int FirstColor, string What)[] brickSets =
        [
            ("b1", Beveled, 0, "brick set 1 tile, bevelled"),
            ("b2", Flat, 0, "brick set 2 tile, flat with a white inner square"),
            ("b3", Jelly, 4, "brick set 3 tile, glossy jelly"),
        ];
        foreach (var (set, style, first, what) in brickSets)
        {
            for (var i = 0; i < 5; i++)
                Tile(output, $"brick/{set}/b{i + 1}", first + i, style, Square, what);
        }

        for (var i = 0; i < PieceColors.Length; i++)
            Tile(output, $"Skin Shape/Quadrix/0_{i}", i, Beveled, Square, "square skin 0 tile");
        for (var i = 0; i < PieceColors.Length; i++)
            Tile(output, $"Skin Shape/Hex/0_{i}", i, Beveled, Hexagon, "hexagon skin 0 tile");

        for (var theme = 0; theme < CellColors.Length; theme++)
        {
            var name = theme == 0 ? "night" : "day";
            var color = CellColors[theme];
            output.Picture($"Skin Shape/Quadrix/0_theme_{theme}", Size, Size,
                $"square board cell, {name} theme ({Describe(color)})",
                c => Cell(c, inset => Square(CellBody, inset), color, theme == 0));
            output.Picture($"Skin Shape/Hex/0_theme_{theme}", Size, Size,
                $"hexagon board cell, {name} theme ({Describe(color)})",
                c => Cell(c, inset => Hexagon(HexCellRadius, inset), color, theme == 0));
        }
    }

    private static void Tile(AssetWriter output, string path, int colorIndex, TileStyle style, TileShape shape, string what)
    {
        var (name, color) = PieceColors[colorIndex];
        output.Picture(path, Size, Size, $"{what}, colour {colorIndex} {name} ({Describe(color)})",
            c => style(c, shape, color));
    }

    /// <summary>The soft shadow under a tile, kept inside the tile picture's margin.</summary>
    public static void DropShadow(SKCanvas canvas, SKPath shape, float opacity) =>
        Shadow(canvas, shape, 0, ShadowDrop, ShadowBlur, opacity);

    private static string Describe(SKColor c) => $"#{c.Red:X2}{c.Green:X2}{c.Blue:X2}";

    /// <summary>A raised piece: light top-left rim, darker bottom rim, a gently shaded face.</summary>
    public static void Beveled(SKCanvas canvas, TileShape shape, SKColor color)
    {
        using var outer = shape(0);
        using var face = shape(9);
        var b = outer.Bounds;
        DropShadow(canvas, outer, 0.45f);

        using (var rim = Linear(new SKPoint(b.Left, b.Top), new SKPoint(b.Right, b.Bottom),
                   color.Lighten(0.38f), color, color.Darken(0.28f)))
            canvas.DrawPath(outer, rim);
        InnerShade(canvas, outer, 1.5f, 2.5f, 1.2f, SKColors.White.Alpha(0.55f));
        InnerShade(canvas, outer, 0, -3f, 2f, SKColors.Black.Alpha(0.25f));

        var f = face.Bounds;
        using (var facePaint = Linear(new SKPoint(f.Left, f.Top), new SKPoint(f.Left, f.Bottom),
                   color.Lighten(0.1f), color.Darken(0.06f)))
            canvas.DrawPath(face, facePaint);
        InnerShade(canvas, face, 0, 2f, 1.5f, color.Darken(0.35f).Alpha(0.45f));
        InnerShade(canvas, face, 0, -1.5f, 1f, SKColors.White.Alpha(0.3f));

        canvas.Save();
        canvas.ClipPath(face, antialias: true);
        using (var gloss = Radial(new SKPoint(f.Left + f.Width * 0.28f, f.Top + f.Height * 0.22f), f.Width * 0.6f,
                   [SKColors.White.Alpha(0.28f), SKColors.White.Alpha(0)]))
            canvas.DrawPath(face, gloss);
        canvas.Restore();
    }

    /// <summary>A flat piece with a darker lip along its bottom and a white square set into its face.</summary>
    public static void Flat(SKCanvas canvas, TileShape shape, SKColor color)
    {
        using var outer = shape(0);
        DropShadow(canvas, outer, 0.35f);
        Lipped(canvas, outer, color, color.Darken(0.25f), 7);

        using var inner = RoundedSquare(new SKPoint(Size / 2f, Size / 2f - 3), 22, 9);
        Lipped(canvas, inner, SKColors.White, color.Lighten(0.55f), 4);
    }

    /// <summary>A translucent-looking jelly piece: deep radial body, a wide gloss over the top half, a bright spark.</summary>
    public static void Jelly(SKCanvas canvas, TileShape shape, SKColor color)
    {
        using var outer = shape(0);
        var b = outer.Bounds;
        DropShadow(canvas, outer, 0.4f);

        using (var body = Radial(new SKPoint(b.MidX, b.Top + b.Height * 0.62f), b.Width * 0.72f,
                   [color.Lighten(0.3f), color, color.Darken(0.3f)], [0f, 0.55f, 1f]))
            canvas.DrawPath(outer, body);
        InnerShade(canvas, outer, 0, -4f, 4f, color.Darken(0.5f).Alpha(0.55f));
        InnerShade(canvas, outer, 0, 3f, 3f, color.Lighten(0.6f).Alpha(0.6f));

        using var gloss = new SKPath();
        gloss.AddOval(new SKRect(b.Left - b.Width * 0.1f, b.Top - b.Height * 0.55f, b.Right + b.Width * 0.1f, b.MidY - 2));
        using var inner = shape(5);
        using var glossShape = inner.Op(gloss, SKPathOp.Intersect);
        using (var paint = Linear(new SKPoint(0, b.Top), new SKPoint(0, b.MidY),
                   SKColors.White.Alpha(0.7f), SKColors.White.Alpha(0.12f)))
            canvas.DrawPath(glossShape, paint);

        using (var spark = Fill(SKColors.White.Alpha(0.9f)).Blurred(0.8f))
        {
            canvas.Save();
            canvas.RotateDegrees(-40, b.Left + 22, b.Top + 20);
            canvas.DrawOval(new SKRect(b.Left + 13, b.Top + 15, b.Left + 31, b.Top + 25), spark);
            canvas.Restore();
        }
        using (var dot = Fill(SKColors.White.Alpha(0.4f)).Blurred(1.5f))
            canvas.DrawCircle(b.Right - 18, b.Bottom - 18, 5, dot);
    }

    /// <summary>An empty board cell: a slot with a faint inner shadow along its top.</summary>
    public static void Cell(SKCanvas canvas, TileShape shape, SKColor color, bool night)
    {
        using var outer = shape(0);
        using (var paint = Fill(color))
            canvas.DrawPath(outer, paint);
        InnerShade(canvas, outer, 0, 3.5f, 3f, SKColors.Black.Alpha(night ? 0.4f : 0.14f));
        InnerShade(canvas, outer, 0, -1.5f, 1f, SKColors.White.Alpha(night ? 0.06f : 0.5f));
    }
}
