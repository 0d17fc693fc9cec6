using Tessera.Engine;
using Tessera.Game.Save;
using Tessera.Game.Services;

namespace Tessera.Game.Play;

// The game's part in the statistics and the best score: the time played, the lines cleared, the end of a
// game, and whether that end beat the mode's best.
public sealed partial class GameController
{
    /// <summary>The game that ended last beat the mode's best score (the game-over screen celebrates it).</summary>
    public bool isNewBestScore;

    /// <summary>Seconds played since they were last added to the statistics.</summary>
    private double unrecordedSeconds;

    private void CountPlayingTime() => unrecordedSeconds += Host.Clock.DeltaTime;

    /// <summary>Lines cleared in this game so far (the daily game's result shows them, as it has no score).</summary>
    public int linesClearedInGame;

    private void RecordLinesCleared(int lines)
    {
        linesClearedInGame += lines;
        GameStatistics.Shared.RecordLines(gameMode, lines);
    }

    /// <summary>
    /// Records the end of the game: the best score (the crown at the top shows a new one at once) and the
    /// mode's statistics, handed to their writer now (the frame does not wait for the disk).
    /// </summary>
    private void RecordFinishedGame(GameData data)
    {
        int before = BestScoreOf(data, gameMode);
        RecordBestScore(data, gameMode, pointsScored);
        isNewBestScore = pointsScored > before;
        UpdateBestScoreText();
        GameStatistics.Shared.RecordGameEnd(gameMode, pointsScored, DateOnly.FromDateTime(LocalClock.Now));
        SaveStatistics();
    }

    /// <summary>Adds the time played so far to the statistics and writes them when they changed.</summary>
    private void SaveStatistics()
    {
        if (!GameHost.HasCurrent) return;
        GameStatistics stats = GameStatistics.Shared;
        stats.AddTimePlayed(gameMode, unrecordedSeconds);
        unrecordedSeconds = 0;
        stats.Save();
    }
}
