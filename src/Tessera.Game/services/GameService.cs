using Tessera.Engine;

namespace Tessera.Game.Services;

/// <summary>The online game service: the player's sign-in and the leaderboards.</summary>
public interface IGameService
{
    /// <summary>Whether the player is signed in. The game never starts a sign-in itself.</summary>
    bool IsSignedIn { get; }

    /// <summary>
    /// Reports <paramref name="score"/> to the leaderboard <paramref name="leaderboardId"/>;
    /// <paramref name="onDone"/> is called once, on the main thread, with whether the report was taken.
    /// </summary>
    void ReportScore(string leaderboardId, long score, Action<bool> onDone);
}

/// <summary>The game service in use.</summary>
public static class GameService
{
    /// <summary>The running host's service: the one set here, or else the local stand-in keeping its state in the data folder.</summary>
    public static IGameService Current
    {
        get => GameHost.Current.Registry.GetOrAdd<IGameService>(static () =>
            new LocalGameService(Path.Join(GameHost.Current.DataFolder, LocalGameService.FILE_NAME), GameHost.Current.Log));
        set => GameHost.Current.Registry.Set(value);
    }

    /// <summary>Forgets the running host's service (the next use makes the stand-in again).</summary>
    internal static void Reset()
    {
        if (GameHost.HasCurrent) GameHost.Current.Registry.Set<IGameService>(null);
    }
}
