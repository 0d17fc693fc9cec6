using SkiaSharp;
using static Tessera.AssetGen.Paint;

namespace Tessera.AssetGen;

/// <summary>The daily game's pictures: the calendar page on its menu button.</summary>
public static class DailyIcons
{
    public static void Generate(AssetWriter output) =>
        output.Picture("UI/daily", 96, 96, "calendar page with a gold star (the daily game)", Calendar);

    private static void Calendar(SKCanvas canvas)
    {
        using var page = new SKPath();
        page.AddRoundRect(new SKRect(14, 18, 82, 84), 12, 12);
        Shadow(canvas, page, 0, 2.5f, 2, 0.4f);
        using (var paint = Fill(SKColors.White))
            canvas.DrawPath(page, paint);

        // The red band across the top, with the two rings that hold the page.
        canvas.Save();
        canvas.ClipPath(page, antialias: true);
        using (var band = Linear(new SKPoint(0, 18), new SKPoint(0, 38), Hex("#F06A5E"), Hex("#D9483E")))
            canvas.DrawRect(new SKRect(14, 18, 82, 38), band);
        canvas.Restore();
        using (var ring = Stroke(Hex("#5E6B80"), 6))
        {
            ring.StrokeCap = SKStrokeCap.Round;
            canvas.DrawLine(33, 12, 33, 26, ring);
            canvas.DrawLine(63, 12, 63, 26, ring);
        }

        using var star = RoundedPolygon(StarPoints(new SKPoint(48, 61), 17, 7.5f), 1.5f);
        using (var gold = Linear(new SKPoint(34, 45), new SKPoint(62, 77), Hex("#FFEB8A"), Hex("#FFC83D"), Hex("#E08A12")))
            canvas.DrawPath(star, gold);
        using (var rim = Stroke(Hex("#B8640A"), 1.5f))
            canvas.DrawPath(star, rim);
    }
}
