using System.Runtime.InteropServices;

namespace Tessera.Raylib;

/// <summary>
/// The few X library calls that more than one part of the window makes on connections of its own (finding
/// the window and its monitors' work areas, watching for lost pixels, waiting for events). A part that needs
/// a call no other part makes keeps its declaration beside its use.
/// </summary>
internal static unsafe class Xlib
{
    private const string Library = "libX11.so.6";

    [DllImport(Library, EntryPoint = "XOpenDisplay")]
    public static extern nint XOpenDisplay(nint name);

    [DllImport(Library, EntryPoint = "XCloseDisplay")]
    public static extern int XCloseDisplay(nint display);

    [DllImport(Library, EntryPoint = "XDefaultRootWindow")]
    public static extern nuint XDefaultRootWindow(nint display);

    [DllImport(Library, EntryPoint = "XInternAtom")]
    public static extern nuint XInternAtom(nint display, byte* name, [MarshalAs(UnmanagedType.Bool)] bool onlyIfExists);

    [DllImport(Library, EntryPoint = "XGetWindowProperty")]
    public static extern int XGetWindowProperty(nint display, nuint window, nuint property, nint offset, nint length,
        [MarshalAs(UnmanagedType.Bool)] bool delete, nuint requestedType, out nuint actualType, out int actualFormat,
        out nuint items, out nuint bytesAfter, out byte* value);

    [DllImport(Library, EntryPoint = "XFree")]
    public static extern int XFree(void* data);

    [DllImport(Library, EntryPoint = "XPending")]
    public static extern int XPending(nint display);
}
