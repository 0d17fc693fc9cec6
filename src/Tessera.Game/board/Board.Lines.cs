using System.Collections;
using System.Numerics;
using Tessera.Engine;
using Tessera.Game.Pieces;
using Tessera.Game.Rules;
using Tessera.Game.Save;
using Tessera.Game.Services;
using Tessera.Game.Modes;

namespace Tessera.Game.Boards;

public sealed partial class Board
{
    /// <summary>Removal parameters handed to <see cref="TileScaleToComplete"/>.</summary>
    public const string PARAM_I = "i";
    public const string PARAM_J = "j";
    public const string PARAM_TILE = "Tile";

    public const string TAG_DESTROYED = "Destroyed";
    public const string TAG_TILE_ICE = "TileIce";

    /// <summary>Cleared tiles stay put this long before they all shrink (outside the daily game).</summary>
    private const float ShrinkDelay = 0.5f;

    /// <summary>The daily game's wave runs a little slower per cell.</summary>
    private const float DailyExtraStep = 0.03f;

    /// <summary>The lines found by the last <see cref="ScanLines"/>, reused so a drag's previews make no garbage.</summary>
    private int[] lineScratch = [];

    /// <summary>
    /// The full lines of one x (<paramref name="vertical"/>) or of one y among those the piece spans, in
    /// order. With <paramref name="countCovered"/> an empty cell under one of the piece's tiles counts as
    /// filled (what a drop there would complete). The answer lives in <see cref="lineScratch"/> and is good
    /// until the next scan.
    /// </summary>
    private ReadOnlySpan<int> ScanLines(Block block, bool vertical, bool countCovered)
    {
        Vector2 index = GetTopLeftIndexOfBlock(block);
        var shape = new TileMask(block.matrix);
        int span = vertical ? shape.Width : shape.Height;
        if (lineScratch.Length < span) lineScratch = new int[span];
        int count = Lines.FullLines(Grid, shape, (int)index.X, (int)index.Y, vertical, countCovered, lineScratch);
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
        // The rules empty the cells and add up what their tiles carried (a DoubleCross cross takes the whole
        // board); the scene starts each tile's removal in the order of the wave, then lets the tiles go.
        ClearResult clear = LineClear.Clear(Grid, rows, cols, (int)topLeft.X, (int)topLeft.Y, GameModes.Of(gameMode).HasDots, removals);
        foreach (Removal r in removals) RunRemoveTileEffect(r.X, r.Y, r.DelayOrder);
        foreach (Removal r in removals) EmptyCell(r.X, r.Y);
        removals.Clear();
        if (clear.AnyBomb && !clear.WholeBoard) AudioManager.PlaySound(AudioManager.Instance()?.bombCancel);
        int points = CalculatePointsAndPlaySound(clear.Rows, clear.Columns, clear.Dots, clear.BombCounter);
        clearWaveTime = deltaTime * clear.MaxOrder;
        return points;
    }

    /// <summary>The removals of the clear being made, kept from clear to clear.</summary>
    private readonly List<Removal> removals = new();

    /// <summary>The lines of the last clear, one way and the other (kept from clear to clear).</summary>
    private int[] clearedRows = [], clearedColumns = [];

    private static ReadOnlySpan<int> KeepLines(ReadOnlySpan<int> lines, ref int[] into)
    {
        if (into.Length < lines.Length) into = new int[Math.Max(lines.Length, matrixWidth)];
        lines.CopyTo(into);
        return into.AsSpan(0, lines.Length);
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
            BurstIce(t);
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
    public static int LinePoints(int numLines) => Scoring.LinePoints(numLines);

    /// <summary>The DoubleCross multiplier of full lines in the two directions (the table is symmetric).</summary>
    public static int DoubleCrossMultiplier(int numRows, int numCols) => Scoring.DoubleCrossMultiplier(numRows, numCols);

    /// <summary>
    /// The points of the cleared lines: in DoubleCross the dots (each cleared tile counting one more) times
    /// the multiplier, plus 10 for every placement; elsewhere the line points plus 10 per bomb counter unit.
    /// Plays the line sound and shows the praise.
    /// </summary>
    public int CalculatePointsAndPlaySound(int numRows, int numCols, int totalNumDots, int totalBombCounter)
    {
        int points = Scoring.LineClearPoints(GameModes.Of(gameMode).HasDots, numRows, numCols, totalNumDots, totalBombCounter);
        PlayFillLineSoundWithNumLines(numRows + numCols);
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
            case 2: ShowPraise(Good, hideGood ??= HideGood); break;
            case 3: ShowPraise(Great, hideGreat ??= HideGreat); break;
            case 4 or 5 or 6: ShowPraise(Amazing, hideAmazing ??= HideAmazing); break;
        }
        NumStarNext += Scoring.StarsForLines(numline);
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
