using Tessera.Engine;
using Tessera.Game.Boards;
using Tessera.Game.Motion;
using Tessera.Game.Pieces;
using Tessera.Game.Save;
using Tessera.Game.Services;

namespace Tessera.Game.Play;


/// <summary>
/// Snapshots of a running game for the progress file: the whole game (board, tray, score, bomb counter),
/// or only the tray written into the snapshot already stored for the mode.
/// </summary>
public static class GameProgressSnapshot
{
    /// <summary>The last snapshot made here on the running host: nothing but the progress container refers to it.</summary>
    private static GameProgressQuadrix? lastMade { get => Reuse.lastMade; set => Reuse.lastMade = value; }

    /// <summary>
    /// Cell records of <see cref="lastMade"/> whose cells emptied, kept for the cells that fill later, so a
    /// placement makes no garbage for the tiles it adds either. Only that snapshot's own records come here.
    /// </summary>
    private static Stack<TileData> spareTiles => Reuse.spareTiles;

    /// <summary>Tray records of <see cref="lastMade"/> by tray size, reused as the tray empties and refills.</summary>
    private static BlockData[]?[] trayRecords => Reuse.trayRecords;

    private static Records Reuse => LongLived.State<Records>();

    /// <summary>What one host reuses from snapshot to snapshot.</summary>
    private sealed class Records
    {
        public GameProgressQuadrix? lastMade;
        public readonly Stack<TileData> spareTiles = new();
        public readonly BlockData[]?[] trayRecords = new BlockData[]?[8];
    }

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
                    TileData? old = matrix[x, y];
                    if (fill[x, y]?.GetComponent<Tile>() is { } tile)
                    {
                        matrix[x, y] = Tile.GetTileData(tile, old ?? (spareTiles.TryPop(out TileData? spare) ? spare : null));
                    }
                    else
                    {
                        if (old is not null && reuse) spareTiles.Push(old);
                        matrix[x, y] = null;
                    }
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
            bool own = ReferenceEquals(progress, lastMade);
            BlockData[] old = own ? progress.blockList ?? [] : [];
            if (own && old.Length < trayRecords.Length) trayRecords[old.Length] = old;
            BlockData[] saved = old.Length == count ? old
                : own && count < trayRecords.Length && trayRecords[count] is { } kept ? kept
                : new BlockData[count];
            // Records of a bigger tray give their matrices on to a smaller one.
            if (!ReferenceEquals(saved, old))
            {
                for (int k = 0; k < saved.Length; k++) saved[k] ??= k < old.Length ? old[k] : null!;
            }
            int i = 0;
            if (count > 0)
            {
                foreach (Block? piece in bList!.listBlocks)
                {
                    if (piece is null || !piece.GameObject.IsAlive) continue;
                    BlockData record = saved[i] ?? new BlockData();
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
