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
        new WindowPlacement(100, 50, 800, 700, true).Save(prefs);
        Assert.Equal(new WindowPlacement(100, 50, 800, 700, true), WindowPlacement.Load(prefs));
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
        // As wide as the monitor, centred below the room for its title bar.
        Assert.Equal(new DesktopRect(0, 32 + (1048 - WindowPlacement.MinHeight) / 2, 1920, WindowPlacement.MinHeight), loaded.Resolve([Main]));
    }

    [Theory]
    // On the main monitor, and on the second one: kept where it was.
    [InlineData(100, 50, 540, 960, 100, 50, 540, 960)]
    [InlineData(2000, 30, 540, 960, 2000, 30, 540, 960)]
    // Half off the right edge of the second monitor, but its title bar shows: kept.
    [InlineData(3000, 30, 540, 960, 3000, 30, 540, 960)]
    // Off every monitor (a monitor that was unplugged, or far negative): centred on the first monitor,
    // its title bar included.
    [InlineData(5000, 200, 540, 960, 690, 76, 540, 960)]
    [InlineData(-4000, -4000, 540, 960, 690, 76, 540, 960)]
    // A corner on the main monitor but the title bar far above it: moved inside, title bar on the monitor.
    [InlineData(-440, -920, 540, 960, 0, 32, 540, 960)]
    // The title bar's edge just below the top of the second monitor, the rest across its bottom: kept.
    [InlineData(2500, 980, 540, 960, 2500, 980, 540, 960)]
    // Larger than the monitor it is mostly on: shrunk to fit under its title bar, and moved inside it.
    [InlineData(-4000, 0, 5000, 3000, 0, 32, 1920, 1048)]
    [InlineData(2100, 400, 540, 1400, 2100, 32, 540, 992)]
    public void The_window_opens_on_a_monitor(int x, int y, int w, int h, int ex, int ey, int ew, int eh)
    {
        var saved = new WindowPlacement(x, y, w, h, false);
        Assert.Equal(new DesktopRect(ex, ey, ew, eh), saved.Resolve([Main, Right]));
    }

    [Fact]
    public void A_tall_window_remembered_from_a_larger_screen_opens_inside_a_laptop_screen()
    {
        var laptop = new DesktopRect(0, 0, 1366, 728);  // 768 high, less a 40 px task bar
        DesktopRect opened = new WindowPlacement(300, 20, 540, 1400, false).Resolve([laptop]);
        Assert.Equal(new DesktopRect(300, 32, 540, 696), opened);
        Assert.True(opened.Y - WindowPlacement.TitleBarHeight >= laptop.Y && opened.Y + opened.Height <= laptop.Y + laptop.Height);
    }

    [Theory]
    // Portrait 9:16 at 85% of the usable height, centred with its title bar.
    [InlineData(0, 0, 1366, 768, 499, 73, 367, 653)]
    [InlineData(0, 0, 1920, 1080, 702, 97, 516, 918)]
    [InlineData(0, 0, 2560, 1440, 936, 124, 688, 1224)]
    // On a monitor right of the first, and one whose task bar takes the top.
    [InlineData(1920, 0, 1280, 1024, 2315, 93, 489, 870)]
    [InlineData(0, 40, 1920, 1040, 711, 134, 497, 884)]
    // Narrower than the smallest layout: as wide as the monitor, as tall as the smallest layout.
    [InlineData(0, 0, 300, 1000, 0, 196, 300, 640)]
    // Smaller than the game lays out in: the monitor wins, the window never spills over it.
    [InlineData(0, 0, 200, 300, 0, 32, 200, 268)]
    public void A_first_start_fits_the_monitor(int x, int y, int w, int h, int ex, int ey, int ew, int eh)
    {
        Assert.Equal(new DesktopRect(ex, ey, ew, eh), WindowPlacement.FirstStart(new DesktopRect(x, y, w, h)));
    }

    [Fact]
    public void A_first_start_is_never_below_the_smallest_layout_on_a_monitor_that_has_room()
    {
        DesktopRect small = WindowPlacement.FirstStart(new DesktopRect(0, 0, 800, 700));
        Assert.True(small.Width >= WindowPlacement.MinWidth && small.Height >= WindowPlacement.MinHeight, small.ToString());
    }

    [Theory]
    // A replayed size the monitors allow is kept; a larger one is brought to the largest monitor, under its title bar.
    [InlineData(540, 960, 540, 960)]
    [InlineData(16384, 16384, 1920, 1048)]
    [InlineData(3000, 500, 1920, 500)]
    [InlineData(0, -5, 1, 1)]
    public void A_requested_size_is_capped_to_the_monitors(int w, int h, int ew, int eh)
    {
        Assert.Equal((ew, eh), WindowPlacement.Cap(w, h, [Main, Right]));
    }
}
