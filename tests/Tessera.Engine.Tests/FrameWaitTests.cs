using Tessera.Raylib;

namespace Tessera.Engine.Tests;

/// <summary>How long the window's frames last and how a wait for the next one is made.</summary>
public class FrameWaitTests
{
    [Theory]
    // rate, uncapped, minimised, seconds
    [InlineData(60, false, false, 1.0 / 60)]
    [InlineData(30, false, false, 1.0 / 30)]
    [InlineData(0, false, false, 0.0)]
    [InlineData(-1, false, false, 0.0)]
    [InlineData(60, true, false, 0.0)]
    // Minimised, the loop slows down whatever the rate, uncapped too, but never speeds up.
    [InlineData(60, false, true, 0.1)]
    [InlineData(60, true, true, 0.1)]
    [InlineData(0, false, true, 0.1)]
    [InlineData(5, false, true, 0.2)]
    public void A_frame_lasts_the_rates_interval_and_longer_while_minimised(int rate, bool uncapped, bool minimised, double seconds) =>
        Assert.Equal(seconds, FrameWait.Interval(rate, uncapped, minimised), precision: 9);

    [Theory]
    // remaining µs, granularity µs, slept µs, spun
    [InlineData(16_667, 0, 16_667, false)]
    [InlineData(50, 0, 50, false)]
    [InlineData(0, 0, 0, false)]
    [InlineData(-300, 0, 0, false)]
    // A whole-millisecond sleep can end a millisecond late: one is left to spin, and less than one is spun.
    [InlineData(16_667, 1_000, 15_000, true)]
    [InlineData(2_000, 1_000, 1_000, true)]
    [InlineData(1_999, 1_000, 0, true)]
    [InlineData(400, 1_000, 0, true)]
    [InlineData(0, 1_000, 0, false)]
    public void A_wait_sleeps_what_the_timer_can_end_in_time_and_spins_only_the_rest(int remainingMicros, int granularityMicros, int sleptMicros, bool spun)
    {
        var (sleep, spin) = FrameWait.Split(TimeSpan.FromMicroseconds(remainingMicros), TimeSpan.FromMicroseconds(granularityMicros));
        Assert.Equal(TimeSpan.FromMicroseconds(sleptMicros), sleep);
        Assert.Equal(spun, spin);
    }
}
