using Tessera.Engine;

namespace Tessera.Raylib;

/// <summary>
/// Where the window backend reports trouble: the running host's log when there is one (so the debug
/// overlay and tests see it), standard error before the host exists.
/// </summary>
internal static class BackendLog
{
    public static void Warning(string message)
    {
        if (GameHost.HasCurrent) GameHost.Current.Log.Warning(message);
        else Console.Error.WriteLine("[Warning] " + message);
    }
}
