using Tessera.Raylib;
using Xunit;

namespace Tessera.Engine.Tests;

/// <summary>When the window shows only the changed parts of a frame instead of swapping the whole of it.</summary>
public class PartialPresentTests
{
    /// <summary>
    /// The name has to match a whole space-separated entry: a longer name that contains it, at
    /// either end, does not count, while padding round it is ignored. Null and empty lists give
    /// false.
    /// </summary>
    [Theory]
    [InlineData("GLX_ARB_create_context GLX_MESA_copy_sub_buffer GLX_SGI_swap_control", true)]
    [InlineData("GLX_MESA_copy_sub_buffer", true)]
    [InlineData("  GLX_MESA_copy_sub_buffer  ", true)]
    [InlineData("GLX_MESA_copy_sub_buffer_extra GLX_SGI_swap_control", false)]
    [InlineData("XGLX_MESA_copy_sub_buffer", false)]
    [InlineData("", false)]
    [InlineData(null, false)]
    public void The_extension_is_named_whole(string? extensions, bool found) =>
        Assert.Equal(found, PartialPresent.HasExtension(extensions, "GLX_MESA_copy_sub_buffer"));

    /// <summary>
    /// The Radeon string also mentions LLVM and the Intel one Mesa, so neither word alone may mark
    /// a renderer as software.
    /// </summary>
    [Theory]
    [InlineData("llvmpipe (LLVM 15.0.6, 256 bits)", true)]
    [InlineData("softpipe", true)]
    [InlineData("Mesa X11 swrast", true)]
    [InlineData("AMD Radeon RX 6600 (radeonsi, navi23, LLVM 15.0.6, DRM 3.49)", false)]
    [InlineData("Mesa Intel(R) UHD Graphics 620 (KBL GT2)", false)]
    [InlineData(null, false)]
    public void Only_software_renderers_keep_the_window(string? renderer, bool software) =>
        Assert.Equal(software, PartialPresent.IsSoftwareRenderer(renderer));

    [Fact]
    public void Regions_close_together_are_shown_as_one_copy_and_far_ones_apart()
    {
        var near = new List<PixelRect> { new(100, 100, 200, 200), new(210, 100, 300, 200) };
        // The box is 200x100 = 20,000 pixels and the two regions cover 19,000 of them, so the
        // joined copy takes in little extra.
        Assert.Equal(new PixelRect(100, 100, 300, 200), DrawListRenderer.ShownTogether(near));

        // Opposite corners of a 540x960 window: the box round them would be the whole window.
        var far = new List<PixelRect> { new(0, 0, 100, 100), new(440, 860, 540, 960) };
        Assert.Null(DrawListRenderer.ShownTogether(far));

        // A single region gives null as well: there is nothing to join.
        Assert.Null(DrawListRenderer.ShownTogether([new PixelRect(0, 0, 10, 10)]));
    }

    /// <summary>
    /// A region is given in the window's rows (top first) and drawn, cleared and copied in OpenGL's, which
    /// count from the bottom in the window and in the composing textures alike: each row of the region, and
    /// no other, lands in the range.
    /// </summary>
    [Theory]
    [InlineData(660, 405, 956, 591, 720)]
    [InlineData(0, 0, 1280, 720, 720)]
    [InlineData(5, 0, 9, 1, 720)]
    [InlineData(5, 719, 9, 720, 720)]
    [InlineData(0, 445, 48, 446, 720)]
    public void A_region_is_the_same_rows_counted_from_the_bottom(int left, int top, int right, int bottom, int height)
    {
        var region = new PixelRect(left, top, right, bottom);
        (int glBottom, int glTop) = DrawListRenderer.FramebufferRows(region, height);
        Assert.Equal(region.Height, glTop - glBottom);
        for (int row = 0; row < height; row++)
        {
            int glRow = height - 1 - row;
            Assert.Equal(row >= top && row < bottom, glRow >= glBottom && glRow < glTop);
        }
    }
}
