using System.Runtime.InteropServices;
using static Tessera.Raylib.Xlib;

namespace Tessera.Raylib;

/// <summary>
/// Waits until the window's X connection has an event to read (input, a window change) or a time has
/// passed: what lets a quiet window sleep through several frames and still answer the first key or move at
/// once. It only looks: the events are read by the window library at the next poll, as always. Linux with
/// GLX; <see cref="TryStart"/> says null elsewhere (the window then keeps its full rate).
/// </summary>
internal sealed unsafe class XEventWait
{
    private readonly nint display;
    private readonly int descriptor;

    private XEventWait(nint display, int descriptor)
    {
        this.display = display;
        this.descriptor = descriptor;
    }

    /// <summary>For the current GL context's X connection (main thread, window open); null where there is none.</summary>
    public static XEventWait? TryStart()
    {
        if (!OperatingSystem.IsLinux()) return null;
        try
        {
            nint display = GlXGetCurrentDisplay();
            if (display == 0) return null;
            int descriptor = XConnectionNumber(display);
            return descriptor < 0 ? null : new XEventWait(display, descriptor);
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            return null;
        }
    }

    /// <summary>
    /// Returns when an event waits (true) or at the <see cref="System.Diagnostics.Stopwatch"/> timestamp
    /// <paramref name="deadline"/>, rounded up to the millisecond (false).
    /// </summary>
    public bool Until(long deadline)
    {
        // Events the X library has read already are in its queue, not on the connection.
        if (XPending(display) > 0) return true;
        var poll = new PollDescriptor { Descriptor = descriptor, Events = PollIn };
        while (true)
        {
            TimeSpan left = System.Diagnostics.Stopwatch.GetElapsedTime(System.Diagnostics.Stopwatch.GetTimestamp(), deadline);
            if (left <= TimeSpan.Zero) return false;
            int ready = Poll(&poll, 1, (int)Math.Min(int.MaxValue, Math.Ceiling(left.TotalMilliseconds)));
            if (ready > 0) return true;
            if (ready == 0) return false;
            // A signal cuts the wait short: the rest is waited for. An error of the poll itself ends it.
            if (Marshal.GetLastPInvokeError() != Eintr) return false;
        }
    }

    private const short PollIn = 1;
    private const int Eintr = 4;

    [StructLayout(LayoutKind.Sequential)]
    private struct PollDescriptor
    {
        public int Descriptor;
        public short Events;
        public short ReturnedEvents;
    }

    [DllImport("libc", EntryPoint = "poll", SetLastError = true)]
    private static extern int Poll(PollDescriptor* descriptors, nuint count, int timeout);

    [DllImport("libGL.so.1", EntryPoint = "glXGetCurrentDisplay")]
    private static extern nint GlXGetCurrentDisplay();

    [DllImport("libX11.so.6", EntryPoint = "XConnectionNumber")]
    private static extern int XConnectionNumber(nint display);
}
