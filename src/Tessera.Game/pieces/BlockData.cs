namespace Tessera.Game;

/// <summary>
/// The saved form of one tray piece. Field names and order are those of the progress file.
/// </summary>
public sealed class BlockData
{
    /// <summary>The piece's shape as shown, after every turn the player gave it, indexed [x, y].</summary>
    public int[,]? matrix;

    /// <summary>The piece's colour index when the record was made.</summary>
    public int blockColor;
}
