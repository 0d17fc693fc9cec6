using SkiaSharp;
using static Tessera.AssetGen.Paint;

namespace Tessera.AssetGen;

/// <summary>
/// The pictures of the shop and the menus: more brick sets (each with a look of its own), the shop's
/// preview of every set, the extra square-board skins of the skin pop-up, and the menu's white icons.
/// Runs after <see cref="Tiles"/>: the shop previews are made from the brick pictures already written.
/// </summary>
public static class ShopArt
{
    /// <summary>Brick sets 1 to 3 are drawn by <see cref="Tiles"/>; these follow them.</summary>
    private static readonly (string Set, TileStyle Style, int[] Colors, string What)[] MoreBrickSets =
    [
        ("b4", Gem, [1, 8, 4, 5, 7], "faceted gem"),
        ("b5", Neon, [0, 4, 7, 1, 6], "dark glass with a glowing neon rim"),
        ("b6", Candy, [4, 1, 3, 7, 2], "candy with diagonal stripes"),
        ("b7", Bubble, [5, 1, 6, 4, 8], "round glossy bubble"),
    ];

    /// <summary>How many brick sets the shop shows; every one of them has a preview.</summary>
    public const int BrickSetCount = 7;

    private const int PreviewCell = 60;

    /// <summary>Room around the preview's piece for the bricks' shadows.</summary>
    private const int PreviewMargin = 12;

    public static void Generate(AssetWriter output)
    {
        foreach (var (set, style, colors, what) in MoreBrickSets)
        {
            for (var i = 0; i < colors.Length; i++)
            {
                var (name, color) = Tiles.PieceColors[colors[i]];
                output.Picture($"brick/{set}/b{i + 1}", Tiles.Size, Tiles.Size,
                    $"brick set {set[1..]} tile, {what}, colour {colors[i]} {name} (#{color.Red:X2}{color.Green:X2}{color.Blue:X2})",
                    c => style(c, Tiles.Square, color));
            }
        }

        for (var n = 1; n <= BrickSetCount; n++)
        {
            var set = n;
            output.Picture($"UI/shop/b{set}", 4 * PreviewCell + 2 * PreviewMargin, 2 * PreviewCell + 2 * PreviewMargin,
                $"shop preview of brick set {set}: a piece of five bricks, one of each of the set's pictures",
                c => Preview(output, c, set));
        }

        SquareSkin(output, 1, Tiles.Flat, DottedCell, "flat tiles, cells with a dot");
        SquareSkin(output, 2, Bubble, RoundCell, "bubble tiles, round cells");

        Icon(output, "UI/sun", "sun (day theme)", Sun);
        Icon(output, "UI/moon", "crescent moon (night theme)", Moon);
        Icon(output, "UI/shop", "shopping bag (the brick shop)", Bag);
        Icon(output, "UI/palette", "painter's palette (board skins)", Palette);
        Icon(output, "UI/heart", "heart (rate the game)", Heart);
        Icon(output, "UI/hexagon", "hexagon (the hex board)", HexagonIcon);
        Icon(output, "UI/square", "rounded square (the square board)", SquareIcon);
        Icon(output, "UI/book", "open book (the tutorial)", Book);
    }

    private static void Icon(AssetWriter output, string path, string what, Action<SKCanvas> draw) =>
        output.Picture(path, 96, 96, $"white {what} icon for buttons", draw);

    // ---- brick styles ----

    /// <summary>A cut gem: a flat table in the middle and four bevelled facets, each lit from the top left.</summary>
    public static void Gem(SKCanvas canvas, TileShape shape, SKColor color)
    {
        using var outer = shape(0);
        var b = outer.Bounds;
        Tiles.DropShadow(canvas, outer, 0.45f);
        using (var paint = Fill(color))
            canvas.DrawPath(outer, paint);

        var inset = b.Width * 0.24f;
        var table = new SKRect(b.Left + inset, b.Top + inset, b.Right - inset, b.Bottom - inset);
        SKPoint[] o = [new(b.Left, b.Top), new(b.Right, b.Top), new(b.Right, b.Bottom), new(b.Left, b.Bottom)];
        SKPoint[] t = [new(table.Left, table.Top), new(table.Right, table.Top), new(table.Right, table.Bottom), new(table.Left, table.Bottom)];
        // Top, right, bottom, left facets: light, mid, dark, mid-light.
        SKColor[] shades = [color.Lighten(0.42f), color.Darken(0.12f), color.Darken(0.32f), color.Lighten(0.16f)];
        canvas.Save();
        canvas.ClipPath(outer, antialias: true);
        for (var i = 0; i < 4; i++)
        {
            using var facet = new SKPath();
            facet.MoveTo(o[i]);
            facet.LineTo(o[(i + 1) % 4]);
            facet.LineTo(t[(i + 1) % 4]);
            facet.LineTo(t[i]);
            facet.Close();
            using var paint = Fill(shades[i]);
            canvas.DrawPath(facet, paint);
        }
        using (var face = Linear(new SKPoint(table.Left, table.Top), new SKPoint(table.Right, table.Bottom),
                   color.Lighten(0.22f), color, color.Darken(0.08f)))
            canvas.DrawRect(table, face);
        using (var edges = Stroke(SKColors.White.Alpha(0.35f), 1.5f))
        {
            canvas.DrawRect(table, edges);
            for (var i = 0; i < 4; i++) canvas.DrawLine(o[i], t[i], edges);
        }
        using (var spark = Fill(SKColors.White.Alpha(0.85f)).Blurred(0.7f))
        using (var star = Sparkle(new SKPoint(table.Left + 9, table.Top + 9), 8))
            canvas.DrawPath(star, spark);
        canvas.Restore();
        InnerShade(canvas, outer, 0, -2f, 1.5f, SKColors.Black.Alpha(0.3f));
    }

    /// <summary>Dark smoked glass with a bright neon rim in the colour and a soft glow inside it.</summary>
    public static void Neon(SKCanvas canvas, TileShape shape, SKColor color)
    {
        using var outer = shape(0);
        var b = outer.Bounds;
        Tiles.DropShadow(canvas, outer, 0.5f);
        using (var body = Linear(new SKPoint(0, b.Top), new SKPoint(0, b.Bottom), Hex("#2A2A38"), Hex("#16161E")))
            canvas.DrawPath(outer, body);
        using var rim = shape(7);
        canvas.Save();
        canvas.ClipPath(outer, antialias: true);
        using (var glow = Stroke(color.Alpha(0.55f), 12).Blurred(4f))
            canvas.DrawPath(rim, glow);
        canvas.Restore();
        using (var line = Stroke(color.Lighten(0.25f), 4.5f))
            canvas.DrawPath(rim, line);
        using (var core = Stroke(SKColors.White.Alpha(0.7f), 1.5f))
            canvas.DrawPath(rim, core);
        using (var mark = Fill(color.Alpha(0.8f)).Blurred(2f))
            canvas.DrawCircle(b.MidX, b.MidY, 9, mark);
        using (var dot = Fill(SKColors.White.Alpha(0.9f)))
            canvas.DrawCircle(b.MidX, b.MidY, 4, dot);
    }

    /// <summary>A sweet: a light base crossed by diagonal stripes of the colour, with a sugary gloss.</summary>
    public static void Candy(SKCanvas canvas, TileShape shape, SKColor color)
    {
        using var outer = shape(0);
        var b = outer.Bounds;
        Tiles.DropShadow(canvas, outer, 0.4f);
        using (var basePaint = Fill(color.Lighten(0.62f)))
            canvas.DrawPath(outer, basePaint);
        canvas.Save();
        canvas.ClipPath(outer, antialias: true);
        using (var stripe = Fill(color))
        {
            const float width = 15, gap = 30;
            for (var x = b.Left - b.Height; x < b.Right + b.Height; x += gap)
            {
                using var band = new SKPath();
                band.MoveTo(x, b.Bottom);
                band.LineTo(x + width, b.Bottom);
                band.LineTo(x + width + b.Height, b.Top);
                band.LineTo(x + b.Height, b.Top);
                band.Close();
                canvas.DrawPath(band, stripe);
            }
        }
        using (var gloss = Linear(new SKPoint(0, b.Top), new SKPoint(0, b.MidY), SKColors.White.Alpha(0.5f), SKColors.White.Alpha(0)))
            canvas.DrawRect(new SKRect(b.Left, b.Top, b.Right, b.MidY), gloss);
        canvas.Restore();
        InnerShade(canvas, outer, 0, -3.5f, 2.5f, color.Darken(0.45f).Alpha(0.6f));
        InnerShade(canvas, outer, 0, 2.5f, 1.5f, SKColors.White.Alpha(0.7f));
        using (var edge = Stroke(color.Darken(0.2f), 2f))
            canvas.DrawPath(outer, edge);
    }

    /// <summary>A round glossy bubble as wide as a square tile, with a bright highlight on its upper left.</summary>
    public static void Bubble(SKCanvas canvas, TileShape shape, SKColor color)
    {
        using var square = shape(0);
        var b = square.Bounds;
        using var outer = new SKPath();
        outer.AddCircle(b.MidX, b.MidY, b.Width / 2);
        Tiles.DropShadow(canvas, outer, 0.4f);
        using (var body = Radial(new SKPoint(b.MidX - b.Width * 0.15f, b.MidY - b.Height * 0.18f), b.Width * 0.75f,
                   [color.Lighten(0.45f), color, color.Darken(0.35f)], [0f, 0.5f, 1f]))
            canvas.DrawPath(outer, body);
        InnerShade(canvas, outer, 0, -3f, 3f, color.Darken(0.5f).Alpha(0.5f));
        using (var shine = Fill(SKColors.White.Alpha(0.75f)).Blurred(1.5f))
        {
            canvas.Save();
            canvas.RotateDegrees(-35, b.Left + b.Width * 0.32f, b.Top + b.Height * 0.28f);
            canvas.DrawOval(new SKRect(b.Left + b.Width * 0.18f, b.Top + b.Height * 0.2f, b.Left + b.Width * 0.46f, b.Top + b.Height * 0.36f), shine);
            canvas.Restore();
        }
        using (var rim = Stroke(SKColors.White.Alpha(0.25f), 2f))
            canvas.DrawCircle(b.MidX, b.MidY, b.Width / 2 - 2, rim);
    }

    // ---- shop previews ----

    /// <summary>An L of five bricks of the set, read back from the pictures written earlier in this run.</summary>
    private static void Preview(AssetWriter output, SKCanvas canvas, int set)
    {
        (int X, int Y)[] cells = [(0, 0), (0, 1), (1, 1), (2, 1), (3, 1)];
        using var paint = new SKPaint { IsAntialias = true };
        var sampling = new SKSamplingOptions(SKCubicResampler.Mitchell);
        for (var i = 0; i < cells.Length; i++)
        {
            var file = output.FullPath($"brick/b{set}/b{i % 5 + 1}.png");
            using var brick = SKImage.FromEncodedData(file)
                ?? throw new InvalidOperationException($"{file} is missing: brick set {set} must be drawn before its preview");
            // A brick picture is 128 px with its 108 px body centred; the preview's cells are 60 px apart.
            var size = PreviewCell * Tiles.Size / Tiles.Body;
            var x = PreviewMargin + cells[i].X * PreviewCell + PreviewCell / 2f - size / 2;
            var y = PreviewMargin + cells[i].Y * PreviewCell + PreviewCell / 2f - size / 2;
            canvas.DrawImage(brick, new SKRect(x, y, x + size, y + size), sampling, paint);
        }
    }

    // ---- square-board skins ----

    private static void SquareSkin(AssetWriter output, int skin, TileStyle tile, Action<SKCanvas, SKColor, bool> cell, string what)
    {
        for (var i = 0; i < Tiles.PieceColors.Length; i++)
        {
            var (name, color) = Tiles.PieceColors[i];
            output.Picture($"Skin Shape/Quadrix/{skin}_{i}", Tiles.Size, Tiles.Size,
                $"square skin {skin} tile ({what}), colour {i} {name} (#{color.Red:X2}{color.Green:X2}{color.Blue:X2})",
                c => tile(c, Tiles.Square, color));
        }
        for (var theme = 0; theme < Tiles.CellColors.Length; theme++)
        {
            var night = theme == 0;
            var color = Tiles.CellColors[theme];
            output.Picture($"Skin Shape/Quadrix/{skin}_theme_{theme}", Tiles.Size, Tiles.Size,
                $"square skin {skin} board cell ({what}), {(night ? "night" : "day")} theme",
                c => cell(c, color, night));
        }
    }

    /// <summary>A flat cell with a small round dimple in its middle.</summary>
    private static void DottedCell(SKCanvas canvas, SKColor color, bool night)
    {
        Tiles.Cell(canvas, inset => Tiles.Square(Tiles.CellBody, inset), color, night);
        using var dimple = Fill(night ? color.Darken(0.3f) : color.Darken(0.12f));
        canvas.DrawCircle(Tiles.Size / 2f, Tiles.Size / 2f, 9, dimple);
    }

    /// <summary>A round socket, as wide as a square cell.</summary>
    private static void RoundCell(SKCanvas canvas, SKColor color, bool night) =>
        Tiles.Cell(canvas, inset =>
        {
            var path = new SKPath();
            path.AddCircle(Tiles.Size / 2f, Tiles.Size / 2f, Tiles.CellBody / 2 - inset);
            return path;
        }, color, night);

    // ---- white icons (96 x 96) ----

    private static SKPaint White => Fill(SKColors.White);

    private static SKPath Sparkle(SKPoint c, float r) =>
        RoundedPolygon([new(c.X, c.Y - r), new(c.X + r * 0.25f, c.Y - r * 0.25f), new(c.X + r, c.Y), new(c.X + r * 0.25f, c.Y + r * 0.25f),
            new(c.X, c.Y + r), new(c.X - r * 0.25f, c.Y + r * 0.25f), new(c.X - r, c.Y), new(c.X - r * 0.25f, c.Y - r * 0.25f)], 1);

    private static void Sun(SKCanvas canvas)
    {
        using var paint = White;
        canvas.DrawCircle(48, 48, 19, paint);
        using var ray = Stroke(SKColors.White, 7);
        for (var i = 0; i < 8; i++)
        {
            var a = Polar(new SKPoint(48, 48), 29, 45 * i);
            var z = Polar(new SKPoint(48, 48), 40, 45 * i);
            canvas.DrawLine(a, z, ray);
        }
    }

    private static void Moon(SKCanvas canvas)
    {
        using var disc = new SKPath();
        disc.AddCircle(46, 50, 34);
        using var bite = new SKPath();
        bite.AddCircle(64, 36, 28);
        using var moon = disc.Op(bite, SKPathOp.Difference);
        using var paint = White;
        canvas.DrawPath(moon, paint);
        using var star = Sparkle(new SKPoint(74, 68), 9);
        canvas.DrawPath(star, paint);
    }

    private static void Bag(SKCanvas canvas)
    {
        using var body = RoundedPolygon([new(16, 34), new(80, 34), new(86, 86), new(10, 86)], 7);
        using var paint = White;
        canvas.DrawPath(body, paint);
        using var handle = Stroke(SKColors.White, 7);
        using var arc = new SKPath();
        arc.AddArc(new SKRect(31, 10, 65, 46), 180, 180);
        canvas.DrawPath(arc, handle);
        using var holes = Fill(SKColors.Transparent);
        holes.BlendMode = SKBlendMode.Clear;
        canvas.DrawCircle(31, 46, 4, holes);
        canvas.DrawCircle(65, 46, 4, holes);
    }

    private static void Palette(SKCanvas canvas)
    {
        using var board = new SKPath();
        board.AddOval(new SKRect(8, 14, 88, 82));
        using var thumb = new SKPath();
        thumb.AddCircle(62, 62, 10);
        using var notch = new SKPath();
        notch.AddOval(new SKRect(56, 64, 96, 96));
        using var cut1 = board.Op(thumb, SKPathOp.Difference);
        using var shape = cut1.Op(notch, SKPathOp.Difference);
        using var paint = White;
        canvas.DrawPath(shape, paint);
        using var clear = Fill(SKColors.Transparent);
        clear.BlendMode = SKBlendMode.Clear;
        foreach (var (x, y) in new[] { (28f, 38f), (46f, 28f), (66f, 32f), (26f, 58f) })
            canvas.DrawCircle(x, y, 7, clear);
    }

    private static void Heart(SKCanvas canvas)
    {
        using var heart = new SKPath();
        heart.MoveTo(48, 84);
        heart.CubicTo(12, 60, 8, 40, 14, 28);
        heart.CubicTo(22, 12, 42, 12, 48, 30);
        heart.CubicTo(54, 12, 74, 12, 82, 28);
        heart.CubicTo(88, 40, 84, 60, 48, 84);
        heart.Close();
        using var paint = White;
        canvas.DrawPath(heart, paint);
    }

    private static void HexagonIcon(SKCanvas canvas)
    {
        using var hex = RoundedPolygon(HexagonCorners(new SKPoint(48, 48), 38), 6);
        using var paint = White;
        canvas.DrawPath(hex, paint);
    }

    private static void SquareIcon(SKCanvas canvas)
    {
        using var square = RoundedSquare(new SKPoint(48, 48), 32, 9);
        using var paint = White;
        canvas.DrawPath(square, paint);
    }

    private static void Book(SKCanvas canvas)
    {
        using var paint = White;
        using var left = RoundedPolygon([new(10, 22), new(45, 28), new(45, 82), new(10, 76)], 4);
        using var right = RoundedPolygon([new(51, 28), new(86, 22), new(86, 76), new(51, 82)], 4);
        canvas.DrawPath(left, paint);
        canvas.DrawPath(right, paint);
    }
}
