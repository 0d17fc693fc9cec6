using System.Numerics;
using Tessera.Engine;
using Tessera.Game.Boards;
using Tessera.Game.Looks;
using Tessera.Game.Services;
using Tessera.Game.Motion;

namespace Tessera.Game.Pieces;


/// <summary>
/// One piece on screen: a parent object whose children are its tiles, laid out on the board's cell grid,
/// with its shape matrix, the parallel grid of its tile objects, its colour index, its size and the touch
/// area by which the player picks it up.
/// </summary>
/// <remarks>
/// A placed piece goes back to the piece template's pool once its tiles are on the board
/// (<see cref="GameObject.Recycle"/>); <see cref="OnReleasedToPool"/> makes it an empty piece again.
/// </remarks>
public sealed class Block : Behaviour, IPooled
{
    public const string LAYER_BLOCK = "Block";

    /// <summary>Drawing order of a dragged piece's tiles, over every tile of the board.</summary>
    public const int DRAG_ORDER = 99;

    /// <summary>The touch area is at least this many cells wide and high, so even one cell is easy to grab.</summary>
    private const int MinTouchCells = 5;

    /// <summary>Colour index; every tile of the piece carries the same.</summary>
    public int shapeIndex;

    /// <summary>The form as now shown, after every turn the player gave it. Never written into.</summary>
    public int[,] renderMatrix = new int[0, 0];

    /// <summary>Tile (x, y) of the piece, or null where the shape has no cell; same extents as <see cref="renderMatrix"/>.</summary>
    public GameObject?[,] matrix = new GameObject?[0, 0];

    public float blockWidth;
    public float blockHeight;

    /// <summary>World position of the piece's tray slot; a piece that is let go returns there.</summary>
    public Vector3 posInBlockList;

    /// <summary>The tray slot the piece was laid out in (0 for the first), or -1 before it has one.</summary>
    public int traySlot = -1;

    /// <summary>The rotate button bound to the piece and the press action bound to it (CanRotate only).</summary>
    public Button? rotateButton;
    public Action? rotateButtonAction;

    /// <summary>Template of the piece's tiles.</summary>
    public Template? tileTemplate;

    /// <summary>Angle after the player's turns: 0, 90, 180 or 270.</summary>
    public int rotateDegree;

    // The piece object as built, for putting it back when it returns to the pool.
    private string builtName = "Block";
    private Vector2 builtBodySize = Vector2.One;
    private Vector2 builtBodyOffset;

    /// <summary>The tile grid of the piece before, kept when it returns to the pool so a piece of the same size reuses it.</summary>
    private GameObject?[,]? spareMatrix;

    private static readonly int[,] NoShape = new int[0, 0];

    protected override void Awake()
    {
        tileTemplate ??= Host.Templates.Get(Board.TILE_TEMPLATE);
        GameObject.Layer = LAYER_BLOCK;
        builtName = GameObject.Name;
        if (GameObject.GetComponent<BoxBody>() is { } body)
        {
            builtBodySize = body.Size;
            builtBodyOffset = body.Offset;
        }
    }

    /// <summary>Back to an empty piece as the template builds it; tiles still on it go back to their pool too.</summary>
    public void OnReleasedToPool()
    {
        for (int k = Transform.ChildCount - 1; k >= 0; k--) GameObject.Recycle(Transform.GetChild(k).GameObject);
        if (matrix.Length > 0)
        {
            Array.Clear(matrix);
            spareMatrix = matrix;
        }
        matrix = EmptyMatrix;
        renderMatrix = NoShape;
        shapeIndex = 0;
        blockWidth = blockHeight = 0f;
        posInBlockList = Vector3.Zero;
        rotateButton = null;
        rotateButtonAction = null;
        rotateDegree = 0;
        traySlot = -1;
        if (GameObject.GetComponent<BoxBody>() is { } body)
        {
            body.Size = builtBodySize;
            body.Offset = builtBodyOffset;
            body.Enabled = true;
        }
        GameObject.ResetAsBuilt(builtName, LAYER_BLOCK, Vector3.One);
    }

    private static readonly GameObject?[,] EmptyMatrix = new GameObject?[0, 0];

    /// <summary>
    /// Builds the piece's tiles from <paramref name="shapeMatrix"/> (or a shape drawn for the current mode
    /// when null), in a newly drawn colour, with up to <paramref name="star"/> star tiles.
    /// </summary>
    public void RandomBlock(bool isSmall, int[,]? shapeMatrix, int star)
    {
        shapeMatrix ??= BlockRandomData.getRandomShapeData(isSmall);
        int w = shapeMatrix.GetLength(0), h = shapeMatrix.GetLength(1);
        renderMatrix = shapeMatrix;
        if (spareMatrix is { } spare && spare.GetLength(0) == w && spare.GetLength(1) == h)
        {
            matrix = spare;
            spareMatrix = null;
        }
        else matrix = new GameObject?[w, h];
        blockWidth = Board.tileWidth * w;
        blockHeight = Board.tileHeight * h;

        // Every piece draws its colour from the brick pictures, a rebuilt saved piece too.
        shapeIndex = 0;
        GlobalServices.shareInstance?.getSpriteBlock(out shapeIndex);

        for (int x = 0; x < w; x++)
        {
            for (int y = 0; y < h; y++)
            {
                if (shapeMatrix[x, y] <= 0) continue;
                GameObject tileObj = BoardTemplates.NewTile(tileTemplate);
                tileObj.Name = CellNames.BlockTile.Of(x, y);
                tileObj.Transform.SetParent(Transform);
                tileObj.Transform.LocalRotation = 0f;
                tileObj.Transform.LocalPosition = TileLocalPosition(x, y);
                tileObj.Transform.LocalScale = new Vector3(Board.tileScale);
                if (tileObj.GetComponent<Tile>() is { } tile)
                {
                    tile.SetDrawing(LAYER_BLOCK, 0);
                    tile.shapeIndex = shapeIndex;
                    if (star > 0 && Host.Random.Range(0, 5) <= 3)
                    {
                        tile.SetStar();
                        star--;
                    }
                }
                ThemeModeController.StyleTile(tileObj, shapeIndex);
                matrix[x, y] = tileObj;
            }
        }
        SetTouchArea();
    }

    /// <summary>Where tile (x, y) sits in the piece: x to the right, y downwards, the piece's origin in its middle.</summary>
    private Vector3 TileLocalPosition(int x, int y) => new(
        Board.tileWidth * x - blockWidth / 2f + Board.tileWidth / 2f,
        blockHeight / 2f - Board.tileHeight / 2f - Board.tileWidth * y,
        0f);

    private void SetTouchArea()
    {
        BoxBody body = GameObject.GetComponent<BoxBody>() ?? GameObject.AddComponent<BoxBody>();
        float min = MinTouchCells * Board.tileWidth;
        body.Size = new Vector2(MathF.Max(blockWidth, min), MathF.Max(blockHeight, min));
        body.Offset = Vector2.Zero;
    }

    /// <summary>
    /// Turns the piece's shape and tile grid a quarter clockwise and returns the new angle. The tiles stay
    /// where they are; the caller turns the piece object on screen, which brings them into the new layout.
    /// </summary>
    public int RotateBy90()
    {
        rotateDegree = rotateDegree == 270 ? 0 : rotateDegree + 90;
        renderMatrix = BlockRandomData.QuarterTurnClockwise(renderMatrix);
        matrix = BlockRandomData.QuarterTurnClockwise(matrix);
        blockWidth = Board.tileWidth * matrix.GetLength(0);
        blockHeight = Board.tileHeight * matrix.GetLength(1);
        SetTouchArea();
        return rotateDegree;
    }

    /// <summary>Whether a turn changes anything: false only for a completely filled square.</summary>
    public bool CheckBlockCanRotate()
    {
        if (matrix.GetLength(0) != matrix.GetLength(1)) return true;
        foreach (GameObject? tile in matrix)
        {
            if (tile is null) return true;
        }
        return false;
    }

    /// <summary>The number of tiles: the points for placing the piece.</summary>
    public int getPointScrored()
    {
        int n = 0;
        foreach (GameObject? tile in matrix)
        {
            if (tile is not null) n++;
        }
        return n;
    }

    /// <summary>The world rectangle of cell (0, 0) as if the piece were at full size.</summary>
    public WorldRect getTopLeftTileRect()
    {
        Vector3 p = Transform.Position;
        return new WorldRect(p.X - blockWidth / 2f, p.Y + blockHeight / 2f - Board.tileHeight, Board.tileWidth, Board.tileHeight);
    }

    /// <summary>Draws the piece's tiles over the board's while it is dragged.</summary>
    public void SetChildDragState() => SetTileOrder(DRAG_ORDER);

    public void SetChildNormalState() => SetTileOrder(0);

    private void SetTileOrder(int order)
    {
        foreach (GameObject? tileObj in matrix)
        {
            if (tileObj?.GetComponent<Tile>() is { } tile) tile.SetDrawing(tileObj.Layer, order);
        }
    }

    /// <summary>The hint: the piece pulses to 1.2 times <paramref name="blockHintScale"/> and back, for ever.</summary>
    public void RunHintAnimation(Vector3 blockHintScale) =>
        Tweens.Scale(GameObject, blockHintScale * AccessibilitySettings.PulseScale(1.2f), 0.3f)
            .SetDelay(0.2f)
            .SetLoop(LoopMode.PingPong, AccessibilitySettings.PulseLoops(-1))
            .SetEase(AccessibilitySettings.Springy(Ease.InOutBack));

    public void StopRunHintAnimation(Vector3 blockHintScale)
    {
        Tweens.Cancel(GameObject);
        Transform.LocalScale = blockHintScale;
    }

    /// <summary>Restyles the tiles with the active skin's look for their colour index.</summary>
    public void UpdateSkin()
    {
        foreach (GameObject? tileObj in matrix)
        {
            if (tileObj?.GetComponent<Tile>() is { } tile) ThemeModeController.StyleTile(tileObj, tile.shapeIndex);
        }
    }
}
