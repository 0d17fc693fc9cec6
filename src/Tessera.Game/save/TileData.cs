namespace Tessera.Game.Save;

/// <summary>
/// The saved form of one filled board cell. Field names and order are those of the progress file; a tile
/// on the board makes its own (<c>Tile.GetTileData</c>).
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

    // Where the save encoder notes the id it gave this tile in the message it is writing, so that a tile met
    // twice is written once without a lookup table. Not part of the file.
    internal int savedInMessage;
    internal int savedAsId;
}
