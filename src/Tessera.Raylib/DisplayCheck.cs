using System.Runtime.InteropServices;

namespace Tessera.Raylib;

/// <summary>
/// raylib 5.5 crashes inside InitWindow when its windowing library cannot reach a display, instead of
/// returning. So on Linux we look for the X display ourselves first and fail politely without one.
/// </summary>
internal static unsafe class DisplayCheck
{
    /// <summary>Why no window can be opened here, or null when a display answers (or we cannot tell).</summary>
    public static string? WhyNoDisplay()
    {
        if (!OperatingSystem.IsLinux()) return null;
        string? display = Environment.GetEnvironmentVariable("DISPLAY");
        if (string.IsNullOrEmpty(display)) return "There is no display (DISPLAY is not set).";
        if (!NativeLibrary.TryLoad("libX11.so.6", out IntPtr x11)) return "The X11 client library (libX11.so.6) is not installed.";
        try
        {
            if (!NativeLibrary.TryGetExport(x11, "XOpenDisplay", out IntPtr open)
                || !NativeLibrary.TryGetExport(x11, "XCloseDisplay", out IntPtr close))
            {
                return null;
            }
            IntPtr connection = ((delegate* unmanaged<sbyte*, IntPtr>)open)(null);
            if (connection == IntPtr.Zero) return $"The display {display} does not answer.";
            ((delegate* unmanaged<IntPtr, int>)close)(connection);
            return null;
        }
        finally
        {
            NativeLibrary.Free(x11);
        }
    }
}
