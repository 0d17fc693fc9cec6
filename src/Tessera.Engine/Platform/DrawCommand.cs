using System.Numerics;

namespace Tessera.Engine;

public enum DrawKind
{
    /// <summary>A picture stretched over the quad.</summary>
    Sprite,
    /// <summary>A filled rectangle with rounded corners (<see cref="DrawCommand.CornerRadius"/> in pixels).</summary>
    Rectangle,
    /// <summary>A line of text; the quad's centre is the anchor, <see cref="DrawCommand.Alignment"/> says which side.</summary>
    Text,
}

public enum TextAlignment { Left, Center, Right }

/// <summary>
/// One thing to draw, already placed in window pixels (origin top-left, y down) so that a backend only
/// has to draw it: a quad given by its centre, size and clockwise rotation in degrees.
/// </summary>
public struct DrawCommand
{
    public DrawKind Kind;
    public Vector2 Center;
    public Vector2 Size;
    public float Rotation;
    public Color Tint;
    public Sprite? Sprite;
    public float CornerRadius;
    public string? Text;
    public float FontSize;
    public bool Bold;
    public TextAlignment Alignment;
    /// <summary>Outline width in pixels for text (0 for none), drawn in <see cref="OutlineColor"/>.</summary>
    public float Outline;
    public Color OutlineColor;

    /// <summary>
    /// True when both draw exactly the same pixels: every field alike (the picture the very same one, the
    /// text the same characters). A value that is not a number never matches.
    /// </summary>
    public readonly bool Matches(in DrawCommand other) =>
        Kind == other.Kind
        && Center == other.Center
        && Size == other.Size
        && Rotation == other.Rotation
        && SameColor(Tint, other.Tint)
        && ReferenceEquals(Sprite, other.Sprite)
        && CornerRadius == other.CornerRadius
        && string.Equals(Text, other.Text, StringComparison.Ordinal)
        && FontSize == other.FontSize
        && Bold == other.Bold
        && Alignment == other.Alignment
        && Outline == other.Outline
        && SameColor(OutlineColor, other.OutlineColor);

    // The record's own equality calls NaN equal to NaN; a drawing with a NaN in it must never be taken as unchanged.
    private static bool SameColor(Color a, Color b) => a.R == b.R && a.G == b.G && a.B == b.B && a.A == b.A;
}

/// <summary>The frame's drawing, in order: the first command is drawn first (furthest back).</summary>
public sealed class DrawList
{
    private DrawCommand[] items = new DrawCommand[256];

    public int Count { get; private set; }

    public Color ClearColor { get; set; } = Color.Black;

    public ref DrawCommand this[int index] => ref items[index];

    public ReadOnlySpan<DrawCommand> Items => items.AsSpan(0, Count);

    public void Clear() => Count = 0;

    public ref DrawCommand Add()
    {
        if (Count == items.Length) Array.Resize(ref items, items.Length * 2);
        items[Count] = default;
        return ref items[Count++];
    }
}
