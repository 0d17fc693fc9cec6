using System.Diagnostics;
using System.Runtime.InteropServices;

namespace Tessera.Raylib;

/// <summary>
/// Waits out the rest of a frame by sleeping. raylib's own limiter spins for the last part of every wait,
/// which kept an idle menu at several per cent of a core; here the thread sleeps until the frame is due,
/// and spins only where the system's sleep is too coarse to end within the frame's last millisecond.
/// </summary>
internal static class FrameWait
{
    /// <summary>
    /// Frames a second while the window is minimised: nothing is drawn, but input, signals and the game's
    /// clock go on (a logout must still quit and save), at next to no cost.
    /// </summary>
    public const int MinimisedRate = 10;

    /// <summary>
    /// How long a frame lasts, in seconds, counted from the end of the one before: the target rate's
    /// interval (none uncapped or without a rate), and at least a tenth of a second while minimised.
    /// </summary>
    public static double Interval(int targetRate, bool uncapped, bool minimised)
    {
        double interval = uncapped || targetRate <= 0 ? 0 : 1.0 / targetRate;
        return minimised ? Math.Max(interval, 1.0 / MinimisedRate) : interval;
    }

    /// <summary>
    /// The least time the system's sleep can be trusted to end within: nanosleep on Linux and macOS wakes
    /// within a tenth of a millisecond; Windows sleeps in whole milliseconds (raylib asks for its 1 ms timer).
    /// </summary>
    public static TimeSpan Granularity { get; } = OperatingSystem.IsWindows() ? TimeSpan.FromMilliseconds(1) : TimeSpan.Zero;

    /// <summary>
    /// How a wait of <paramref name="remaining"/> is made with a sleep of the given granularity: the part
    /// slept (whole granules, leaving less than one), and whether the rest is spun. A sleep that can end
    /// at any time sleeps it all.
    /// </summary>
    public static (TimeSpan Sleep, bool SpinRest) Split(TimeSpan remaining, TimeSpan granularity)
    {
        if (remaining <= TimeSpan.Zero) return (TimeSpan.Zero, false);
        if (granularity <= TimeSpan.Zero) return (remaining, false);
        long granules = remaining.Ticks / granularity.Ticks;
        // A sleep can end up to a granule late, so one granule is left to the spin.
        long slept = Math.Max(0, granules - 1) * granularity.Ticks;
        return (TimeSpan.FromTicks(slept), true);
    }

    /// <summary>Returns at the <see cref="Stopwatch"/> timestamp <paramref name="deadline"/> (at once when it has passed).</summary>
    public static void Until(long deadline)
    {
        TimeSpan remaining = Stopwatch.GetElapsedTime(Stopwatch.GetTimestamp(), deadline);
        var (sleep, spinRest) = Split(remaining, Granularity);
        if (sleep > TimeSpan.Zero) Sleep(sleep);
        if (!spinRest) return;
        var spinner = new SpinWait();
        while (Stopwatch.GetTimestamp() < deadline) spinner.SpinOnce(sleep1Threshold: -1);
    }

    private static void Sleep(TimeSpan time)
    {
        if (OperatingSystem.IsWindows())
        {
            Thread.Sleep(time);
            return;
        }
        var request = new TimeSpec { Seconds = time.Ticks / TimeSpan.TicksPerSecond, Nanoseconds = time.Ticks % TimeSpan.TicksPerSecond * 100 };
        try
        {
            // A signal cuts the sleep short with what is left in the second argument: the rest is slept.
            while (NanoSleep(in request, out TimeSpec left) != 0 && Marshal.GetLastPInvokeError() == Eintr) request = left;
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            Thread.Sleep(time);
        }
    }

    private const int Eintr = 4;

    [StructLayout(LayoutKind.Sequential)]
    private struct TimeSpec
    {
        public long Seconds;
        public long Nanoseconds;
    }

    [DllImport("libc", EntryPoint = "nanosleep", SetLastError = true)]
    private static extern int NanoSleep(in TimeSpec request, out TimeSpec remaining);
}
