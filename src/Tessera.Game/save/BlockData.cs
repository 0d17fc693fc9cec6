namespace Tessera.Game;

/// <summary>
/// The saved form of one tray piece. Field names and order are those of the progress file.
/// (It belongs with the pieces; it lives beside the save code until the pieces are written.)
/// </summary>
public sealed class BlockData
{
    /// <summary>The piece's shape as shown, after every turn the player gave it, indexed [x, y].</summary>
    public int[,]? matrix;

    /// <summary>The piece's colour index when the record was made.</summary>
    public int blockColor;
}
