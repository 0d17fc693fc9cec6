using System.Numerics;
using Raylib_cs;
using Tessera.Engine;
using RlColor = Raylib_cs.Color;

namespace Tessera.Raylib;

/// <summary>
/// Lays out and draws the engine's text commands: line breaks, alignment about the anchor, vertical
/// centring, an outline, rotation. Measuring goes through the same code so layout and drawing agree.
/// </summary>
internal sealed class TextPainter : IDisposable
{
    public const string BoldFile = "Tessera-Bold.ttf";
    public const string RegularFile = "Tessera-Regular.ttf";

    private readonly FontFace regular;
    private readonly FontFace bold;
    private readonly FontFace? builtIn;
    private readonly Utf8Text utf8 = new();
    /// <summary>Draws an outline in one pass where it can; null draws the eight copies.</summary>
    private OutlineShader? outlines;
    private bool outlinesTried;

    // Outline copies go round a circle, so diagonal strokes are as thick as straight ones.
    private static readonly Vector2[] OutlineDirections = BuildOutlineDirections();
    private static readonly Vector2[] InPlace = [Vector2.Zero];

    /// <summary>The game's two fonts read and made ready, without a window (see <see cref="FontFace.Prepare"/>).</summary>
    public sealed record PreparedFonts(string Folder, FontFace.Prepared? Regular, FontFace.Prepared? Bold);

    public static PreparedFonts Prepare(string assetsDir)
    {
        string fonts = Path.Combine(assetsDir, "fonts");
        return new PreparedFonts(fonts, FontFace.Prepare(Path.Combine(fonts, RegularFile)), FontFace.Prepare(Path.Combine(fonts, BoldFile)));
    }

    public TextPainter(PreparedFonts prepared)
    {
        FontFace? r = prepared.Regular is { } regularFont ? FontFace.Load(regularFont) : null;
        FontFace? b = prepared.Bold is { } boldFont ? FontFace.Load(boldFont) : null;
        if (r is null && b is null)
        {
            BackendLog.Warning($"No font found in {prepared.Folder}; text is drawn in raylib's built-in font.");
            builtIn = FontFace.BuiltIn();
        }
        // Whichever of the two exists stands in for the other.
        regular = r ?? b ?? builtIn!;
        bold = b ?? r ?? builtIn!;
    }

    /// <summary>From now on outlines are drawn in one pass where the window can (see <see cref="OutlineShader"/>); once is enough.</summary>
    public void StartOutlineShader()
    {
        if (outlinesTried) return;
        outlinesTried = true;
        outlines = OutlineShader.TryLoad();
    }

    public string RegularName => regular.Name;

    public string BoldName => bold.Name;

    public Vector2 Measure(string text, float fontSize, bool isBold)
    {
        if (string.IsNullOrEmpty(text) || fontSize <= 0f) return Vector2.Zero;
        FontFace face = isBold ? bold : regular;
        float width = 0f;
        int lines = 0;
        foreach (var line in text.AsSpan().EnumerateLines())
        {
            width = MathF.Max(width, face.MeasureLine(utf8.Encode(line), fontSize));
            lines++;
        }
        return new Vector2(width, fontSize + (lines - 1) * fontSize * FontFace.LineHeight);
    }

    public void Draw(in DrawCommand c)
    {
        string? text = c.Text;
        if (string.IsNullOrEmpty(text) || c.FontSize <= 0f || c.Tint.A <= 0f) return;
        FontFace face = c.Bold ? bold : regular;
        float size = c.FontSize;

        bool rotated = c.Rotation != 0f;
        Vector2 anchor = rotated ? LocalFrame.PushRotation(c.Center, c.Rotation) : c.Center;

        // The whole outline goes under the whole text, so one line's outline never covers another line.
        if (c.Outline > 0f && c.OutlineColor.A > 0f)
        {
            RlColor outline = RaylibColors.Straight(c.OutlineColor.WithAlpha(c.OutlineColor.A * c.Tint.A));
            if (outlines is not null && OutlineShader.Reaches(face, size, c.Outline))
            {
                outlines.Begin(face, size, c.Outline, OutlineDirections);
                DrawLines(face, text, size, c.Alignment, anchor, InPlace, 0f, outline);
                OutlineShader.End();
            }
            else
            {
                DrawLines(face, text, size, c.Alignment, anchor, OutlineDirections, c.Outline, outline);
            }
        }
        DrawLines(face, text, size, c.Alignment, anchor, InPlace, 0f, RaylibColors.Straight(c.Tint));

        if (rotated) Rlgl.PopMatrix();
    }

    /// <summary>
    /// Every pixel <see cref="Draw"/> can touch for the command: the laid-out lines' box about the anchor,
    /// turned with the text, grown by the outline and by half a font size for the glyphs' padding and any
    /// part of a glyph that reaches past its line. Empty when the command draws nothing.
    /// </summary>
    public PixelRect BoundsOf(in DrawCommand c)
    {
        string? text = c.Text;
        if (string.IsNullOrEmpty(text) || c.FontSize <= 0f || c.Tint.A <= 0f) return default;
        float size = c.FontSize;
        float width = Measure(text, size, c.Bold).X;
        FontFace face = c.Bold ? bold : regular;
        int lineCount = CountLines(text);
        float lineStep = size * FontFace.LineHeight;
        float top = -face.CapMiddle * size - (lineCount - 1) * lineStep * 0.5f;
        float bottom = top + (lineCount - 1) * lineStep + size;
        float left = c.Alignment switch
        {
            TextAlignment.Center => -width * 0.5f,
            TextAlignment.Right => -width,
            _ => 0f,
        };
        float outline = c.Outline > 0f && c.OutlineColor.A > 0f ? c.Outline : 0f;
        return PixelRect.Turned(c.Center, left, top, left + width, bottom, c.Rotation, size * 0.5f + outline + 2f);
    }

    /// <summary>
    /// Draws every line once at each offset (directions times <paramref name="distance"/>), laying each
    /// line out once for all of them.
    /// </summary>
    private void DrawLines(FontFace face, string text, float size, TextAlignment alignment, Vector2 anchor,
        Vector2[] offsets, float distance, RlColor tint)
    {
        int lineCount = CountLines(text);
        float lineStep = size * FontFace.LineHeight;
        float top = anchor.Y - face.CapMiddle * size - (lineCount - 1) * lineStep * 0.5f;
        foreach (var line in text.AsSpan().EnumerateLines())
        {
            byte[] bytes = utf8.Encode(line);
            float x = anchor.X;
            if (alignment != TextAlignment.Left)
            {
                float width = face.MeasureLine(bytes, size);
                x -= alignment == TextAlignment.Center ? width * 0.5f : width;
            }
            foreach (Vector2 offset in offsets) face.DrawLine(bytes, new Vector2(x, top) + offset * distance, size, tint);
            top += lineStep;
        }
    }

    private static int CountLines(string text)
    {
        int lines = 0;
        foreach (var _ in text.AsSpan().EnumerateLines()) lines++;
        return lines;
    }

    private static Vector2[] BuildOutlineDirections()
    {
        var directions = new Vector2[8];
        for (int i = 0; i < 8; i++)
        {
            float angle = i * MathF.PI / 4f;
            directions[i] = new Vector2(MathF.Cos(angle), MathF.Sin(angle));
        }
        return directions;
    }

    public void Dispose()
    {
        outlines?.Dispose();
        regular.Dispose();
        if (!ReferenceEquals(bold, regular)) bold.Dispose();
        builtIn?.Dispose();
    }
}
