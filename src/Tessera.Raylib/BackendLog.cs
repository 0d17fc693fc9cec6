using Tessera.Engine;

namespace Tessera.Raylib;

/// <summary>
/// Where the window backend reports trouble: the running host's log when there is one (so the debug
/// overlay and tests see it), standard error before the host exists, and standard error from the main
/// thread while it opens the window (the host is then being set up on another thread, and its log is that
/// thread's alone). A thread may also hold its warnings for a while, to be written or dropped later.
/// </summary>
internal static class BackendLog
{
    [ThreadStatic]
    private static bool toConsole;

    [ThreadStatic]
    private static List<string>? held;

    public static void Warning(string message)
    {
        if (held is { } list) list.Add(message);
        else if (!toConsole && GameHost.HasCurrent) GameHost.Current.Log.Warning(message);
        else WriteToConsole(message);
    }

    private static void WriteToConsole(string message) => Console.Error.WriteLine("[Warning] " + message);

    /// <summary>Writes held warnings to standard error, as they would have been written without a host.</summary>
    public static void WriteToConsole(List<string> messages)
    {
        foreach (string message in messages) WriteToConsole(message);
        messages.Clear();
    }

    /// <summary>Until the scope ends, this thread's warnings go to standard error only.</summary>
    public static Scope ToConsoleOnThisThread()
    {
        var scope = new Scope(toConsole, held);
        toConsole = true;
        held = null;
        return scope;
    }

    /// <summary>Until the scope ends, this thread's warnings are kept in <paramref name="messages"/>.</summary>
    public static Scope HoldOnThisThread(List<string> messages)
    {
        var scope = new Scope(toConsole, held);
        held = messages;
        return scope;
    }

    public readonly struct Scope(bool wasToConsole, List<string>? wasHeld) : IDisposable
    {
        public void Dispose()
        {
            toConsole = wasToConsole;
            held = wasHeld;
        }
    }
}
