namespace Tessera.Game.Boards;

/// <summary>
/// The names and tags tiles get as they move into pieces and onto the board, made once per cell and colour
/// so that a placement does not build the same short strings again every turn.
/// </summary>
public sealed class CellNames
{
    /// <summary>Cells beyond the largest board (and colours beyond the brick sets) are named afresh each time.</summary>
    private const int Side = 16;

    public static readonly CellNames BlockTile = new("Block Tile ");
    public static readonly CellNames FillTile = new("Tile Fill ");

    private static readonly string?[] tileTags = new string?[Side];

    private readonly string prefix;
    private readonly string?[,] names = new string?[Side, Side];

    private CellNames(string prefix) => this.prefix = prefix;

    /// <summary>"PREFIX x - y", for example "Tile Fill 3 - 4".</summary>
    public string Of(int x, int y)
    {
        if ((uint)x >= Side || (uint)y >= Side) return prefix + x + " - " + y;
        return names[x, y] ??= prefix + x + " - " + y;
    }

    /// <summary>The tag of a tile of colour <paramref name="shapeIndex"/> on the board: "Tile" and the index.</summary>
    public static string TileTag(int shapeIndex)
    {
        if ((uint)shapeIndex >= Side) return "Tile" + shapeIndex;
        return tileTags[shapeIndex] ??= "Tile" + shapeIndex;
    }
}
