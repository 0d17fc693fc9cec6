using Tessera.Engine;

namespace Tessera.Game;

/// <summary>
/// Snapshots of a running game for the progress file: the whole game (board, tray, score, bomb counter),
/// or only the tray written into the snapshot already stored for the mode.
/// </summary>
public static class GameProgressSnapshot
{
    /// <summary>The last snapshot made here: nothing but the progress container refers to it.</summary>
    private static GameProgressQuadrix? lastMade;

    /// <summary>Back to the state at process start (tests).</summary>
    internal static void ResetStatics() => lastMade = null;

    extension(GameProgressQuadrix)
    {
        /// <summary>
        /// A complete snapshot of the game that <paramref name="gameController"/> runs. Every placement saves
        /// one: the snapshot made for the last placement, while it is still the one stored and so shared
        /// with nothing, is brought up to date in place, and a placement makes garbage only for the tiles it
        /// adds.
        /// </summary>
        public static GameProgressQuadrix GetGameProgress(GameController gameController)
        {
            Board? board = gameController.boardMono;
            GameObject?[,] fill = board?.matrixFill ?? new GameObject?[0, 0];
            int w = fill.GetLength(0), h = fill.GetLength(1);
            bool reuse = lastMade is not null && ReferenceEquals(ProgressData.GetGameProgressQuadrix(), lastMade);
            GameProgressQuadrix progress = reuse ? lastMade! : new GameProgressQuadrix();
            progress.pointsScored = gameController.pointsScored;
            progress.bombGenerateCount = board?.bombGenerateCount ?? 0;
            TileData?[,] matrix = reuse && progress.matrix is { } kept && kept.GetLength(0) == w && kept.GetLength(1) == h
                ? kept
                : new TileData?[w, h];
            for (int x = 0; x < w; x++)
            {
                for (int y = 0; y < h; y++)
                {
                    matrix[x, y] = fill[x, y]?.GetComponent<Tile>() is { } tile ? TileData.GetTileData(tile, matrix[x, y]) : null;
                }
            }
            progress.matrix = matrix;
            progress.SaveBlockList(gameController.Tray);
            lastMade = progress;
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
            int count = 0;
            if (bList?.listBlocks is { } pieces)
            {
                foreach (Block? piece in pieces)
                {
                    if (piece is not null && piece.GameObject.IsAlive) count++;
                }
            }
            // The records of a snapshot made here are shared with nothing and are reused; any other
            // snapshot (read from the file) gets new ones.
            BlockData[] old = ReferenceEquals(progress, lastMade) ? progress.blockList ?? [] : [];
            BlockData[] saved = old.Length == count ? old : new BlockData[count];
            int i = 0;
            if (count > 0)
            {
                foreach (Block? piece in bList!.listBlocks)
                {
                    if (piece is null || !piece.GameObject.IsAlive) continue;
                    BlockData record = i < old.Length ? old[i] : new BlockData();
                    int[,] shape = piece.renderMatrix;
                    if (record.matrix is not { } m || m.GetLength(0) != shape.GetLength(0) || m.GetLength(1) != shape.GetLength(1))
                        record.matrix = new int[shape.GetLength(0), shape.GetLength(1)];
                    Buffer.BlockCopy(shape, 0, record.matrix, 0, shape.Length * sizeof(int));
                    record.blockColor = piece.shapeIndex;
                    saved[i++] = record;
                }
            }
            progress.blockList = saved;
        }
    }
}
