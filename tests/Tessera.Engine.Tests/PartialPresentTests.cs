/*
 * Checks the pure decisions behind showing a frame in parts: whether a named extension is present,
 * whether the renderer is a software one, and whether changed regions are worth joining into one
 * box. Each check passes plain strings or rectangles to a static method, so no window is opened.
 */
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
}
