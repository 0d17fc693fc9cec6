using Tessera.Game.Play;

namespace Tessera.Game.Boards;

// Where the board hands over to the game controller (the drag previews live in Board.Previews.cs, the bombs
// in Board.Bombs.cs and the ice in Board.Ice.cs).
public sealed partial class Board
{
    /// <summary>Hides the rotate buttons at every placement: bought buttons last until the next one.</summary>
    private static void TurnOffBtnRotate() => GameController.sharedGameController?.TurnOffBtnRotate();
}
