using System.Runtime.InteropServices;

namespace Tessera.Raylib;

/// <summary>
/// What becomes of an X error that our own requests caused. The X library keeps one error handler for the
/// whole process, and its default answer to any error is to end the process: a copy to the window that the
/// server refuses (the window changed size under it), or a question about a window that has just gone away,
/// would end the game. So one handler is put in front of whatever was there, once, and it takes only the
/// errors that are ours: every error of the connection we opened ourselves, and on the window library's
/// connection the errors of the requests our copies sent (known by their serial numbers). A refused copy is
/// remembered, so that the window goes back to swapping whole frames; every other error goes on to the
/// handler that was there before, as if we were not there.
/// </summary>
internal static unsafe class XErrors
{
    /// <summary>What the handler does with an error.</summary>
    internal enum Verdict
    {
        /// <summary>Not ours: the handler that was there before answers it.</summary>
        PassOn,
        /// <summary>An error of our own connection (a window gone while we asked about it): nothing to do.</summary>
        Ignore,
        /// <summary>Our copy to the window was refused: the window is to be swapped whole again.</summary>
        Refused,
    }

    /// <summary>Recent copies' requests, as (first, last) serial numbers, oldest first.</summary>
    private const int MaxRanges = 64;
    private static readonly (ulong First, ulong Last)[] ranges = new (ulong, ulong)[MaxRanges];
    private static int rangeCount;
    private static bool copying;
    private static ulong copyingFrom;
    private static nint ownConnection;
    private static nint copyConnection;
    private static volatile bool refused;
    private static int ignored;
    private static bool installed;
    private static delegate* unmanaged<nint, nint, int> previous;
    private static delegate* unmanaged<nint, nint, int> handler;
    private static bool passingOn;

    /// <summary>Errors of our own connection passed over so far (for the log and the tests).</summary>
    public static int Ignored => ignored;

    /// <summary>
    /// Takes the errors of <paramref name="own"/> (a connection of ours) and of the copies that
    /// <see cref="CopyStarting"/> and <see cref="CopyDone"/> mark on <paramref name="copies"/> from now on,
    /// putting the handler in place the first time.
    /// </summary>
    public static void Watch(nint own, nint copies)
    {
        Use(own, copies);
        if (installed) return;
        installed = true;
        handler = &OnError;
        previous = XSetErrorHandler(handler);
    }

    /// <summary>The connections whose errors are ours from now on (the handler itself is put in place by <see cref="Watch"/>).</summary>
    internal static void Use(nint own, nint copies)
    {
        ownConnection = own;
        copyConnection = copies;
        rangeCount = 0;
        copying = false;
        refused = false;
    }

    /// <summary>Stops taking any error (the connection is about to close); the handler stays, passing every error on.</summary>
    public static void Forget()
    {
        ownConnection = 0;
        copyConnection = 0;
        rangeCount = 0;
        copying = false;
    }

    /// <summary>True once since a copy was last refused.</summary>
    public static bool TakeRefused()
    {
        if (!refused) return false;
        refused = false;
        return true;
    }

    /// <summary>
    /// Before a copy: the serial number its first request will have. Until <see cref="CopyDone"/>, every
    /// request from there on is the copy's: the copy may wait for the server's answer itself, so that a
    /// refusal comes while it runs.
    /// </summary>
    public static ulong CopyStarting(nint display)
    {
        Reassert();
        return Starting((ulong)XNextRequest(display));
    }

    /// <summary>
    /// Puts the handler back in front should another have replaced it since (a library that sets its own for a
    /// while and then puts back the X library's default), with that one behind it for the errors not ours.
    /// </summary>
    private static void Reassert()
    {
        if (!installed) return;
        // Compared with the very pointer handed to the X library, which gives it back as it was given.
        delegate* unmanaged<nint, nint, int> current = XSetErrorHandler(handler);
        if ((nint)current != (nint)handler) previous = current;
    }

    internal static ulong Starting(ulong first)
    {
        copyingFrom = first;
        copying = true;
        return first;
    }

    /// <summary>After a copy: its requests run from <paramref name="first"/> to the one just sent.</summary>
    public static void CopyDone(nint display, ulong first)
    {
        copying = false;
        NoteCopy(first, (ulong)XNextRequest(display) - 1, (ulong)XLastKnownRequestProcessed(display));
    }

    /// <summary>
    /// Marks the requests <paramref name="first"/> to <paramref name="last"/> as a copy's, and forgets those
    /// the server is known to have answered by <paramref name="processed"/> (their errors have come already).
    /// When too many wait, the oldest two become one range: an error between them is then taken as a
    /// refused copy too, which costs only a return to whole frames for a while.
    /// </summary>
    internal static void NoteCopy(ulong first, ulong last, ulong processed)
    {
        int kept = 0;
        for (int i = 0; i < rangeCount; i++)
        {
            if (ranges[i].Last > processed) ranges[kept++] = ranges[i];
        }
        rangeCount = kept;
        if (last < first) return;
        if (rangeCount == MaxRanges)
        {
            ranges[0] = (ranges[0].First, ranges[1].Last);
            Array.Copy(ranges, 2, ranges, 1, MaxRanges - 2);
            rangeCount--;
        }
        ranges[rangeCount++] = (first, last);
    }

    /// <summary>What an error on <paramref name="display"/> caused by request <paramref name="serial"/> is to us.</summary>
    internal static Verdict Judge(nint display, ulong serial)
    {
        if (display == 0) return Verdict.PassOn;
        if (display == ownConnection) return Verdict.Ignore;
        if (display != copyConnection) return Verdict.PassOn;
        if (copying && serial >= copyingFrom) return Verdict.Refused;
        for (int i = 0; i < rangeCount; i++)
        {
            if (serial >= ranges[i].First && serial <= ranges[i].Last) return Verdict.Refused;
        }
        return Verdict.PassOn;
    }

    /// <summary>
    /// The handler itself. An XErrorEvent on a 64-bit system: type (int), then the display at 8, the
    /// resource at 16, the request's serial number at 24, and the error and request codes from 32.
    /// </summary>
    [UnmanagedCallersOnly]
    internal static int OnError(nint display, nint errorEvent)
    {
        ulong serial = *(ulong*)((byte*)errorEvent + 24);
        switch (Judge(display, serial))
        {
            case Verdict.Ignore:
                ignored++;
                return 0;
            case Verdict.Refused:
                refused = true;
                return 0;
            default:
                // A handler behind this one that hands errors back to it would go round for ever: once is enough.
                if (previous is null || passingOn) return 0;
                passingOn = true;
                try
                {
                    return previous(display, errorEvent);
                }
                finally
                {
                    passingOn = false;
                }
        }
    }

    /// <summary>For tests: the handler that errors not ours go to, in place of the X library's.</summary>
    internal static void PassOnTo(delegate* unmanaged<nint, nint, int> handler) => previous = handler;

    [DllImport("libX11.so.6", EntryPoint = "XSetErrorHandler")]
    private static extern delegate* unmanaged<nint, nint, int> XSetErrorHandler(delegate* unmanaged<nint, nint, int> handler);

    [DllImport("libX11.so.6", EntryPoint = "XNextRequest")]
    private static extern nuint XNextRequest(nint display);

    [DllImport("libX11.so.6", EntryPoint = "XLastKnownRequestProcessed")]
    private static extern nuint XLastKnownRequestProcessed(nint display);
}
