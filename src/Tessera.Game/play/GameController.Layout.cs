using Tessera.Engine;
using Tessera.Game.Pieces;

namespace Tessera.Game.Play;

// What the tray asks the controller when it lays its pieces out again for a window of another size.
public sealed partial class GameController
{
    /// <summary>The piece is in the player's hand, or on its way to the hat: the tray must not move it.</summary>
    internal bool HoldsPiece(GameObject piece) =>
        (draggingMode && dragCandidate == piece) || pieceFlyingToHat == piece;

    /// <summary>The held piece's slot moved: a drop that sends it home sends it to the new slot.</summary>
    internal void PieceRehomed(Block piece)
    {
        if (dragCandidate == piece.GameObject) localPosOriginal = piece.posInBlockList;
    }
}
