using Tessera.Engine;

namespace Tessera.Engine.Tests;

public sealed class WindowPlacementTests
{
    private static readonly DesktopRect Main = new(0, 0, 1920, 1080);
    private static readonly DesktopRect Right = new(1920, 0, 1280, 1024);

    [Fact]
    public void A_saved_placement_comes_back_from_the_store()
    {
        var prefs = new PreferenceStore(null);
        Assert.Null(WindowPlacement.Load(prefs));
        new WindowPlacement(100, 50, 800, 600, true).Save(prefs);
        Assert.Equal(new WindowPlacement(100, 50, 800, 600, true), WindowPlacement.Load(prefs));
    }

    [Theory]
    [InlineData(0, 600)]        // not a size
    [InlineData(-5, 600)]
    public void A_placement_without_a_size_reads_as_none(int width, int height)
    {
        var prefs = new PreferenceStore(null);
        prefs.SetInt(WindowPlacement.KEY_WIDTH, width);
        prefs.SetInt(WindowPlacement.KEY_HEIGHT, height);
        Assert.Null(WindowPlacement.Load(prefs));
    }

    [Fact]
    public void Hostile_sizes_are_brought_within_reason()
    {
        var prefs = new PreferenceStore(null);
        prefs.SetInt(WindowPlacement.KEY_WIDTH, int.MaxValue);
        prefs.SetInt(WindowPlacement.KEY_HEIGHT, 10);
        WindowPlacement loaded = WindowPlacement.Load(prefs)!.Value;
        Assert.False(loaded.HasPlace);
        Assert.Equal(new DesktopRect(0, (1080 - WindowPlacement.MinHeight) / 2, 1920, WindowPlacement.MinHeight), loaded.Resolve([Main]));
    }

    [Theory]
    // On the main monitor, and on the second one: kept where it was.
    [InlineData(100, 50, 540, 960, 100, 50, 540, 960)]
    [InlineData(2000, 30, 540, 960, 2000, 30, 540, 960)]
    // Half off the right edge of the second monitor, but its title bar shows: kept.
    [InlineData(3000, 30, 540, 960, 3000, 30, 540, 960)]
    // Off every monitor (a monitor that was unplugged, or far negative): centred on the first monitor.
    [InlineData(5000, 200, 540, 960, 690, 60, 540, 960)]
    [InlineData(-4000, -4000, 540, 960, 690, 60, 540, 960)]
    // Larger than any monitor: shrunk to fit, then centred.
    [InlineData(-4000, 0, 5000, 3000, 0, 0, 1920, 1080)]
    public void The_window_opens_on_a_monitor(int x, int y, int w, int h, int ex, int ey, int ew, int eh)
    {
        var saved = new WindowPlacement(x, y, w, h, false);
        Assert.Equal(new DesktopRect(ex, ey, ew, eh), saved.Resolve([Main, Right]));
    }
}
