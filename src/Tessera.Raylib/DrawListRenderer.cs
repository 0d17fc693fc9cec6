using System.Numerics;
using System.Runtime.InteropServices;
using Raylib_cs;
using Tessera.Engine;
using Image = Raylib_cs.Image;
using Rectangle = Raylib_cs.Rectangle;

namespace Tessera.Raylib;

/// <summary>
/// Draws a frame's draw list with raylib. Pictures are uploaded premultiplied and with mipmaps, so a tile
/// drawn at a third of its size stays smooth and its edges do not grow a dark fringe; the generator's
/// prepared chains (<see cref="PrebuiltTexture"/>) spare start-up the decoding and the filtering.
/// A frame draws again only the regions where its list differs from the last one (<see cref="DirtyRegions"/>),
/// each starting from a kept backdrop of the commands that have settled. Where the window keeps its back
/// buffer between frames (<see cref="PartialPresent"/>, a software renderer) the regions are drawn into it
/// and only they are shown; elsewhere the frame is composed in a texture that outlives it and the whole
/// texture is copied to the window before the swap. With multisampling the window itself is drawn whole
/// every frame, as the textures have none.
/// The last list drawn is remembered so that it can be shown again for a screenshot.
/// </summary>
internal sealed class DrawListRenderer : IDisposable, IDrawBounds
{
    /// <summary>A picture file as uploaded to the GPU; <see cref="Valid"/> is false for a file that failed.</summary>
    private sealed class TextureEntry(DrawListRenderer owner)
    {
        /// <summary>The renderer (and so the GL context) the texture belongs to.</summary>
        public readonly DrawListRenderer Owner = owner;
        public Texture2D Texture;
        public bool Valid;
    }

    // OpenGL's names for the framebuffer targets and the colour buffer, as rlgl passes them on.
    private const uint ReadFramebuffer = 0x8CA8;
    private const uint DrawFramebuffer = 0x8CA9;
    private const uint Framebuffer = 0x8D40;
    private const int ColorBufferBit = 0x4000;

    /// <summary>Frames a command has to stay the same before it joins the backdrop.</summary>
    private const int SettledFrames = 16;

    private readonly TextPainter text;
    private readonly Dictionary<string, TextureEntry> textures = new(StringComparer.Ordinal);
    /// <summary>What changed in the whole list, for the frame texture.</summary>
    private readonly DirtyRegions dirty = new();
    /// <summary>What changed in the backdrop's part of the list.</summary>
    private readonly DirtyRegions backdropDirty = new();
    private BlendMode blend;
    // The host keeps one draw list and rebuilds it each frame, so holding it costs no copy; between a
    // frame's drawing and a screenshot of it nothing rebuilds it.
    private DrawList? last;

    private Texture2D disc;

    /// <summary>The composed frame; no texture while the window is drawn directly or keeps the frame itself.</summary>
    private RenderTexture2D frame;
    /// <summary>The window's back buffer holds the frame between frames and shows its changed parts; null when it cannot.</summary>
    private PartialPresent? partial;
    private bool partialTried;
    /// <summary>True when the last frame went into the kept back buffer: it is shown by <see cref="Show"/>, never by a swap.</summary>
    private bool kept;
    /// <summary>The regions the last kept frame drew, to be shown; the whole window when <see cref="showWhole"/>.</summary>
    private readonly List<PixelRect> toShow = new();
    private bool showWhole;
    /// <summary>Size of the composing textures (the window's, in its pixels).</summary>
    private int targetWidth, targetHeight;
    /// <summary>
    /// The list's settled commands (the board, the cells, the tiles that lie still) composed on their own:
    /// a region of the frame that has to be drawn again starts as a copy of it, and only the other commands
    /// are drawn over that.
    /// </summary>
    private RenderTexture2D backdrop;
    /// <summary>The commands the backdrop holds, in the list's order, and which of the list's they are.</summary>
    private DrawCommand[] backdropItems = new DrawCommand[256];
    private bool[] inBackdrop = new bool[256];
    /// <summary>The boxes of the commands left out of the backdrop so far, while it is chosen.</summary>
    private readonly List<PixelRect> leftOut = new();
    /// <summary>True when <see cref="frame"/> holds the last frame drawn, as the window shows it.</summary>
    private bool framed;
    /// <summary>False when frames are drawn straight into the window: multisampling, or no texture could be made.</summary>
    private bool composes;
    /// <summary>
    /// The first frame is drawn whole whatever happens, so it goes straight to the window and the kept
    /// textures are made from the second frame on: the window shows its first picture sooner.
    /// </summary>
    private bool drawnOnce;

    /// <summary>
    /// What waits until this many frames have been drawn: the kept back buffer (finding the window takes
    /// a few round trips to the X server) and the one-pass outline shader (the driver compiles it at its
    /// first use). Both would hold up the first pictures by milliseconds; until then frames are drawn whole
    /// and swapped, and outlines drawn as copies.
    /// </summary>
    internal const int LateStartFrames = 30;
    private int framesDrawn;

    /// <summary>
    /// Frames the window keeps its size before its back buffer is kept again. The back buffer takes a new
    /// window size only at a buffer swap, so while the size changes (a resize, fullscreen) frames are
    /// drawn whole and swapped.
    /// </summary>
    private const int SettleFrames = 30;
    private int unsettled;
    /// <summary>True when the composing textures at the window's size go with the kept back buffer (no frame texture).</summary>
    private bool keptTargets;

    /// <param name="discPicture">The corner disc's picture when it was made ahead (on any thread); made here otherwise.</param>
    public DrawListRenderer(TextPainter text, PrebuiltTexture? discPicture = null)
    {
        this.text = text;
        disc = UploadDisc(discPicture ?? DiscPicture());
        composes = !Raylib_cs.Raylib.IsWindowState(ConfigFlags.Msaa4xHint);
    }

    public bool HasFrame => last is not null;

    /// <summary>
    /// True when the last frame was drawn into the window's kept back buffer: <see cref="Show"/> puts it on
    /// the screen, and the window must not swap buffers (a swap leaves the back buffer undefined), so the
    /// caller ends the frame without raylib's EndDrawing. The back buffer then holds the whole frame, as a
    /// screenshot wants it.
    /// </summary>
    public bool KeepsWindow => kept;

    /// <summary>
    /// True when <paramref name="list"/> differs from the frame the window keeps and shows only by commands
    /// moved less than <paramref name="pixels"/> (see <see cref="DirtyRegions.OnlyNudged"/>): drawn, it would
    /// look the same, so it may be left undrawn. Only where the window keeps its frame.
    /// </summary>
    public bool OnlyNudged(DrawList list, int width, int height, float pixels) =>
        kept && keptTargets && toShow.Count == 0 && !showWhole && dirty.OnlyNudged(list.Items, list.ClearColor, width, height, pixels);

    /// <summary>True when the last frame was drawn whole (the first one, a new size, no kept frame to build on).</summary>
    public bool LastDrawnWhole { get; private set; }

    /// <summary>The box round the regions the last frame drew again (empty when nothing changed), unless it was drawn whole.</summary>
    public PixelRect LastChange { get; private set; }

    /// <summary>
    /// Draws a frame's list; call after BeginDrawing, then EndDrawing, or <see cref="Show"/> (now, or left to
    /// the next frame's drawing) when <see cref="KeepsWindow"/>.
    /// </summary>
    public void Draw(DrawList list)
    {
        last = list;
        LastDrawnWhole = true;
        LastChange = default;
        bool first = !drawnOnce;
        drawnOnce = true;
        if (framesDrawn < LateStartFrames && ++framesDrawn == LateStartFrames) text.StartOutlineShader();
        if (unsettled > 0) unsettled--;
        if (first || !FrameReady())
        {
            Show();
            framed = false;
            // The window is swapped after this frame, so a later kept frame cannot build on its back buffer.
            if (kept) dirty.Invalidate();
            kept = false;
            DrawAll(list.Items, list.ClearColor);
            return;
        }
        int width = targetWidth, height = targetHeight;
        ReadOnlySpan<DrawCommand> items = list.Items;
        dirty.Update(items, list.ClearColor, width, height, this);

        ReadOnlySpan<DrawCommand> behind = SplitBackdrop(items, dirty.Bounds, dirty.Ages);
        backdropDirty.Update(behind, list.ClearColor, width, height, this);
        if (backdropDirty.Regions.Count > 0)
        {
            BeginDrawingInto(backdrop);
            DrawRegions(backdropDirty, behind, backdropDirty.Bounds, list.ClearColor, null, height);
            EndDrawingInto();
        }

        // What only reads the list, or draws into the backdrop, went on while the last frame was drawn;
        // the last frame goes to the window before this one draws over it.
        Show();
        if (backdrop.Id == 0)
        {
            // The display refused the last frame's copy (the window changed size): this one is drawn whole and swapped.
            DrawAll(items, list.ClearColor);
            return;
        }
        IReadOnlyList<PixelRect> regions = dirty.Regions;
        LastDrawnWhole = dirty.Full;
        for (int i = 0; i < regions.Count; i++) LastChange = LastChange.Union(regions[i]);
        if (keptTargets)
        {
            // The window's back buffer still holds the last frame: each region starts there as the backdrop
            // (laid as it is, texel for pixel), then gets the commands it lacks, and only the regions are shown.
            if (regions.Count > 0) DrawRegions(dirty, items, dirty.Bounds, null, inBackdrop, height, backdrop.Texture);
            Rlgl.DrawRenderBatchActive();
            // The renderer draws on its own threads from here on, while the caller goes on to other work;
            // showing the frame waits for them.
            GlFlush();
            // After a whole frame drawn straight to the window and swapped, or a new size, all of it is new.
            showWhole |= !kept || dirty.Full;
            kept = true;
            for (int i = 0; i < regions.Count; i++) toShow.Add(regions[i]);
            return;
        }
        if (regions.Count > 0)
        {
            // Each region starts as the backdrop (a copy, nothing drawn), then gets the commands it lacks.
            for (int i = 0; i < regions.Count; i++) Copy(backdrop, frame, regions[i], height);
            BeginDrawingInto(frame);
            DrawRegions(dirty, items, dirty.Bounds, null, inBackdrop, height);
            EndDrawingInto();
        }
        framed = true;
        Present();
    }

    /// <summary>
    /// Puts what the last kept frame drew on the screen: its regions, or the whole window when it lost its
    /// pixels (uncovered, restored) or was drawn whole. In place of the buffer swap; a frame that is not
    /// <see cref="KeepsWindow"/> needs none of it. It may wait until just before the next frame is drawn
    /// (the frame's drawing then goes on while the next one is worked out); nothing is shown twice.
    /// </summary>
    public void Show()
    {
        if (!kept || partial is null) return;
        if (partial.TakeRefused())
        {
            // The display refused an earlier copy (its answer comes after the copy): this frame is not
            // shown, and the window goes back to swapping whole frames until its size settles.
            ReleaseFrame();
            unsettled = SettleFrames;
            return;
        }
        if (partial.TakeExposed()) showWhole = true;
        if (toShow.Count == 0 && !showWhole) return;
        Rlgl.DrawRenderBatchActive();
        if (showWhole)
        {
            // The first kept frame, just after a swap: should the window have changed size since, the
            // back buffer is not the size the frame was drawn at and the copy fails. The window then
            // goes back to swapping until its size settles.
            if (!partial.CopyChecked(new PixelRect(0, 0, targetWidth, targetHeight), targetHeight))
            {
                ReleaseFrame();
                unsettled = SettleFrames;
            }
        }
        else if (ShownTogether(toShow) is { } together) partial.Copy(together, targetHeight);
        else
        {
            for (int i = 0; i < toShow.Count; i++) partial.Copy(toShow[i], targetHeight);
        }
        toShow.Clear();
        showWhole = false;
    }

    /// <summary>Shows the last frame drawn once more; call between BeginDrawing and EndDrawing.</summary>
    public void DrawLast()
    {
        // A kept back buffer holds the last frame whole already.
        if (last is null || kept) return;
        if (framed) Present();
        else DrawAll(last.Items, last.ClearColor);
    }

    /// <summary>
    /// Each copy to the window waits for the display to take it, which costs about as much as sending
    /// <see cref="CopyCost"/> more pixels: regions close together go as one copy of the box round them.
    /// </summary>
    private const long CopyCost = 65536;

    /// <summary>The box round the regions when one copy of it costs less than a copy of each; null otherwise.</summary>
    internal static PixelRect? ShownTogether(List<PixelRect> regions)
    {
        if (regions.Count < 2) return null;
        PixelRect box = regions[0];
        long apart = regions[0].Area;
        for (int i = 1; i < regions.Count; i++)
        {
            box = box.Union(regions[i]);
            apart += regions[i].Area + CopyCost;
        }
        return box.Area <= apart ? box : null;
    }

    /// <summary>
    /// Makes sure the frame and backdrop textures exist at the window's size (new ones start from nothing,
    /// so the next frame is drawn whole). False when the window is to be drawn directly.
    /// </summary>
    private bool FrameReady()
    {
        if (!composes) return false;
        DisplayScale scale = DisplayScale.OfWindow();
        int width = scale.ScreenWidth, height = scale.ScreenHeight;
        // A window whose pixels are not its points (a Retina display) or that has none is drawn whole each frame.
        if (!scale.IsOne)
        {
            ReleaseFrame();
            return false;
        }
        if (!partialTried && framesDrawn >= LateStartFrames)
        {
            partialTried = true;
            partial = PartialPresent.TryStart(width, height);
        }
        // Until it is known whether the window can keep its back buffer, frames are drawn whole into the
        // window, as the first one is: a frame texture as large as the window (8 MiB at 1920x1080, which a
        // software renderer takes from the process's own memory) would be dropped again a moment later.
        if (!partialTried)
        {
            ReleaseFrame();
            return false;
        }
        // When the window's back buffer becomes the frame, the composing texture goes and the first kept
        // frame is drawn whole; when the size changes, frames are drawn whole and swapped until it settles.
        bool keep = partial is not null && unsettled == 0;
        bool sameSize = targetWidth == width && targetHeight == height;
        if (backdrop.Id != 0 && sameSize && keptTargets == keep) return true;
        if (partial is not null && backdrop.Id != 0 && !sameSize)
        {
            unsettled = SettleFrames;
            keep = false;
        }
        ReleaseFrame();
        if (partial is not null && !keep) return false;
        targetWidth = width;
        targetHeight = height;
        keptTargets = keep;
        if ((!keep && !MakeTarget(width, height, out frame)) || !MakeTarget(width, height, out backdrop))
        {
            ReleaseFrame();
            composes = false;
            BackendLog.Warning("The frame cannot be kept between frames here; every frame is drawn whole.");
            return false;
        }
        return true;
    }

    /// <summary>
    /// A texture to compose in: colour only, its rows in the order the window keeps them, so that showing it
    /// is a plain copy. On Linux its pixels are stored in the window's own byte order, which lets Mesa's
    /// software renderer copy it to the window without drawing.
    /// </summary>
    private static unsafe bool MakeTarget(int width, int height, out RenderTexture2D target)
    {
        target = default;
        uint texture = Rlgl.LoadTexture(null, width, height, PixelFormat.UncompressedR8G8B8A8, 1);
        if (texture == 0) return false;
        if (OperatingSystem.IsLinux()) StoreAsWindowPixels(texture, width, height);
        uint framebuffer = Rlgl.LoadFramebuffer();
        target = new RenderTexture2D
        {
            Id = framebuffer,
            Texture = new Texture2D { Id = texture, Width = width, Height = height, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 },
        };
        if (framebuffer == 0) return false;
        Rlgl.FramebufferAttach(framebuffer, texture, FramebufferAttachType.ColorChannel0, FramebufferAttachTextureType.Texture2D, 0);
        return Rlgl.FramebufferComplete(framebuffer);
    }

    /// <summary>Gives the texture blue-green-red-alpha storage (asked for by its upload format, as Mesa picks it).</summary>
    private static void StoreAsWindowPixels(uint texture, int width, int height)
    {
        try
        {
            Rlgl.EnableTexture(texture);
            GlTexImage2D(GlTexture2D, 0, GlRgba, width, height, 0, GlBgra, GlUnsignedByte, IntPtr.Zero);
            Rlgl.DisableTexture();
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            // The texture keeps raylib's own storage: showing it then costs a draw, nothing else.
        }
    }

    private const uint GlTexture2D = 0x0DE1;
    private const int GlRgba = 0x1908;
    private const uint GlBgra = 0x80E1;
    private const uint GlUnsignedByte = 0x1401;

    [DllImport("libGL.so.1", EntryPoint = "glFlush")]
    private static extern void GlFlush();

    [DllImport("libGL.so.1", EntryPoint = "glTexImage2D")]
    private static extern void GlTexImage2D(uint target, int level, int internalFormat, int width, int height, int border, uint format, uint type, IntPtr pixels);

    private void ReleaseFrame()
    {
        Release(ref frame);
        Release(ref backdrop);
        targetWidth = targetHeight = 0;
        keptTargets = false;
        framed = false;
        kept = false;
        toShow.Clear();
        dirty.Invalidate();
        backdropDirty.Invalidate();
    }

    private static void Release(ref RenderTexture2D target)
    {
        if (target.Id != 0) Raylib_cs.Raylib.UnloadRenderTexture(target);
        else if (target.Texture.Id != 0) Rlgl.UnloadTexture(target.Texture.Id);
        target = default;
    }

    /// <summary>
    /// Starts drawing into a composing texture with the window's own projection (raylib's for a texture),
    /// so that the texture's rows run bottom first as the window's do. A shape's edge that lies on the
    /// centre of a row of pixels (a button 84 high centred on a half pixel) is then given to the same row
    /// in a texture as in the window: turned the other way up, the rasteriser gives it to the row beside,
    /// and a region copied from the backdrop into the window showed a one-pixel seam along such an edge.
    /// </summary>
    private static void BeginDrawingInto(RenderTexture2D target) => Raylib_cs.Raylib.BeginTextureMode(target);

    private static void EndDrawingInto()
    {
        Rlgl.DrawRenderBatchActive();
        Raylib_cs.Raylib.EndTextureMode();
    }

    /// <summary>
    /// A region's rows as OpenGL counts them, from the bottom of a framebuffer of this height: the window
    /// and every composing texture count them alike, so a region is the same rows in each of them.
    /// </summary>
    internal static (int Bottom, int Top) FramebufferRows(PixelRect region, int height) => (height - region.Bottom, height - region.Top);

    /// <summary>Copies the composed frame to the window as it is: no blending, no filtering.</summary>
    private void Present()
    {
        Rlgl.DrawRenderBatchActive();
        int width = targetWidth, height = targetHeight;
        Rlgl.BindFramebuffer(ReadFramebuffer, frame.Id);
        Rlgl.BindFramebuffer(DrawFramebuffer, 0);
        BlitFramebuffer(0, 0, width, height, 0, 0, width, height, ColorBufferBit);
        Rlgl.BindFramebuffer(Framebuffer, 0);
    }

    /// <summary>
    /// Lays regions of a composing texture over the same places in what is drawn into, as they are: quads on
    /// whole pixels whose texel centres fall on the pixels' centres, sampled nearest (a composing texture's
    /// filter), with no blending. Drawn, not blitted: Mesa's software renderer rasterises a blit into the
    /// window on its own, waking each of its threads once more per frame, where a quad joins the frame's
    /// other drawing.
    /// </summary>
    private static void Lay(Texture2D from, IReadOnlyList<PixelRect> regions, int height)
    {
        Rlgl.DrawRenderBatchActive();
        Rlgl.DisableColorBlend();
        for (int r = 0; r < regions.Count; r++)
        {
            PixelRect region = regions[r];
            // The texture's rows run bottom first, as the window's: a negative height turns them the right way.
            var source = new Rectangle(region.Left, height - region.Bottom, region.Width, -region.Height);
            var dest = new Rectangle(region.Left, region.Top, region.Width, region.Height);
            Raylib_cs.Raylib.DrawTexturePro(from, source, dest, Vector2.Zero, 0f, Raylib_cs.Color.White);
        }
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableColorBlend();
    }

    /// <summary>Copies a region from one composing texture to the same place in another.</summary>
    private static void Copy(RenderTexture2D from, RenderTexture2D to, PixelRect region, int height)
    {
        Rlgl.BindFramebuffer(ReadFramebuffer, from.Id);
        Rlgl.BindFramebuffer(DrawFramebuffer, to.Id);
        (int bottom, int top) = FramebufferRows(region, height);
        BlitFramebuffer(region.Left, bottom, region.Right, top, region.Left, bottom, region.Right, top, ColorBufferBit);
        Rlgl.BindFramebuffer(Framebuffer, 0);
    }

    // rlgl's copy from the bound read framebuffer to the bound draw framebuffer (corners, not sizes, as
    // glBlitFramebuffer takes them, with nearest sampling).
    [DllImport("raylib", EntryPoint = "rlBlitFramebuffer")]
    private static extern void BlitFramebuffer(int srcX0, int srcY0, int srcX1, int srcY1, int dstX0, int dstY0, int dstX1, int dstY1, int bufferMask);

    /// <summary>
    /// Chooses the backdrop's commands: those that have stayed the same for a while, less any that a
    /// command left out before it reaches into (drawn over the backdrop, that one would come out on top of
    /// it), so that the backdrop and then the others give every pixel its commands in the list's order.
    /// </summary>
    private ReadOnlySpan<DrawCommand> SplitBackdrop(ReadOnlySpan<DrawCommand> items, ReadOnlySpan<PixelRect> boxes, ReadOnlySpan<int> ages)
    {
        if (inBackdrop.Length < items.Length)
        {
            inBackdrop = new bool[Math.Max(items.Length, inBackdrop.Length * 2)];
            backdropItems = new DrawCommand[inBackdrop.Length];
        }
        leftOut.Clear();
        PixelRect anyLeftOut = default;
        int count = 0;
        for (int i = 0; i < items.Length; i++)
        {
            PixelRect box = boxes[i];
            bool keep = ages[i] >= SettledFrames;
            if (keep && box.Intersects(anyLeftOut))
            {
                foreach (PixelRect other in leftOut)
                {
                    if (!other.Intersects(box)) continue;
                    keep = false;
                    break;
                }
            }
            inBackdrop[i] = keep;
            if (keep)
            {
                backdropItems[count++] = items[i];
            }
            else if (!box.IsEmpty)
            {
                leftOut.Add(box);
                anyLeftOut = anyLeftOut.Union(box);
            }
        }
        return backdropItems.AsSpan(0, count);
    }

    /// <summary>A whole list over its clear colour.</summary>
    private void DrawAll(ReadOnlySpan<DrawCommand> items, Tessera.Engine.Color clearColor)
    {
        Raylib_cs.Raylib.ClearBackground(RaylibColors.Opaque(clearColor));
        blend = BlendMode.Alpha;
        foreach (ref readonly DrawCommand c in items) DrawOne(in c);
        UseBlend(BlendMode.Alpha);
    }

    /// <summary>
    /// The regions a comparison found, each drawn again within its bounds: cleared first when
    /// <paramref name="clearColor"/> is given (otherwise it already holds what lies behind), then every
    /// command that reaches into it, less those marked in <paramref name="skip"/>. Into a composing
    /// texture or into the window, both <paramref name="height"/> pixels high.
    /// </summary>
    private void DrawRegions(DirtyRegions found, ReadOnlySpan<DrawCommand> items, ReadOnlySpan<PixelRect> boxes, Tessera.Engine.Color? clearColor, bool[]? skip, int height,
        Texture2D? under = null)
    {
        IReadOnlyList<PixelRect> regions = found.Regions;
        // The regions never overlap and each quad is its region exactly, so all of them go in one batch.
        if (under is { } backdropTexture) Lay(backdropTexture, regions, height);
        for (int r = 0; r < regions.Count; r++)
        {
            PixelRect region = regions[r];
            Rlgl.DrawRenderBatchActive();
            Rlgl.EnableScissorTest();
            Rlgl.Scissor(region.Left, FramebufferRows(region, height).Bottom, region.Width, region.Height);
            if (clearColor is { } clear) Raylib_cs.Raylib.ClearBackground(RaylibColors.Opaque(clear));
            blend = BlendMode.Alpha;
            for (int i = 0; i < items.Length; i++)
            {
                if (boxes[i].Intersects(region) && (skip is null || !skip[i])) DrawOne(in items[i]);
            }
            UseBlend(BlendMode.Alpha);
            Rlgl.DrawRenderBatchActive();
            Rlgl.DisableScissorTest();
        }
    }

    private void DrawOne(in DrawCommand c)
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

    /// <summary>Where a command can draw, by the same rules that decide whether it draws at all.</summary>
    public PixelRect BoundsOf(in DrawCommand c)
    {
        switch (c.Kind)
        {
            case DrawKind.Sprite:
                return c.Sprite is null || c.Tint.A <= 0f || c.Size.X == 0f || c.Size.Y == 0f ? default : DirtyRegions.QuadBounds(in c);
            case DrawKind.Rectangle:
                return MathF.Abs(c.Size.X) <= 0f || MathF.Abs(c.Size.Y) <= 0f || c.Tint.A <= 0f ? default : DirtyRegions.QuadBounds(in c);
            case DrawKind.Text:
                return text.BoundsOf(in c);
            default:
                return default;
        }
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
    /// already uploaded is left as it is. The caller still releases the file (<see cref="PictureFile.Release"/>).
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

    /// <summary>Pictures uploaded so far (distinct files), and their bytes as the GPU keeps them (every mipmap level).</summary>
    public (int Count, long Bytes) Uploaded
    {
        get
        {
            long bytes = 0;
            foreach (TextureEntry entry in textures.Values)
            {
                if (entry.Valid) bytes += ChainBytes(entry.Texture);
            }
            return (textures.Count, bytes);
        }
    }

    private static long ChainBytes(Texture2D texture)
    {
        long bytes = 0;
        for (int level = 0, w = texture.Width, h = texture.Height; level < Math.Max(texture.Mipmaps, 1); level++, w = Math.Max(1, w / 2), h = Math.Max(1, h / 2))
            bytes += (long)w * h * 4;
        return bytes;
    }

    private TextureEntry TextureFor(Sprite sprite)
    {
        // A handle left by an earlier window (closed, its textures gone) is not ours to draw with.
        if (sprite.BackendHandle is TextureEntry cached && cached.Owner == this) return cached;
        // Several sprites may name one file (the same picture under two paths, a reloaded skin): one texture.
        if (!textures.TryGetValue(sprite.FilePath, out TextureEntry? entry))
        {
            PictureFile file = Read(sprite);
            entry = Upload(sprite, file);
            file.Release();
            textures[sprite.FilePath] = entry;
        }
        sprite.BackendHandle = entry;
        return entry;
    }

    /// <summary>
    /// A picture's file as read from the disk, with the generator's prepared chain inflated (into native
    /// memory) when it was made from this very file. Touches no GL state, so it runs on any thread; the
    /// upload is <see cref="Prepare(Sprite, PictureFile)"/>, after which <see cref="Release"/> gives the
    /// pixels back.
    /// </summary>
    public sealed class PictureFile
    {
        /// <summary>False when the file is missing or unreadable.</summary>
        internal bool Found;
        /// <summary>The file's own bytes, when there is no prepared chain for it (they are decoded at the upload).</summary>
        internal byte[]? Bytes;
        internal PrebuiltTexture? Prebuilt;

        /// <summary>Gives back what was read; an upload after this finds nothing to upload.</summary>
        public void Release()
        {
            Prebuilt?.Release();
            Prebuilt = null;
            Bytes = null;
        }
    }

    public static PictureFile Read(Sprite sprite)
    {
        var picture = new PictureFile();
        string path = sprite.FilePath;
        try
        {
            // The generator's prepared chain when it was made from this very file; otherwise (a player's own
            // picture) the file is decoded and its mipmaps made at the upload.
            if (PrebuiltTexture.TryRead(PrebuiltTexture.PathFor(path), PrebuiltTexture.HashOfFile(path), native: true) is { } prebuilt)
            {
                if (prebuilt.BytesPerPixel == 4) picture.Prebuilt = prebuilt;
                else prebuilt.Release();
            }
            if (picture.Prebuilt is null) picture.Bytes = File.ReadAllBytes(path);
            picture.Found = true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            picture.Release();
        }
        return picture;
    }

    private TextureEntry Upload(Sprite sprite, PictureFile picture)
    {
        var entry = new TextureEntry(this);
        string path = sprite.FilePath;
        if (!picture.Found)
        {
            BackendLog.Warning($"Picture {sprite.ResourcePath} is missing or unreadable ({path}); it is not drawn.");
            return entry;
        }
        Texture2D texture = picture.Prebuilt is { } prebuilt
            ? Upload(prebuilt, PixelFormat.UncompressedR8G8B8A8)
            : picture.Bytes is { } file ? Decode(sprite, file) : default;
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
        // Nothing composed so far changes: a picture goes up before the first frame that draws it, and
        // a file's texture, once up, stays as it is.
        return entry;
    }

    /// <summary>Uploads every level of a prepared texture as it is.</summary>
    internal static unsafe Texture2D Upload(PrebuiltTexture prebuilt, PixelFormat format)
    {
        fixed (byte* pixels = prebuilt.Pixels.Span)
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
        ReleaseFrame();
        partial?.Dispose();
        partial = null;
        last = null;
    }
}
