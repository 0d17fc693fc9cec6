using RlColor = Raylib_cs.Color;

namespace Tessera.Raylib;

internal static class RaylibColors
{
    /// <summary>The colour as it is (straight alpha), for the alpha blend mode.</summary>
    public static RlColor Straight(Tessera.Engine.Color c)
    {
        var (r, g, b, a) = c.ToBytes();
        return new RlColor(r, g, b, a);
    }

    /// <summary>The colour with its alpha multiplied in, for the premultiplied blend mode.</summary>
    public static RlColor Premultiplied(Tessera.Engine.Color c)
    {
        float a = Math.Clamp(c.A, 0f, 1f);
        var (r, g, b, alpha) = new Tessera.Engine.Color(c.R * a, c.G * a, c.B * a, a).ToBytes();
        return new RlColor(r, g, b, alpha);
    }

    /// <summary>An opaque colour for clearing the window.</summary>
    public static RlColor Opaque(Tessera.Engine.Color c)
    {
        var (r, g, b, _) = c.ToBytes();
        return new RlColor(r, g, b, (byte)255);
    }
}
