namespace Tessera.Game.Save;

/// <summary>
/// A snapshot of an unfinished game: the board's tiles, the pieces still in the tray, the score and the
/// bomb counter. Field names and order are those of the progress file.
/// </summary>
public sealed class GameProgressQuadrix
{
    /// <summary>One cell per board cell, indexed [x, y] like the board; null where the cell is empty.</summary>
    public TileData?[,]? matrix;

    /// <summary>The pieces still waiting in the tray, in tray order (0 to 3 of them).</summary>
    public BlockData[]? blockList;

    public int pointsScored;

    /// <summary>The board's bomb-generation counter.</summary>
    public int bombGenerateCount;
}
