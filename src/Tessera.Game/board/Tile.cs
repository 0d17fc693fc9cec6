using System.Numerics;
using Tessera.Engine;

namespace Tessera.Game;

/// <summary>
/// The record on every tile object: board fill tiles, piece tiles and ice tiles (board cells carry one too,
/// unread). It holds the tile's colour index, its star, its dots, its bomb and whether its removal has fired.
/// </summary>
public sealed partial class Tile : Behaviour
{
    public const string TILE_DOTS_TEMPLATE = "Prefab/TileDots";

    /// <summary>Colour index: the tile's picture among the brick pictures and its look in the skin.</summary>
    public int shapeIndex;

    public bool isHaveBomb;
    public int bombCount;

    /// <summary>The removal effect has fired (the star, if any, was released).</summary>
    public bool isRemoved;

    /// <summary>The bomb counter's text, once the tile is a bomb.</summary>
    public Text? textBomb;

    /// <summary>The bomb display attached to the tile, once it is a bomb.</summary>
    public GameObject? bombObject;

    /// <summary>Number of visible dots, 0 to 3 (DoubleCross).</summary>
    public int myNumDots;

    /// <summary>The dots display with its three dot children, made on first use.</summary>
    public GameObject? tileDots;

    /// <summary>The star marker, a child of the tile, hidden unless the tile is a star tile.</summary>
    public GameObject? Star;

    public bool IsStar;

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
    public void SetRemoved(float time) => Invoke(Effect, time);

    /// <summary>The removal effect: the tile counts as removed, and a star tile releases its flying star.</summary>
    public void Effect()
    {
        isRemoved = true;
        if (IsStar && EffStar is not null)
        {
            EffStar.Instantiate(Transform.Position, Transform.Rotation);
        }
    }

    /// <summary>Raises the number of visible dots to <paramref name="numDots"/> (never lowers it) with a small pulse.</summary>
    public void AddDots(int numDots)
    {
        if (numDots == 0) return;
        if (tileDots is null)
        {
            tileDots = Host.Templates.Instantiate(TILE_DOTS_TEMPLATE);
            if (tileDots is null) return;
            tileDots.Transform.SetParent(Transform);
            tileDots.Transform.LocalPosition = Vector3.Zero;
            tileDots.Transform.LocalScale = Vector3.One;
            SetDotsDrawing(GameObject.Layer, GameObject.Order + 1);
        }
        if (myNumDots >= numDots) return;
        myNumDots = numDots;
        int shown = Math.Min(numDots, tileDots.Transform.ChildCount);
        for (int k = 0; k < shown; k++)
        {
            GameObject dot = tileDots.Transform.GetChild(k).GameObject;
            UpdateSkinDot(dot);
            dot.SetActive(true);
        }
        if (!isRemoved)
        {
            float scale = Board.tileScale;
            Tweens.Scale(GameObject, new Vector3(1.05f * scale), 0.1f);
            Tweens.Scale(GameObject, new Vector3(scale), 0.1f).SetDelay(0.1f);
        }
    }

    public void UpdateSkinDots()
    {
        if (tileDots is null) return;
        for (int k = 0; k < tileDots.Transform.ChildCount; k++) UpdateSkinDot(tileDots.Transform.GetChild(k).GameObject);
    }

    /// <summary>In a skin-changing build a dot is white by day and black by night; otherwise it keeps its colour.</summary>
    public void UpdateSkinDot(GameObject dot)
    {
        if (!ThemeModeController.changeSkin) return;
        if (dot.GetComponent<SpriteRenderer>() is { } renderer)
        {
            renderer.Color = ThemeModeController.IsDayMode() ? Color.White : Color.Black;
        }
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
        tileDots.Layer = layer;
        tileDots.Order = order;
        for (int k = 0; k < tileDots.Transform.ChildCount; k++)
        {
            GameObject dot = tileDots.Transform.GetChild(k).GameObject;
            dot.Layer = layer;
            dot.Order = order;
        }
    }

    protected override void OnDestroy()
    {
        if (isHaveBomb) Host.Notifications.RemoveObserver(this, Board.NOTIFICATION_DECREASE_BOMB_COUNT);
    }
}
