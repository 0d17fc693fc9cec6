using System.Globalization;
using System.Numerics;
using Tessera.Engine;
using Tessera.Game.Boards;
using Tessera.Game.Looks;
using Tessera.Game.Menus;
using Tessera.Game.Rules;
using Tessera.Game.Services;
using Tessera.Game.Motion;

namespace Tessera.Game.Tutorial;

/// <summary>
/// The small board of a tutorial page. It keeps the tiles the player placed, tests whether a dragged
/// piece fits and places it, like the game's board, but with its own cell size, its cells addressed
/// [row, column] (row counted down from the top), and only one line that takes pieces: the target line.
/// Its background cells belong to the page; the board builds no display objects of its own.
/// </summary>
public sealed class TutorialBoard : Behaviour
{
    /// <summary>Size of one cell in scene units.</summary>
    public const float tileSize = 0.648f;

    /// <summary>The placed tiles, [row, column]; null where the cell is empty.</summary>
    public GameObject?[,] matrixFill = new GameObject?[0, 0];

    public int matrixWidth = 5;
    public int matrixHeight = 5;

    /// <summary>The page's background cell [0, 0]: its centre is where the board is measured from.</summary>
    public GameObject? topLeftBgrTile;

    /// <summary>true: the target line is the row <see cref="midIndex"/>; false: the column <see cref="midIndex"/>.</summary>
    public bool checkRow = true;

    public int midIndex = 2;

    /// <summary>The page's background cells, [row, column]: where a piece held with the keys shows where it lands.</summary>
    public GameObject?[,] backgroundCells = new GameObject?[0, 0];

    /// <summary>The background cells now showing where a held piece lands.</summary>
    private readonly List<GameObject> highlightedCells = new();

    /// <summary>The rules' picture of the page's board, [row, column], filled where a tile was placed.</summary>
    private BoardGrid grid = new(0, 0);

    protected override void Awake()
    {
        matrixFill = new GameObject?[matrixWidth, matrixHeight];
        grid = new BoardGrid(matrixWidth, matrixHeight);
    }

    /// <summary>False off the board; otherwise whether no tile was placed on [i, j].</summary>
    public bool CheckTileIsEmpty(int i, int j) => grid.IsEmpty(i, j);

    /// <summary>The cell under the piece's top-left tile (where the tile itself is, not a computed point).</summary>
    public (int Row, int Column) GetTopLeftIndexOfBlock(TutorialBlock block)
    {
        Vector3 p = TopLeftTilePosition(block);
        Vector3 reference = ReferencePosition();
        var corner = new Vector2(reference.X - tileSize / 2f, reference.Y + tileSize / 2f);
        int c = (int)MathF.Floor((p.X - corner.X) / tileSize);
        int r = (int)MathF.Floor((corner.Y - p.Y) / tileSize);
        return (r, c);
    }

    /// <summary>The tutorial shows no previews: the same as <see cref="CheckBlockCanFillInBoard"/>.</summary>
    public bool CheckBlockIsValid(TutorialBlock? block, bool highlight) => CheckBlockCanFillInBoard(block);

    public bool CheckBlockCanFillInBoard(TutorialBlock? block) =>
        block is not null && CheckBlockCanFillInBoardWithIndex(block, GetTopLeftIndexOfBlock(block));

    /// <summary>
    /// The piece fits with its top-left cell on <paramref name="topLeftIndex"/>: that cell is on the target
    /// line, and the piece fits there by the game's rules (all of it on the board, every tile on an empty cell).
    /// </summary>
    public bool CheckBlockCanFillInBoardWithIndex(TutorialBlock? block, (int Row, int Column) topLeftIndex)
    {
        if (block is null) return false;
        (int r, int c) = topLeftIndex;
        if (checkRow ? r != midIndex : c != midIndex) return false;
        return Fit.FitsAt(grid, new TileMask(block.matrix), r, c);
    }

    /// <summary>Places the piece when it fits. Always false: no caller needs an answer.</summary>
    public bool SetSelectedBlock(TutorialBlock block)
    {
        if (!CheckBlockCanFillInBoard(block)) return false;
        (int r, int c) = GetTopLeftIndexOfBlock(block);
        for (int i = 0; i < block.matrix.GetLength(0); i++)
        {
            for (int j = 0; j < block.matrix.GetLength(1); j++)
            {
                if (block.matrix[i, j] is { } tile) SetTileSelected(tile, r + i, c + j);
            }
        }
        return false;
    }

    /// <summary>Takes <paramref name="tile"/> as the placed tile of [i, j]; nothing happens off the board.</summary>
    public void SetTileSelected(GameObject tile, int i, int j)
    {
        if (i < 0 || j < 0 || i >= matrixFill.GetLength(0) || j >= matrixFill.GetLength(1)) return;
        matrixFill[i, j] = tile;
        grid.Set(i, j, Cell.Tile(0));
        tile.Transform.SetParent(Transform, keepWorldPosition: true);
        tile.Transform.Position = GetPosition(i, j);
        DebugLog.Write(i.ToString(CultureInfo.InvariantCulture) + "-" + j.ToString(CultureInfo.InvariantCulture));
    }

    /// <summary>The scene position of the centre of cell [i, j].</summary>
    public Vector3 GetPosition(int i, int j)
    {
        Vector3 reference = ReferencePosition();
        return new Vector3(reference.X + tileSize * j, reference.Y - tileSize * i, 0f);
    }

    /// <summary>Every cell of the target line holds a placed tile.</summary>
    public bool IsCleared()
    {
        int length = matrixFill.GetLength(checkRow ? 1 : 0);
        if (length == 0 || midIndex < 0 || midIndex >= matrixFill.GetLength(checkRow ? 0 : 1)) return false;
        for (int k = 0; k < length; k++)
        {
            if ((checkRow ? matrixFill[midIndex, k] : matrixFill[k, midIndex]) is null) return false;
        }
        return true;
    }

    /// <summary>The clear sound, and every placed tile shrinks away over 0.5 s (the tiles stay in the grid).</summary>
    public void ClearBoard()
    {
        if (AudioManager.Instance() is { collapseLevel1_2: [var clip, ..] }) AudioManager.PlaySound(clip);
        foreach (GameObject? tile in matrixFill)
        {
            if (tile is not null) Tweens.Scale(tile, Vector3.Zero, 0.5f);
        }
    }

    /// <summary>Empties the grid, for a page that starts over (the tiles go back to their pieces).</summary>
    public void ForgetPlacedTiles()
    {
        Array.Clear(matrixFill);
        grid.Clear();
    }

    /// <summary>
    /// As the game's board shows under a held piece that fits: the cells it would land on, with its top-left
    /// cell on [row, column], take its picture at 30 % opacity (the first tile's colour for all). Shown only
    /// for a piece held with the keys: a drag has no previews.
    /// </summary>
    public void HighlightForSelectedBlock(TutorialBlock block, (int Row, int Column) topLeft)
    {
        ClearHighlightedTiles();
        GameObject?[,] tiles = block.matrix;
        bool first = true;
        Color preview = Color.White;
        for (int i = 0; i < tiles.GetLength(0); i++)
        {
            for (int j = 0; j < tiles.GetLength(1); j++)
            {
                if (tiles[i, j] is not { } tile) continue;
                int r = topLeft.Row + i, c = topLeft.Column + j;
                if (r < 0 || c < 0 || r >= backgroundCells.GetLength(0) || c >= backgroundCells.GetLength(1)) continue;
                if (backgroundCells[r, c] is not { } cell || cell.GetComponent<SpriteRenderer>() is not { } look) continue;
                SpriteRenderer? picture = tile.GetComponent<SpriteRenderer>();
                if (first)
                {
                    preview = Utilities.getLighterColor(picture?.Color ?? Color.White);
                    first = false;
                }
                look.Color = preview;
                look.Sprite = picture?.Sprite;
                highlightedCells.Add(cell);
            }
        }
    }

    /// <summary>Gives every cell that showed where a piece lands its own look back (the tutorial's night cells).</summary>
    public void ClearHighlightedTiles()
    {
        foreach (GameObject cell in highlightedCells)
        {
            if (cell.IsAlive) ThemeModeController.GetTileBgrObject(cell, false);
        }
        highlightedCells.Clear();
    }

    private Vector3 ReferencePosition() => topLeftBgrTile?.Transform.Position ?? Transform.Position;

    /// <summary>
    /// Where the piece's top-left tile is. A piece without a tile there is measured from where that tile
    /// would be, one cell to the left of or above its neighbours.
    /// </summary>
    internal static Vector3 TopLeftTilePosition(TutorialBlock block)
    {
        GameObject?[,] m = block.matrix;
        for (int i = 0; i < m.GetLength(0); i++)
        {
            for (int j = 0; j < m.GetLength(1); j++)
            {
                if (m[i, j] is { } tile) return tile.Transform.Position + new Vector3(-tileSize * j, tileSize * i, 0f);
            }
        }
        return block.Transform.Position;
    }
}
