using Tessera.Engine;
using Tessera.Game.Save;
using Tessera.Game.Services;

namespace Tessera.Game.Play;

/// <summary>
/// The data a recorded game watched inside the game plays on, and the player's own kept aside meanwhile:
/// the preference store (a copy in memory, never written), the settings record (a copy), the saved games (an
/// empty container whose saves go nowhere), the statistics (in memory), the game service (in memory), every
/// other object on the host's registry, and the random numbers' place. <see cref="Exit"/> puts back exactly
/// what <see cref="Enter"/> found.
/// </summary>
public sealed class WatchSandbox
{
    private readonly object registry;
    private readonly PreferenceStore livePrefs;
    private readonly int seed;
    private readonly long draws;

    private WatchSandbox(GameHost host)
    {
        registry = host.Registry.Save();
        livePrefs = host.Prefs;
        seed = host.Random.Seed;
        draws = host.Random.Draws;
    }

    /// <summary>Whether the host plays on a sandbox now: nothing may reach the player's files.</summary>
    public static bool IsOn(GameHost host) => host.Registry.Get<WatchSandbox>() is not null;

    public static WatchSandbox Enter(GameHost host)
    {
        if (host.Registry.Get<WatchSandbox>() is { } already) return already;
        GameData settings = GameData.GetSharedGamedata();
        IGameService service = GameService.Current;
        var sandbox = new WatchSandbox(host);
        host.SwapPreferences(host.Prefs.InMemoryCopy());
        host.Registry.Set(SaveFileFormat.DecodeGameData(SaveFileFormat.Encode(settings)) ?? new GameData());
        host.Registry.Set(new ProgressData());
        host.Registry.Set(new GameStatistics(null));
        host.Registry.Set<IGameService>(new WatchedGameService(service.IsSignedIn));
        host.Registry.Set(sandbox);
        SavesAside.Mark(host);
        return sandbox;
    }

    /// <summary>Back to the player's data, and the random numbers where they were.</summary>
    public void Exit(GameHost host)
    {
        host.SwapPreferences(livePrefs);
        host.Registry.Restore(registry);
        host.Random.FastForward(seed, draws);
    }

    /// <summary>The game service of a watched game: signed in as the player is, its reports kept in memory only.</summary>
    private sealed class WatchedGameService(bool signedIn) : IGameService
    {
        private readonly List<LeaderboardReport> reports = new();

        public bool IsSignedIn => signedIn;

        public void ReportScore(string leaderboardId, long score, Action<bool> onDone)
        {
            if (signedIn) reports.Add(new LeaderboardReport(leaderboardId, score));
            onDone?.Invoke(signedIn);
        }
    }
}
