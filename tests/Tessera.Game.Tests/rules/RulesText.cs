using Tessera.Game.Boards;
using Tessera.Game.Rules;

namespace Tessera.Game.Tests.RulesTests;

/// <summary>Boards and pieces written as text, rows top to bottom separated by '/': "..#/.##/...".</summary>
internal static class RulesText
{
    public static BoardGrid Board(string text) => BoardGrid.FromText(text);

    /// <summary>A piece: '#' a tile, '.' a hole of its rectangle.</summary>
    public static ShapeMatrix Piece(string text) => new(Matrix(text));

    public static int[,] Matrix(string text)
    {
        string[] rows = text.Split('/');
        var m = new int[rows[0].Length, rows.Length];
        for (int y = 0; y < rows.Length; y++)
            for (int x = 0; x < rows[y].Length; x++)
                m[x, y] = rows[y][x] == '#' ? 1 : 0;
        return m;
    }

    /// <summary>Puts the piece's tiles on the board with its top-left cell on (x, y), in colour 0.</summary>
    public static void Place(BoardGrid grid, ShapeMatrix piece, int x, int y)
    {
        Assert.True(Fit.FitsAt(grid, piece, x, y), $"the piece should fit at ({x}, {y}) on {grid}");
        for (int i = 0; i < piece.Width; i++)
            for (int j = 0; j < piece.Height; j++)
                if (piece.Has(i, j)) grid.Set(x + i, y + j, Cell.Tile(0));
    }

    /// <summary>The full lines the piece completes at (x, y), one way and the other.</summary>
    public static (int[] Rows, int[] Cols) FullLines(BoardGrid grid, ShapeMatrix piece, int x, int y, bool countCovered = false)
    {
        Span<int> rows = stackalloc int[piece.Width], cols = stackalloc int[piece.Height];
        int r = Lines.FullLines(grid, piece, x, y, vertical: true, countCovered, rows);
        int c = Lines.FullLines(grid, piece, x, y, vertical: false, countCovered, cols);
        return (rows[..r].ToArray(), cols[..c].ToArray());
    }
}
