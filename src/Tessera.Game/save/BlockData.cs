namespace Tessera.Game.Save;

/// <summary>
/// The saved form of one tray piece. Field names and order are those of the progress file.
/// </summary>
public sealed class BlockData
{
    /// <summary>The piece's shape as shown, after every turn the player gave it, indexed [x, y].</summary>
    public int[,]? matrix;

    /// <summary>The piece's colour index when the record was made.</summary>
    public int blockColor;

    /// <summary>
    /// Whether a shape has a cell to place. One without (every cell 0 or less) would be a piece that fits
    /// everywhere, can never be placed and never leaves the tray.
    /// </summary>
    public static bool HasFilledCell(int[,] shape)
    {
        foreach (int cell in shape)
            if (cell > 0) return true;
        return false;
    }
}
