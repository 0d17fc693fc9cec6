using Tessera.Game.Pieces;

namespace Tessera.Game.Play;

// What follows the stars-for-video screen, and whether turning the pieces can get a stuck game going.
public sealed partial class GameController
{
    /// <summary>The stars-for-video screen has gone and the game has yet to look for a piece that fits.</summary>
    private bool lookForMovesPending;

    /// <summary>
    /// The stars-for-video screen has gone. As soon as the game plays again (no advert over it) it looks
    /// whether any piece fits: a game that is stuck brings its continue offer back, now with the stars the
    /// video paid, so the player always has the offer's choices and never a board with nothing to do.
    /// </summary>
    public void LookForMovesAfterBuyStar() => lookForMovesPending = true;

    /// <summary>Runs the look for moves owed since the stars-for-video screen, once the game plays.</summary>
    private void RunPendingLookForMoves()
    {
        if (!lookForMovesPending) return;
        lookForMovesPending = false;
        CheckGameOver();
    }

    /// <summary>
    /// Whether turning can help a game in which no piece fits as it is: some tray piece that changes under a
    /// turn fits somewhere once turned. A tray of squares and single cells can never be helped.
    /// </summary>
    public bool TurningCanHelp()
    {
        if (boardMono is null || Tray is null) return false;
        foreach (Block piece in Tray.listBlocks)
        {
            if (!piece.GameObject.IsAlive || !piece.CheckBlockCanRotate()) continue;
            int[,] shape = piece.renderMatrix;
            for (int turn = 0; turn < 3; turn++)
            {
                shape = BlockRandomData.QuarterTurnClockwise(shape);
                if (boardMono.CheckMatrixCanFillInBoard(shape)) return true;
            }
        }
        return false;
    }

    /// <summary>Whether the tray holds a piece that a rotate button could turn at all.</summary>
    private bool AnyPieceTurns()
    {
        if (Tray is null) return false;
        foreach (Block piece in Tray.listBlocks)
        {
            if (piece.GameObject.IsAlive && piece.CheckBlockCanRotate()) return true;
        }
        return false;
    }
}
