using System.Collections;
using System.Numerics;
using Tessera.Engine;
using Tessera.Game.Looks;
using Tessera.Game.Save;

namespace Tessera.Game.Boards;

// Ice tiles: fill tiles scattered over empty cells that pop up one after another with a clink. They fit,
// fill lines and keep the board from being cleared like any tile; in the daily game they burst into shards
// when their line clears.
public sealed partial class Board
{
    /// <summary>How many ice tiles a scatter places.</summary>
    public const int ICE_TILE_COUNT = 17;

    /// <summary>Ice explosions built ahead with a scatter: 17 ice on 100 cells put about two on a line.</summary>
    public const int ICE_EXPLOSIONS_READY = 6;

    /// <summary>One ice tile pops up every this long after the one before.</summary>
    public const float ICE_APPEAR_STEP = 0.09375f;

    /// <summary>How long one ice tile takes to grow to full size.</summary>
    public const float ICE_APPEAR_TIME = 0.125f;

    /// <summary>How many ice tiles the last scatter placed: the daily game's goal is to clear them all.</summary>
    public int iceTilesScattered;

    /// <summary>Empty cells to scatter ice on, reused from draw to draw.</summary>
    private readonly List<(int X, int Y)> emptyCells = new();

    /// <summary>
    /// Scatters 17 ice tiles over empty cells, each chosen as likely as any other; the first pops up after
    /// <paramref name="delayTime"/>, the others one every 0.09375 s, each with its clink. A board with fewer
    /// empty cells gets one on each, and the scatter stops there.
    /// </summary>
    public void RandomIces(float delayTime)
    {
        iceExplosionTemplate = Host.Templates.Get(IceTemplates.ICE_EXPLOSION_TEMPLATE);
        // The bursts of a line or two of ice are built now, while the board is laid out, not in the frame of
        // the clear; more come from the pool as the first ones give theirs back.
        iceExplosionTemplate?.Prewarm(ICE_EXPLOSIONS_READY);
        iceTileTemplate ??= Host.Templates.Get(IceTemplates.ICE_TILE_TEMPLATE);
        iceTilesScattered = 0;
        for (int k = 0; k < ICE_TILE_COUNT; k++)
        {
            if (!RandomEmptyCell(out int x, out int y)) break;
            iceTilesScattered++;
            GameObject ice = BoardTemplates.NewTile(iceTileTemplate);
            ThemeModeController.GetTileObject(ice, 0);
            ice.Name = "Tile Ice " + x + " - " + y;
            ice.Tag = TAG_TILE_ICE;
            if (ice.GetComponent<Tile>() is { } tile) tile.SetDrawing(LAYER_BOARD_FILL, 0);
            else ice.Layer = LAYER_BOARD_FILL;
            ice.Transform.SetParent(Transform);
            ice.Transform.LocalPosition = CellLocalPosition(x, y);
            ice.Transform.LocalScale = Vector3.Zero;
            Tweens.Scale(ice, new Vector3(tileScale), ICE_APPEAR_TIME)
                .SetDelay(k * ICE_APPEAR_STEP + delayTime)
                .OnStart(() => PlaySoundIceAppear(ice));
            PutInCell(ice, x, y, ice: true);
        }
        emptyCells.Clear();
    }

    /// <summary>The ice tiles still on the board (a tile whose line is clearing is gone already).</summary>
    public int IceTilesLeft()
    {
        int left = 0;
        for (int x = 0; x < matrixFill.GetLength(0); x++)
        {
            for (int y = 0; y < matrixFill.GetLength(1); y++)
            {
                if (matrixFill[x, y] is { } tile && tile.IsAlive && tile.Tag == TAG_TILE_ICE) left++;
            }
        }
        return left;
    }

    /// <summary>An empty cell, each as likely as any other; false when the board is full.</summary>
    private bool RandomEmptyCell(out int x, out int y)
    {
        emptyCells.Clear();
        for (int i = 0; i < matrixFill.GetLength(0); i++)
        {
            for (int j = 0; j < matrixFill.GetLength(1); j++)
            {
                if (Grid.IsEmpty(i, j)) emptyCells.Add((i, j));
            }
        }
        x = y = -1;
        if (emptyCells.Count == 0) return false;
        (x, y) = emptyCells[Host.Random.Range(0, emptyCells.Count - 1)];
        return true;
    }

    /// <summary>Plays the ice tile's own clink, unless sound is off.</summary>
    public void PlaySoundIceAppear(GameObject obj)
    {
        if (GameData.GetSharedGamedata().isSoundOff) return;
        obj.GetComponent<SoundSource>()?.Play();
    }

    /// <summary>
    /// The daily game's ice burst: waits <paramref name="delayTime"/>, puts the ice explosion where the tile
    /// is and destroys the tile.
    /// </summary>
    public IEnumerator RunParticleIceExplosion(GameObject tile, float delayTime)
    {
        if (delayTime > 0f) yield return Wait.Seconds(delayTime);
        BurstIce(tile);
    }

    /// <summary>
    /// The ice burst at once: the explosion, from its template's pool, where the tile is, and the tile gone.
    /// A clear calls it straight, with no routine to make for a burst that does not wait.
    /// </summary>
    public void BurstIce(GameObject tile)
    {
        if (!tile.IsAlive) return;
        // A game restored from a save has no ice, so only a scatter loads the template; load it if need be.
        iceExplosionTemplate ??= Host.Templates.Get(IceTemplates.ICE_EXPLOSION_TEMPLATE);
        iceExplosionTemplate?.Take(tile.Transform.Position, 0f);
        GameObject.Destroy(tile);
    }
}
