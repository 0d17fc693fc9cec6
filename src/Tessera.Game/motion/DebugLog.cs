using Tessera.Engine;

namespace Tessera.Game.Motion;

/// <summary>
/// The developer log's way in for every part of the game: the board, the keys and the adverts write to it
/// and ask it to show, and the debug overlay (on the menus' side, above them) listens while it exists. One
/// per host; with nothing listening a line goes nowhere, as it did before the overlay was made.
/// </summary>
public sealed class DebugLog
{
    /// <summary>A developer line was written.</summary>
    public event Action<string>? Written;

    /// <summary>The overlay was asked to show or hide (F1).</summary>
    public event Action? ToggleAsked;

    /// <summary>The log of <paramref name="host"/>.</summary>
    public static DebugLog Of(GameHost host) => host.Registry.GetOrAdd(static () => new DebugLog());

    /// <summary>The running host's log (one that nothing keeps without a host).</summary>
    public static DebugLog Current => LongLived.State<DebugLog>();

    /// <summary>Something shows the lines: worth building a line only then.</summary>
    public static bool IsHeard => Current.Written is not null;

    /// <summary>Writes <paramref name="message"/> to whatever shows the lines.</summary>
    public static void Write(string message) => Current.Line(message);

    /// <summary>Asks whatever shows the lines to show or hide them.</summary>
    public static void Toggle() => Current.AskToggle();

    /// <summary>Writes <paramref name="message"/> to what listens to this log.</summary>
    public void Line(string message) => Written?.Invoke(message);

    /// <summary>Asks what listens to this log to show or hide the lines.</summary>
    public void AskToggle() => ToggleAsked?.Invoke();
}
