using Tessera.Engine;

namespace Tessera.Game.Services;

/// <summary>
/// The local date and time the game sees: the daily game's lock, its countdown and the next midnight read
/// it. Normally the computer's own clock; set at start (--now), it begins at the given moment and then runs
/// with the game's clock, so a midnight can be reached, replayed and tested without waiting for one.
/// </summary>
/// <remarks>Times carry no time-zone marking: the daily game counts in local days wherever it is played.</remarks>
public static class LocalClock
{
    /// <summary>The moment a host's local time was set to, and its game time then.</summary>
    private sealed record Setting(DateTime Start, double AtGameTime);

    /// <summary>From now on the local time is <paramref name="now"/>, advancing with <paramref name="host"/>'s clock.</summary>
    public static void Set(GameHost host, DateTime now) =>
        host.Registry.Set(new Setting(DateTime.SpecifyKind(now, DateTimeKind.Unspecified), host.Clock.Time));

    /// <summary>The current local date and time of the running host.</summary>
    public static DateTime Now =>
        GameHost.HasCurrent && GameHost.Current.Registry.Get<Setting>() is { } set
            ? set.Start.AddSeconds(GameHost.Current.Clock.Time - set.AtGameTime)
            : DateTime.SpecifyKind(DateTime.Now, DateTimeKind.Unspecified);

    /// <summary>The running host back to the computer's clock.</summary>
    internal static void Reset()
    {
        if (GameHost.HasCurrent) GameHost.Current.Registry.Set<Setting>(null);
    }
}
