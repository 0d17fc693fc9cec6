using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using Tessera.Raylib;

namespace Tessera.Engine.Tests;

/// <summary>
/// The window's X errors: ours are taken (a refused copy sends the window back to whole frames), the rest go
/// to the handler that was there before. The handler is called here as the X library calls it, with an
/// error event laid out as the library lays it out, and no server.
/// </summary>
public unsafe class XErrorsTests
{
    private const long Own = 0x1000, Window = 0x2000, Other = 0x3000;

    private static int passedOn;

    [UnmanagedCallersOnly]
    private static int CountPassedOn(nint display, nint errorEvent)
    {
        passedOn++;
        return 0;
    }

    /// <summary>What the X library hands the handler: an XErrorEvent as a 64-bit system lays it out.</summary>
    [StructLayout(LayoutKind.Sequential)]
    private struct ErrorEvent
    {
        public int Type;
        public nint Display;
        public nuint ResourceId;
        public nuint Serial;
        public byte ErrorCode;
        public byte RequestCode;
        public byte MinorCode;
    }

    private static (int Ignored, bool Refused, int PassedOn) Raise(long connection, ulong serial)
    {
        nint display = (nint)connection;
        int ignoredBefore = XErrors.Ignored, passedBefore = passedOn;
        var e = new ErrorEvent { Type = 0, Display = display, Serial = (nuint)serial, ErrorCode = 8, RequestCode = 72 };
        int answer = ((delegate* unmanaged<nint, nint, int>)&XErrors.OnError)(display, (nint)Unsafe.AsPointer(ref e));
        Assert.Equal(0, answer);
        return (XErrors.Ignored - ignoredBefore, XErrors.TakeRefused(), passedOn - passedBefore);
    }

    public XErrorsTests()
    {
        XErrors.PassOnTo(&CountPassedOn);
        XErrors.Use((nint)Own, (nint)Window);
    }

    [Fact]
    public void The_serial_sits_where_the_X_library_puts_it() =>
        Assert.Equal(24, (int)Marshal.OffsetOf<ErrorEvent>(nameof(ErrorEvent.Serial)));

    [Theory]
    // display, serial, ignored, refused, passed on
    [InlineData(Own, 5, 1, false, 0)]       // our own connection: a window gone while we asked about it
    [InlineData(Own, 500, 1, false, 0)]
    [InlineData(Window, 100, 0, true, 0)]   // the first request of a copy
    [InlineData(Window, 103, 0, true, 0)]   // its last
    [InlineData(Window, 99, 0, false, 1)]   // the window library's own requests around it
    [InlineData(Window, 104, 0, false, 1)]
    [InlineData(Window, 200, 0, true, 0)]   // a later copy of one request
    [InlineData(Other, 101, 0, false, 1)]   // another connection of the process
    [InlineData(0, 101, 0, false, 1)]
    public void Only_our_own_errors_are_taken(long display, long serial, int ignored, bool refused, int passed)
    {
        XErrors.NoteCopy(100, 103, processed: 90);
        XErrors.NoteCopy(200, 200, processed: 95);
        Assert.Equal((ignored, refused, passed), Raise(display, (ulong)serial));
    }

    [Fact]
    public void A_copy_the_server_has_answered_is_forgotten()
    {
        XErrors.NoteCopy(100, 103, processed: 90);
        XErrors.NoteCopy(110, 112, processed: 105);
        Assert.Equal((0, false, 1), Raise(Window, 101));
        Assert.Equal((0, true, 0), Raise(Window, 111));
    }

    [Fact]
    public void A_copy_that_sent_nothing_marks_nothing()
    {
        XErrors.NoteCopy(100, 99, processed: 90);
        Assert.Equal((0, false, 1), Raise(Window, 99));
        Assert.Equal((0, false, 1), Raise(Window, 100));
    }

    [Fact]
    public void Many_copies_waiting_at_once_are_all_still_ours()
    {
        for (ulong i = 0; i < 200; i++) XErrors.NoteCopy(1000 + i * 10, 1000 + i * 10 + 1, processed: 0);
        // The oldest and the newest are both covered; what lies between the oldest merged ones counts as ours too.
        Assert.Equal((0, true, 0), Raise(Window, 1000));
        Assert.Equal((0, true, 0), Raise(Window, 1000 + 199 * 10 + 1));
        Assert.Equal((0, false, 1), Raise(Window, 1000 + 199 * 10 + 2));
    }

    [Fact]
    public void A_refusal_is_told_once()
    {
        XErrors.NoteCopy(100, 103, processed: 90);
        Assert.True(Raise(Window, 101).Refused);
        Assert.False(XErrors.TakeRefused());
    }

    [Fact]
    public void After_the_connection_closes_nothing_is_ours()
    {
        XErrors.NoteCopy(100, 103, processed: 90);
        XErrors.Forget();
        Assert.Equal((0, false, 1), Raise(Own, 5));
        Assert.Equal((0, false, 1), Raise(Window, 101));
    }

    [Fact]
    public void A_refusal_that_comes_while_the_copy_still_runs_is_ours()
    {
        // The copy waits for the server itself: its error comes before the copy has returned.
        XErrors.Starting(300);
        Assert.Equal((0, true, 0), Raise(Window, 301));
        Assert.Equal((0, false, 1), Raise(Window, 299));
        XErrors.NoteCopy(300, 301, processed: 301);
    }

    private static int handedBack;

    [UnmanagedCallersOnly]
    private static int HandBack(nint display, nint errorEvent)
    {
        handedBack++;
        return ((delegate* unmanaged<nint, nint, int>)&XErrors.OnError)(display, errorEvent);
    }

    [Fact]
    public void A_handler_behind_that_hands_an_error_back_is_asked_once()
    {
        handedBack = 0;
        XErrors.PassOnTo(&HandBack);
        Raise(Other, 7);
        Assert.Equal(1, handedBack);
    }
}
