using System.Runtime.InteropServices;
using Tessera.Engine;

namespace Tessera;

/// <summary>
/// A logout or shutdown (SIGTERM), a closed terminal (SIGHUP) and Ctrl+C (SIGINT) quit like closing the
/// window: the loop finishes its frame, the quit handlers run and save, and the exit code is 0. A signal
/// that comes before the game is running quits it as soon as it runs. A second signal while the first has
/// not been acted on (a loop that no longer runs) ends the process at once, as it would without us.
/// </summary>
internal sealed class TerminationSignals : IDisposable
{
    private readonly List<PosixSignalRegistration> registrations = new();
    private readonly Lock gate = new();
    private GameHost? host;
    private int received;
    private bool quitAsked;

    public TerminationSignals()
    {
        foreach (var signal in new[] { PosixSignal.SIGTERM, PosixSignal.SIGHUP, PosixSignal.SIGINT })
        {
            try
            {
                registrations.Add(PosixSignalRegistration.Create(signal, OnSignal));
            }
            catch (PlatformNotSupportedException)
            {
                // A platform without this signal never sends it either.
            }
        }
    }

    /// <summary>The game to quit from now on (and at once, when a signal came before it ran).</summary>
    public void Attach(GameHost game)
    {
        lock (gate)
        {
            host = game;
            if (quitAsked) game.Quit();
        }
    }

    public void Dispose()
    {
        foreach (var registration in registrations) registration.Dispose();
        registrations.Clear();
    }

    private void OnSignal(PosixSignalContext context)
    {
        if (Interlocked.Increment(ref received) > 1) return;
        context.Cancel = true;
        lock (gate)
        {
            quitAsked = true;
            host?.Quit();
        }
    }
}
