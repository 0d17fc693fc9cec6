using Tessera.Raylib;

namespace Tessera.Engine.Tests;

public sealed class DisplayScaleTests
{
    [Theory]
    [InlineData(540, 960, 540, 960, true, 1f)]
    [InlineData(540, 960, 1080, 1920, false, 2f)]
    [InlineData(1000, 700, 1250, 875, false, 1.25f)]
    // A window with no size yet (minimised) is taken as unscaled, and keeps nothing.
    [InlineData(0, 0, 0, 0, false, 1f)]
    public void A_point_is_as_many_pixels_as_the_display_packs_in(int sw, int sh, int rw, int rh, bool one, float factor)
    {
        var scale = new DisplayScale(sw, sh, rw, rh);
        Assert.Equal(one, scale.IsOne);
        Assert.Equal((factor, factor), (scale.X, scale.Y));
    }
}
