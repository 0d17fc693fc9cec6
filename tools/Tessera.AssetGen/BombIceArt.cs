using SkiaSharp;
using static Tessera.AssetGen.Mix;
using static Tessera.AssetGen.Paint;

namespace Tessera.AssetGen;

/// <summary>
/// The pieces a bomb tile and an ice tile are put together from, beside the bomb and ice pictures themselves:
/// the counter's badge, the warning glow of a bomb about to go off, the flame of its blast, the shards an
/// ice tile bursts into, and the chime of an ice tile appearing.
/// </summary>
public static class BombIceArt
{
    private static readonly SKColor Warning = Hex("#FF3B30");
    private static readonly SKColor Ink = Hex("#2B2B33");

    public static readonly Sounds.Clip[] Clips =
    [
        new("Sounds/iceAppear", "ice tile appears: short glassy clink", 0.35, IceAppear),
    ];

    public static void Generate(AssetWriter output)
    {
        output.Picture("UI/bomb_counter", 64, 64, "cream badge with a dark rim that carries a bomb's counter digit", Counter);
        output.Picture("UI/bomb_warning", 160, 160, "red glowing ring with four warning ticks, drawn behind a bomb about to go off", WarningRing);
        output.Picture("UI/bomb_blast", 96, 96, "round flame puff, yellow core to red edge (bomb blast particle)", Blast);
        output.Picture("UI/ice_shard", 48, 48, "pale blue splinter of ice (ice burst particle)", Shard);
    }

    /// <summary>A cream disc with a dark rim and a little bevel: a digit on it reads in black and in red.</summary>
    private static void Counter(SKCanvas canvas)
    {
        var c = new SKPoint(32, 32);
        using var disc = new SKPath();
        disc.AddCircle(c.X, c.Y, 24);
        Shadow(canvas, disc, 0, 1.5f, 1.5f, 0.5f);
        using (var rim = Fill(Ink))
            canvas.DrawPath(disc, rim);
        using var face = new SKPath();
        face.AddCircle(c.X, c.Y, 20.5f);
        using (var paint = Linear(new SKPoint(0, 8), new SKPoint(0, 56), Hex("#FFFFFF"), Hex("#FFF4D8"), Hex("#E9D9B0")))
            canvas.DrawPath(face, paint);
        InnerShade(canvas, face, 0, -2, 2, Hex("#B89A5A").Alpha(0.45f));
    }

    /// <summary>
    /// A soft red halo around the bomb's body with a brighter ring and four short ticks, like a dial in alarm.
    /// The middle stays clear: the bomb is drawn over it.
    /// </summary>
    private static void WarningRing(SKCanvas canvas)
    {
        var c = new SKPoint(80, 80);
        using (var halo = Radial(c, 76, [Warning.Alpha(0), Warning.Alpha(0), Warning.Alpha(0.75f), Warning.Alpha(0.35f), Warning.Alpha(0)],
                   [0f, 0.5f, 0.7f, 0.85f, 1f]))
            canvas.DrawCircle(c, 76, halo);
        using (var ring = Stroke(Hex("#FF6B5E"), 5).Blurred(1.2f))
            canvas.DrawCircle(c, 56, ring);
        using var tick = Stroke(Hex("#FFD1CC"), 6);
        tick.StrokeCap = SKStrokeCap.Round;
        foreach (var angle in new[] { 45f, 135f, 225f, 315f })
            canvas.DrawLine(Polar(c, 62, angle), Polar(c, 72, angle), tick);
    }

    private static void Blast(SKCanvas canvas)
    {
        var c = new SKPoint(48, 48);
        using var paint = Radial(c, 44, [Hex("#FFF6C8"), Hex("#FFC23A"), Hex("#FF6A1A").Alpha(0.85f), Hex("#D62A12").Alpha(0)], [0f, 0.3f, 0.65f, 1f]);
        canvas.DrawCircle(c, 44, paint);
    }

    /// <summary>A long, sharp splinter with a bright edge along one side.</summary>
    private static void Shard(SKCanvas canvas)
    {
        using var shard = new SKPath();
        shard.MoveTo(24, 3);
        shard.LineTo(33, 20);
        shard.LineTo(27, 45);
        shard.LineTo(15, 26);
        shard.Close();
        using (var paint = Linear(new SKPoint(15, 3), new SKPoint(33, 45), Hex("#F4FDFF"), Hex("#A8E6FA"), Hex("#5CC0EC")))
            canvas.DrawPath(shard, paint);
        using var edge = Stroke(SKColors.White.Alpha(0.9f), 1.6f);
        canvas.DrawLine(24, 5, 17, 26, edge);
    }

    /// <summary>Two high glassy partials that ring briefly over a tiny tick of noise.</summary>
    private static float[] IceAppear(Mix m)
    {
        m.Add(0, new Hiss(0.015, 0.3, FilterKind.HighPass, 6000, Decay: 0.004));
        m.Bell(0.002, Hz("E7"), 0.4, 0.07).Bell(0.002, Hz("B7"), 0.22, 0.05).Bell(0.03, Hz("G#7"), 0.18, 0.06);
        return m.Finish(-6);
    }
}
