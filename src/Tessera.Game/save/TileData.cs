namespace Tessera.Game;

/// <summary>
/// The saved form of one filled board cell. Field names and order are those of the progress file.
/// (It belongs with the board; it lives beside the save code until the board is written.)
/// </summary>
public sealed class TileData
{
    /// <summary>The tile's colour index.</summary>
    public int shapeColorName;

    /// <summary>The bomb countdown, 0 for a tile without a bomb.</summary>
    public int bombCount;

    /// <summary>The number of dots on the tile (DoubleCross).</summary>
    public int dotCount;

    public bool IsStar;
}
