using Tessera.Game.Modes;
using Tessera.Game.Save;

namespace Tessera.Game.Services;

/// <summary>
/// The best scores reported to the game service's leaderboards: one score, or every stored best score of
/// the settings record in the modes' posting order (the game over does that once per install). The record
/// only keeps the scores; reporting them is a service's work, so it lives here, above the saves.
/// </summary>
public static class Leaderboards
{
    /// <summary>Posts <paramref name="score"/> to a leaderboard: only from 1000 points, and only while signed in.</summary>
    public static void PostScoreToLeaderboard(string leaderboard, int score)
    {
        if (score < 1000) return;
        var service = GameService.Current;
        if (!service.IsSignedIn) return;
        service.ReportScore(leaderboard, score, success =>
        {
            if (success) SaveContext.Log?.Info("Success");
        });
    }

    /// <summary>Posts every best score of the shared record to its leaderboard.</summary>
    public static void PostAllScoresToLeaderboard()
    {
        var data = GameData.GetSharedGamedata();
        foreach (BestScoreEntry score in GameModes.StoredBestScores.OrderBy(b => b.PostOrder))
        {
            PostScoreToLeaderboard(score.Leaderboard, data.BestScore(score));
        }
    }
}
