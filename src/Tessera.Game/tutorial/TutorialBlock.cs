using Tessera.Engine;

namespace Tessera.Game.Tutorial;

/// <summary>
/// A hand-made piece of a tutorial page: up to three rows of tiles, [row, column], absent where the piece
/// has no cell. The page lays the tiles out in <see cref="row0"/> to <see cref="row2"/>; the piece makes its
/// matrix from them when it starts.
/// </summary>
public sealed class TutorialBlock : Behaviour
{
    /// <summary>The piece's tiles, [row, column]; null where the piece has no cell.</summary>
    public GameObject?[,] matrix = new GameObject?[0, 0];

    public GameObject?[] row0 = [];
    public GameObject?[] row1 = [];
    public GameObject?[] row2 = [];

    public int nRow = 1;
    public int nCol = 1;

    protected override void Awake() => BuildMatrix();

    /// <summary>matrix[i, j] = the j-th entry of row i.</summary>
    public void BuildMatrix()
    {
        GameObject?[][] rows = [row0, row1, row2];
        int height = Math.Clamp(nRow, 0, rows.Length);
        int width = Math.Max(nCol, 0);
        matrix = new GameObject?[height, width];
        for (int i = 0; i < height; i++)
        {
            for (int j = 0; j < width && j < rows[i].Length; j++) matrix[i, j] = rows[i][j];
        }
    }
}
