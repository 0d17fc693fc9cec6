using System.Numerics;
using Tessera.Engine;
using Tessera.Game.Looks;
using Tessera.Game.Motion;
using Tessera.Game.Play;
using Tessera.Game.Services;
using Tessera.Game;

namespace Tessera.Game.Menus;

// The menu's controls. The design is portrait, 540 by 960: in a taller or wider window the canvas grows
// and the column stays in the middle. The bottom 100 units stay clear for the banner advert.
public sealed partial class CanvasMainMenu
{
    public Text? textStars;

    private readonly List<(int Size, Image Chip)> sizeChips = new();
    private readonly List<ModeButtonView> modeButtons = new();

    /// <summary>The mode buttons, in the menu's order.</summary>
    public IReadOnlyList<ModeButtonView> ModeButtons => modeButtons;

    /// <summary>The top of the grid of mode buttons.</summary>
    private const float GridTop = -340;

    /// <summary>A canvas at least this wide (in canvas units) puts the title and the sizes beside the mode buttons.</summary>
    public const float WIDE_CANVAS_WIDTH = 1100;

    /// <summary>Where the title and the sizes go, and where the grid's top is, in the wide arrangement.</summary>
    private static readonly Vector3 WideHeadOffset = new(-270, -250, 0);
    private static readonly Vector2 WideGridTop = new(270, -230);

    private readonly List<(Transform Item, Vector3 Portrait)> headItems = new();
    private readonly List<GameObject> gridCells = new();
    private UiRect? column;
    private bool wideLayout;

    /// <summary>The menu is laid out for a wide (landscape) window: title and sizes on the left, modes on the right.</summary>
    public bool IsWideLayout => wideLayout;

    protected override void LateUpdate()
    {
        bool wide = GetComponent<Canvas>() is { } canvas && canvas.CanvasSize.X >= WIDE_CANVAS_WIDTH;
        if (wide != wideLayout) ApplyLayout(wide);
    }

    /// <summary>
    /// Portrait: one column, the title and the sizes over the mode buttons. Wide: a column twice as wide,
    /// the title and the sizes in its left half and the mode buttons in its right half, the top bar across.
    /// </summary>
    private void ApplyLayout(bool wide)
    {
        wideLayout = wide;
        if (column is not null) column.Size = new Vector2(wide ? 1080 : 540, 960);
        foreach ((Transform item, Vector3 portrait) in headItems) item.LocalPosition = portrait + (wide ? WideHeadOffset : Vector3.Zero);
        UiLayout.Grid(gridCells, 2, ModeButtonView.GridSpacing, wide ? WideGridTop : new Vector2(0, GridTop), UiKit.Top);
    }

    /// <summary>The menu's screen: a canvas with every control; returns the menu.</summary>
    public static CanvasMainMenu Build()
    {
        GameHost host = GameHost.Current;
        GameObject canvas = UiKit.Canvas("CanvasMainMenu");
        var menu = canvas.AddComponent<CanvasMainMenu>();
        GameObject column = UiKit.Rect(canvas.Transform, "Column", new Vector2(540, 960));
        Transform root = column.Transform;

        BuildTopBar(menu, root, host);
        int headStart = root.ChildCount;

        Image logo = UiKit.Picture(root, "Logo", "UI/logo", new Vector2(390, 130), UiKit.Top, new Vector2(0, -168));
        logo.RaycastTarget = false;
        Text subtitle = UiKit.Label(root, "Subtitle", "Fill the lines. Clear the board.", 22, UiKit.TextDim, bold: false,
            anchor: UiKit.Top, position: new Vector2(0, -252), size: new Vector2(480, 30));
        ThemedColor.On(subtitle, UiKit.TextDim, UiKit.Background.WithAlpha(0.75f));

        BuildSizes(menu, root);
        for (int i = headStart; i < root.ChildCount; i++) menu.headItems.Add((root.GetChild(i), root.GetChild(i).LocalPosition));

        // A grid of two columns: the modes, then the hex board's mode choice, then the daily game's own button.
        bool gameReady = host.Scenes.Exists(VersionConfig.SCENE_GAME_QUADRIX_NAME);
        var cells = new List<GameObject>();
        foreach (GameModeInfo mode in GameModes.All)
        {
            if (mode.HasOwnMenuButton) continue;
            ModeButtonView view = ModeButtonView.Build(root, mode, UiKit.Top, Vector2.Zero, () => menu.StartMode(mode, false), gameReady);
            menu.modeButtons.Add(view);
            cells.Add(view.Button.GameObject);
        }
        Button hex = UiKit.Button(root, "ButtonPlayHex", "Hex board", ModeButtonView.Size, UiKit.Violet, menu.ButtonNewGameHex,
            anchor: UiKit.Top, fontSize: 28);
        hex.GetComponent<Image>()!.CornerRadius = 28;
        hex.Transform.Find("Label")!.LocalPosition = new Vector3(24, 0, 0);
        UiKit.Picture(hex.Transform, "Icon", "UI/hexagon", new Vector2(44), new Vector2(0, 0.5f), new Vector2(42, 0)).RaycastTarget = false;
        hex.Interactable = gameReady;
        cells.Add(hex.GameObject);
        // A mode with a button of its own (the daily game, with its lock and countdown) takes a cell too.
        foreach (GameModeInfo mode in GameModes.All)
        {
            if (mode.HasOwnMenuButton) cells.Add(DailyModeButton.Build(root, Vector2.Zero, UiKit.Top, ModeButtonView.Size).GameObject);
        }
        // The last cell: the way out, as a desktop program has one (Esc on the menu asks the same question).
        Button quit = UiKit.Button(root, "ButtonQuit", "Quit", ModeButtonView.Size, UiKit.PanelLightColor, menu.ButtonQuit,
            anchor: UiKit.Top, fontSize: 28);
        quit.GetComponent<Image>()!.CornerRadius = 28;
        cells.Add(quit.GameObject);
        menu.gridCells.AddRange(cells);
        menu.column = column.GetComponent<UiRect>();
        menu.ApplyLayout(wide: false);

        menu.Shop = CanvasShopMng.Build(CanvasGame.ScreenSortOrder - 5);
        canvas.AddComponent<SoundButton>();
        return menu;
    }

    /// <summary>Stars and the gift video on the left; tutorial, shop, theme and settings on the right.</summary>
    private static void BuildTopBar(CanvasMainMenu menu, Transform root, GameHost host)
    {
        menu.textStars = StarsHeld.Build(root, "Stars", UiKit.TopLeft, new Vector2(82, -52));
        Button gift = UiKit.IconButton(root, "ButtonWatchAd", "UI/video", 56, menu.ButtonWatchAds, UiKit.PanelLightColor, UiKit.TopLeft, new Vector2(182, -52));
        menu.buttonWatchAd = gift.GameObject;
        Image giftBadge = UiKit.Panel(gift.Transform, "Badge", new Vector2(40, 26), UiKit.Gold, 13, UiKit.TopRight, new Vector2(-2, 0));
        giftBadge.RaycastTarget = false;
        UiKit.Label(giftBadge.Transform, "Text", "+" + GIFT_STARS, 18, UiKit.Background, size: new Vector2(40, 26));

        var toggles = root.GameObject.AddComponent<SoundMusicToogle>();
        toggles.LoadPictures(host.Resources);
        menu.toggles = toggles;
        float x = -46;
        UiKit.IconButton(root, "ButtonMoreSettings", "UI/settings", 60, menu.ButtonMoreSettings, UiKit.PanelLightColor, UiKit.TopRight, new Vector2(x, -52));
        x -= 72;
        Button theme = UiKit.IconButton(root, "ButtonToogleDayNight", "UI/moon", 60, menu.ButtonToogleDayNight, UiKit.PanelLightColor, UiKit.TopRight, new Vector2(x, -52));
        toggles.imgButtonToogleDayNight = theme.Transform.Find("Icon")!.GameObject.GetComponent<Image>();
        x -= 72;
        UiKit.IconButton(root, "ButtonShop", "UI/shop", 60, menu.BtnShopOnClick, UiKit.Orange, UiKit.TopRight, new Vector2(x, -52));
        x -= 72;
        // The tutorial is offered once the game has its scene.
        Button tutorial = UiKit.IconButton(root, "ButtonShowTutorial", "UI/book", 60, menu.ButtonShowTutorial, UiKit.PanelLightColor, UiKit.TopRight, new Vector2(x, -52));
        tutorial.GameObject.SetActive(host.Scenes.Exists(TUTORIAL_SCENE_NAME));
    }

    /// <summary>"Board" and a chip per size, 5 to 12; the chosen size is lit.</summary>
    private static void BuildSizes(CanvasMainMenu menu, Transform root)
    {
        const float y = -298, chip = 46, step = 52;
        Text label = UiKit.Label(root, "Text Board Size", "Board", 22, Color.White, alignment: TextAlignment.Left,
            anchor: UiKit.Top, position: new Vector2(-214, y), size: new Vector2(80, 30));
        ThemedColor.On(label, Color.White, UiKit.Background);
        int count = GameLaunchOptions.MaxBoardSize - GameLaunchOptions.MinBoardSize + 1;
        for (int i = 0; i < count; i++)
        {
            int size = GameLaunchOptions.MinBoardSize + i;
            Button button = UiKit.Button(root, "ButtonSize" + size, size.ToString(System.Globalization.CultureInfo.InvariantCulture),
                new Vector2(chip), UiKit.PanelLightColor, () => menu.SetBoardSize(size), UiKit.Top, new Vector2(-144 + i * step, y), fontSize: 20);
            menu.sizeChips.Add((size, button.GetComponent<Image>()!));
        }
    }
}
