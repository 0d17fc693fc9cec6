using Tessera.Engine;

namespace Tessera.Game;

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
    private static IGameService? current;

    /// <summary>The service set here, or else the local stand-in keeping its state in the data folder.</summary>
    public static IGameService Current
    {
        get => current ??= new LocalGameService(Path.Join(GameHost.Current.DataFolder, LocalGameService.FILE_NAME), GameHost.Current.Log);
        set => current = value;
    }

    /// <summary>Forgets the service in use (tests start from a fresh process state).</summary>
    internal static void Reset() => current = null;
}
