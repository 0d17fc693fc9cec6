using Tessera.Game.Save;

namespace Tessera.Game.Boards;

public sealed partial class Tile
{
    /// <summary>
    /// The saved form of a fill tile: its colour, bomb counter, dots and star; written into
    /// <paramref name="into"/> when given (a record of the caller's own that nothing else shares).
    /// </summary>
    public static TileData GetTileData(Tile tile, TileData? into = null)
    {
        TileData data = into ?? new TileData();
        data.shapeColorName = tile.shapeIndex;
        data.bombCount = tile.bombCount;
        data.dotCount = tile.myNumDots;
        data.IsStar = tile.IsStar;
        return data;
    }
}
