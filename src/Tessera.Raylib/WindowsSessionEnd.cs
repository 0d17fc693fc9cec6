using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;

namespace Tessera.Raylib;

/// <summary>
/// Windows has no SIGTERM: a logoff or shutdown asks each window whether the session may end
/// (WM_QUERYENDSESSION) and then tells it that it does (WM_ENDSESSION), after which the process may be ended
/// at any moment. The window library answers neither, so the window's procedure is wrapped: the game lets
/// the session end, and on the second message runs its quit path (the quit handlers, the saves) before
/// answering, as closing the window would. The messages arrive on the main thread while it polls the
/// window's events, between frames' updates. The wrapped procedure also notes every press and release of
/// the left button in <see cref="ButtonLog"/>, each where it happened, before the window library sees it.
/// </summary>
internal static unsafe class WindowsSessionEnd
{
    internal const uint WmQueryEndSession = 0x0011;
    internal const uint WmEndSession = 0x0016;
    internal const uint WmLButtonDown = 0x0201;
    internal const uint WmLButtonUp = 0x0202;
    private const int GwlpWndProc = -4;

    private static nint previous;
    private static Action? ending;
    private static bool ended;

    /// <summary>Wraps the window's procedure; <paramref name="onEnd"/> runs once, when the session ends.</summary>
    public static bool Install(void* window, Action onEnd)
    {
        if (!OperatingSystem.IsWindows() || window == null || previous != 0) return false;
        try
        {
            ending = onEnd;
            delegate* unmanaged[Stdcall]<nint, uint, nuint, nint, nint> procedure = &WindowProcedure;
            previous = SetWindowLongPtrW((nint)window, GwlpWndProc, (nint)procedure);
            if (previous != 0) ButtonLog.Started();
            return previous != 0;
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            return false;
        }
    }

    /// <summary>What the wrapped procedure does with a message: answer it itself, or pass it on.</summary>
    internal static (bool Handled, nint Result) Answer(uint message, nuint wParam, Action? onEnd, ref bool alreadyEnded)
    {
        switch (message)
        {
            case WmQueryEndSession:
                // Nothing is ever lost by ending: the game saves as it goes and again on the way out.
                return (true, 1);
            case WmEndSession when wParam != 0:
                if (!alreadyEnded)
                {
                    alreadyEnded = true;
                    onEnd?.Invoke();
                }
                return (true, 0);
            default:
                return (false, 0);
        }
    }

    /// <summary>A left button message's point in the window (the low and high words of its lParam, signed); null for another message.</summary>
    internal static (bool Pressed, int X, int Y)? LeftButton(uint message, nint lParam) =>
        message is WmLButtonDown or WmLButtonUp ? (message == WmLButtonDown, (short)(lParam & 0xFFFF), (short)((lParam >> 16) & 0xFFFF)) : null;

    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvStdcall)])]
    private static nint WindowProcedure(nint window, uint message, nuint wParam, nint lParam)
    {
        try
        {
            if (LeftButton(message, lParam) is { } button) ButtonLog.Note(button.Pressed, button.X, button.Y);
            var (handled, result) = Answer(message, wParam, ending, ref ended);
            if (handled) return result;
        }
        catch (Exception e)
        {
            // Nothing may leave a window procedure; the session ends anyway.
            BackendLog.Warning("The game could not finish its work as the session ended: " + e.Message);
            if (message == WmQueryEndSession) return 1;
            if (message == WmEndSession) return 0;
        }
        return CallWindowProcW(previous, window, message, wParam, lParam);
    }

    [DllImport("user32.dll")]
    private static extern nint SetWindowLongPtrW(nint window, int index, nint value);

    [DllImport("user32.dll")]
    private static extern nint CallWindowProcW(nint previous, nint window, uint message, nuint wParam, nint lParam);
}
