using System.Numerics;
using System.Runtime.InteropServices;
using Tessera.Engine;
using static Tessera.Raylib.Xlib;

namespace Tessera.Raylib;

/// <summary>
/// The monitors, each as the part of it a window may use: without the task bar, panels and docks where the
/// system says where they are (Windows; X11 desktops that publish their work area), otherwise the monitor
/// less a typical panel's height at the bottom. raylib only knows whole monitors.
/// </summary>
internal static unsafe class MonitorAreas
{
    /// <summary>What a panel or dock is taken to cover when the system does not say.</summary>
    internal const int UnknownPanelHeight = 48;

    /// <summary>Every monitor's usable area, in the order raylib numbers them (the window needs to be open).</summary>
    public static List<DesktopRect> Usable()
    {
        var monitors = new List<DesktopRect>();
        int count = Raylib_cs.Raylib.GetMonitorCount();
        DesktopRect? x11WorkArea = OperatingSystem.IsLinux() ? X11WorkArea() : null;
        for (int i = 0; i < count; i++)
        {
            Vector2 at = Raylib_cs.Raylib.GetMonitorPosition(i);
            var whole = new DesktopRect((int)at.X, (int)at.Y, Raylib_cs.Raylib.GetMonitorWidth(i), Raylib_cs.Raylib.GetMonitorHeight(i));
            if (whole.Width <= 0 || whole.Height <= 0) continue;
            DesktopRect? known = OperatingSystem.IsWindows() ? WindowsWorkArea(whole) : x11WorkArea is { } desk ? Intersect(whole, desk) : null;
            monitors.Add(known ?? WithoutPanel(whole));
        }
        return monitors;
    }

    /// <summary>The monitor the window is on (the first if raylib cannot say), as a usable area.</summary>
    public static DesktopRect? Current(IReadOnlyList<DesktopRect> usable)
    {
        if (usable.Count == 0) return null;
        int current = Raylib_cs.Raylib.GetCurrentMonitor();
        return usable[current >= 0 && current < usable.Count ? current : 0];
    }

    internal static DesktopRect WithoutPanel(DesktopRect whole) =>
        whole with { Height = Math.Max(whole.Height / 2, whole.Height - UnknownPanelHeight) };

    /// <summary>The part of the monitor inside the desktop's work area; null when they do not meet (a work area that is not for this monitor).</summary>
    internal static DesktopRect? Intersect(DesktopRect monitor, DesktopRect work)
    {
        int left = Math.Max(monitor.X, work.X), top = Math.Max(monitor.Y, work.Y);
        int right = (int)Math.Min(monitor.X + (long)monitor.Width, work.X + (long)work.Width);
        int bottom = (int)Math.Min(monitor.Y + (long)monitor.Height, work.Y + (long)work.Height);
        if (right - left < monitor.Width / 2 || bottom - top < monitor.Height / 2) return null;
        return new DesktopRect(left, top, right - left, bottom - top);
    }

    private static DesktopRect? WindowsWorkArea(DesktopRect whole)
    {
        try
        {
            nint monitor = MonitorFromPoint(new Point { X = whole.X + whole.Width / 2, Y = whole.Y + whole.Height / 2 }, MonitorDefaultToNull);
            if (monitor == 0) return null;
            var info = new MonitorInfo { Size = sizeof(MonitorInfo) };
            if (!GetMonitorInfoW(monitor, &info)) return null;
            var work = new DesktopRect(info.Work.Left, info.Work.Top, info.Work.Right - info.Work.Left, info.Work.Bottom - info.Work.Top);
            // The work area is in the same pixels as raylib's monitor only when the two agree on the monitor's size.
            long wholeWidth = info.Monitor.Right - info.Monitor.Left;
            return wholeWidth == whole.Width ? Intersect(whole, work) : null;
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            return null;
        }
    }

    /// <summary>The first desktop's work area as the window manager publishes it (_NET_WORKAREA), or null.</summary>
    private static DesktopRect? X11WorkArea()
    {
        try
        {
            nint display = XOpenDisplay(0);
            if (display == 0) return null;
            try
            {
                nuint atom;
                fixed (byte* name = "_NET_WORKAREA\0"u8) atom = XInternAtom(display, name, true);
                if (atom == 0) return null;
                const nuint cardinal = 6;
                if (XGetWindowProperty(display, XDefaultRootWindow(display), atom, 0, 4, false, cardinal,
                        out nuint type, out int format, out nuint items, out _, out byte* value) != 0 || value is null) return null;
                try
                {
                    if (type != cardinal || format != 32 || items < 4) return null;
                    // Format 32 arrives as C longs.
                    var longs = (nint*)value;
                    return new DesktopRect((int)longs[0], (int)longs[1], (int)longs[2], (int)longs[3]);
                }
                finally
                {
                    XFree(value);
                }
            }
            finally
            {
                XCloseDisplay(display);
            }
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            return null;
        }
    }

    private const uint MonitorDefaultToNull = 0;

    [StructLayout(LayoutKind.Sequential)]
    private struct Point
    {
        public int X, Y;
    }

    [StructLayout(LayoutKind.Sequential)]
    private struct Rect
    {
        public int Left, Top, Right, Bottom;
    }

    [StructLayout(LayoutKind.Sequential)]
    private struct MonitorInfo
    {
        public int Size;
        public Rect Monitor;
        public Rect Work;
        public uint Flags;
    }

    [DllImport("user32.dll")]
    private static extern nint MonitorFromPoint(Point point, uint flags);

    [DllImport("user32.dll")]
    [return: MarshalAs(UnmanagedType.Bool)]
    private static extern bool GetMonitorInfoW(nint monitor, MonitorInfo* info);
}
