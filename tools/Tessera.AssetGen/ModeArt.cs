using SkiaSharp;
using static Tessera.AssetGen.Paint;

namespace Tessera.AssetGen;

/// <summary>
/// The pictures of the two special modes: DoubleCross's line flags, and the calendar page on the daily
/// game's menu button.
/// </summary>
public static class ModeArt
{
    public static void Generate(AssetWriter output)
    {
        // The band's soft tail fades out in the picture's outermost pixels: it is meant to, nothing is cut off.
        output.Picture("UI/line_flag_h", 512, 32, "translucent white horizontal band with soft edges (DoubleCross line flag)", c => FlagBand(c, 512, 32), bleeds: true);
        output.Picture("UI/line_flag_v", 32, 512, "translucent white vertical band with soft edges (DoubleCross line flag)", c =>
        {
            c.Translate(32, 0);
            c.RotateDegrees(90);
            FlagBand(c, 512, 32);
        }, bleeds: true);
        output.Picture("UI/daily", 96, 96, "calendar page with a gold star (the daily game)", Calendar);
    }

    /// <summary>
    /// A band across a whole line of the board: nearly as thick as a cell, brightest along its middle and
    /// fading out at its edges and ends, so that the tiles under it still show through.
    /// </summary>
    private static void FlagBand(SKCanvas canvas, float length, float thickness)
    {
        float[] stops = [0f, 0.12f, 0.3f, 0.5f, 0.7f, 0.88f, 1f];
        SKColor[] colors = [SKColors.White.Alpha(0f), SKColors.White.Alpha(0.45f), SKColors.White.Alpha(0.7f), SKColors.White.Alpha(0.85f),
            SKColors.White.Alpha(0.7f), SKColors.White.Alpha(0.45f), SKColors.White.Alpha(0f)];
        using var band = Fill(SKColors.White);
        band.Shader = SKShader.CreateLinearGradient(new SKPoint(0, 2), new SKPoint(0, thickness - 2), colors, stops, SKShaderTileMode.Clamp);
        using var ends = Fill(SKColors.White).Blurred(3);
        ends.Shader = band.Shader;
        canvas.DrawRoundRect(new SKRect(6, 2, length - 6, thickness - 2), 8, 8, ends);
    }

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
