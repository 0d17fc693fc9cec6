using System.Text;
using Tessera.Game.Boards;

namespace Tessera.Game.Rules;

/// <summary>
/// The board's cells, [x, y]: x the column from the left, y the row from the top, (0, 0) top left. In the
/// names of the line rules a "row" is the line of one x and a "column" the line of one y.
/// </summary>
/// <remarks>
/// This is the rules' picture of the board; the scene draws it and keeps it in step as tiles come and go.
/// Every cell off the grid counts as occupied, so no piece ever fits over the edge.
/// </remarks>
public sealed class BoardGrid
{
    private readonly Cell[,] cells;

    public BoardGrid(int width, int height) => cells = new Cell[Math.Max(0, width), Math.Max(0, height)];

    public int Width => cells.GetLength(0);

    public int Height => cells.GetLength(1);

    public bool OnGrid(int x, int y) => x >= 0 && y >= 0 && x < Width && y < Height;

    /// <summary>The cell at (x, y); an empty cell off the grid.</summary>
    public Cell this[int x, int y] => OnGrid(x, y) ? cells[x, y] : default;

    /// <summary>True when (x, y) is on the grid and holds no tile.</summary>
    public bool IsEmpty(int x, int y) => OnGrid(x, y) && !cells[x, y].Occupied;

    /// <summary>Puts <paramref name="cell"/> at (x, y); off the grid nothing happens.</summary>
    public void Set(int x, int y, Cell cell)
    {
        if (OnGrid(x, y)) cells[x, y] = cell;
    }

    /// <summary>Empties (x, y).</summary>
    public void Clear(int x, int y) => Set(x, y, default);

    /// <summary>Empties every cell.</summary>
    public void Clear() => Array.Clear(cells);

    /// <summary>No cell holds a tile (ice included).</summary>
    public bool IsAllCleared
    {
        get
        {
            foreach (Cell c in cells)
            {
                if (c.Occupied) return false;
            }
            return true;
        }
    }

    /// <summary>
    /// A grid from its rows, top to bottom, separated by '/': '.' an empty cell, '#' a tile of colour 0,
    /// a digit a tile of that colour, 'B' a bomb at 9, 'b' a bomb at 1, 'I' ice. For example "..#/.##/...".
    /// </summary>
    public static BoardGrid FromText(string text)
    {
        string[] rows = text.Split('/');
        var grid = new BoardGrid(rows.Max(r => r.Length), rows.Length);
        for (int y = 0; y < rows.Length; y++)
        {
            for (int x = 0; x < rows[y].Length; x++)
            {
                char c = rows[y][x];
                Cell cell = c switch
                {
                    '.' => default,
                    '#' => Cell.Tile(0),
                    'B' => Cell.Tile(0) with { HasBomb = true, BombCount = BombRules.NEW_BOMB_COUNT },
                    'b' => Cell.Tile(0) with { HasBomb = true, BombCount = 1 },
                    'I' => Cell.Tile(0) with { Ice = true },
                    >= '0' and <= '9' => Cell.Tile(c - '0'),
                    _ => throw new FormatException("unknown cell '" + c + "' in " + text),
                };
                grid.Set(x, y, cell);
            }
        }
        return grid;
    }

    /// <summary>The grid as <see cref="FromText"/> reads it, with every tile as '#' (for messages).</summary>
    public override string ToString()
    {
        var text = new StringBuilder();
        for (int y = 0; y < Height; y++)
        {
            if (y > 0) text.Append('/');
            for (int x = 0; x < Width; x++) text.Append(cells[x, y].Occupied ? '#' : '.');
        }
        return text.ToString();
    }
}
