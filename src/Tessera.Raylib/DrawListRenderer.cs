using System.Numerics;
using Raylib_cs;
using Tessera.Engine;
using Image = Raylib_cs.Image;
using Rectangle = Raylib_cs.Rectangle;

namespace Tessera.Raylib;

/// <summary>
/// Draws a frame's draw list with raylib. Pictures are uploaded premultiplied and with mipmaps, so a tile
/// drawn at a third of its size stays smooth and its edges do not grow a dark fringe; the generator's
/// prepared chains (<see cref="PrebuiltTexture"/>) spare start-up the decoding and the filtering.
/// The last list drawn is remembered so that it can be drawn again for a screenshot.
/// </summary>
internal sealed class DrawListRenderer : IDisposable
{
    /// <summary>A picture file as uploaded to the GPU; <see cref="Valid"/> is false for a file that failed.</summary>
    private sealed class TextureEntry(DrawListRenderer owner)
    {
        /// <summary>The renderer (and so the GL context) the texture belongs to.</summary>
        public readonly DrawListRenderer Owner = owner;
        public Texture2D Texture;
        public bool Valid;
    }

    private readonly TextPainter text;
    private readonly Dictionary<string, TextureEntry> textures = new(StringComparer.Ordinal);
    private BlendMode blend;
    // The host keeps one draw list and rebuilds it each frame, so holding it costs no copy; between a
    // frame's drawing and a screenshot of it nothing rebuilds it.
    private DrawList? last;

    private Texture2D disc;

    /// <param name="discPicture">The corner disc's picture when it was made ahead (on any thread); made here otherwise.</param>
    public DrawListRenderer(TextPainter text, PrebuiltTexture? discPicture = null)
    {
        this.text = text;
        disc = UploadDisc(discPicture ?? DiscPicture());
    }

    public bool HasFrame => last is not null;

    /// <summary>Draws a frame's list; call between BeginDrawing and EndDrawing.</summary>
    public void Draw(DrawList list)
    {
        last = list;
        DrawLast();
    }

    /// <summary>Draws the last list drawn once more; call between BeginDrawing and EndDrawing.</summary>
    public void DrawLast()
    {
        if (last is null) return;
        Raylib_cs.Raylib.ClearBackground(RaylibColors.Opaque(last.ClearColor));
        blend = BlendMode.Alpha;
        foreach (ref readonly DrawCommand c in last.Items)
        {
            switch (c.Kind)
            {
                case DrawKind.Sprite:
                    DrawSprite(in c);
                    break;
                case DrawKind.Rectangle:
                    DrawRectangle(in c);
                    break;
                case DrawKind.Text:
                    // The glyph atlas is white with coverage in alpha: it wants the straight alpha blend.
                    UseBlend(BlendMode.Alpha);
                    text.Draw(in c);
                    break;
            }
        }
        UseBlend(BlendMode.Alpha);
    }

    private void UseBlend(BlendMode mode)
    {
        if (mode == blend) return;
        // Changing the blend mode flushes the batch, so consecutive pictures share one.
        if (mode == BlendMode.Alpha) Raylib_cs.Raylib.EndBlendMode();
        else Raylib_cs.Raylib.BeginBlendMode(mode);
        blend = mode;
    }

    private void DrawSprite(in DrawCommand c)
    {
        if (c.Sprite is null || c.Tint.A <= 0f || c.Size.X == 0f || c.Size.Y == 0f) return;
        TextureEntry entry = TextureFor(c.Sprite);
        if (!entry.Valid) return;
        UseBlend(BlendMode.AlphaPremultiply);

        Texture2D texture = entry.Texture;
        float w = MathF.Abs(c.Size.X), h = MathF.Abs(c.Size.Y);
        // A negative size mirrors the picture: raylib flips through a negative source rectangle.
        var source = new Rectangle(0, 0, c.Size.X < 0 ? -texture.Width : texture.Width, c.Size.Y < 0 ? -texture.Height : texture.Height);
        var dest = new Rectangle(c.Center.X, c.Center.Y, w, h);
        Raylib_cs.Raylib.DrawTexturePro(texture, source, dest, new Vector2(w * 0.5f, h * 0.5f), c.Rotation, RaylibColors.Premultiplied(c.Tint));
    }

    private void DrawRectangle(in DrawCommand c)
    {
        float w = MathF.Abs(c.Size.X), h = MathF.Abs(c.Size.Y);
        if (w <= 0f || h <= 0f || c.Tint.A <= 0f) return;
        UseBlend(BlendMode.AlphaPremultiply);
        Raylib_cs.Color color = RaylibColors.Premultiplied(c.Tint);

        float shorter = MathF.Min(w, h);
        float radius = Math.Clamp(c.CornerRadius, 0f, shorter * 0.5f);
        if (radius <= 0f)
        {
            Raylib_cs.Raylib.DrawRectanglePro(new Rectangle(c.Center.X, c.Center.Y, w, h), new Vector2(w * 0.5f, h * 0.5f), c.Rotation, color);
            return;
        }

        // raylib's own rounded rectangle has hard, stair-stepped corners without multisampling: the straight
        // parts are drawn as rectangles and each corner as a quarter of a smooth disc picture.
        bool rotated = c.Rotation != 0f;
        Vector2 centre = rotated ? LocalFrame.PushRotation(c.Center, c.Rotation) : c.Center;
        float left = centre.X - w * 0.5f, top = centre.Y - h * 0.5f, right = left + w, bottom = top + h;
        if (w > 2f * radius) Raylib_cs.Raylib.DrawRectangleRec(new Rectangle(left + radius, top, w - 2f * radius, h), color);
        if (h > 2f * radius)
        {
            Raylib_cs.Raylib.DrawRectangleRec(new Rectangle(left, top + radius, radius, h - 2f * radius), color);
            Raylib_cs.Raylib.DrawRectangleRec(new Rectangle(right - radius, top + radius, radius, h - 2f * radius), color);
        }
        const float q = DiscSize / 2f;
        DrawCorner(new Rectangle(0, 0, q, q), new Rectangle(left, top, radius, radius), color);
        DrawCorner(new Rectangle(q, 0, q, q), new Rectangle(right - radius, top, radius, radius), color);
        DrawCorner(new Rectangle(0, q, q, q), new Rectangle(left, bottom - radius, radius, radius), color);
        DrawCorner(new Rectangle(q, q, q, q), new Rectangle(right - radius, bottom - radius, radius, radius), color);
        if (rotated) Rlgl.PopMatrix();
    }

    private void DrawCorner(Rectangle source, Rectangle dest, Raylib_cs.Color color) =>
        Raylib_cs.Raylib.DrawTexturePro(disc, source, dest, Vector2.Zero, 0f, color);

    /// <summary>Side of the disc picture the corners are cut from.</summary>
    private const int DiscSize = 128;

    /// <summary>
    /// A white disc, premultiplied, whose edge fades over one texel, with its mipmaps: any corner radius
    /// draws from it with a smooth edge. Touches no GL state, so it can be made while the window opens.
    /// </summary>
    internal static PrebuiltTexture DiscPicture()
    {
        const float r = DiscSize / 2f;
        var level0 = new byte[DiscSize * DiscSize * 4];
        for (int y = 0; y < DiscSize; y++)
        {
            for (int x = 0; x < DiscSize; x++)
            {
                float dx = x + 0.5f - r, dy = y + 0.5f - r;
                float coverage = Math.Clamp(r - MathF.Sqrt(dx * dx + dy * dy) + 0.5f, 0f, 1f);
                level0.AsSpan((y * DiscSize + x) * 4, 4).Fill((byte)MathF.Round(coverage * 255f));
            }
        }
        return PrebuiltTexture.WithChain(level0, DiscSize, DiscSize, 4, sourceHash: []);
    }

    private static Texture2D UploadDisc(PrebuiltTexture chain)
    {
        Texture2D texture = Upload(chain, PixelFormat.UncompressedR8G8B8A8);
        Raylib_cs.Raylib.SetTextureFilter(texture, TextureFilter.Bilinear);
        Raylib_cs.Raylib.SetTextureWrap(texture, TextureWrap.Clamp);
        return texture;
    }

    /// <summary>Uploads a picture ahead of its first draw (once; later calls find it uploaded).</summary>
    public void Prepare(Sprite sprite) => TextureFor(sprite);

    /// <summary>
    /// Uploads a picture whose file was already read (by <see cref="Read"/>, on any thread); a picture
    /// already uploaded is left as it is.
    /// </summary>
    public void Prepare(Sprite sprite, PictureFile file)
    {
        if (sprite.BackendHandle is TextureEntry cached && cached.Owner == this) return;
        if (!textures.TryGetValue(sprite.FilePath, out TextureEntry? entry))
        {
            entry = Upload(sprite, file);
            textures[sprite.FilePath] = entry;
        }
        sprite.BackendHandle = entry;
    }

    /// <summary>True when the picture's file is uploaded already (so reading it again would be wasted).</summary>
    public bool IsUploaded(Sprite sprite) =>
        (sprite.BackendHandle is TextureEntry cached && cached.Owner == this) || textures.ContainsKey(sprite.FilePath);

    private TextureEntry TextureFor(Sprite sprite)
    {
        // A handle left by an earlier window (closed, its textures gone) is not ours to draw with.
        if (sprite.BackendHandle is TextureEntry cached && cached.Owner == this) return cached;
        // Several sprites may name one file (the same picture under two paths, a reloaded skin): one texture.
        if (!textures.TryGetValue(sprite.FilePath, out TextureEntry? entry))
        {
            entry = Upload(sprite, Read(sprite));
            textures[sprite.FilePath] = entry;
        }
        sprite.BackendHandle = entry;
        return entry;
    }

    /// <summary>
    /// A picture's file as read from the disk, with the generator's prepared chain inflated when it was made
    /// from this very file. Touches no GL state, so it runs on any thread; the upload is <see cref="Prepare(Sprite, PictureFile)"/>.
    /// </summary>
    public sealed class PictureFile
    {
        internal byte[]? Bytes;
        internal PrebuiltTexture? Prebuilt;
    }

    public static PictureFile Read(Sprite sprite)
    {
        var picture = new PictureFile();
        string path = sprite.FilePath;
        try
        {
            picture.Bytes = File.ReadAllBytes(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return picture;
        }
        // The generator's prepared chain when it was made from this very file; otherwise (a player's own
        // picture) it is decoded and its mipmaps made at the upload.
        if (PrebuiltTexture.TryRead(PrebuiltTexture.PathFor(path), PrebuiltTexture.HashOf(picture.Bytes)) is { BytesPerPixel: 4 } prebuilt)
            picture.Prebuilt = prebuilt;
        return picture;
    }

    private TextureEntry Upload(Sprite sprite, PictureFile picture)
    {
        var entry = new TextureEntry(this);
        string path = sprite.FilePath;
        if (picture.Bytes is not { } file)
        {
            BackendLog.Warning($"Picture {sprite.ResourcePath} is missing or unreadable ({path}); it is not drawn.");
            return entry;
        }
        Texture2D texture = picture.Prebuilt is { } prebuilt
            ? Upload(prebuilt, PixelFormat.UncompressedR8G8B8A8)
            : Decode(sprite, file);
        if (!Raylib_cs.Raylib.IsTextureValid(texture))
        {
            BackendLog.Warning($"Picture {sprite.ResourcePath} could not be uploaded ({path}); it is not drawn.");
            return entry;
        }
        // The nearest mipmap level, filtered: as smooth as blending two levels for pictures that are drawn at
        // a steady size, at half the sampling cost of every pixel they cover.
        Raylib_cs.Raylib.SetTextureFilter(texture, TextureFilter.Bilinear);
        Raylib_cs.Raylib.SetTextureWrap(texture, TextureWrap.Clamp);
        entry.Texture = texture;
        entry.Valid = true;
        return entry;
    }

    /// <summary>Uploads every level of a prepared texture as it is.</summary>
    internal static unsafe Texture2D Upload(PrebuiltTexture prebuilt, PixelFormat format)
    {
        fixed (byte* pixels = prebuilt.Pixels)
        {
            var image = new Image
            {
                Data = pixels,
                Width = prebuilt.Width,
                Height = prebuilt.Height,
                Mipmaps = prebuilt.Levels,
                Format = format,
            };
            return Raylib_cs.Raylib.LoadTextureFromImage(image);
        }
    }

    private static Texture2D Decode(Sprite sprite, byte[] file)
    {
        Image image = Raylib_cs.Raylib.LoadImageFromMemory(Path.GetExtension(sprite.FilePath), file);
        if (!Raylib_cs.Raylib.IsImageValid(image))
        {
            BackendLog.Warning($"Picture {sprite.ResourcePath} could not be decoded ({sprite.FilePath}); it is not drawn.");
            return default;
        }
        Raylib_cs.Raylib.ImageFormat(ref image, PixelFormat.UncompressedR8G8B8A8);
        // Premultiplied, the mipmap levels average colour weighted by coverage: edges fade, not darken.
        Raylib_cs.Raylib.ImageAlphaPremultiply(ref image);
        Texture2D texture = Raylib_cs.Raylib.LoadTextureFromImage(image);
        Raylib_cs.Raylib.UnloadImage(image);
        if (Raylib_cs.Raylib.IsTextureValid(texture)) Raylib_cs.Raylib.GenTextureMipmaps(ref texture);
        return texture;
    }

    public void Dispose()
    {
        foreach (TextureEntry entry in textures.Values)
        {
            if (entry.Valid) Raylib_cs.Raylib.UnloadTexture(entry.Texture);
            entry.Valid = false;
        }
        textures.Clear();
        if (disc.Id != 0) Raylib_cs.Raylib.UnloadTexture(disc);
        disc = default;
        last = null;
    }
}
