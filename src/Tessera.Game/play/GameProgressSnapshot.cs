using Tessera.Engine;

namespace Tessera.Game;

/// <summary>
/// Snapshots of a running game for the progress file: the whole game (board, tray, score, bomb counter),
/// or only the tray written into the snapshot already stored for the mode.
/// </summary>
public static class GameProgressSnapshot
{
    extension(GameProgressQuadrix)
    {
        /// <summary>A complete snapshot of the game that <paramref name="gameController"/> runs.</summary>
        public static GameProgressQuadrix GetGameProgress(GameController gameController)
        {
            Board? board = gameController.boardMono;
            var progress = new GameProgressQuadrix
            {
                pointsScored = gameController.pointsScored,
                bombGenerateCount = board?.bombGenerateCount ?? 0,
            };
            GameObject?[,] fill = board?.matrixFill ?? new GameObject?[0, 0];
            int w = fill.GetLength(0), h = fill.GetLength(1);
            var matrix = new TileData?[w, h];
            for (int x = 0; x < w; x++)
            {
                for (int y = 0; y < h; y++)
                {
                    if (fill[x, y]?.GetComponent<Tile>() is { } tile) matrix[x, y] = TileData.GetTileData(tile);
                }
            }
            progress.matrix = matrix;
            progress.SaveBlockList(gameController.Tray);
            return progress;
        }

        /// <summary>
        /// The mode's stored snapshot with only its tray refreshed (changed in place), or a complete snapshot
        /// when none is stored.
        /// </summary>
        public static GameProgressQuadrix GetGameProgressBlockListOnly(GameController gameController)
        {
            if (ProgressData.GetGameProgressQuadrix() is { } stored)
            {
                stored.SaveBlockList(gameController.Tray);
                return stored;
            }
            return GameProgressQuadrix.GetGameProgress(gameController);
        }
    }

    extension(GameProgressQuadrix progress)
    {
        /// <summary>
        /// Replaces the saved tray by the pieces now in <paramref name="bList"/>, in tray order: each piece's
        /// shape as shown (turns included) and its colour. Empty places are skipped.
        /// </summary>
        public void SaveBlockList(BlockList? bList)
        {
            var saved = new List<BlockData>(3);
            if (bList?.listBlocks is { } pieces)
            {
                foreach (Block? piece in pieces)
                {
                    if (piece is null || !piece.GameObject.IsAlive) continue;
                    saved.Add(new BlockData { matrix = (int[,])piece.renderMatrix.Clone(), blockColor = piece.shapeIndex });
                }
            }
            progress.blockList = saved.ToArray();
        }
    }
}
