using System.Numerics;
using Tessera.Engine;
using Tessera.Game.Looks;
using Tessera.Game.Rules;

namespace Tessera.Game.Boards;

/// <summary>
/// The record on every tile object: board fill tiles, piece tiles and ice tiles (board cells carry one too,
/// unread). It holds the tile's colour index, its star, its dots, its bomb and whether its removal has fired.
/// </summary>
/// <remarks>
/// Tiles made from the tile template go back to its pool when they leave the board or a piece
/// (<see cref="GameObject.Recycle"/>); <see cref="OnReleasedToPool"/> puts everything back as the template
/// built it, so a tile handed out again is a new tile in all but its object.
/// </remarks>
public sealed partial class Tile : Behaviour, IPooled
{
    public const string TILE_DOTS_TEMPLATE = "Prefab/TileDots";

    // The colour, star, dots and bomb are what the rules read; while the tile fills a cell of the board,
    // every change goes on to that cell of the board's grid, so the rules always see what the tile shows.
    private int colourIndex;
    private bool haveBomb;
    private int bombCounter;
    private int numDots;
    private bool isStar;

    /// <summary>Colour index: the tile's picture among the brick pictures and its look in the skin.</summary>
    public int shapeIndex { get => colourIndex; set { colourIndex = value; SyncCell(); } }

    public bool isHaveBomb { get => haveBomb; set { haveBomb = value; SyncCell(); } }

    public int bombCount { get => bombCounter; set { bombCounter = value; SyncCell(); } }

    /// <summary>The removal effect has fired (the star, if any, was released).</summary>
    public bool isRemoved;

    /// <summary>The bomb counter's text, once the tile is a bomb.</summary>
    public Text? textBomb;

    /// <summary>The bomb display attached to the tile, once it is a bomb.</summary>
    public GameObject? bombObject;

    /// <summary>Number of dots (DoubleCross): up to 3 shown as dots, more as one dot and the number.</summary>
    public int myNumDots { get => numDots; set { numDots = value; SyncCell(); } }

    /// <summary>The dots display with its three dot children and its count, made on first use.</summary>
    public GameObject? tileDots;

    /// <summary>The star marker, a child of the tile, hidden unless the tile is a star tile.</summary>
    public GameObject? Star;

    public bool IsStar { get => isStar; set { isStar = value; SyncCell(); } }

    /// <summary>The board grid and cell this tile fills, while it is on the board.</summary>
    private BoardGrid? grid;
    private int cellX, cellY;
    private bool cellIsIce;

    /// <summary>The tile now fills (x, y) of <paramref name="onGrid"/>; the cell takes what the tile carries.</summary>
    internal void PutOnGrid(BoardGrid onGrid, int x, int y, bool ice)
    {
        grid = onGrid;
        cellX = x;
        cellY = y;
        cellIsIce = ice;
        SyncCell();
    }

    /// <summary>The tile has left its cell (cleared, or the board emptied): its changes stay its own.</summary>
    internal void TakeOffGrid() => grid = null;

    /// <summary>The counter of the cell the tile fills, as the rules counted it; null off the board.</summary>
    internal int? CellBombCount => grid?[cellX, cellY].BombCount;

    private void SyncCell() => grid?.Set(cellX, cellY, new Cell
    {
        Occupied = true,
        Colour = colourIndex,
        Star = isStar,
        Dots = numDots,
        HasBomb = haveBomb,
        BombCount = bombCounter,
        Ice = cellIsIce,
    });

    /// <summary>The flying star released when a star tile is removed.</summary>
    public Template? EffStar;

    /// <summary>Shows the star marker and makes this a star tile.</summary>
    public void SetStar()
    {
        Star?.SetActive(true);
        IsStar = true;
    }

    /// <summary>Shows the star marker of a tile that already is a star tile (after restoring).</summary>
    public void SetStar1()
    {
        if (IsStar) Star?.SetActive(true);
    }

    /// <summary>Runs <see cref="Effect"/> once, <paramref name="time"/> seconds from now; earlier calls still run.</summary>
    public void SetRemoved(float time) => InvokeRecycled(effect ??= Effect, time);

    /// <summary>The removal effect as one delegate, made once rather than at every clear.</summary>
    private Action? effect;

    /// <summary>The removal effect: the tile counts as removed, and a star tile releases its flying star.</summary>
    public void Effect()
    {
        isRemoved = true;
        if (IsStar && EffStar is not null)
        {
            EffStar.Take(Transform.Position, Transform.Rotation);
        }
    }

    /// <summary>Raises the number of visible dots to <paramref name="numDots"/> (never lowers it) with a small pulse.</summary>
    public void AddDots(int numDots)
    {
        if (numDots == 0) return;
        if (tileDots is null)
        {
            tileDots = Host.Templates.Get(TILE_DOTS_TEMPLATE)?.Take();
            if (tileDots is null) return;
            tileDots.Transform.SetParent(Transform);
            tileDots.Transform.LocalPosition = Vector3.Zero;
            tileDots.Transform.LocalScale = Vector3.One;
            SetDotsDrawing(GameObject.Layer, GameObject.Order + 1);
        }
        if (myNumDots >= numDots) return;
        myNumDots = numDots;
        ShowDots();
        if (!isRemoved)
        {
            float scale = Board.tileScale;
            Tweens.Scale(GameObject, new Vector3(1.05f * scale), 0.1f);
            Tweens.Scale(GameObject, new Vector3(scale), 0.1f).SetDelay(0.1f);
        }
    }

    /// <summary>
    /// Shows <see cref="myNumDots"/>: that many dots while the display's row has room, else the count as a
    /// dot and the number, so a tile of a very large group still reads right.
    /// </summary>
    private void ShowDots()
    {
        Transform dots = tileDots!.Transform;
        Transform? count = dots.Find(BoardTemplates.DOT_COUNT_NAME);
        int room = dots.ChildCount - (count is null ? 0 : 1);
        bool asNumber = myNumDots > room && count is not null;
        for (int k = 0, dot = 0; k < dots.ChildCount; k++)
        {
            Transform child = dots.GetChild(k);
            if (child == count) continue;
            bool show = !asNumber && dot++ < myNumDots;
            if (show) UpdateSkinDot(child.GameObject);
            child.GameObject.SetActive(show);
        }
        if (count is null) return;
        count.GameObject.SetActive(asNumber);
        if (!asNumber) return;
        UpdateSkinDots();
        if (count.GameObject.GetComponentInChildren<Text>(includeInactive: true) is { } number) number.Value = myNumDots.ToString(System.Globalization.CultureInfo.InvariantCulture);
    }

    public void UpdateSkinDots()
    {
        if (tileDots is null) return;
        UpdateSkinDotsUnder(tileDots.Transform);
    }

    private void UpdateSkinDotsUnder(Transform parent)
    {
        for (int k = 0; k < parent.ChildCount; k++)
        {
            Transform child = parent.GetChild(k);
            UpdateSkinDot(child.GameObject);
            UpdateSkinDotsUnder(child);
        }
    }

    /// <summary>
    /// In a skin-changing build a dot is white by day and black by night (the number of a dot count with it);
    /// otherwise it keeps its colour.
    /// </summary>
    public void UpdateSkinDot(GameObject dot)
    {
        if (!ThemeModeController.changeSkin) return;
        Color colour = ThemeModeController.IsDayMode() ? Color.White : Color.Black;
        if (dot.GetComponent<SpriteRenderer>() is { } picture) picture.Color = colour;
        if (dot.GetComponent<Text>() is { } number) number.Color = colour;
    }

    /// <summary>
    /// Puts the tile on a drawing layer at an order, its star marker and dots just above it, so that the
    /// star always shows on its own tile.
    /// </summary>
    public void SetDrawing(string layer, int order)
    {
        GameObject.Layer = layer;
        GameObject.Order = order;
        if (Star is not null)
        {
            Star.Layer = layer;
            Star.Order = order + 1;
        }
        SetDotsDrawing(layer, order + 1);
    }

    private void SetDotsDrawing(string layer, int order)
    {
        if (tileDots is null) return;
        SetDrawingOfTree(tileDots, layer, order);
    }

    private static void SetDrawingOfTree(GameObject o, string layer, int order)
    {
        o.Layer = layer;
        o.Order = order;
        for (int k = 0; k < o.Transform.ChildCount; k++) SetDrawingOfTree(o.Transform.GetChild(k).GameObject, layer, order);
    }

    // What the tile looked like as built, for putting it back when it returns to the pool.
    private string builtName = "Tile";
    private Sprite? builtSprite;
    private Color builtColor = Color.White;
    private string builtStarLayer = SortingLayers.Default;
    private int builtStarOrder;
    private Vector3 builtStarScale = Vector3.One;

    protected override void Awake()
    {
        builtName = GameObject.Name;
        if (GetComponent<SpriteRenderer>() is { } picture)
        {
            builtSprite = picture.Sprite;
            builtColor = picture.Color;
        }
    }

    /// <summary>The template hands its star marker over once it is built (the marker is made after the tile record).</summary>
    internal void KeepBuiltStar()
    {
        if (Star is null) return;
        builtStarLayer = Star.Layer;
        builtStarOrder = Star.Order;
        builtStarScale = Star.Transform.LocalScale;
    }

    /// <summary>Back to the template's tile: no colour, star, dots or bomb, the built picture, name and drawing, at the origin.</summary>
    public void OnReleasedToPool()
    {
        TakeOffGrid();
        if (isHaveBomb) Host.Notifications.RemoveObserver(this, Board.NOTIFICATION_DECREASE_BOMB_COUNT);
        isHaveBomb = false;
        bombCount = 0;
        textBomb = null;
        // A bomb display goes back to its pool, unless it went off: its flames and flare are not undone.
        if (bombObject?.Transform.Find(BOMB_WARNING)?.GameObject.GetComponent<Animator>()?.GetBool(PARAM_IS_EXPLODED) == true) DropPart(ref bombObject);
        GameObject.Recycle(bombObject);
        bombObject = null;
        // The dots display goes back to its own pool for the next tile with dots.
        GameObject.Recycle(tileDots);
        tileDots = null;
        myNumDots = 0;
        isRemoved = false;
        shapeIndex = 0;
        IsStar = false;
        if (Star is not null)
        {
            Star.SetActive(false);
            Star.Layer = builtStarLayer;
            Star.Order = builtStarOrder;
            Star.Alpha = 1f;
            Star.Transform.LocalPosition = Vector3.Zero;
            Star.Transform.LocalRotation = 0f;
            Star.Transform.LocalScale = builtStarScale;
        }
        if (GetComponent<SpriteRenderer>() is { } picture)
        {
            picture.Sprite = builtSprite;
            picture.Color = builtColor;
            picture.Enabled = true;
            picture.Size = null;
        }
        GameObject.ResetAsBuilt(builtName, SortingLayers.Default, Vector3.One);
    }

    /// <summary>A part made on demand (the bomb, the dots) leaves the tile at once and goes.</summary>
    private static void DropPart(ref GameObject? part)
    {
        if (part is null) return;
        part.Transform.SetParent(null);
        GameObject.Destroy(part);
        part = null;
    }

    protected override void OnDestroy()
    {
        if (isHaveBomb) Host.Notifications.RemoveObserver(this, Board.NOTIFICATION_DECREASE_BOMB_COUNT);
    }
}
