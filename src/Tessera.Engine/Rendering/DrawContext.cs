using System.Numerics;

namespace Tessera.Engine;

/// <summary>
/// Where one object draws: its local-to-pixels matrix (y up), opacity and sort key, and where the picture
/// lies in the window (<see cref="Fit"/>: none unless the game lays out at a size the window does not have).
/// </summary>
internal struct DrawContext
{
    internal ScreenFit Fit;
    internal DrawListBuilder Builder;
    internal Matrix3x2 LocalToPixels;
    internal Matrix3x2 SpaceToPixels;
    internal float Alpha;
    internal long Key;
    internal float ScreenHeight;

    internal void AddQuad(DrawKind kind, Vector2 size, Vector2 localCenter, Color tint, Sprite? sprite, float cornerRadius)
    {
        Matrix3x2 m = LocalToPixels;
        float sx = MathF.Sqrt(m.M11 * m.M11 + m.M12 * m.M12);
        float sy = MathF.Sqrt(m.M21 * m.M21 + m.M22 * m.M22);
        ref DrawCommand c = ref Builder.Add(Key);
        c.Kind = kind;
        c.Center = ToWindow(Vector2.Transform(localCenter, m));
        c.Size = new Vector2(size.X * sx, size.Y * sy) * Fit.Scale;
        c.Rotation = -MathF.Atan2(m.M12, m.M11) * (180f / MathF.PI);
        c.Tint = tint.WithAlpha(tint.A * Alpha);
        c.Sprite = sprite;
        c.CornerRadius = cornerRadius * MathF.Min(sx, sy) * Fit.Scale;
    }

    internal void AddSpaceQuad(DrawKind kind, Vector2 spacePosition, Vector2 size, float rotation, Color tint, Sprite? sprite, float cornerRadius)
    {
        Matrix3x2 m = SpaceToPixels;
        float s = MathF.Sqrt(m.M11 * m.M11 + m.M12 * m.M12);
        ref DrawCommand c = ref Builder.Add(Key);
        c.Kind = kind;
        c.Center = ToWindow(Vector2.Transform(spacePosition, m));
        c.Size = size * (s * Fit.Scale);
        c.Rotation = -rotation;
        c.Tint = tint.WithAlpha(tint.A * Alpha);
        c.Sprite = sprite;
        c.CornerRadius = cornerRadius * s * Fit.Scale;
    }

    internal void AddText(string text, float fontSize, bool bold, TextAlignment alignment, Vector2 localAnchor, Color color, float outline, Color outlineColor)
    {
        Matrix3x2 m = LocalToPixels;
        float sy = MathF.Sqrt(m.M21 * m.M21 + m.M22 * m.M22);
        ref DrawCommand c = ref Builder.Add(Key);
        c.Kind = DrawKind.Text;
        c.Center = ToWindow(Vector2.Transform(localAnchor, m));
        c.Rotation = -MathF.Atan2(m.M12, m.M11) * (180f / MathF.PI);
        c.Text = text;
        c.FontSize = fontSize * sy * Fit.Scale;
        c.Bold = bold;
        c.Alignment = alignment;
        c.Tint = color.WithAlpha(color.A * Alpha);
        c.Outline = outline * sy * Fit.Scale;
        c.OutlineColor = outlineColor.WithAlpha(outlineColor.A * Alpha);
    }

    /// <summary>A filled rectangle given in window pixels, whatever the fit: the bars beside a fit picture.</summary>
    internal readonly void AddWindowRectangle(PixelRect rect, Color color)
    {
        ref DrawCommand c = ref Builder.Add(Key);
        c.Kind = DrawKind.Rectangle;
        c.Center = new Vector2((rect.Left + rect.Right) / 2f, (rect.Top + rect.Bottom) / 2f);
        c.Size = new Vector2(rect.Width, rect.Height);
        c.Tint = color;
    }

    private readonly Vector2 ToWindow(Vector2 yUp) => Fit.ToWindow(new Vector2(yUp.X, ScreenHeight - yUp.Y));
}

/// <summary>Collects the frame's commands with their sort keys, then writes them to the list in order.</summary>
internal sealed class DrawListBuilder
{
    private DrawCommand[] staged = new DrawCommand[256];
    private Entry[] entries = new Entry[256];
    private int count;
    // A cached comparison: sorting through an IComparer would allocate a delegate every frame.
    private static readonly Comparison<Entry> ByKeyThenIndex = static (x, y) =>
    {
        int c = x.Key.CompareTo(y.Key);
        return c != 0 ? c : x.Index.CompareTo(y.Index);
    };

    internal void Begin() => count = 0;

    internal ref DrawCommand Add(long key)
    {
        if (count == staged.Length)
        {
            Array.Resize(ref staged, count * 2);
            Array.Resize(ref entries, count * 2);
        }
        entries[count] = new Entry(key, count);
        staged[count] = default;
        return ref staged[count++];
    }

    internal void Finish(DrawList list)
    {
        entries.AsSpan(0, count).Sort(ByKeyThenIndex);
        list.Clear();
        for (int i = 0; i < count; i++) list.Add() = staged[entries[i].Index];
    }

    private readonly record struct Entry(long Key, int Index);
}
