using Tessera.Engine;

namespace Tessera.Game;

/// <summary>
/// The local date and time the game sees: the daily game's lock, its countdown and the next midnight read
/// it. Normally the computer's own clock; set at start (--now), it begins at the given moment and then runs
/// with the game's clock, so a midnight can be reached, replayed and tested without waiting for one.
/// </summary>
/// <remarks>Times carry no time-zone marking: the daily game counts in local days wherever it is played.</remarks>
public static class LocalClock
{
    private static DateTime? setTo;
    private static double setAtGameTime;
    private static GameHost? setOn;

    /// <summary>From now on the local time is <paramref name="now"/>, advancing with <paramref name="host"/>'s clock.</summary>
    public static void Set(GameHost host, DateTime now)
    {
        setTo = DateTime.SpecifyKind(now, DateTimeKind.Unspecified);
        setOn = host;
        setAtGameTime = host.Clock.Time;
    }

    /// <summary>The current local date and time.</summary>
    public static DateTime Now =>
        setTo is { } start && setOn is { } host
            ? start.AddSeconds(host.Clock.Time - setAtGameTime)
            : DateTime.SpecifyKind(DateTime.Now, DateTimeKind.Unspecified);

    /// <summary>Back to the computer's clock.</summary>
    internal static void Reset()
    {
        setTo = null;
        setOn = null;
        setAtGameTime = 0;
    }
}
