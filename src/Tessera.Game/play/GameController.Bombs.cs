using Tessera.Game.Save;
using Tessera.Game.Modes;

namespace Tessera.Game.Play;

// What the bombs and the ice change in the controller's game: a game a bomb has ended is not saved, and a
// daily game starts with ice on its board.
public sealed partial class GameController
{
    /// <summary>
    /// A bomb has gone off: the game is over from that moment (nothing more can be played), though
    /// <see cref="GameOver"/> comes only when the board has stopped shaking. A restart stops the shake.
    /// </summary>
    public bool IsStoppedByBomb => boardMono is { IsBombExploding: true };

    /// <summary>
    /// The app quits or goes to the background while a bomb's shake still runs: the game is over, so its
    /// best score and its count are recorded now (the screen still comes when the shake ends, if it does).
    /// </summary>
    private void RecordEndOfShakenGame()
    {
        if (IsStoppedByBomb && !IsGameEnded) RecordGameEnd();
    }

    /// <summary>How many seconds into a new daily game its ice starts to appear.</summary>
    public const float DAILY_ICE_DELAY = 0.5f;

    /// <summary>
    /// Stores the game after a placement. A placement that set a bomb off has ended the game, though its
    /// game-over screen waits for the board to stop shaking: its saved game goes at once, so quitting during
    /// the shake cannot bring the game back with the bomb gone.
    /// </summary>
    private void SaveAfterPlacement() =>
        ProgressData.SaveGameProgressQuadrix(IsStoppedByBomb ? null : GameProgressQuadrix.GetGameProgress(this));

    /// <summary>A new game of a mode with ice (the daily game) scatters it over the empty board.</summary>
    private void ScatterIceAtStart()
    {
        if (GameModes.Current.HasIce) boardMono?.RandomIces(DAILY_ICE_DELAY);
    }
}
