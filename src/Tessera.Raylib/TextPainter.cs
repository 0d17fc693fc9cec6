using System.Numerics;
using Raylib_cs;
using Tessera.Engine;
using RlColor = Raylib_cs.Color;

namespace Tessera.Raylib;

/// <summary>
/// Lays out and draws the engine's text commands: line breaks, alignment about the anchor, vertical
/// centring, an outline, rotation. Measuring goes through the same code so layout and drawing agree.
/// </summary>
/// <remarks>
/// Made without a window (on any thread), it measures at once with the fonts it was given; <see cref="Upload"/>
/// then sends their atlases up once the window is open, and from then on it draws.
/// </remarks>
internal sealed class TextPainter : IDisposable
{
    public const string BoldFile = "Tessera-Bold.ttf";
    public const string RegularFile = "Tessera-Regular.ttf";

    private readonly string folder;
    private readonly FontFace? madeRegular;
    private readonly FontFace? madeBold;
    // Null only before Upload when neither font file could be used: raylib's own font then comes with the window.
    private FontFace? regular;
    private FontFace? bold;
    private FontFace? builtIn;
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
        folder = prepared.Folder;
        madeRegular = prepared.Regular is { } regularFont ? FontFace.Make(regularFont) : null;
        madeBold = prepared.Bold is { } boldFont ? FontFace.Make(boldFont) : null;
        // Whichever of the two exists stands in for the other.
        regular = madeRegular ?? madeBold;
        bold = madeBold ?? madeRegular;
    }

    /// <summary>True when text can be measured before <see cref="Upload"/> (a font file was read).</summary>
    public bool CanMeasure => regular is not null;

    /// <summary>
    /// Uploads the fonts' atlases (main thread, window open). A font whose atlas the GPU refuses is left
    /// out, the other standing in; with neither, text is drawn in raylib's built-in font.
    /// </summary>
    public void Upload()
    {
        FontFace? r = madeRegular is { } regularFace && regularFace.Upload() ? regularFace : null;
        FontFace? b = madeBold is { } boldFace && boldFace.Upload() ? boldFace : null;
        if (r is null && b is null)
        {
            BackendLog.Warning($"No font found in {folder}; text is drawn in raylib's built-in font.");
            builtIn = FontFace.BuiltIn();
        }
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

    public string RegularName => Face(false).Name;

    public string BoldName => Face(true).Name;

    private FontFace Face(bool isBold) => (isBold ? bold : regular) ?? throw new InvalidOperationException("The fonts are not up yet.");

    public Vector2 Measure(string text, float fontSize, bool isBold)
    {
        if (string.IsNullOrEmpty(text) || fontSize <= 0f) return Vector2.Zero;
        FontFace face = Face(isBold);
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
        FontFace face = Face(c.Bold);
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
        FontFace face = Face(c.Bold);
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
        madeRegular?.Dispose();
        madeBold?.Dispose();
        builtIn?.Dispose();
    }
}
