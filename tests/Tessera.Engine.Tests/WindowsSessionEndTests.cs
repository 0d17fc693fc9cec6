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
}
