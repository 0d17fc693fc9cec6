using System.Collections;
using System.Numerics;
using Tessera.Engine;

namespace Tessera.Game;

public sealed partial class Board
{
    /// <summary>Removal parameters handed to <see cref="TileScaleToComplete"/>.</summary>
    public const string PARAM_I = "i";
    public const string PARAM_J = "j";
    public const string PARAM_TILE = "Tile";

    public const string TAG_DESTROYED = "Destroyed";
    public const string TAG_TILE_ICE = "TileIce";

    /// <summary>Delay order of every tile in a whole-board clear of DoubleCross.</summary>
    private const int BoardClearDelayOrder = 7;

    /// <summary>Cleared tiles stay put this long before they all shrink (outside the daily game).</summary>
    private const float ShrinkDelay = 0.5f;

    /// <summary>The daily game's wave runs a little slower per cell.</summary>
    private const float DailyExtraStep = 0.03f;

    /// <summary>The lines found by the last <see cref="ScanLines"/>, reused so a drag's previews make no garbage.</summary>
    private int[] lineScratch = [];

    /// <summary>The full lines of one x ("rows") among those the piece spans, left to right.</summary>
    public int[] CheckBlockFillAnyRows(Block block) => ScanLines(block, vertical: true, countCovered: false).ToArray();

    /// <summary>The full lines of one y ("columns") among those the piece spans, top to bottom.</summary>
    public int[] CheckBlockFillAnyColumns(Block block) => ScanLines(block, vertical: false, countCovered: false).ToArray();

    /// <summary>
    /// The full lines of one x (<paramref name="vertical"/>) or of one y among those the piece spans, in
    /// order. With <paramref name="countCovered"/> an empty cell under one of the piece's tiles counts as
    /// filled (what a drop there would complete). The answer lives in <see cref="lineScratch"/> and is good
    /// until the next scan.
    /// </summary>
    private ReadOnlySpan<int> ScanLines(Block block, bool vertical, bool countCovered)
    {
        Vector2 index = GetTopLeftIndexOfBlock(block);
        int x0 = (int)index.X, y0 = (int)index.Y;
        GameObject?[,] tiles = block.matrix;
        int w = tiles.GetLength(0), h = tiles.GetLength(1);
        int span = vertical ? w : h;
        if (lineScratch.Length < span) lineScratch = new int[span];
        int count = 0;
        int lines = vertical ? matrixWidth : matrixHeight;
        int length = vertical ? matrixHeight : matrixWidth;
        for (int k = 0; k < span; k++)
        {
            int line = (vertical ? x0 : y0) + k;
            if (line < 0 || line >= lines) continue;
            bool full = true;
            for (int c = 0; c < length; c++)
            {
                int bx = vertical ? line : c, by = vertical ? c : line;
                if (!CheckTileIsEmpty(bx, by)) continue;
                int pi = bx - x0, pj = by - y0;
                if (countCovered && pi >= 0 && pi < w && pj >= 0 && pj < h && tiles[pi, pj] is not null) continue;
                full = false;
                break;
            }
            if (full) lineScratch[count++] = line;
        }
        return lineScratch.AsSpan(0, count);
    }

    /// <summary>How many lines the last placement completed (for the statistics).</summary>
    public int linesClearedLast;

    /// <summary>
    /// Clears the lines the just placed piece completed, with a wave that spreads from the piece along each
    /// line, and returns their points. The cells are empty when this returns; the tiles shrink afterwards.
    /// </summary>
    public int CheckFillRowsAndColumns(Block block)
    {
        clearWaveTime = 0f;
        // The full lines, copied out of the scan's scratch into arrays kept for this: a placement makes none.
        ReadOnlySpan<int> rows = KeepLines(ScanLines(block, vertical: true, countCovered: false), ref clearedRows);
        ReadOnlySpan<int> cols = KeepLines(ScanLines(block, vertical: false, countCovered: false), ref clearedColumns);
        linesClearedLast = rows.Length + cols.Length;
        Vector2 topLeft = GetTopLeftIndexOfBlock(block);
        int x0 = (int)topLeft.X, y0 = (int)topLeft.Y;
        var totals = new ClearTotals();

        if (GameModes.Of(gameMode).HasDots && rows.Length > 0 && cols.Length > 0)
        {
            // A cross in both directions clears the whole board.
            for (int x = 0; x < matrixWidth; x++)
            {
                for (int y = 0; y < matrixHeight; y++)
                {
                    if (matrixFill[x, y] is null) continue;
                    ClearCell(x, y, BoardClearDelayOrder, ref totals);
                    matrixFill[x, y] = null;
                }
            }
            clearWaveTime = deltaTime * totals.MaxOrder;
            return CalculatePointsAndPlaySound(rows.Length, cols.Length, totals.Dots, totals.BombCounter);
        }

        // Every cell is counted and started before any is emptied, so a cell where a cleared row crosses a
        // cleared column counts twice and its removal starts twice.
        foreach (int x in rows)
        {
            for (int y = 0; y < matrixHeight; y++) ClearCell(x, y, Math.Abs(y - y0) + 1, ref totals);
        }
        foreach (int y in cols)
        {
            for (int x = 0; x < matrixWidth; x++) ClearCell(x, y, Math.Abs(x - x0) + 1, ref totals);
        }
        foreach (int x in rows)
        {
            for (int y = 0; y < matrixHeight; y++) matrixFill[x, y] = null;
        }
        foreach (int y in cols)
        {
            for (int x = 0; x < matrixWidth; x++) matrixFill[x, y] = null;
        }
        if (totals.AnyBomb) AudioManager.PlaySound(AudioManager.Instance()?.bombCancel);
        int points = CalculatePointsAndPlaySound(rows.Length, cols.Length, totals.Dots, totals.BombCounter);
        clearWaveTime = deltaTime * totals.MaxOrder;
        return points;
    }

    /// <summary>The lines of the last clear, one way and the other (kept from clear to clear).</summary>
    private int[] clearedRows = [], clearedColumns = [];

    private static ReadOnlySpan<int> KeepLines(ReadOnlySpan<int> lines, ref int[] into)
    {
        if (into.Length < lines.Length) into = new int[Math.Max(lines.Length, matrixWidth)];
        lines.CopyTo(into);
        return into.AsSpan(0, lines.Length);
    }

    /// <summary>What the cleared tiles add up to: their dots (each one more than it shows), bomb counters, the last wave step.</summary>
    private struct ClearTotals
    {
        public int Dots;
        public int BombCounter;
        public int MaxOrder;
        public bool AnyBomb;
    }

    /// <summary>Counts the tile of (x, y) into the totals and starts its removal.</summary>
    private void ClearCell(int x, int y, int delayOrder, ref ClearTotals totals)
    {
        Tile? tile = matrixFill[x, y]?.GetComponent<Tile>();
        totals.AnyBomb |= tile?.isHaveBomb ?? false;
        totals.BombCounter += tile?.bombCount ?? 0;
        totals.Dots += (tile?.myNumDots ?? 0) + 1;
        RunRemoveTileEffect(x, y, delayOrder);
        totals.MaxOrder = Math.Max(totals.MaxOrder, delayOrder);
    }

    /// <summary>
    /// Starts the removal of the fill tile of (i, j): it is tagged "Destroyed", releases its star after
    /// <c>deltaTime</c> times <paramref name="delayOrder"/> seconds, and then shrinks away over that time.
    /// </summary>
    public void RunRemoveTileEffect(int i, int j, int delayOrder)
    {
        if (matrixFill[i, j] is not { } t) return;
        Tweens.Cancel(t);
        bool daily = !GameModes.Of(gameMode).ScoresPoints;
        if (GameModes.Of(gameMode).HasIce && t.Tag == TAG_TILE_ICE)
        {
            t.Tag = TAG_DESTROYED;
            StartRoutine(RunParticleIceExplosion(t, 0f));
            return;
        }
        t.Tag = TAG_DESTROYED;
        t.Transform.LocalScale = new Vector3(tileScale);
        float d = (daily ? deltaTime + DailyExtraStep : deltaTime) * delayOrder;
        t.GetComponent<Tile>()?.SetRemoved(d);
        Tweens.Scale(t, Vector3.Zero, d)
            .SetDelay(daily ? 0f : ShrinkDelay)
            .SetEase(Ease.InOutBounce)
            .OnComplete(tileScaleToComplete ??= TileScaleToComplete, t)
            .Recycle();
    }

    /// <summary>
    /// The end of a cleared tile's shrink: the tile leaves the board and goes back to the tile pool, hidden,
    /// until a new piece takes it (a tile that no template made is destroyed).
    /// </summary>
    /// <remarks>The shrink hands over the tile itself; a table of removal parameters naming it works too.</remarks>
    public void TileScaleToComplete(object? param)
    {
        if (param is GameObject tile) GameObject.Recycle(tile);
        else if (param is IDictionary<string, object> values && values.TryGetValue(PARAM_TILE, out object? named))
        {
            GameObject.Recycle(named as GameObject);
        }
    }

    /// <summary>The end of a shrink as one delegate, made once rather than for every cleared tile.</summary>
    private Action<object?>? tileScaleToComplete;

    /// <summary>Line points of a turn outside DoubleCross, by the number of lines (5 n (n + 1), at most 210).</summary>
    public static int LinePoints(int numLines) => numLines switch
    {
        <= 0 => 0,
        >= 6 => 210,
        _ => 5 * numLines * (numLines + 1),
    };

    /// <summary>The DoubleCross multiplier of full lines in the two directions (the table is symmetric).</summary>
    public static int DoubleCrossMultiplier(int numRows, int numCols)
    {
        int many = Math.Max(numRows, numCols), few = Math.Min(numRows, numCols);
        return (many, few) switch
        {
            (0, 0) => 0,
            (1, 0) => 25,
            (2, 0) => 75,
            (3, 0) or (1, 1) => 125,
            (2, 1) => 200,
            (4, 0) or (2, 2) => 250,
            (3, 1) => 375,
            (3, 2) => 500,
            (4, 1) => 625,
            _ => 1250,
        };
    }

    /// <summary>
    /// The points of the cleared lines: in DoubleCross the dots (each cleared tile counting one more) times
    /// the multiplier, plus 10 for every placement; elsewhere the line points plus 10 per bomb counter unit.
    /// Plays the line sound and shows the praise.
    /// </summary>
    public int CalculatePointsAndPlaySound(int numRows, int numCols, int totalNumDots, int totalBombCounter)
    {
        int numLines = numRows + numCols;
        int points = GameModes.Of(gameMode).HasDots
            ? (numLines == 0 ? 10 : totalNumDots * DoubleCrossMultiplier(numRows, numCols) + 10)
            : LinePoints(numLines) + 10 * totalBombCounter;
        PlayFillLineSoundWithNumLines(numLines);
        return points;
    }

    /// <summary>Praise and stars for a multi-line clear, then one clip of the line's sound group (unless sound is off).</summary>
    public void PlayFillLineSoundWithNumLines(int numLines)
    {
        CheckNumLine(numLines);
        if (numLines == 0 || GameData.GetSharedGamedata().isSoundOff) return;
        if (!GameModes.Of(gameMode).ScoresPoints) return;
        if (AudioManager.Instance() is not { } audio) return;
        List<AudioClip> group = numLines switch
        {
            1 => audio.collapseLevel1_1,
            2 => audio.good,
            3 => audio.great,
            _ => audio.amazing,
        };
        if (group.Count == 0) return;
        if (audioSourceFill1 is null) return;
        audioSourceFill1.Volume = AudioVolume.EffectsGain;
        audioSourceFill1.PlayOneShot(group[Host.Random.Range(0, group.Count - 1)]);
    }

    /// <summary>Shows the praise of two to six lines and adds the stars it earns to the next refill.</summary>
    public void CheckNumLine(int numline)
    {
        switch (numline)
        {
            case 2: ShowPraise(Good, hideGood ??= HideGood); NumStarNext += 2; break;
            case 3: ShowPraise(Great, hideGreat ??= HideGreat); NumStarNext += 2; break;
            case 4: ShowPraise(Amazing, hideAmazing ??= HideAmazing); NumStarNext += 3; break;
            case 5: ShowPraise(Amazing, hideAmazing ??= HideAmazing); NumStarNext += 3; break;
            case 6: ShowPraise(Amazing, hideAmazing ??= HideAmazing); NumStarNext += 4; break;
        }
    }

    /// <summary>The praise's hiding calls, made once rather than at every multi-line clear.</summary>
    private Action? hideGood, hideGreat, hideAmazing;

    private void HideGood() => HidePraise(Good);

    private void HideGreat() => HidePraise(Great);

    private void HideAmazing() => HidePraise(Amazing);

    /// <summary>Pops the praise up over 0.3 s, keeps it a second from the start, then hides it.</summary>
    private void ShowPraise(GameObject? praise, Action hide)
    {
        if (praise is null) return;
        praise.Transform.LocalScale = Vector3.Zero;
        praise.SetActive(true);
        Tweens.Scale(praise, Vector3.One, 0.3f).SetEase(Ease.InOutBounce).Recycle();
        InvokeRecycled(hide, 1f);
    }

    private static void HidePraise(GameObject? praise)
    {
        if (praise is null) return;
        praise.Transform.LocalScale = Vector3.Zero;
        praise.SetActive(false);
    }
}
