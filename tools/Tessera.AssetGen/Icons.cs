using SkiaSharp;
using static Tessera.AssetGen.Paint;

namespace Tessera.AssetGen;

/// <summary>Interface pictures: markers, buttons, white button icons, panels, particles and the power-up art.</summary>
public static class Icons
{
    private static readonly SKColor Gold = Hex("#FFC83D");
    private static readonly SKColor GoldLight = Hex("#FFEB8A");
    private static readonly SKColor GoldDeep = Hex("#E08A12");
    private static readonly SKColor GoldEdge = Hex("#B8640A");
    private static readonly SKColor Ink = Hex("#2B2B33");

    public static void Generate(AssetWriter output)
    {
        output.Picture("UI/star", 96, 96, "gold five-pointed star: star-tile marker and star counter icon", c => Star(c, 1f));
        output.Picture("UI/star_small", 48, 48, "small gold star", c => Star(c, 0.5f));
        output.Picture("UI/crown", 96, 64, "gold crown for the best score", Crown);
        output.Picture("UI/pause", 96, 96, "pause button: two white bars on a round button", c => RoundButton(c, Hex("#5E6B80"), PauseBars));
        output.Picture("UI/rotate_left", 96, 96, "round button, arrow turning anticlockwise",
            c => RoundButton(c, Hex("#3BA9F5"), s => CurvedArrow(s, new SKPoint(48, 48), 19, 40, -260, 8)));
        output.Picture("UI/rotate_right", 96, 96, "round button, arrow turning clockwise",
            c => RoundButton(c, Hex("#3BA9F5"), s => CurvedArrow(s, new SKPoint(48, 48), 19, 140, 260, 8)));
        output.Picture("UI/rotate", 96, 96, "round button, two arrows turning round", c => RoundButton(c, Hex("#FF9A2E"), s =>
        {
            CurvedArrow(s, new SKPoint(48, 48), 19, 200, 130, 8);
            CurvedArrow(s, new SKPoint(48, 48), 19, 20, 130, 8);
        }));
        output.Picture("UI/magic_hat", 128, 128, "magician's top hat with a sparkle (magic hat power-up)", MagicHat);
        output.Picture("UI/panel", 256, 256, "white rounded panel, corner radius 40, for 9-slicing and tinting", c =>
        {
            using var paint = Fill(SKColors.White);
            c.DrawRoundRect(new SKRect(0, 0, 256, 256), 40, 40, paint);
        }, bleeds: true);
        output.Picture("UI/button", 256, 96, "white pill button with a grey lower lip, tinted by the game", Button, bleeds: true);
        output.Picture("UI/circle", 64, 64, "white filled circle for particles and dots", c => Disc(c, 64));
        output.Picture("UI/dot", 24, 24, "small white circle for tile dots", c => Disc(c, 24));
        output.Picture("UI/glow", 128, 128, "radial white-to-transparent glow", Glow);
        output.Picture("UI/bomb", 128, 128, $"round black bomb with a lit fuse; the body centre ({Bomb.X}, {Bomb.Y}) is left plain for a counter digit", DrawBomb);
        output.Picture("UI/ice", 128, 128, "translucent icy tile with cracks, same 108 px square as the tiles", Ice);

        WhiteIcon(output, "UI/home", "house", Home);
        WhiteIcon(output, "UI/replay", "circular arrow (play again)", c => CurvedArrow(c, new SKPoint(48, 50), 28, -60, 290, 11, SKColors.White));
        WhiteIcon(output, "UI/play", "play triangle", Play);
        WhiteIcon(output, "UI/close", "cross", Close);
        WhiteIcon(output, "UI/sound_on", "speaker with sound waves", c => { Speaker(c); Waves(c); });
        WhiteIcon(output, "UI/sound_off", "speaker with a cross", c => { Speaker(c); SmallCross(c, new SKPoint(72, 48)); });
        WhiteIcon(output, "UI/music_on", "pair of music notes", Notes);
        WhiteIcon(output, "UI/music_off", "music notes struck through", c => { Notes(c); StrikeThrough(c); });
        WhiteIcon(output, "UI/settings", "gear", Gear);
        WhiteIcon(output, "UI/video", "video camera (watch a video)", Video);

        var tip = HandPlacement.MapPoint(50, 4);
        output.Picture("UI/hand", 128, 128, $"pointing hand for hints; the fingertip is at ({tip.X:0}, {tip.Y:0})", Hand);
        output.Picture("UI/lock", 96, 96, "padlock", Lock);
    }

    private static void WhiteIcon(AssetWriter output, string path, string what, Action<SKCanvas> draw) =>
        output.Picture(path, 96, 96, $"white {what} icon for buttons", draw);

    // ---- gold pieces ----

    /// <summary>Fills a shape in bevelled gold: deep edge, light face, a soft highlight and a thin dark rim.</summary>
    private static void GoldFill(SKCanvas canvas, SKPath shape)
    {
        var b = shape.Bounds;
        using (var rim = Linear(new SKPoint(b.Left, b.Top), new SKPoint(b.Right, b.Bottom), Gold, GoldDeep, GoldEdge))
            canvas.DrawPath(shape, rim);
        using (var face = Linear(new SKPoint(0, b.Top), new SKPoint(0, b.Bottom), GoldLight, Gold, GoldDeep.Lighten(0.2f)))
        {
            canvas.Save();
            canvas.ClipPath(shape, antialias: true);
            using var stroke = Stroke(SKColors.Black, 6);
            // The face is the shape less a band along its edge.
            using var band = stroke.GetFillPath(shape);
            using var faceShape = shape.Op(band, SKPathOp.Difference);
            canvas.DrawPath(faceShape, face);
            InnerShade(canvas, faceShape, 0, -2, 1.5f, SKColors.White.Alpha(0.5f));
            InnerShade(canvas, faceShape, 0, 2, 2, GoldEdge.Alpha(0.45f));
            canvas.Restore();
        }
        InnerShade(canvas, shape, 1, 1.5f, 1, SKColors.White.Alpha(0.6f));
        using var edge = Stroke(GoldEdge.Darken(0.25f), 1.5f);
        canvas.DrawPath(shape, edge);
    }

    private static void Star(SKCanvas canvas, float scale)
    {
        canvas.Scale(scale);
        var centre = new SKPoint(48, 51);
        using var star = RoundedPolygon(StarPoints(centre, 44, 21), 5);
        Shadow(canvas, star, 0, 3, 2.5f, 0.4f);
        GoldFill(canvas, star);

        // Facets: each arm is lit on one side and shaded on the other.
        canvas.Save();
        using var face = RoundedPolygon(StarPoints(centre, 36, 16), 3);
        canvas.ClipPath(face, antialias: true);
        var pts = StarPoints(centre, 60, 16);
        for (var i = 0; i < pts.Length; i++)
        {
            using var facet = new SKPath();
            facet.MoveTo(centre);
            facet.LineTo(pts[i]);
            facet.LineTo(pts[(i + 1) % pts.Length]);
            facet.Close();
            using var paint = Fill(i % 2 == 0 ? SKColors.White.Alpha(0.16f) : GoldEdge.Alpha(0.12f));
            canvas.DrawPath(facet, paint);
        }
        canvas.Restore();
    }

    private static void Crown(SKCanvas canvas)
    {
        canvas.Translate(48, 31);
        canvas.Scale(0.88f);
        canvas.Translate(-48, -34);
        SKPoint[] outline = [new(16, 50), new(10, 18), new(31, 34), new(48, 12), new(65, 34), new(86, 18), new(80, 50)];
        using var body = RoundedPolygon(outline, 3);
        using var band = new SKPath();
        band.AddRoundRect(new SKRect(14, 44, 82, 58), 4, 4);
        using var crown = body.Op(band, SKPathOp.Union);
        foreach (var tip in new[] { outline[1], outline[3], outline[5] })
            crown.AddCircle(tip.X, tip.Y, 5.5f);
        using var shape = crown.Simplify();
        Shadow(canvas, shape, 0, 2.5f, 2f, 0.4f);
        GoldFill(canvas, shape);

        using (var line = Stroke(GoldEdge.Alpha(0.7f), 1.5f))
            canvas.DrawLine(16, 45, 80, 45, line);
        Jewel(canvas, new SKPoint(48, 51), 5, Hex("#F0524F"));
        Jewel(canvas, new SKPoint(30, 51), 3.5f, Hex("#3BA9F5"));
        Jewel(canvas, new SKPoint(66, 51), 3.5f, Hex("#3BA9F5"));
    }

    private static void Jewel(SKCanvas canvas, SKPoint c, float r, SKColor color)
    {
        using (var paint = Radial(new SKPoint(c.X - r * 0.3f, c.Y - r * 0.4f), r * 1.3f, [color.Lighten(0.5f), color, color.Darken(0.35f)]))
            canvas.DrawCircle(c, r, paint);
        using (var edge = Stroke(color.Darken(0.5f), 1))
            canvas.DrawCircle(c, r, edge);
        using var spark = Fill(SKColors.White.Alpha(0.85f));
        canvas.DrawCircle(c.X - r * 0.35f, c.Y - r * 0.35f, r * 0.3f, spark);
    }

    private static void Lock(SKCanvas canvas)
    {
        canvas.Translate(0, -4);
        using var shackle = new SKPath();
        shackle.MoveTo(31, 50);
        shackle.LineTo(31, 34);
        shackle.ArcTo(new SKRect(31, 17, 65, 51), 180, 180, false);
        shackle.LineTo(65, 50);
        using (var shadow = Stroke(SKColors.Black.Alpha(0.3f), 10).Blurred(2))
        {
            canvas.Save();
            canvas.Translate(0, 2);
            canvas.DrawPath(shackle, shadow);
            canvas.Restore();
        }
        using (var metal = Stroke(Hex("#6E7682"), 11))
        {
            metal.StrokeCap = SKStrokeCap.Butt;
            canvas.DrawPath(shackle, metal);
        }
        using (var metal = Stroke(Hex("#C9D0DA"), 7))
        {
            metal.StrokeCap = SKStrokeCap.Butt;
            canvas.DrawPath(shackle, metal);
        }
        using (var shine = Stroke(SKColors.White.Alpha(0.8f), 2))
        {
            canvas.Save();
            canvas.Translate(-1.5f, -1.5f);
            using var top = new SKPath();
            top.AddArc(new SKRect(31, 17, 65, 51), 200, 60);
            canvas.DrawPath(top, shine);
            canvas.Restore();
        }

        using var body = new SKPath();
        body.AddRoundRect(new SKRect(18, 44, 78, 88), 11, 11);
        Shadow(canvas, body, 0, 2.5f, 2, 0.4f);
        GoldFill(canvas, body);

        using var hole = new SKPath();
        hole.AddCircle(48, 62, 6.5f);
        using var slot = RoundedPolygon([new(45, 64), new(51, 64), new(53, 78), new(43, 78)], 2);
        using var keyhole = hole.Op(slot, SKPathOp.Union);
        using (var paint = Fill(Hex("#5A3206")))
            canvas.DrawPath(keyhole, paint);
        InnerShade(canvas, keyhole, 0, 2, 1, SKColors.Black.Alpha(0.6f));
    }

    // ---- round buttons ----

    /// <summary>A raised round button of the given colour with a white symbol drawn on it.</summary>
    private static void RoundButton(SKCanvas canvas, SKColor color, Action<SKCanvas> symbol)
    {
        using var disc = new SKPath();
        disc.AddCircle(48, 47, 39);
        Shadow(canvas, disc, 0, 2, 2, 0.45f);
        using (var lip = Fill(color.Darken(0.3f)))
            canvas.DrawCircle(48, 49, 39, lip);
        using var face = new SKPath();
        face.AddCircle(48, 45, 38);
        using (var paint = Linear(new SKPoint(0, 7), new SKPoint(0, 83), color.Lighten(0.25f), color, color.Darken(0.08f)))
            canvas.DrawPath(face, paint);
        InnerShade(canvas, face, 0, 2.5f, 1.5f, SKColors.White.Alpha(0.45f));
        InnerShade(canvas, face, 0, -3, 3, color.Darken(0.3f).Alpha(0.4f));

        // The symbol sits on the face with a soft shadow of its own.
        using var layer = new SKPaint { ImageFilter = SKImageFilter.CreateDropShadow(0, 2, 1.5f, 1.5f, color.Darken(0.55f).Alpha(0.6f)) };
        canvas.SaveLayer(layer);
        canvas.Translate(0, -3);
        symbol(canvas);
        canvas.Restore();
    }

    private static void PauseBars(SKCanvas canvas)
    {
        using var paint = Fill(SKColors.White);
        canvas.DrawRoundRect(new SKRect(34, 30, 44, 66), 4, 4, paint);
        canvas.DrawRoundRect(new SKRect(52, 30, 62, 66), 4, 4, paint);
    }

    /// <summary>An arc of a circle with an arrowhead at its end; a negative sweep turns anticlockwise.</summary>
    private static void CurvedArrow(SKCanvas canvas, SKPoint centre, float radius, float start, float sweep, float width) =>
        CurvedArrow(canvas, centre, radius, start, sweep, width, SKColors.White);

    private static void CurvedArrow(SKCanvas canvas, SKPoint centre, float radius, float start, float sweep, float width, SKColor color)
    {
        var head = width * 1.5f;
        var headDegrees = head / radius * 180f / MathF.PI;
        var arcSweep = sweep - MathF.Sign(sweep) * headDegrees;
        var overlap = MathF.Sign(sweep) * 1.5f / radius * 180f / MathF.PI;
        using var arc = new SKPath();
        // The arc runs a little under the head so no seam shows between them.
        arc.AddArc(new SKRect(centre.X - radius, centre.Y - radius, centre.X + radius, centre.Y + radius), start, arcSweep + overlap);
        using (var paint = Stroke(color, width))
        {
            paint.StrokeCap = SKStrokeCap.Butt;
            canvas.DrawPath(arc, paint);
            using var cap = Fill(color);
            canvas.DrawCircle(Polar(centre, radius, start), width / 2, cap);
        }

        var end = start + arcSweep;
        var tip = Polar(centre, radius, start + sweep + MathF.Sign(sweep) * headDegrees * 0.3f);
        var outer = Polar(centre, radius + head, end);
        var inner = Polar(centre, radius - head, end);
        using var arrow = RoundedPolygon([outer, tip, inner], width * 0.18f);
        using var fill = Fill(color);
        canvas.DrawPath(arrow, fill);
    }

    private static void Button(SKCanvas canvas)
    {
        using var pill = new SKPath();
        pill.AddRoundRect(new SKRect(0, 0, 256, 96), 48, 48);
        Lipped(canvas, pill, SKColors.White, Hex("#BDBDBD"), 8);
    }

    // ---- particles and light ----

    private static void Disc(SKCanvas canvas, int size)
    {
        using var paint = Fill(SKColors.White);
        canvas.DrawCircle(size / 2f, size / 2f, size / 2f - 1, paint);
    }

    /// <summary>Opacity of a soft glow at a fraction t of its radius: bright core, long smooth tail, zero at the rim.</summary>
    private static float GlowFalloff(float t) => MathF.Exp(-4.5f * t * t) * (1 - t * t);

    private static void Glow(SKCanvas canvas)
    {
        var stops = Enumerable.Range(0, 17).Select(i => i / 16f).ToArray();
        var colors = stops.Select(t => SKColors.White.Alpha(GlowFalloff(t))).ToArray();
        using var paint = Radial(new SKPoint(64, 64), 64, colors, stops);
        canvas.DrawRect(0, 0, 128, 128, paint);
    }

    /// <summary>A bright bar along the middle of a strip, with a glow that fades out across the strip's width.</summary>
    private static void GlowBar(SKCanvas canvas, float length, float thickness)
    {
        var mid = thickness / 2;
        var stops = Enumerable.Range(0, 17).Select(i => i / 16f).ToArray();
        var colors = stops.Select(t => SKColors.White.Alpha(0.75f * GlowFalloff(MathF.Abs(2 * t - 1)))).ToArray();
        using (var halo = Fill(SKColors.White).Blurred(2))
        {
            halo.Shader = SKShader.CreateLinearGradient(new SKPoint(0, 1), new SKPoint(0, thickness - 1), colors, stops, SKShaderTileMode.Clamp);
            canvas.DrawRoundRect(new SKRect(6, 1, length - 6, thickness - 1), mid, mid, halo);
        }
        using var core = Fill(SKColors.White).Blurred(0.8f);
        canvas.DrawRoundRect(new SKRect(16, mid - 3, length - 16, mid + 3), 3, 3, core);
    }

    // ---- power-ups ----

    private static void MagicHat(SKCanvas canvas)
    {
        canvas.Save();
        canvas.RotateDegrees(-8, 64, 80);

        var brimRect = new SKRect(14, 86, 110, 114);
        using var brim = new SKPath();
        brim.AddOval(brimRect);
        Shadow(canvas, brim, 0, 4, 3, 0.45f);
        using (var paint = Linear(new SKPoint(0, brimRect.Top), new SKPoint(0, brimRect.Bottom), Hex("#3A2D52"), Hex("#120C1C")))
            canvas.DrawPath(brim, paint);
        InnerShade(canvas, brim, 0, 2, 1.5f, SKColors.White.Alpha(0.25f));

        using var crown = new SKPath();
        crown.MoveTo(30, 30);
        crown.LineTo(36, 98);
        crown.QuadTo(62, 108, 88, 98);
        crown.LineTo(94, 30);
        crown.Close();
        using (var paint = Linear(new SKPoint(30, 0), new SKPoint(94, 0),
                   Hex("#22183A"), Hex("#4B3575"), Hex("#2C1F47"), Hex("#100A1A")))
            canvas.DrawPath(crown, paint);

        // The band: a strip of the crown, with a light edge along its top.
        canvas.Save();
        canvas.ClipPath(crown, antialias: true);
        using (var band = Linear(new SKPoint(30, 0), new SKPoint(94, 0), Hex("#7B3FC4"), Hex("#B77BFF"), Hex("#8A4DDB"), Hex("#4E2390")))
        {
            using var strip = new SKPath();
            strip.MoveTo(20, 80);
            strip.QuadTo(62, 90, 104, 80);
            strip.LineTo(104, 94);
            strip.QuadTo(62, 104, 20, 94);
            strip.Close();
            canvas.DrawPath(strip, band);
            using var edge = Stroke(Hex("#D9B8FF").Alpha(0.8f), 1.5f);
            using var top = new SKPath();
            top.MoveTo(20, 80);
            top.QuadTo(62, 90, 104, 80);
            canvas.DrawPath(top, edge);
        }
        canvas.Restore();

        var topRect = new SKRect(30, 22, 94, 38);
        using (var paint = Linear(new SKPoint(0, topRect.Top), new SKPoint(0, topRect.Bottom), Hex("#5A4288"), Hex("#2A1D45")))
            canvas.DrawOval(topRect, paint);
        using (var rim = Stroke(Hex("#8C6CC4").Alpha(0.8f), 1.5f))
            canvas.DrawOval(topRect, rim);
        canvas.Restore();

        Sparkle(canvas, new SKPoint(104, 26), 17);
        Sparkle(canvas, new SKPoint(20, 40), 8);
        Sparkle(canvas, new SKPoint(112, 64), 6);
    }

    /// <summary>A four-pointed twinkle with a warm glow.</summary>
    private static void Sparkle(SKCanvas canvas, SKPoint centre, float size)
    {
        using (var glow = Radial(centre, size * 1.1f, [Hex("#FFF3B0").Alpha(0.8f), Hex("#FFD23F").Alpha(0)]))
            canvas.DrawCircle(centre, size * 1.1f, glow);
        var pts = Enumerable.Range(0, 8).Select(i => Polar(centre, i % 2 == 0 ? size : size * 0.22f, -90 + 45 * i)).ToList();
        using var star = new SKPath();
        star.MoveTo(pts[0]);
        for (var i = 1; i <= 8; i += 2)
            star.QuadTo(pts[i], pts[(i + 1) % 8]);
        star.Close();
        using var paint = Radial(centre, size, [SKColors.White, Hex("#FFE680")]);
        canvas.DrawPath(star, paint);
    }

    /// <summary>Where the bomb's counter digit goes: the centre of its body.</summary>
    private static readonly SKPoint Bomb = new(60, 72);

    private static void DrawBomb(SKCanvas canvas)
    {
        var c = new SKPoint(Bomb.X, Bomb.Y);
        const float r = 42;
        using var body = new SKPath();
        body.AddCircle(c.X, c.Y, r);
        Shadow(canvas, body, 0, 3, 2.5f, 0.45f);

        // Cap and fuse sit behind the top-right of the body.
        canvas.Save();
        canvas.RotateDegrees(45, 88, 46);
        using (var cap = Linear(new SKPoint(78, 0), new SKPoint(98, 0), Hex("#9AA3AE"), Hex("#E2E7EE"), Hex("#6A727D")))
            canvas.DrawRoundRect(new SKRect(78, 36, 98, 54), 3, 3, cap);
        canvas.Restore();

        using var fuse = new SKPath();
        fuse.MoveTo(94, 40);
        fuse.CubicTo(100, 30, 96, 24, 107, 18);
        using (var rope = Stroke(Hex("#5B3A1E"), 6))
            canvas.DrawPath(fuse, rope);
        using (var rope = Stroke(Hex("#C8955A"), 3.5f))
            canvas.DrawPath(fuse, rope);

        using (var paint = Radial(new SKPoint(c.X - r * 0.45f, c.Y - r * 0.5f), r * 1.7f,
                   [Hex("#5A5A68"), Hex("#23232B"), Hex("#0B0B10")], [0f, 0.45f, 1f]))
            canvas.DrawPath(body, paint);
        InnerShade(canvas, body, 0, -3, 3, Hex("#6A6A7A").Alpha(0.5f));

        canvas.Save();
        canvas.RotateDegrees(-35, c.X - 22, c.Y - 24);
        using (var shine = Fill(SKColors.White.Alpha(0.55f)).Blurred(2.5f))
            canvas.DrawOval(new SKRect(c.X - 34, c.Y - 30, c.X - 12, c.Y - 18), shine);
        canvas.Restore();

        Spark(canvas, new SKPoint(108, 17));
    }

    /// <summary>The burning tip of a fuse: a glow, a burst of rays and a hot core.</summary>
    private static void Spark(SKCanvas canvas, SKPoint c)
    {
        using (var glow = Radial(c, 14, [Hex("#FFE27A").Alpha(0.95f), Hex("#FF8A00").Alpha(0.5f), Hex("#FF5A00").Alpha(0)], [0, 0.45f, 1]))
            canvas.DrawCircle(c, 14, glow);
        using var burst = new SKPath();
        var pts = StarPoints(c, 11, 4.5f, 7);
        burst.AddPoly(pts, true);
        using (var paint = Fill(Hex("#FFB300")))
            canvas.DrawPath(burst, paint);
        using var core = Fill(Hex("#FFF8D6"));
        canvas.DrawCircle(c, 4, core);
    }

    private static void Ice(SKCanvas canvas)
    {
        using var tile = Tiles.Square(0);
        var b = tile.Bounds;
        Tiles.DropShadow(canvas, tile, 0.3f);
        using (var paint = Linear(new SKPoint(b.Left, b.Top), new SKPoint(b.Right, b.Bottom),
                   Hex("#E6FAFF").Alpha(0.85f), Hex("#9FE3FA").Alpha(0.7f), Hex("#4FB6E8").Alpha(0.75f)))
            canvas.DrawPath(tile, paint);

        canvas.Save();
        canvas.ClipPath(tile, antialias: true);
        using (var streak = Fill(SKColors.White.Alpha(0.35f)))
        {
            canvas.Save();
            canvas.RotateDegrees(-45, 64, 64);
            canvas.DrawRect(new SKRect(20, 20, 50, 140), streak);
            canvas.DrawRect(new SKRect(56, 20, 64, 140), streak);
            canvas.Restore();
        }

        using var crack = new SKPath();
        SKPoint origin = new(74, 54);
        (float X, float Y)[][] branches =
        [
            [(62, 40), (58, 26), (50, 14)],
            [(90, 46), (104, 36), (118, 34)],
            [(84, 70), (96, 86), (100, 104)],
            [(60, 64), (44, 70), (30, 88), (22, 96)],
            [(70, 74), (64, 92), (66, 118)],
        ];
        foreach (var branch in branches)
        {
            crack.MoveTo(origin);
            foreach (var (x, y) in branch)
                crack.LineTo(x, y);
        }
        crack.MoveTo(44, 70);
        crack.LineTo(40, 56);
        crack.MoveTo(96, 86);
        crack.LineTo(110, 86);
        using (var shade = Stroke(Hex("#2C86B8").Alpha(0.55f), 3.5f))
            canvas.DrawPath(crack, shade);
        using (var line = Stroke(SKColors.White.Alpha(0.95f), 1.6f))
            canvas.DrawPath(crack, line);

        using (var frost = Fill(SKColors.White.Alpha(0.8f)))
        {
            foreach (var (x, y, rad) in new[] { (26f, 30f, 2f), (36f, 104f, 1.5f), (102f, 22f, 1.5f), (108f, 106f, 2f), (88f, 30f, 1.2f) })
                canvas.DrawCircle(x, y, rad, frost);
        }
        canvas.Restore();

        InnerShade(canvas, tile, 1.5f, 2.5f, 2f, SKColors.White.Alpha(0.9f));
        InnerShade(canvas, tile, 0, -3, 3, Hex("#1E6E9E").Alpha(0.45f));
        using var edge = Stroke(SKColors.White.Alpha(0.7f), 2);
        canvas.DrawPath(tile, edge);
    }

    /// <summary>The hand is drawn upright with its fingertip at (50, 4), then tilted and shrunk into the picture.</summary>
    private static readonly SKMatrix HandPlacement =
        SKMatrix.CreateRotationDegrees(-12, 64, 64)
            .PostConcat(SKMatrix.CreateScale(0.88f, 0.88f, 64, 64))
            .PostConcat(SKMatrix.CreateTranslation(-4, 2));

    private static void Hand(SKCanvas canvas)
    {
        using var hand = new SKPath();
        hand.AddRoundRect(new SKRect(40, 4, 60, 76), 10, 10);
        hand.AddRoundRect(new SKRect(57, 44, 76, 84), 9.5f, 9.5f);
        hand.AddRoundRect(new SKRect(73, 50, 91, 88), 9, 9);
        hand.AddRoundRect(new SKRect(88, 58, 104, 92), 8, 8);
        hand.AddRoundRect(new SKRect(38, 60, 104, 112), 20, 20);
        using var thumb = new SKPath();
        thumb.AddRoundRect(new SKRect(-9, -42, 9, 0), 9, 9);
        thumb.Transform(SKMatrix.CreateRotationDegrees(-48).PostConcat(SKMatrix.CreateTranslation(48, 96)));
        hand.AddPath(thumb);
        using var shape = hand.Simplify();

        canvas.Save();
        canvas.Concat(HandPlacement);
        using (var outline = Stroke(Ink, 9))
        {
            canvas.Save();
            canvas.Translate(0, 3);
            using var shadowPaint = Stroke(SKColors.Black.Alpha(0.35f), 9).Blurred(3);
            canvas.DrawPath(shape, shadowPaint);
            canvas.Restore();
            canvas.DrawPath(shape, outline);
        }
        using (var fill = Linear(new SKPoint(0, 4), new SKPoint(0, 112), SKColors.White, Hex("#E9E4F2")))
            canvas.DrawPath(shape, fill);
        InnerShade(canvas, shape, 0, -3, 2.5f, Hex("#B9B0CC").Alpha(0.6f));
        using (var crease = Stroke(Ink.Alpha(0.55f), 2.5f))
        {
            canvas.DrawLine(74, 64, 74, 80, crease);
            canvas.DrawLine(89, 68, 89, 84, crease);
            canvas.DrawLine(58, 56, 58, 72, crease);
        }
        using (var nail = Fill(Hex("#F4D6E6")))
            canvas.DrawRoundRect(new SKRect(45, 9, 55, 21), 4.5f, 4.5f, nail);
        using (var cuff = Linear(new SKPoint(0, 104), new SKPoint(0, 120), Hex("#5AB6FA"), Hex("#2A84D6")))
        {
            using var sleeve = new SKPath();
            sleeve.AddRoundRect(new SKRect(44, 104, 100, 120), 5, 5);
            using var border = Stroke(Ink, 5);
            canvas.DrawPath(sleeve, border);
            canvas.DrawPath(sleeve, cuff);
        }
        canvas.Restore();
    }

    // ---- white icons (96 x 96) ----

    private static SKPaint White => Fill(SKColors.White);

    private static void Home(SKCanvas canvas)
    {
        using var roof = RoundedPolygon([new(48, 14), new(86, 48), new(10, 48)], 5);
        using var walls = new SKPath();
        walls.AddRoundRect(new SKRect(20, 40, 76, 82), 6, 6);
        using var door = new SKPath();
        door.AddRoundRect(new SKRect(40, 56, 56, 86), 4, 4);
        using var house = roof.Op(walls, SKPathOp.Union);
        using var cut = house.Op(door, SKPathOp.Difference);
        using var paint = White;
        canvas.DrawPath(cut, paint);
        canvas.DrawRoundRect(new SKRect(62, 20, 72, 40), 2, 2, paint);
    }

    private static void Play(SKCanvas canvas)
    {
        using var tri = RoundedPolygon([new(30, 16), new(80, 48), new(30, 80)], 8);
        using var paint = White;
        canvas.DrawPath(tri, paint);
    }

    private static void Close(SKCanvas canvas)
    {
        using var paint = Stroke(SKColors.White, 13);
        canvas.DrawLine(24, 24, 72, 72, paint);
        canvas.DrawLine(72, 24, 24, 72, paint);
    }

    private static void Speaker(SKCanvas canvas)
    {
        using var cone = RoundedPolygon([new(12, 36), new(28, 36), new(48, 18), new(48, 78), new(28, 60), new(12, 60)], 4);
        using var paint = White;
        canvas.DrawPath(cone, paint);
    }

    private static void Waves(SKCanvas canvas)
    {
        using var paint = Stroke(SKColors.White, 7);
        foreach (var r in new[] { 14f, 28f })
        {
            using var arc = new SKPath();
            arc.AddArc(new SKRect(50 - r, 48 - r, 50 + r, 48 + r), -50, 100);
            canvas.DrawPath(arc, paint);
        }
    }

    private static void SmallCross(SKCanvas canvas, SKPoint c)
    {
        using var paint = Stroke(SKColors.White, 8);
        canvas.DrawLine(c.X - 11, c.Y - 11, c.X + 11, c.Y + 11, paint);
        canvas.DrawLine(c.X + 11, c.Y - 11, c.X - 11, c.Y + 11, paint);
    }

    private static void Notes(SKCanvas canvas)
    {
        using var paint = White;
        foreach (var (x, y) in new[] { (30f, 70f), (68f, 62f) })
        {
            canvas.Save();
            canvas.RotateDegrees(-22, x, y);
            canvas.DrawOval(new SKRect(x - 13, y - 9.5f, x + 13, y + 9.5f), paint);
            canvas.Restore();
        }
        canvas.DrawRect(new SKRect(36, 24, 43, 68), paint);
        canvas.DrawRect(new SKRect(74, 16, 81, 60), paint);
        using var beam = RoundedPolygon([new(36, 22), new(81, 12), new(81, 26), new(36, 36)], 1.5f);
        canvas.DrawPath(beam, paint);
    }

    /// <summary>A diagonal bar across an icon, with a transparent gap either side of it.</summary>
    private static void StrikeThrough(SKCanvas canvas)
    {
        using var gap = Stroke(SKColors.Transparent, 18);
        gap.BlendMode = SKBlendMode.Clear;
        canvas.DrawLine(16, 16, 80, 80, gap);
        using var bar = Stroke(SKColors.White, 8);
        canvas.DrawLine(16, 16, 80, 80, bar);
    }

    private static void Gear(SKCanvas canvas)
    {
        var c = new SKPoint(48, 48);
        const int teeth = 8;
        var pts = new List<SKPoint>();
        for (var i = 0; i < teeth; i++)
        {
            var a = 360f / teeth * i;
            pts.Add(Polar(c, 31, a - 14));
            pts.Add(Polar(c, 42, a - 9));
            pts.Add(Polar(c, 42, a + 9));
            pts.Add(Polar(c, 31, a + 14));
        }
        using var wheel = RoundedPolygon(pts, 3);
        using var hole = new SKPath();
        hole.AddCircle(c.X, c.Y, 13);
        using var gear = wheel.Op(hole, SKPathOp.Difference);
        using var paint = White;
        canvas.DrawPath(gear, paint);
    }

    private static void Video(SKCanvas canvas)
    {
        using var body = new SKPath();
        body.AddRoundRect(new SKRect(8, 26, 64, 72), 10, 10);
        using var lens = RoundedPolygon([new(60, 44), new(88, 28), new(88, 68), new(60, 52)], 4);
        using var play = RoundedPolygon([new(28, 38), new(46, 49), new(28, 60)], 2.5f);
        using var camera = body.Op(lens, SKPathOp.Union);
        using var cut = camera.Op(play, SKPathOp.Difference);
        using var paint = White;
        canvas.DrawPath(cut, paint);
    }
}
