using System.Globalization;
using Tessera.Engine;

namespace Tessera.Game.Motion;

public static partial class Utilities
{
    /// <summary>
    /// Reads a colour text such as "29d5b1", "#DADADA" or "0x29d5b180": every "0x" and "#" is dropped, the
    /// pairs at 0, 2 and 4 are red, green and blue, and the pair at 6 is alpha when exactly eight digits
    /// remain (otherwise alpha is 255). A pair that is missing or not hexadecimal reads as 0.
    /// </summary>
    public static Color hexToColor(string hex)
    {
        string digits = (hex ?? "").Replace("0x", "", StringComparison.Ordinal).Replace("#", "", StringComparison.Ordinal);
        byte r = Pair(digits, 0), g = Pair(digits, 2), b = Pair(digits, 4);
        byte a = digits.Length == 8 ? Pair(digits, 6) : (byte)255;
        return Color.FromBytes(r, g, b, a);
    }

    /// <summary>The opaque colour with the given components out of 255.</summary>
    public static Color getColorFromRGB(int red, int green, int blue) => new(red / 255f, green / 255f, blue / 255f, 1f);

    /// <summary>The same colour at 30 % opacity (the placement preview's tint).</summary>
    public static Color getLighterColor(Color color) => color.WithAlpha(0.3f);

    private static byte Pair(string digits, int at) =>
        at + 2 <= digits.Length && byte.TryParse(digits.AsSpan(at, 2), NumberStyles.AllowHexSpecifier, CultureInfo.InvariantCulture, out byte value)
            ? value
            : (byte)0;
}
