using System.Numerics;
using Tessera.Engine;
using Tessera.Game.Looks;
using Tessera.Game.Pieces;
using Tessera.Game.Rules;
using Tessera.Game.Modes;
using Tessera.Game.Play;

namespace Tessera.Game.Boards;

/// <summary>
/// The square grid on which pieces are placed, as the scene shows it. It owns the board cells (one
/// background tile per cell, which only ever changes its look) and the fill tiles (present only where a
/// cell is filled), and keeps the rules' grid (<see cref="Grid"/>) in step with them: the fit test, the full
/// lines, the points, the bombs' count-down and the end of the game are the rules' answers about that grid.
/// </summary>
/// <remarks>
/// Cells are addressed [x, y]: x the column from the left, y the row from the top, (0, 0) top left. In the
/// names of the line operations a "row" is the line of one x (drawn vertically) and a "column" the line of
/// one y (drawn horizontally).
/// </remarks>
public sealed partial class Board : Behaviour
{
    public const string TILE_TEMPLATE = "Prefab/Tile";
    public const string NOTIFICATION_DECREASE_BOMB_COUNT = "DecreaseBombCount";

    public const string LAYER_BOARD = "Board";
    public const string LAYER_BOARD_FILL = "BoardFill";

    /// <summary>Tiles are drawn 18 % larger than a cell, so their soft edges overlap their neighbours'.</summary>
    public const float TILE_OVERSIZE = 1.18f;

    /// <summary>The board of the host's game scene, as soon as the board object exists.</summary>
    public static Board? Ins => GameHost.HasCurrent ? GameHost.Current.Registry.Get<Board>() : null;

    /// <summary>Number of columns: the board size of the host's session (<see cref="GameSession"/>).</summary>
    public static int matrixWidth => GameSession.Current.BoardSize;

    /// <summary>Number of rows; always the same as <see cref="matrixWidth"/>.</summary>
    public static int matrixHeight => GameSession.Current.BoardSize;

    /// <summary>Size of one cell in scene units, of the host's board (set by <see cref="InitBoard"/>; always equal).</summary>
    public static float tileWidth => Ins?.cellSize ?? 0f;
    public static float tileHeight => Ins?.cellSize ?? 0f;

    /// <summary>Scale of every tile object of the host's board, so that it covers one cell (with the 1.18 overlap).</summary>
    public static float tileScale => Ins?.cellTileScale ?? 0f;

    /// <summary>Duration of the host's board's most recent clearing wave.</summary>
    public static float waitTime => Ins?.clearWaveTime ?? 0f;

    private float cellSize;
    private float cellTileScale;
    private float clearWaveTime;

    /// <summary>The game's mode, copied from <see cref="GameController.gameMode"/> when the game starts.</summary>
    public GameMode gameMode = GameMode.Classic;

    /// <summary>The board cells; never empty after <see cref="InitBoard"/>.</summary>
    public GameObject[,] matrix = new GameObject[0, 0];

    /// <summary>The fill tiles; null is an empty cell.</summary>
    public GameObject?[,] matrixFill = new GameObject?[0, 0];

    /// <summary>
    /// The rules' picture of the board: filled where <see cref="matrixFill"/> holds a tile, each cell with
    /// the colour, star, dots and bomb its tile carries (a tile on the board passes every change on).
    /// </summary>
    public BoardGrid Grid { get; private set; } = new(0, 0);

    public float boardWidth;
    public float boardHeight;

    /// <summary>The board's background rectangle, placed by the scene; its width fixes the board's size.</summary>
    public UiRect? rectBoardBgr;

    /// <summary>Placements since the last bomb; saved with the game.</summary>
    public int bombGenerateCount;

    /// <summary>Template of board cells, restored fill tiles and piece tiles.</summary>
    public Template? tileTemplate;

    /// <summary>Template of ice tiles.</summary>
    public Template? iceTileTemplate;

    /// <summary>A marker moved to the reference point of a dragged piece.</summary>
    public GameObject? testTile;

    /// <summary>The board cells now tinted by the placement preview.</summary>
    public List<GameObject> highlightedTiles = new();

    /// <summary>The board's own player for the line-clear sounds.</summary>
    public SoundSource? audioSourceFill1;

    public Template? lineFlagHozTemplate;
    public Template? lineFlagVerTemplate;

    /// <summary>The vertical line flag shown for each x, or null.</summary>
    public GameObject?[] listLineVerFlag = [];

    /// <summary>The horizontal line flag shown for each y, or null.</summary>
    public GameObject?[] listLineHozFlag = [];

    /// <summary>Time step of the clearing wave: 0.7 / <see cref="matrixWidth"/> seconds.</summary>
    public float deltaTime;

    public Template? iceExplosionTemplate;

    /// <summary>The praise displays of two, three and four or more lines; hidden at scale 0 when idle.</summary>
    public GameObject? Good;
    public GameObject? Great;
    public GameObject? Amazing;

    /// <summary>Stars owed to the next tray refill.</summary>
    public int NumStarNext;

    /// <summary>
    /// The scene's tray, handed over when the scene lays out the board and the tray. <see cref="CheckGameOver"/>
    /// tests the game controller's tray, the same one, and this one while no controller runs a game.
    /// </summary>
    public BlockList? blockList;

    private GameObject? tBgrParent;

    protected override void Awake()
    {
        Host.Registry.Set(this);
        gameMode = GameController.gameMode;
        tileTemplate ??= Host.Templates.Get(TILE_TEMPLATE);
        audioSourceFill1 = GameObject.AddComponent<SoundSource>();
        audioSourceFill1.PlayOnAwake = false;
    }

    protected override void OnDestroy()
    {
        Host.Registry.Remove(this);
    }

    /// <summary>Cell size at the current board width, and the matching tile scale.</summary>
    private void MeasureCells()
    {
        boardWidth = boardHeight = rectBoardBgr?.Size.X ?? 0f;
        cellSize = boardWidth / matrixWidth;
        cellTileScale = cellSize / BoardTemplates.TilePictureWidth(Host) * TILE_OVERSIZE;
    }

    /// <summary>
    /// Builds the board cells and, from <paramref name="initMatrix"/> (a saved board of exactly this size,
    /// or null), the fill tiles. <paramref name="expectedBoardHeight"/> is not used.
    /// </summary>
    public void InitBoard(float expectedBoardHeight, TileData?[,]? initMatrix)
    {
        _ = expectedBoardHeight;
        listLineVerFlag = new GameObject?[matrixWidth];
        listLineHozFlag = new GameObject?[matrixHeight];
        Host.Log.Info("width height :" + Host.ScreenWidth + " " + Host.ScreenHeight);
        matrix = new GameObject[matrixWidth, matrixHeight];
        matrixFill = new GameObject?[matrixWidth, matrixHeight];
        Grid = new BoardGrid(matrixWidth, matrixHeight);
        deltaTime = 0.7f / matrixWidth;
        highlightedTiles = new List<GameObject>();
        MeasureCells();

        if (tBgrParent is not null) GameObject.Destroy(tBgrParent);
        tBgrParent = new GameObject("T Bgr Parent", Transform);
        tBgrParent.Transform.LocalPosition = Vector3.Zero;

        bool restore = initMatrix is not null
            && initMatrix.GetLength(0) == matrixWidth && initMatrix.GetLength(1) == matrixHeight;
        for (int y = 0; y < matrixHeight; y++)
        {
            for (int x = 0; x < matrixWidth; x++)
            {
                Vector3 p = CellLocalPosition(x, y);
                GameObject bgr = NewTile();
                bgr.Name = "Tile Bgr " + x + " - " + y;
                bgr.Layer = LAYER_BOARD;
                ThemeModeController.GetTileBgrObject(bgr);
                bgr.Transform.SetParent(tBgrParent.Transform);
                bgr.Transform.LocalPosition = p;
                bgr.Transform.LocalScale = new Vector3(tileScale);
                matrix[x, y] = bgr;

                if (!restore || initMatrix![x, y] is not { } d) continue;
                GameObject fill = NewTile();
                fill.Name = CellNames.FillTile.Of(x, y);
                fill.Tag = CellNames.TileTag(d.shapeColorName);
                fill.Transform.SetParent(Transform);
                fill.Transform.LocalPosition = p;
                fill.Transform.LocalScale = new Vector3(tileScale);
                Tile tile = fill.GetComponent<Tile>()!;
                PutInCell(fill, x, y);
                tile.SetDrawing(LAYER_BOARD_FILL, 0);
                tile.AddDots(d.dotCount);
                tile.shapeIndex = d.shapeColorName;
                tile.IsStar = d.IsStar;
                tile.SetStar1();
                // A colour index the brick set has no picture for (a damaged save) still shows the skin's look.
                ThemeModeController.StyleTile(fill, tile.shapeIndex);
                if (GameModes.Of(gameMode).MakesBombs) tile.SetHaveBomb(d.bombCount, false);
            }
        }
    }

    /// <summary>
    /// <paramref name="fill"/> becomes the fill tile of (x, y), and its tile record fills the cell of the
    /// rules' grid (<paramref name="ice"/>: an ice tile, which joins no colour group).
    /// </summary>
    private void PutInCell(GameObject fill, int x, int y, bool ice = false)
    {
        matrixFill[x, y] = fill;
        if (fill.GetComponent<Tile>() is { } tile) tile.PutOnGrid(Grid, x, y, ice);
        else Grid.Set(x, y, new Cell { Occupied = true, Ice = ice });
    }

    /// <summary>(x, y) is empty again, in the scene and in the rules' grid; its tile (if any) goes its own way.</summary>
    private void EmptyCell(int x, int y)
    {
        matrixFill[x, y]?.GetComponent<Tile>()?.TakeOffGrid();
        matrixFill[x, y] = null;
        Grid.Clear(x, y);
    }

    /// <summary>Centre of cell (x, y) relative to the board's origin, the middle of the board.</summary>
    public Vector3 CellLocalPosition(int x, int y) => new(
        -boardWidth / 2f + tileWidth / 2f + x * tileWidth,
        boardHeight / 2f - tileHeight / 2f - y * tileHeight,
        0f);

    /// <summary>A tile object from the tile template (a bare one with a tile record if the template is missing).</summary>
    internal GameObject NewTile() => BoardTemplates.NewTile(tileTemplate);

    /// <summary>Empties the board (the cells, line flags and stars owed stay), zeroes the bomb counter and stops a bomb's shake.</summary>
    public void Reset()
    {
        for (int x = 0; x < matrixFill.GetLength(0); x++)
        {
            for (int y = 0; y < matrixFill.GetLength(1); y++)
            {
                GameObject? fill = matrixFill[x, y];
                EmptyCell(x, y);
                if (fill is not null) GameObject.Destroy(fill);
            }
        }
        highlightedTiles.Clear();
        bombGenerateCount = 0;
        StopExplosion();
    }

    /// <summary>Re-applies the current skin to every board cell and fill tile.</summary>
    public void UpdateSkin()
    {
        foreach (GameObject bgr in matrix)
        {
            if (bgr is not null) ThemeModeController.GetTileBgrObject(bgr);
        }
        foreach (GameObject? fill in matrixFill)
        {
            if (fill?.GetComponent<Tile>() is not { } tile) continue;
            tile.UpdateSkinDots();
            ThemeModeController.StyleTile(fill, tile.shapeIndex);
        }
    }

    /// <summary>True when (i, j) is on the board and holds no fill tile; false for any cell off the board.</summary>
    public bool CheckTileIsEmpty(int i, int j)
    {
        if (i < 0 || j < 0 || i >= matrixWidth || j >= matrixHeight) return false;
        return Grid.IsEmpty(i, j);
    }
}
