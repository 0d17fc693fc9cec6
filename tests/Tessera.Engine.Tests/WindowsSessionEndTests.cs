using Tessera.Raylib;

namespace Tessera.Engine.Tests;

public sealed class WindowsSessionEndTests
{
    private const uint WmClose = 0x0010;

    [Theory]
    // The session may always end: the game saves on the way out, not before.
    [InlineData(WindowsSessionEnd.WmQueryEndSession, 0u, true, 1, 0)]
    // It ends: the quit runs before the answer, once however often the message comes.
    [InlineData(WindowsSessionEnd.WmEndSession, 1u, true, 0, 1)]
    // Another program refused, the session goes on: nothing to do but what the window library does.
    [InlineData(WindowsSessionEnd.WmEndSession, 0u, false, 0, 0)]
    [InlineData(WmClose, 0u, false, 0, 0)]
    public void Session_messages_are_answered_and_the_end_quits_once(uint message, uint wParam, bool handled, int result, int quits)
    {
        int quitted = 0;
        bool ended = false;
        for (int i = 0; i < 2; i++)
        {
            var answer = WindowsSessionEnd.Answer(message, wParam, () => quitted++, ref ended);
            Assert.Equal((handled, (nint)result), answer);
        }
        Assert.Equal(quits, quitted);
    }

    [Theory]
    // A press in the window: x in the low word, y in the high one.
    [InlineData(WindowsSessionEnd.WmLButtonDown, 0x00C8_0064, true, 100, 200)]
    // A release held outside the window's left and top edges (the press captured the mouse): negative.
    [InlineData(WindowsSessionEnd.WmLButtonUp, 0xFFF6_FFFB, false, -5, -10)]
    // A large window's far corner.
    [InlineData(WindowsSessionEnd.WmLButtonUp, 0x0438_0780, false, 1920, 1080)]
    public void The_left_button_messages_are_read_where_they_happened(uint message, long lParam, bool pressed, int x, int y)
    {
        Assert.Equal((pressed, x, y), WindowsSessionEnd.LeftButton(message, (nint)lParam));
    }

    [Theory]
    [InlineData(0x0200u)] // a move
    [InlineData(0x0204u)] // the right button
    [InlineData(WmClose)]
    public void Other_messages_are_no_left_button(uint message)
    {
        Assert.Null(WindowsSessionEnd.LeftButton(message, 0x00C8_0064));
    }
}
