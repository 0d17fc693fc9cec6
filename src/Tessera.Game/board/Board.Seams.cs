using System.Collections;
using Tessera.Engine;

namespace Tessera.Game;

// The places where the board hands over to parts of the game that are built on top of it (the drag
// previews live in Board.Previews.cs): the bomb tiles, the ice tiles and the game controller. Each is
// called where the turn needs it; the bomb and ice steps do nothing until their parts are in.
public sealed partial class Board
{
    /// <summary>
    /// Every fifth placement of a Bomb game turns a random filled tile into a bomb, after that placement's
    /// lines were cleared (<see cref="bombGenerateCount"/> counts the placements). Comes with the bomb tiles.
    /// </summary>
    private void UpdateBombGenerator()
    {
    }

    /// <summary>Hides the rotate buttons at every placement: bought buttons last until the next one.</summary>
    private static void TurnOffBtnRotate() => GameController.sharedGameController?.TurnOffBtnRotate();

    /// <summary>
    /// The daily game's ice burst: waits <paramref name="delayTime"/>, creates the ice explosion at the tile
    /// and destroys the tile. Comes with the ice tiles (until then no ice tile exists).
    /// </summary>
    public IEnumerator RunParticleIceExplosion(GameObject tile, float delayTime)
    {
        _ = tile;
        _ = delayTime;
        yield break;
    }
}
