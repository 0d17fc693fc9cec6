using System.Numerics;
using Tessera.Engine;
using Tessera.Game.Pieces;
using Tessera.Game.Rules;
using Tessera.Game.Modes;

namespace Tessera.Game.Boards;

public sealed partial class Board
{
    /// <summary>
    /// The board cell under the piece's top-left cell, as whole numbers. The piece's scale plays no part:
    /// the reference point is where that cell's centre would be at full size. May lie off the board.
    /// </summary>
    public Vector2 GetTopLeftIndexOfBlock(Block block)
    {
        WorldRect rect = block.getTopLeftTileRect();
        Vector2 reference = rect.Center;
        if (testTile is not null) testTile.Transform.Position = new Vector3(reference, 0f);
        // Before the board is laid out there is no cell to be over.
        if (matrix.Length == 0 || tileWidth <= 0f) return new Vector2(-1f, -1f);
        Vector2 origin = BoardOrigin();
        return new Vector2(
            MathF.Floor((reference.X - origin.X) / tileWidth),
            MathF.Floor((origin.Y - reference.Y) / tileHeight));
    }

    /// <summary>The top-left corner of cell (0, 0) in scene coordinates.</summary>
    private Vector2 BoardOrigin()
    {
        Vector3 first = matrix[0, 0].Transform.Position;
        return new Vector2(first.X - tileWidth / 2f, first.Y + tileWidth / 2f);
    }

    /// <summary>Does the piece fit where it is now; with <paramref name="highlight"/>, refreshes the placement preview.</summary>
    public bool CheckBlockIsValid(Block? block, bool highlight)
    {
        bool fits = CheckBlockCanFillInBoard(block);
        if (highlight)
        {
            ClearHighlightedTiles();
            if (fits) HighlightForSelectedBlock(block!);
        }
        return fits;
    }

    /// <summary>Does the piece fit at its current top-left cell.</summary>
    public bool CheckBlockCanFillInBoard(Block? block) =>
        block is not null && CheckBlockCanFillInBoardWithIndex(block, GetTopLeftIndexOfBlock(block));

    /// <summary>Does the piece fit with its top-left cell at <paramref name="topLeftIndex"/> (the rules' fit test).</summary>
    public bool CheckBlockCanFillInBoardWithIndex(Block? block, Vector2 topLeftIndex) =>
        block is not null && Fit.FitsAt(Grid, new TileMask(block.matrix), Whole(topLeftIndex.X), Whole(topLeftIndex.Y));

    /// <summary>The same test for a shape matrix: a cell other than 0 needs an empty board cell.</summary>
    public bool CheckMatrixCanFillInBoardWithIndex(int[,] shape, Vector2 topLeftIndex) =>
        Fit.FitsAt(Grid, new ShapeMatrix(shape), Whole(topLeftIndex.X), Whole(topLeftIndex.Y));

    /// <summary>Does the shape fit anywhere on the board.</summary>
    public bool CheckMatrixCanFillInBoard(int[,] shape) => Fit.FitsAnywhere(Grid, new ShapeMatrix(shape));

    private static int Whole(float v) => (int)MathF.Floor(v);

    /// <summary>Moves the piece's tiles into the board at its current top-left cell (the fit was tested before).</summary>
    public void PlaceSelectedBlockInPosition(Block block)
    {
        ClearHighlightedTiles();
        Vector2 index = GetTopLeftIndexOfBlock(block);
        int x = (int)index.X, y = (int)index.Y;
        GameObject?[,] tiles = block.matrix;
        for (int i = 0; i < tiles.GetLength(0); i++)
        {
            for (int j = 0; j < tiles.GetLength(1); j++)
            {
                if (tiles[i, j] is not { } t) continue;
                SetTileSelected(t, x + i, y + j);
                t.Tag = CellNames.TileTag(block.shapeIndex);
            }
        }
    }

    /// <summary>Adopts a tile as the fill tile of cell (i, j); a cell off the board is ignored.</summary>
    public void SetTileSelected(GameObject tile, int i, int j)
    {
        if (i < 0 || j < 0 || i >= matrixWidth || j >= matrixHeight) return;
        PutInCell(tile, i, j);
        tile.Transform.SetParent(Transform, keepWorldPosition: true);
        if (tile.GetComponent<Tile>() is { } record) record.SetDrawing(LAYER_BOARD_FILL, 0);
        else
        {
            tile.Layer = LAYER_BOARD_FILL;
            tile.Order = 0;
        }
        tile.Name = CellNames.FillTile.Of(i, j);
        tile.Transform.Position = matrix[i, j].Transform.Position;
        // A piece turned with the rotate buttons leaves its tiles turned with it.
        if (GameModes.Of(gameMode).HasRotateButtons) tile.Transform.LocalRotation = 0f;
        Tweens.Scale(tile, new Vector3(tileScale), 0.2f).Recycle();
    }

    /// <summary>
    /// The scoring step of a turn, after the piece was placed: one point per tile of the piece plus the
    /// points of the lines it completed (<paramref name="clearedPoints"/>), then the bombs count down.
    /// </summary>
    public int SetSelectedBlock(Block? block, out int clearedPoints)
    {
        TurnOffBtnRotate();
        clearedPoints = 0;
        if (block is null) return 0;
        int a = block.getPointScrored();
        int b = CheckFillRowsAndColumns(block);
        clearedPoints = b;
        // The rules count every bomb left on the board down; the notification has each bomb tile show it.
        BombRules.CountDown(Grid);
        Host.Notifications.Post(NOTIFICATION_DECREASE_BOMB_COUNT);
        if (GameModes.Of(gameMode).MakesBombs) UpdateBombGenerator();
        return Scoring.PlacementPoints(a, b);
    }

    /// <summary>The first piece of the scene's tray, in tray order, that fits somewhere on the board; or null.</summary>
    public Block? CheckGameOver() => CheckGameOver(blockList?.listBlocks);

    /// <summary>The first piece of <paramref name="tray"/>, in tray order, that fits somewhere on the board; or null.</summary>
    public Block? CheckGameOver(IReadOnlyList<Block>? tray) => FirstFittingBlock(tray);

    /// <summary>The live pieces asked about and their tile masks, kept from question to question.</summary>
    private readonly List<Block> askedPieces = new();
    private readonly List<TileMask> askedShapes = new();

    /// <summary>The first piece of <paramref name="blocks"/> that fits somewhere, as the pieces are now turned.</summary>
    public Block? FirstFittingBlock(IReadOnlyList<Block>? blocks)
    {
        if (blocks is null) return null;
        askedPieces.Clear();
        askedShapes.Clear();
        for (int k = 0; k < blocks.Count; k++)
        {
            Block block = blocks[k];
            if (block is null || !block.GameObject.IsAlive) continue;
            askedPieces.Add(block);
            askedShapes.Add(new TileMask(block.matrix));
        }
        int first = Fit.FirstFitting(Grid, askedShapes);
        Block? found = first < 0 ? null : askedPieces[first];
        askedPieces.Clear();
        askedShapes.Clear();
        return found;
    }

    /// <summary>
    /// True when the board holds no tile (ice included); tiles whose removal has begun have left their cells
    /// and no longer count, even while they shrink on screen.
    /// </summary>
    public bool CheckIsAllCleared() => Grid.IsAllCleared;
}

/// <summary>A piece's tile grid as the rules see it: a cell holds a tile where the piece has a tile object.</summary>
public readonly struct TileMask(GameObject?[,] tiles) : IShapeCells
{
    public int Width => tiles.GetLength(0);

    public int Height => tiles.GetLength(1);

    public bool Has(int i, int j) => tiles[i, j] is not null;
}

/// <summary>A rectangle in scene coordinates: left edge, bottom edge, width and height.</summary>
public readonly record struct WorldRect(float x, float y, float width, float height)
{
    public Vector2 Center => new(x + width / 2f, y + height / 2f);
}
