using System.Numerics;
using Tessera.Engine;
using Tessera.Game.Looks;
using Tessera.Game.Motion;
using Tessera.Game.Play;
using Tessera.Game.Services;
using Tessera.Game;
using Tessera.Game.Modes;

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

    /// <summary>The cells of the grid beside (or under) the title: the modes, the hex board, the daily game, Quit.</summary>
    internal IReadOnlyList<GameObject> GridCells => gridCells;

    /// <summary>The top of the grid of mode buttons in the portrait column, and the top of the title above it.</summary>
    private const float GridTop = -340;
    private const float HeadTop = -103;

    /// <summary>The gap between the title, the subtitle and the sizes, one under the other.</summary>
    private const float HeadSpacing = 6;

    /// <summary>
    /// In the landscape arrangement the column is the window's width but at most this wide, so the two halves
    /// stay together on a very wide window; the title block and the grid stand in the middle of the room between
    /// the top bar's bottom and the strip kept clear at the bottom.
    /// </summary>
    public const float WideColumnMaxWidth = 1400;
    private const float TopBarBottom = -90, BottomClear = -860;

    /// <summary>The title's size: larger in the landscape arrangement, where it heads a half of its own beside the grid.</summary>
    private static readonly Vector2 LogoSize = new(390, 130), WideLogoSize = new(480, 160);

    private readonly List<GameObject> headItems = new();
    private readonly List<GameObject> gridCells = new();
    private UiRect? column;
    private bool wideLayout;
    private float laidOutWidth;

    /// <summary>The menu is laid out for a landscape window: title and sizes on the left, modes on the right.</summary>
    public bool IsWideLayout => wideLayout;

    protected override void LateUpdate()
    {
        // The same test as the game screen's, so a window that turns the game landscape turns the menu too.
        bool wide = WideSceneLayout.IsWide(Host);
        float width = GetComponent<Canvas>() is { } canvas ? canvas.CanvasSize.X : 540;
        if (wide != wideLayout || (wide && width != laidOutWidth)) ApplyLayout(wide, width);
    }

    /// <summary>
    /// Portrait: one column 540 wide, the title and the sizes over the mode buttons. Landscape: the column as
    /// wide as the window (up to <see cref="WideColumnMaxWidth"/>), the top bar across it, the title and the
    /// sizes in the middle of its left half and the mode buttons in the middle of its right half.
    /// </summary>
    private void ApplyLayout(bool wide, float canvasWidth)
    {
        wideLayout = wide;
        laidOutWidth = canvasWidth;
        float width = wide ? MathF.Min(canvasWidth, WideColumnMaxWidth) : 540;
        if (column is not null) column.Size = new Vector2(width, 960);
        if (headItems.Count > 0 && headItems[0].GetComponent<UiRect>() is { } logo) logo.Size = wide ? WideLogoSize : LogoSize;
        if (!wide)
        {
            UiLayout.Column(headItems, HeadSpacing, new Vector2(0, HeadTop), UiKit.Top);
            UiLayout.Grid(gridCells, 2, ModeButtonView.GridSpacing, new Vector2(0, GridTop), UiKit.Top);
            return;
        }
        float middle = (TopBarBottom + BottomClear) / 2f;
        UiLayout.Column(headItems, HeadSpacing, new Vector2(-width / 4f, middle));
        UiLayout.Grid(gridCells, 2, ModeButtonView.GridSpacing, new Vector2(width / 4f, middle));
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

        // The title, the subtitle and the sizes: a block that the layout places as one.
        Image logo = UiKit.Picture(root, "Logo", "UI/logo", LogoSize, UiKit.Top);
        logo.RaycastTarget = false;
        Text subtitle = UiKit.Label(root, "Subtitle", "Fill the lines. Clear the board.", 22, UiKit.TextDim, bold: false,
            anchor: UiKit.Top, size: new Vector2(480, 30));
        ThemedColor.On(subtitle, UiKit.TextDim, UiKit.Background.WithAlpha(0.75f));

        menu.headItems.AddRange(new[] { logo.GameObject, subtitle.GameObject, BuildSizes(menu, root) });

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
        menu.ApplyLayout(wide: false, 540);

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

    /// <summary>"Board" and a chip per size, 5 to 12, in a row of their own; the chosen size is lit. Returns the row.</summary>
    private static GameObject BuildSizes(CanvasMainMenu menu, Transform root)
    {
        const float chip = 46, gap = 6;
        int count = GameLaunchOptions.MaxBoardSize - GameLaunchOptions.MinBoardSize + 1;
        var labelSize = new Vector2(80, 30);
        GameObject row = UiKit.Rect(root, "Board Sizes", new Vector2(labelSize.X + count * (chip + gap), chip));
        row.GetComponent<UiRect>()!.Anchor = UiKit.Top;
        Transform t = row.Transform;
        var items = new List<GameObject>();
        Text label = UiKit.Label(t, "Text Board Size", "Board", 22, Color.White, alignment: TextAlignment.Left, size: labelSize);
        ThemedColor.On(label, Color.White, UiKit.Background);
        items.Add(label.GameObject);
        for (int i = 0; i < count; i++)
        {
            int size = GameLaunchOptions.MinBoardSize + i;
            Button button = UiKit.Button(t, "ButtonSize" + size, size.ToString(System.Globalization.CultureInfo.InvariantCulture),
                new Vector2(chip), UiKit.PanelLightColor, () => menu.SetBoardSize(size), fontSize: 20);
            menu.sizeChips.Add((size, button.GetComponent<Image>()!));
            items.Add(button.GameObject);
        }
        UiLayout.Row(items, gap, Vector2.Zero);
        return row;
    }
}
