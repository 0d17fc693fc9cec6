using System.Runtime.InteropServices;
using Tessera.Engine;
using static Tessera.Raylib.Xlib;

namespace Tessera.Raylib;

/// <summary>
/// Shows only the changed parts of a frame, where the window can: with a software renderer (Mesa's
/// llvmpipe and its kin) every pixel drawn and every pixel sent to the display costs processor time, and a
/// buffer swap sends the whole window each frame. GLX_MESA_copy_sub_buffer copies a part of the back buffer
/// to the window and leaves the back buffer as it is, so a window that is never swapped keeps its last frame
/// there: a frame draws its changed regions into it and copies just those.
/// </summary>
/// <remarks>
/// The window's own pixels can still be lost (another window over it, a minimise): the X server then sends
/// an Expose event, which a second connection of our own listens for (any number of clients may), and the
/// next frame copies the whole back buffer again. raylib hands out no X window id, so that connection finds
/// the window as the one that carries this process's id; a window it cannot find is not kept. A swap would
/// leave the back buffer undefined, so a renderer that uses this never swaps. Linux with GLX only;
/// <see cref="TryStart"/> says null elsewhere.
/// </remarks>
internal sealed unsafe class PartialPresent : IDisposable
{
    private const int ExposureMask = 1 << 15;
    private const int ExposeEvent = 12;
    private const uint GlRenderer = 0x1F01;

    private readonly nint display;
    private readonly nuint drawable;
    private readonly delegate* unmanaged<nint, nuint, int, int, int, int, void> copySubBuffer;
    /// <summary>Our own connection to the X server, for the window's Expose events.</summary>
    private nint events;
    private readonly byte[] eventBuffer = new byte[192];

    private PartialPresent(nint display, nuint drawable, nint copySubBuffer, nint events)
    {
        this.display = display;
        this.drawable = drawable;
        this.copySubBuffer = (delegate* unmanaged<nint, nuint, int, int, int, int, void>)copySubBuffer;
        this.events = events;
    }

    /// <summary>
    /// Ready to copy parts of the current GL context's window, or null when this window cannot (not Linux,
    /// not GLX, no GLX_MESA_copy_sub_buffer, a hardware renderer whose swaps are cheap and in step with the
    /// display, or the window's events cannot be watched).
    /// </summary>
    /// <param name="width">The window's width in pixels: with its height, it tells the window from any other of the process.</param>
    /// <param name="height">The window's height in pixels.</param>
    public static PartialPresent? TryStart(int width, int height)
    {
        if (!OperatingSystem.IsLinux()) return null;
        try
        {
            if (!IsSoftwareRenderer(Marshal.PtrToStringUTF8(GlGetString(GlRenderer)))) return null;
            nint display = GlXGetCurrentDisplay();
            nuint drawable = GlXGetCurrentDrawable();
            if (display == 0 || drawable == 0) return null;
            string? extensions = Marshal.PtrToStringUTF8(GlXQueryExtensionsString(display, XDefaultScreen(display)));
            if (!HasExtension(extensions, "GLX_MESA_copy_sub_buffer")) return null;
            nint copy = GlXGetProcAddress("glXCopySubBufferMESA"u8);
            if (copy == 0) return null;
            nint events = XOpenDisplay(XDisplayString(display));
            if (events == 0) return null;
            // From here, errors of this connection and of our copies never reach the X library's own
            // answer, which ends the process.
            XErrors.Watch(events, display);
            if (WatchOwnWindow(events, width, height) == 0)
            {
                XErrors.Forget();
                XCloseDisplay(events);
                return null;
            }
            return new PartialPresent(display, drawable, copy, events);
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            return null;
        }
    }

    /// <summary>
    /// Finds this process's window of the given size (it names the process in _NET_WM_PID, as the window
    /// library sets it) and asks for its Expose events; 0 when there is none or more than one. Windows
    /// can go away while the tree is walked: the errors that brings are this connection's, which
    /// <see cref="XErrors"/> passes over.
    /// </summary>
    private static nuint WatchOwnWindow(nint events, int width, int height)
    {
        nuint pidAtom;
        fixed (byte* name = "_NET_WM_PID\0"u8) pidAtom = XInternAtom(events, name, onlyIfExists: true);
        if (pidAtom == 0) return 0;
        nuint found = 0;
        int matches = 0;
        Search(events, XDefaultRootWindow(events), pidAtom, (uint)Environment.ProcessId, width, height, depth: 0, ref found, ref matches);
        if (matches != 1) found = 0;
        if (found != 0) XSelectInput(events, found, ExposureMask);
        XSync(events, discard: false);
        return found;
    }

    private static void Search(nint events, nuint window, nuint pidAtom, uint pid, int width, int height, int depth, ref nuint found, ref int matches)
    {
        if (depth > 0 && OwnedBy(events, window, pidAtom) == pid && SizeOf(events, window) == (width, height))
        {
            found = window;
            matches++;
            return;
        }
        // Top-level windows sit under the root, or one or two frames deep under a window manager.
        if (depth >= 3) return;
        if (XQueryTree(events, window, out _, out _, out nuint* children, out uint count) == 0 || children is null) return;
        try
        {
            for (uint i = 0; i < count; i++) Search(events, children[i], pidAtom, pid, width, height, depth + 1, ref found, ref matches);
        }
        finally
        {
            XFree(children);
        }
    }

    private static uint OwnedBy(nint events, nuint window, nuint pidAtom)
    {
        const nuint cardinal = 6;
        if (XGetWindowProperty(events, window, pidAtom, 0, 1, false, cardinal, out _, out int format, out nuint items, out _, out byte* value) != 0)
            return 0;
        try
        {
            return value is not null && format == 32 && items == 1 ? (uint)*(nuint*)value : 0;
        }
        finally
        {
            if (value is not null) XFree(value);
        }
    }

    private static (int, int) SizeOf(nint events, nuint window) =>
        XGetGeometry(events, window, out _, out _, out _, out uint w, out uint h, out _, out _) == 0 ? (0, 0) : ((int)w, (int)h);

    /// <summary>True for Mesa's software renderers, named in the GL_RENDERER string.</summary>
    internal static bool IsSoftwareRenderer(string? renderer) =>
        renderer is not null
        && (renderer.Contains("llvmpipe", StringComparison.OrdinalIgnoreCase)
            || renderer.Contains("softpipe", StringComparison.OrdinalIgnoreCase)
            || renderer.Contains("swrast", StringComparison.OrdinalIgnoreCase));

    /// <summary>True when a GLX extension string (names separated by spaces) names the extension whole.</summary>
    internal static bool HasExtension(string? extensions, string name)
    {
        if (extensions is null) return false;
        foreach (string part in extensions.Split(' ', StringSplitOptions.RemoveEmptyEntries))
        {
            if (part == name) return true;
        }
        return false;
    }

    /// <summary>True when the window has lost some of its pixels since the last call (it then wants them all again).</summary>
    public bool TakeExposed()
    {
        if (events == 0) return false;
        bool exposed = false;
        fixed (byte* buffer = eventBuffer)
        {
            while (XPending(events) > 0)
            {
                XNextEvent(events, buffer);
                if (*(int*)buffer == ExposeEvent) exposed = true;
            }
        }
        return exposed;
    }

    /// <summary>
    /// Copies a region of the back buffer (in the window's pixels, top row first) to the window. The
    /// copy flushes what was drawn first. Should the display refuse it, the answer comes later and
    /// <see cref="TakeRefused"/> says so.
    /// </summary>
    public void Copy(PixelRect region, int windowHeight)
    {
        if (region.IsEmpty) return;
        ulong first = XErrors.CopyStarting(display);
        copySubBuffer(display, drawable, region.Left, windowHeight - region.Bottom, region.Width, region.Height);
        XErrors.CopyDone(display, first);
    }

    /// <summary>
    /// <see cref="Copy"/>, waiting for the display's answer: false when it refused this copy or an
    /// earlier one (a region beyond the back buffer, as when the window changed size since the buffer
    /// was made).
    /// </summary>
    public bool CopyChecked(PixelRect region, int windowHeight)
    {
        if (!region.IsEmpty)
        {
            ulong first = XErrors.CopyStarting(display);
            copySubBuffer(display, drawable, region.Left, windowHeight - region.Bottom, region.Width, region.Height);
            XErrors.CopyDone(display, first);
            XSync(display, discard: false);
        }
        return !XErrors.TakeRefused();
    }

    /// <summary>True once after the display refused a copy: the window is then to be swapped whole again.</summary>
    public bool TakeRefused() => XErrors.TakeRefused();

    public void Dispose()
    {
        if (events == 0) return;
        XErrors.Forget();
        XCloseDisplay(events);
        events = 0;
    }

    private static nint GlXGetProcAddress(ReadOnlySpan<byte> name)
    {
        Span<byte> terminated = stackalloc byte[name.Length + 1];
        name.CopyTo(terminated);
        terminated[^1] = 0;
        fixed (byte* p = terminated) return GlXGetProcAddressArb(p);
    }

    [DllImport("libGL.so.1", EntryPoint = "glGetString")]
    private static extern nint GlGetString(uint name);

    [DllImport("libGL.so.1", EntryPoint = "glXGetCurrentDisplay")]
    private static extern nint GlXGetCurrentDisplay();

    [DllImport("libGL.so.1", EntryPoint = "glXGetCurrentDrawable")]
    private static extern nuint GlXGetCurrentDrawable();

    [DllImport("libGL.so.1", EntryPoint = "glXQueryExtensionsString")]
    private static extern nint GlXQueryExtensionsString(nint display, int screen);

    [DllImport("libGL.so.1", EntryPoint = "glXGetProcAddressARB")]
    private static extern nint GlXGetProcAddressArb(byte* name);

    [DllImport("libX11.so.6", EntryPoint = "XDefaultScreen")]
    private static extern int XDefaultScreen(nint display);

    [DllImport("libX11.so.6", EntryPoint = "XDisplayString")]
    private static extern nint XDisplayString(nint display);

    [DllImport("libX11.so.6", EntryPoint = "XSelectInput")]
    private static extern int XSelectInput(nint display, nuint window, long mask);

    [DllImport("libX11.so.6", EntryPoint = "XSync")]
    private static extern int XSync(nint display, bool discard);

    [DllImport("libX11.so.6", EntryPoint = "XQueryTree")]
    private static extern int XQueryTree(nint display, nuint window, out nuint root, out nuint parent, out nuint* children, out uint count);

    [DllImport("libX11.so.6", EntryPoint = "XGetGeometry")]
    private static extern int XGetGeometry(nint display, nuint drawable, out nuint root, out int x, out int y,
        out uint width, out uint height, out uint border, out uint depth);

    [DllImport("libX11.so.6", EntryPoint = "XNextEvent")]
    private static extern int XNextEvent(nint display, byte* eventReturn);
}
