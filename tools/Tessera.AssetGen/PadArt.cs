using SkiaSharp;
using static Tessera.AssetGen.Paint;

namespace Tessera.AssetGen;

/// <summary>
/// The gamepad's button glyphs for the on-screen prompts: the four face buttons as round buttons in their
/// usual colours with a white letter, the shoulder buttons as dark pills, Start and Back as small dark pills.
/// </summary>
public static class PadArt
{
    public const int Size = 64;

    private static readonly (string Name, string Letter, SKColor Color)[] FaceButtons =
    [
        ("a", "A", Hex("#3FB950")),
        ("b", "B", Hex("#E5534B")),
        ("x", "X", Hex("#4C8DF6")),
        ("y", "Y", Hex("#E3B341")),
    ];

    private static readonly (string Name, string Label)[] Pills =
    [
        ("lb", "LB"),
        ("rb", "RB"),
        ("start", "Start"),
        ("back", "Back"),
    ];

    public static void Generate(AssetWriter output)
    {
        SKTypeface bold = BoldFont(output);
        foreach (var (name, letter, color) in FaceButtons)
        {
            output.Picture("UI/pad_" + name, Size, Size, $"gamepad glyph: the {letter} face button, a {ColourName(letter)} disc with a white {letter}",
                c => FaceButton(c, bold, letter, color));
        }
        foreach (var (name, label) in Pills)
        {
            output.Picture("UI/pad_" + name, Size * 2, Size, $"gamepad glyph: the {label} button, a dark pill with a white {label}",
                c => Pill(c, bold, label));
        }
    }

    private static string ColourName(string letter) => letter switch { "A" => "green", "B" => "red", "X" => "blue", _ => "yellow" };

    private static void FaceButton(SKCanvas c, SKTypeface bold, string letter, SKColor color)
    {
        var centre = new SKPoint(Size / 2f, Size / 2f);
        using var disc = new SKPath();
        disc.AddCircle(centre.X, centre.Y, Size / 2f - 9);
        Shadow(c, disc, 0, 2, 2, 0.35f);
        using (var face = Linear(new SKPoint(0, 9), new SKPoint(0, Size - 9), color.Lighten(0.25f), color, color.Darken(0.2f)))
            c.DrawPath(disc, face);
        using (var rim = Stroke(color.Darken(0.45f), 2.5f)) c.DrawPath(disc, rim);
        using SKPath text = TextPath(bold, letter, Size * 0.5f, centre);
        using var white = Fill(SKColors.White);
        c.DrawPath(text, white);
    }

    private static void Pill(SKCanvas c, SKTypeface bold, string label)
    {
        var box = new SKRect(8, 10, Size * 2 - 8, Size - 12);
        using var shape = new SKPath();
        shape.AddRoundRect(box, box.Height / 2, box.Height / 2);
        Shadow(c, shape, 0, 2, 2, 0.35f);
        using (var face = Linear(new SKPoint(0, box.Top), new SKPoint(0, box.Bottom), Hex("#5A5F6B"), Hex("#3A3E47")))
            c.DrawPath(shape, face);
        using (var rim = Stroke(Hex("#1E2026"), 2.5f)) c.DrawPath(shape, rim);
        using SKPath text = TextPath(bold, label, box.Height * 0.55f, new SKPoint(box.MidX, box.MidY));
        using var white = Fill(SKColors.White);
        c.DrawPath(text, white);
    }
}
