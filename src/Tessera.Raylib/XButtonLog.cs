using System.Runtime.InteropServices;

namespace Tessera.Raylib;

/// <summary>
/// Notes every press and release of the left mouse button in <see cref="ButtonLog"/> as the X library reads
/// them from the server. The X library converts each event it reads through a procedure per event type;
/// the one for button events is wrapped here (it calls the library's own and notes the result), on the
/// window library's own connection, so it sees exactly the events the window library will hand to raylib
/// at its next poll. Linux with X only; <see cref="TryStart"/> says false elsewhere.
/// </summary>
internal static unsafe class XButtonLog
{
    private const int ButtonPress = 4;
    private const int ButtonRelease = 5;
    private const uint LeftButton = 1;

    private static delegate* unmanaged<nint, XButtonEvent*, void*, int> pressConverter;
    private static delegate* unmanaged<nint, XButtonEvent*, void*, int> releaseConverter;
    private static nint display;

    /// <summary>Wraps the button events' conversion on the current GL context's X connection (main thread, window open, once).</summary>
    public static bool TryStart()
    {
        if (display != 0) return true;
        if (!OperatingSystem.IsLinux()) return false;
        try
        {
            nint current = GlXGetCurrentDisplay();
            if (current == 0) return false;
            delegate* unmanaged<nint, XButtonEvent*, void*, int> press = XESetWireToEvent(current, ButtonPress, &OnPress);
            delegate* unmanaged<nint, XButtonEvent*, void*, int> release = XESetWireToEvent(current, ButtonRelease, &OnRelease);
            pressConverter = press;
            releaseConverter = release;
            display = current;
            ButtonLog.Started();
            return true;
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            return false;
        }
    }

    [UnmanagedCallersOnly]
    private static int OnPress(nint display, XButtonEvent* e, void* wire) => Note(pressConverter, true, display, e, wire);

    [UnmanagedCallersOnly]
    private static int OnRelease(nint display, XButtonEvent* e, void* wire) => Note(releaseConverter, false, display, e, wire);

    private static int Note(delegate* unmanaged<nint, XButtonEvent*, void*, int> convert, bool pressed, nint display, XButtonEvent* e, void* wire)
    {
        // The library's own conversion always stands behind a core event; without one the event is dropped, as the library would drop an unknown one.
        if (convert == null) return 0;
        int kept = convert(display, e, wire);
        if (kept != 0 && e->Button == LeftButton) ButtonLog.Note(pressed, e->X, e->Y);
        return kept;
    }

    /// <summary>The X library's XButtonEvent (LP64 layout); only the fields read here are named.</summary>
    [StructLayout(LayoutKind.Explicit, Size = 96)]
    private struct XButtonEvent
    {
        [FieldOffset(64)] public int X;
        [FieldOffset(68)] public int Y;
        [FieldOffset(84)] public uint Button;
    }

    [DllImport("libGL.so.1", EntryPoint = "glXGetCurrentDisplay")]
    private static extern nint GlXGetCurrentDisplay();

    [DllImport("libX11.so.6", EntryPoint = "XESetWireToEvent")]
    private static extern delegate* unmanaged<nint, XButtonEvent*, void*, int> XESetWireToEvent(
        nint display, int eventType, delegate* unmanaged<nint, XButtonEvent*, void*, int> convert);
}
