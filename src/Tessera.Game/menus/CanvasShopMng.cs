using System.Globalization;
using System.Numerics;
using Tessera.Engine;
using Tessera.Game.Looks;
using Tessera.Game.Motion;
using Tessera.Game.Play;
using Tessera.Game.Services;

namespace Tessera.Game.Menus;

/// <summary>
/// The brick shop of the main menu: one item per brick set, each with its picture; choosing one makes it
/// the set new pieces are made of, at no cost. Hidden until the menu's shop button shows it; it also
/// shows the stars held and leads to the board-style pop-up. While it is shown it is on the screen stack,
/// so Esc closes it as its back button does.
/// </summary>
public sealed class CanvasShopMng : Behaviour, IStackedScreen
{
    public const string OBJECT_NAME = "CanvasShop";

    /// <summary>The names of the brick sets, in set order.</summary>
    public static readonly IReadOnlyList<string> SetNames = ["Classic", "Flat", "Jelly", "Gem", "Neon", "Candy", "Bubble"];

    public static CanvasShopMng? Ins => LongLived.Of<CanvasShopMng>();

    public GameObject? GroupShop;
    public List<ItemShopCs> LstItemSkin = new();
    public List<Sprite?> LstSpriteSkin = new();
    public int NumStar;
    public Text? textStars;

    /// <summary>The board-style button; the hex board has one style only, so it shows for the square board.</summary>
    public GameObject? buttonBoardStyle;

    protected override void Awake() => LongLived.Register(this);

    protected override void OnDestroy()
    {
        LongLived.Release(this);
        ScreenStack.Remove(this);
    }

    /// <summary>A panel of the menu: there is no game behind it to stop.</summary>
    public bool PausesGame => false;

    public bool IsClosing => false;

    public void OnBackKey() => BtnBackClick();

    /// <summary>Shows the shop: the sets and the stars read afresh.</summary>
    public void Show()
    {
        GameObject.SetActive(true);
        ScreenStack.Push(this);
        BtnShopClick();
        SetStar(0);
    }

    public void BtnShopClick()
    {
        GroupShop?.SetActive(true);
        LoadShop();
        // The chooser picks the square board's style, whichever board the last game was on.
        buttonBoardStyle?.SetActive(ThemeModeController.nSkinSquare > 1);
    }

    public void LoadShop()
    {
        for (int i = 0; i < LstItemSkin.Count; i++)
        {
            ItemShopCs item = LstItemSkin[i];
            item.Id = i;
            if (item.ImgBlock is not null && i < LstSpriteSkin.Count) item.ImgBlock.Sprite = LstSpriteSkin[i];
        }
        ShowChosen();
    }

    /// <summary>Marks the set in use. A stored set the shop does not have marks set 1, which its pieces then use.</summary>
    public void ShowChosen()
    {
        int chosen = Host.Prefs.GetInt(GlobalServices.KEY_SKIN, 1) - 1;
        if (chosen < 0 || chosen >= LstItemSkin.Count) chosen = 0;
        foreach (ItemShopCs item in LstItemSkin)
        {
            // The set in use wears a teal frame and says so; the gold frame is the keyboard's focus alone.
            bool inUse = item.Id == chosen;
            item.ChosenMark?.SetActive(inUse);
            item.CostBorder?.SetActive(inUse);
        }
    }

    /// <summary>The stars held plus <paramref name="num"/>, stored and shown.</summary>
    public void SetStar(int num)
    {
        NumStar = StarPurse.Add(Host.Prefs, num);
        if (textStars is not null) textStars.Value = NumStar.ToString(CultureInfo.InvariantCulture);
    }

    public void BtnBackClick()
    {
        GameObject.SetActive(false);
        ScreenStack.Remove(this);
        // Back on the menu, its star counter shows what the shop saw.
        CanvasMainMenu.instance?.RefreshModes();
    }

    public void BtnBoardStyle() => Host.Templates.Instantiate(CanvasSelectSkin.TEMPLATE_PATH);

    /// <summary>The shop panel, hidden; one item per brick set that has a preview picture.</summary>
    public static CanvasShopMng Build(int sortOrder)
    {
        GameHost host = GameHost.Current;
        GameObject root = UiKit.Canvas(OBJECT_NAME, sortOrder);
        // The shop covers the menu whole, a page of the theme's background: by day it and its cards turn light.
        UiKit.Backdrop(root.Transform).Color = UiKit.Background;
        var shop = root.AddComponent<CanvasShopMng>();
        GameObject frame = UiKit.Rect(root.Transform, "Frame", new Vector2(540, 960));

        Transform t = frame.Transform;
        UiKit.Label(t, "Text Title", "Brick shop", 44, alignment: TextAlignment.Left, anchor: UiKit.TopLeft, position: new Vector2(188, -62), size: new Vector2(340, 64));
        UiKit.Label(t, "Text Subtitle", "All sets are free. Pick your next bricks.", 20, UiKit.TextDim, bold: false,
            anchor: UiKit.Top, position: new Vector2(0, -108), size: new Vector2(500, 28));
        shop.textStars = StarsHeld.Build(t, "Stars", UiKit.TopRight, new Vector2(-82, -62));

        GameObject group = UiKit.Rect(t, "GroupShop", new Vector2(500, 640), UiKit.Top, new Vector2(0, -140), UiKit.Top);
        shop.GroupShop = group;
        const int columns = 2;
        var itemSize = new Vector2(236, 140);
        const float gap = 16;
        for (int i = 0; i < SetNames.Count; i++)
        {
            Sprite? preview = host.Resources.LoadSprite("UI/shop/b" + (i + 1));
            if (preview is null || !host.Resources.SpriteExists("brick/b" + (i + 1) + "/b1")) break;
            shop.LstSpriteSkin.Add(preview);
            int row = i / columns, column = i % columns;
            var at = new Vector2((column - (columns - 1) / 2f) * (itemSize.X + gap), -itemSize.Y / 2f - row * (itemSize.Y + gap));
            shop.LstItemSkin.Add(BuildItem(group.Transform, i, SetNames[i], itemSize, at));
        }

        Button style = UiKit.Button(t, "ButtonBoardStyle", "Board style", new Vector2(236, 70), UiKit.Violet, shop.BtnBoardStyle,
            anchor: UiKit.Bottom, position: new Vector2(-126, 150), fontSize: 26);
        shop.buttonBoardStyle = style.GameObject;
        UiKit.Button(t, "ButtonBack", "Back", new Vector2(236, 70), UiKit.Teal, shop.BtnBackClick,
            anchor: UiKit.Bottom, position: new Vector2(126, 150), fontSize: 28);
        root.AddComponent<SoundButton>();
        ThemedPopUp.On(root, onPage: true);
        root.SetActive(false);
        return shop;
    }

    private static ItemShopCs BuildItem(Transform parent, int index, string name, Vector2 size, Vector2 position)
    {
        // A teal frame just behind the item marks the set in use (gold is the keyboard focus's colour).
        Image chosen = UiKit.Panel(parent, "Chosen " + (index + 1), size + new Vector2(12), UiKit.Teal, 27, UiKit.Top, position);
        chosen.RaycastTarget = false;
        Image back = UiKit.Panel(parent, "Item " + (index + 1), size, UiKit.PanelColor, 22, UiKit.Top, position);
        back.GameObject.AddComponent<Button>();
        var item = back.GameObject.AddComponent<ItemShopCs>();
        item.Id = index;
        item.ChosenMark = chosen.GameObject;
        item.ImgBlock = UiKit.Picture(back.Transform, "ImgBlock", "UI/shop/b" + (index + 1), new Vector2(176, 96), UiKit.Top, new Vector2(0, -54));
        UiKit.Label(back.Transform, "Text Name", name, 22, Color.White, alignment: TextAlignment.Left,
            anchor: UiKit.BottomLeft, position: new Vector2(92, 20), size: new Vector2(160, 30));
        Image cost = UiKit.Panel(back.Transform, "CostBorder", new Vector2(84, 30), UiKit.Teal, 15, UiKit.BottomRight, new Vector2(-52, 21));
        cost.RaycastTarget = false;
        item.CostBorder = cost.GameObject;
        item.TxtCost = UiKit.Label(cost.Transform, "TxtCost", "In use", 18, Color.White, size: new Vector2(84, 30));
        return item;
    }
}
