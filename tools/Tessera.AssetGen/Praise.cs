using SkiaSharp;
using static Tessera.AssetGen.Paint;

namespace Tessera.AssetGen;

/// <summary>Word art drawn with the bundled bold font: the praise shown after big clears, and the title logo.</summary>
public static class Praise
{
    private sealed record Word(string Path, string Text, SKColor Top, SKColor Bottom, SKColor Outline);

    private static readonly Word[] Words =
    [
        new("UI/praise_good", "Good!", Hex("#FFF27A"), Hex("#FFA21F"), Hex("#6B2A05")),
        new("UI/praise_great", "Great!", Hex("#C9FF7A"), Hex("#26C95A"), Hex("#0D4A2A")),
        new("UI/praise_amazing", "Amazing!", Hex("#FFA8E4"), Hex("#D62A8C"), Hex("#40104F")),
    ];

    public static void Generate(AssetWriter output)
    {
        using var face = BoldFont(output);
        foreach (var w in Words)
            output.Picture(w.Path, 400, 140, $"praise word art \"{w.Text}\"", c => WordArt(c, face, w));
        output.Picture("UI/logo", 480, 160, "title wordmark: the letters of Tessera on coloured tiles", c => Logo(c, face));
    }

    private static void WordArt(SKCanvas canvas, SKTypeface face, Word word)
    {
        const float width = 400, height = 140, outline = 14;
        // Fit the text, outline included, inside the picture with room for the shadow.
        var size = 100f;
        using (var probe = TextPath(face, word.Text, size, default))
            size *= MathF.Min((width - 28 - outline) / probe.TightBounds.Width, (height - 30 - outline) / probe.TightBounds.Height);
        using var text = TextPath(face, word.Text, size, new SKPoint(width / 2, height / 2 - 3));
        using var stroke = Stroke(word.Outline, outline);
        using var outlined = stroke.GetFillPath(text);
        using var whole = outlined.Op(text, SKPathOp.Union);

        Shadow(canvas, whole, 0, 6, 4, 0.5f);
        using (var paint = Fill(word.Outline))
            canvas.DrawPath(whole, paint);

        var b = text.TightBounds;
        using (var fill = Linear(new SKPoint(0, b.Top), new SKPoint(0, b.Bottom), word.Top, word.Bottom))
            canvas.DrawPath(text, fill);
        InnerShade(canvas, text, 0, -3, 2, word.Bottom.Darken(0.35f).Alpha(0.6f));
        InnerShade(canvas, text, 0, 2.5f, 1.2f, SKColors.White.Alpha(0.8f));

        // A glossy sheen across the upper half of the letters.
        canvas.Save();
        canvas.ClipPath(text, antialias: true);
        using var sheen = Linear(new SKPoint(0, b.Top), new SKPoint(0, b.MidY), SKColors.White.Alpha(0.45f), SKColors.White.Alpha(0.05f));
        canvas.DrawRect(new SKRect(b.Left, b.Top, b.Right, b.MidY - 2), sheen);
        canvas.Restore();
    }

    private static void Logo(SKCanvas canvas, SKTypeface face)
    {
        const string title = "TESSERA";
        const float tile = 70, step = 66;
        var scale = tile / Tiles.Body;
        var left = (480 - step * (title.Length - 1)) / 2;
        using var letterPaint = Fill(SKColors.White);
        for (var i = 0; i < title.Length; i++)
        {
            var color = Tiles.PieceColors[i].Color;
            canvas.Save();
            canvas.Translate(left + step * i, 80 + (i % 2 == 0 ? -7 : 7));
            canvas.RotateDegrees(i % 2 == 0 ? -5 : 4);
            canvas.Scale(scale);
            canvas.Translate(-Tiles.Size / 2f, -Tiles.Size / 2f);
            Tiles.Beveled(canvas, Tiles.Square, color);

            using var letter = TextPath(face, title[i].ToString(), 74, new SKPoint(Tiles.Size / 2f, Tiles.Size / 2f));
            Shadow(canvas, letter, 0, 4, 1.5f, 0.35f);
            using (var edge = Stroke(color.Darken(0.45f), 6))
                canvas.DrawPath(letter, edge);
            canvas.DrawPath(letter, letterPaint);
            InnerShade(canvas, letter, 0, -2.5f, 1.5f, color.Darken(0.1f).Alpha(0.5f));
            canvas.Restore();
        }
    }
}
