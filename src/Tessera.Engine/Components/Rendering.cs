using System.Numerics;

namespace Tessera.Engine;

/// <summary>A component that draws. The host collects these every frame in drawing order.</summary>
public abstract class Renderer : Component
{
    public bool Enabled { get; set; } = true;

    /// <summary>Multiplies the picture's colours (and alpha).</summary>
    public Color Color { get; set; } = Color.White;

    internal abstract void Draw(ref DrawContext context);
}

/// <summary>A picture in the world, drawn at its native size (pixels / <see cref="Sprite.PixelsPerUnit"/>).</summary>
public sealed class SpriteRenderer : Renderer
{
    public Sprite? Sprite { get; set; }

    /// <summary>Overrides the drawn size in local units; null for the sprite's own size.</summary>
    public Vector2? Size { get; set; }

    internal override void Draw(ref DrawContext context)
    {
        if (Sprite is null) return;
        context.AddQuad(DrawKind.Sprite, Size ?? Sprite.WorldSize, Vector2.Zero, Color, Sprite, 0);
    }
}

/// <summary>
/// A screen image: its picture stretched over the object's rectangle (or at the picture's size without
/// one); without a picture, a filled rectangle with rounded corners.
/// </summary>
public sealed class Image : Renderer
{
    public Sprite? Sprite { get; set; }

    /// <summary>Corner radius in local units, for images without a picture.</summary>
    public float CornerRadius { get; set; }

    /// <summary>Keep the picture's proportions inside the rectangle.</summary>
    public bool PreserveAspect { get; set; }

    /// <summary>Takes pointer presses (blocks the world below it and feeds buttons).</summary>
    public bool RaycastTarget { get; set; } = true;

    /// <summary>Sets the rectangle to the picture's pixel size.</summary>
    public void SetNativeSize()
    {
        if (Sprite is null) return;
        var rect = GameObject.GetComponent<UiRect>() ?? GameObject.AddComponent<UiRect>();
        rect.Size = new Vector2(Sprite.PixelWidth, Sprite.PixelHeight);
    }

    internal override void Draw(ref DrawContext context)
    {
        Vector2 size, center;
        if (GameObject.Rect is { } rect)
        {
            size = rect.Size;
            center = (new Vector2(0.5f) - rect.Pivot) * size;
        }
        else if (Sprite is not null)
        {
            size = new Vector2(Sprite.PixelWidth, Sprite.PixelHeight);
            center = Vector2.Zero;
        }
        else return;

        if (Sprite is not null && PreserveAspect && Sprite.PixelHeight > 0 && size.Y > 0)
        {
            float aspect = Sprite.PixelWidth / (float)Sprite.PixelHeight;
            size = size.X / size.Y > aspect ? new Vector2(size.Y * aspect, size.Y) : new Vector2(size.X, size.X / aspect);
        }
        Color tint = Color;
        if (GameObject.GetComponent<Button>() is { } button) tint *= button.StateTint;
        context.AddQuad(Sprite is null ? DrawKind.Rectangle : DrawKind.Sprite, size, center, tint, Sprite, CornerRadius);
    }
}

/// <summary>
/// A line (or lines) of text. Font size is in local units. With a rectangle the text is aligned inside
/// it; without one, aligned about the object's position.
/// </summary>
public sealed class Text : Renderer
{
    public string Value { get; set; } = "";

    public float FontSize { get; set; } = 32;

    public bool Bold { get; set; } = true;

    public TextAlignment Alignment { get; set; } = TextAlignment.Center;

    /// <summary>Outline width in local units (0 for none).</summary>
    public float Outline { get; set; }

    public Color OutlineColor { get; set; } = Color.Black;

    public bool RaycastTarget { get; set; }

    internal override void Draw(ref DrawContext context)
    {
        if (string.IsNullOrEmpty(Value)) return;
        Vector2 anchor = Vector2.Zero;
        if (GameObject.Rect is { } rect)
        {
            float x = Alignment switch
            {
                TextAlignment.Left => 0f,
                TextAlignment.Right => 1f,
                _ => 0.5f,
            };
            anchor = (new Vector2(x, 0.5f) - rect.Pivot) * rect.Size;
        }
        context.AddText(Value, FontSize, Bold, Alignment, anchor, Color, Outline, OutlineColor);
    }
}

/// <summary>A rectangle in its parent's rectangle: size, pivot (0..1) and the anchor point (0..1) in the parent.</summary>
public sealed class UiRect : Component
{
    private Vector2 size = new(100, 100);

    /// <summary>The rectangle's size; with <see cref="Stretch"/>, the parent's size plus this margin (negative insets).</summary>
    public Vector2 Size
    {
        get
        {
            if (!Stretch || Transform.Parent is null || !Transform.Parent.TryGetRect(out _, out Vector2 parentSize)) return size;
            return parentSize + size;
        }
        set => size = value;
    }

    /// <summary>Fill the parent's rectangle (centred), e.g. a full-screen backdrop; <see cref="Size"/> set is then a margin.</summary>
    public bool Stretch { get; set; }

    /// <summary>The point of this rectangle that sits at the object's position.</summary>
    public Vector2 Pivot { get; set; } = new(0.5f, 0.5f);

    /// <summary>Where in the parent's rectangle the object's local position is measured from.</summary>
    public Vector2 Anchor { get; set; } = new(0.5f, 0.5f);

    /// <summary>True when a point of the object's space lies inside the rectangle.</summary>
    public bool Contains(Vector2 point)
    {
        Vector2 local = Transform.InverseTransformPoint(point);
        Vector2 min = -Pivot * Size;
        return local.X >= min.X && local.Y >= min.Y && local.X <= min.X + Size.X && local.Y <= min.Y + Size.Y;
    }
}

/// <summary>
/// The root of a screen-space canvas. Its units are pixels of the reference resolution, scaled to the
/// window by the smaller of the two ratios, so a 540 by 960 design fits any window; the origin is the
/// bottom-left corner, y up.
/// </summary>
public sealed class Canvas : Component
{
    public float ReferenceWidth { get; set; } = 540;
    public float ReferenceHeight { get; set; } = 960;

    /// <summary>Canvases with a higher order draw over lower ones; all canvases draw over the world.</summary>
    public int SortOrder { get; set; }

    /// <summary>
    /// Laid out at the window's own size and drawn over the frame's picture as it is, even while the game
    /// lays out at another size whose picture is fit into the window (<see cref="GameHost.Fit"/>): the
    /// controls of a recorded game being watched, which the watched game never sees. While the sizes
    /// differ, the host's own pointer (the recorded one) does not reach such a canvas.
    /// </summary>
    public bool OnWindow { get; set; }

    private float Width => OnWindow ? Host.Platform.ScreenWidth : Host.ScreenWidth;

    private float Height => OnWindow ? Host.Platform.ScreenHeight : Host.ScreenHeight;

    public float ScaleFactor
    {
        get
        {
            float s = MathF.Min(Width / ReferenceWidth, Height / ReferenceHeight);
            return s > 0 ? s : 1f;
        }
    }

    /// <summary>The canvas size in canvas units (the whole window).</summary>
    public Vector2 CanvasSize => new(Width / ScaleFactor, Height / ScaleFactor);

    internal Matrix3x2 RootMatrix
    {
        get
        {
            var t = GameObject.Transform;
            float s = ScaleFactor;
            return Matrix3x2.CreateScale(t.LocalScale.X * s, t.LocalScale.Y * s);
        }
    }
}

/// <summary>
/// The world camera: orthographic, centred on its object's position. It shows
/// <see cref="OrthographicSize"/> world units above and below its centre, more if the window is too
/// narrow to show <see cref="MinVisibleWidth"/> units across.
/// </summary>
public sealed class Camera : Component
{
    public float OrthographicSize { get; set; } = 5f;

    /// <summary>The world width always kept in view (0: none).</summary>
    public float MinVisibleWidth { get; set; }

    public Color BackgroundColor { get; set; } = Color.Black;

    public static Camera? Main => GameHost.Current.MainCamera;

    /// <summary>Width over height of the screen (1 while it has no height).</summary>
    private float Aspect => Host.ScreenHeight > 0 ? Host.ScreenWidth / (float)Host.ScreenHeight : 1f;

    /// <summary>The half height actually shown, after the minimum width is honoured.</summary>
    public float EffectiveOrthographicSize
    {
        get
        {
            float aspect = Aspect;
            float forWidth = MinVisibleWidth > 0 && aspect > 0 ? MinVisibleWidth / aspect / 2f : 0f;
            return MathF.Max(OrthographicSize, forWidth);
        }
    }

    /// <summary>Screen pixels per world unit.</summary>
    public float PixelsPerUnit => Host.ScreenHeight / (2f * EffectiveOrthographicSize);

    /// <summary>World to screen pixels (origin bottom-left, y up).</summary>
    internal Matrix3x2 WorldToScreenMatrix
    {
        get
        {
            Vector3 c = Transform.Position;
            float ppu = PixelsPerUnit;
            return Matrix3x2.CreateTranslation(-c.X, -c.Y) * Matrix3x2.CreateScale(ppu)
                * Matrix3x2.CreateTranslation(Host.ScreenWidth / 2f, Host.ScreenHeight / 2f);
        }
    }

    public Vector2 WorldToScreenPoint(Vector3 world) => Vector2.Transform(new Vector2(world.X, world.Y), WorldToScreenMatrix);

    public Vector3 ScreenToWorldPoint(Vector2 screen)
    {
        Matrix3x2.Invert(WorldToScreenMatrix, out Matrix3x2 inverse);
        return new Vector3(Vector2.Transform(screen, inverse), 0);
    }

    /// <summary>The world box shown (centre and size).</summary>
    public (Vector3 Center, Vector3 Size) VisibleBounds()
    {
        float s = EffectiveOrthographicSize;
        return (Transform.Position, new Vector3(Aspect * 2f * s, 2f * s, 0));
    }
}
