namespace Tessera.Game.Rules;

/// <summary>
/// The cells of a piece as the rules see them: a rectangle, [i, j] with i across and j down like the board,
/// some of whose cells hold a tile. A struct implementing it is passed as a type argument, so a fit test
/// made every frame of a drag boxes nothing.
/// </summary>
public interface IShapeCells
{
    int Width { get; }

    int Height { get; }

    /// <summary>Whether the piece has a tile at [i, j] (inside the rectangle).</summary>
    bool Has(int i, int j);
}

/// <summary>A shape matrix: any value other than 0 is a tile.</summary>
public readonly struct ShapeMatrix(int[,] matrix) : IShapeCells
{
    public int Width => matrix.GetLength(0);

    public int Height => matrix.GetLength(1);

    public bool Has(int i, int j) => matrix[i, j] != 0;
}
