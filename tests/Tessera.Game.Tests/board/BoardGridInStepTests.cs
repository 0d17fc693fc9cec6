/*
 * Plays sixty turns on a board in each of four modes and checks that Board.Grid, which the rules
 * read, agrees with the tile objects in matrixFill. Each turn takes the next shape, asks
 * Fit.FirstPlace for a spot and either places the piece or resets the full board. AssertInStep
 * then walks every cell, so a mismatch is reported on the turn that caused it.
 */
using Tessera.Engine;
using Tessera.Game.Boards;
using Tessera.Game.Pieces;
using Tessera.Game.Play;
using Tessera.Game.Rules;
using Tessera.Game.Modes;

namespace Tessera.Game.Tests.BoardTests;


/// <summary>The rules' grid of the board says what its tiles show, through placements, clears, bombs, dots and ice.</summary>
public sealed class BoardGridInStepTests
{
    /// <summary>
    /// Taken by turn % 7, so index 3, the single tile, comes up on exactly the turns that add dots
    /// below. Adding or moving a shape breaks that pairing.
    /// </summary>
    private static readonly string[][] Shapes = [["XXX"], ["X", "X"], ["XX", "XX"], ["X"], ["XXXX"], ["X", "X", "X"], ["XX", "X."]];

    /// <summary>Every cell of the grid against the tile in that cell (or none).</summary>
    private static void AssertInStep(BoardKit kit, string when)
    {
        Board board = kit.Board;
        for (int x = 0; x < board.matrixFill.GetLength(0); x++)
        {
            for (int y = 0; y < board.matrixFill.GetLength(1); y++)
            {
                Cell cell = board.Grid[x, y];
                GameObject? fill = board.matrixFill[x, y];
                Assert.True(cell.Occupied == fill is not null, $"{when}: cell ({x}, {y}) filled {cell.Occupied}, tile {fill is not null}");
                // An empty cell is checked for occupancy only; the remaining values are compared
                // where a Tile exists.
                if (fill?.GetComponent<Tile>() is not { } tile) continue;
                Assert.Equal((tile.shapeIndex, tile.IsStar, tile.myNumDots, tile.isHaveBomb, tile.bombCount, fill.Tag == Board.TAG_TILE_ICE),
                    (cell.Colour, cell.Star, cell.Dots, cell.HasBomb, cell.BombCount, cell.Ice));
            }
        }
    }

    [Theory]
    [InlineData(GameMode.Classic, 10)]
    [InlineData(GameMode.Bomb, 10)]
    [InlineData(GameMode.DoubleCross, 7)]
    [InlineData(GameMode.DailyMode, 10)]
    public void The_grid_stays_in_step_with_the_tiles_through_a_game(GameMode mode, int size)
    {
        using var kit = new BoardKit(mode, size);
        if (mode == GameMode.DailyMode) kit.Board.RandomIces(0f);
        AssertInStep(kit, "at the start");
        for (int turn = 0; turn < 60; turn++)
        {
            Block piece = kit.Piece(Shapes[turn % Shapes.Length]);
            // No result means the shape fits nowhere: the board is reset and the turn ends without
            // placing the piece.
            if (Fit.FirstPlace(kit.Board.Grid, new TileMask(piece.matrix)) is not var (x, y))
            {
                kit.Board.Reset();
                AssertInStep(kit, $"after the reset of turn {turn}");
                continue;
            }
            kit.Place(piece, x, y);
            // A tile given dots on the board passes them on, as DoubleCross's hand-out does.
            if (turn % 7 == 3 && kit.Board.matrixFill[x, y]?.GetComponent<Tile>() is { } placed) placed.AddDots(1 + turn % 3);
            AssertInStep(kit, $"after turn {turn} at ({x}, {y})");
        }
    }
}
