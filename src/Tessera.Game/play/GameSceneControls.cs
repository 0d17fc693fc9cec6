using System.Numerics;
using Tessera.Engine;
using Tessera.Game.Boards;
using Tessera.Game.Looks;
using Tessera.Game.Motion;
using Tessera.Game.Pieces;
using Tessera.Game.Save;
using Tessera.Game.Services;
using Tessera.Game.Modes;

namespace Tessera.Game.Play;


/// <summary>
/// The controls of the game scene around the board and the tray: the score and the best score with its
/// crown at the top, the star counter and the pause button, the magic hat with its drop area, the rotate
/// buttons, the floating points text, the daily clock, and the pop-ups of a cleared board and of a passed
/// milestone. <see cref="Build"/> makes them and hands them to the game controller.
/// </summary>
public static class GameSceneControls
{
    public const string CANVAS_NAME = "Canvas Game Controls";

    /// <summary>The game controller joins the scene wired to its board and tray, with the controls around them.</summary>
    public static void AddController(GameSceneLayout layout)
    {
        var o = new GameObject("GameController");
        var controller = o.AddComponent<GameController>();
        controller.Session = layout.Session;
        controller.board = layout.board.GameObject;
        controller.blockList = layout.blockList.GameObject;
        Build(controller, layout.blockList);
    }

    /// <summary>Over the scene's own canvases, under the screens that slide in over a game.</summary>
    public const int SORT_ORDER = 10;

    /// <summary>Size of the magic hat on screen, in canvas units.</summary>
    public static readonly Vector2 HatSize = new(64, 64);

    /// <summary>The hat takes a piece dropped a little beyond its picture, so a thumb need not be exact.</summary>
    public const float HatDropMargin = 1.35f;

    /// <summary>
    /// How far above the hat, in world units, its drop area reaches. A dragged piece hangs over the finger
    /// by three quarters of its height, at least a unit, and the hat sits near the bottom edge: with the
    /// finger on the hat even the tallest piece hangs inside the area, which still ends below the board.
    /// </summary>
    public const float HatDropReach = 2f;

    /// <summary>
    /// Builds the controls for <paramref name="controller"/> and hands them over: its texts, its buttons, the
    /// magic hat and its drop area, the star counter's icon in the world. The tray, when given, gets the same
    /// rotate buttons.
    /// </summary>
    public static GameObject Build(GameController controller, BlockList? tray = null)
    {
        GameObject canvas = UiKit.Canvas(CANVAS_NAME, SORT_ORDER);
        Transform root = canvas.Transform;

        // Behind everything of the canvas: the panel that holds the score and the best score in a landscape window.
        Image scorePanel = UiKit.Panel(root, WideSceneLayout.PANEL_NAME, new Vector2(WideSceneLayout.PanelWidth, 200), UiKit.PanelColor, 28);
        scorePanel.RaycastTarget = false;
        ThemedColor.On(scorePanel, UiKit.PanelColor, Color.FromBytes(0xEC, 0xEC, 0xEC));
        scorePanel.GameObject.SetActive(false);

        // Top left: the best score of the mode beside its crown.
        GameObject best = UiKit.Rect(root, "Best Score", new Vector2(200, 48), UiKit.TopLeft, new Vector2(20, -46), new Vector2(0, 0.5f));
        UiKit.Picture(best.Transform, "Crown", "UI/crown", new Vector2(45, 30), new Vector2(0, 0.5f), new Vector2(22, 2));
        controller.textBestScore = UiKit.Label(best.Transform, "Text Best Score", "0", 30, UiKit.Gold,
            alignment: TextAlignment.Left, anchor: new Vector2(0, 0.5f), position: new Vector2(128, 0), size: new Vector2(160, 42));
        // The gold of the night is too pale on the day theme's white: by day the best score is a deep amber.
        ThemedColor.On(controller.textBestScore, UiKit.Gold, UiKit.GoldOnWhite);

        // Under it, small: the mode being played and its board.
        Text modeName = UiKit.Label(best.Transform, "Text Mode", ModeName(), 18, UiKit.TextDim, bold: false,
            alignment: TextAlignment.Left, anchor: new Vector2(0, 0.5f), position: new Vector2(110, -38), size: new Vector2(220, 24));
        ThemedColor.On(modeName, UiKit.TextDim, UiKit.Background.WithAlpha(0.7f));

        // Top middle: the score, large (dark on the day theme's white).
        controller.textPointsScored = UiKit.Label(root, "Text Points Scored", "0", 64, Color.White,
            anchor: UiKit.Top, position: new Vector2(0, -116), size: new Vector2(300, 80));
        ThemedColor.On(controller.textPointsScored, Color.White, UiKit.Background);

        // Top right: the pause button, and the stars beside it.
        UiKit.IconButton(root, "Button Pause", "UI/pause", 64, controller.PauseGame, anchor: UiKit.TopRight, position: new Vector2(-46, -46));
        Image starPill = UiKit.Panel(root, "Star Counter", new Vector2(124, 48), UiKit.PanelLightColor, 24, UiKit.TopRight, new Vector2(-156, -46));
        starPill.GameObject.AddComponent<Button>().AddListener(controller.BtnBuyStarVideo);
        Image starIcon = UiKit.Picture(starPill.Transform, "Star Icon", "UI/star", new Vector2(40, 40), new Vector2(0, 0.5f), new Vector2(28, 1));
        controller.TxtStar = UiKit.Label(starPill.Transform, "Text Star", "0", 28, Color.White,
            alignment: TextAlignment.Left, anchor: new Vector2(0, 0.5f), position: new Vector2(104, 0), size: new Vector2(100, 40));
        controller.PosStar = FollowerOf(starIcon.GameObject.GetComponent<UiRect>()!, "Pos Star", null);

        // The daily game's clock, left of the score.
        controller.textTime = UiKit.Label(root, "Text Time", "01:30", 34, UiKit.TextDim, anchor: UiKit.TopLeft, position: new Vector2(84, -116), size: new Vector2(140, 44));
        ThemedColor.On(controller.textTime, UiKit.TextDim, UiKit.Background.WithAlpha(0.7f));
        controller.textTime.GameObject.SetActive(GameModes.Current.HasClock);
        // The daily game's goal: the ice still to clear, where the rotate help stands in other modes.
        if (GameModes.Current.HasIce) IceLeftCounter.Build(root);
        if (GameModes.Current.MakesBombs) controller.bombCanvas = BombCanvas.Build(root);

        // Bottom right, below the tray: the magic hat, a world picture that pieces are dropped on; its button
        // uses it at once on the biggest piece.
        Image hatButton = UiKit.Panel(root, "Button Magic Hat", HatSize, Color.Clear, HatSize.X / 2f, UiKit.BottomRight, new Vector2(-38, 50));
        hatButton.GameObject.AddComponent<Button>().AddListener(controller.AutoUseOneMagicHat);
        GameObject hat = FollowerOf(hatButton.GameObject.GetComponent<UiRect>()!, "Magic Hat", "UI/magic_hat");
        var bounds = new GameObject("Hat Bounds", hat.Transform);
        // The drop area is tested by hand against the dragged piece; it takes no presses itself.
        bounds.AddComponent<BoxBody>().Enabled = false;
        hat.GetComponent<CanvasFollower>()!.SetDropArea(bounds.GetComponent<BoxBody>()!);
        controller.magicHat = hat;
        controller.hatBounds = bounds;
        Image badge = UiKit.Panel(hatButton.Transform, "Hat Badge", new Vector2(56, 26), UiKit.PanelLightColor, 13, new Vector2(0.5f, 1f), new Vector2(-6, 4));
        badge.RaycastTarget = false;
        UiKit.Picture(badge.Transform, "Badge Star", "UI/star_small", new Vector2(18, 18), new Vector2(0, 0.5f), new Vector2(13, 1));
        controller.textNumMagicHat = UiKit.Label(badge.Transform, "Text Num Magic Hat", "0", 18, Color.White,
            alignment: TextAlignment.Left, anchor: new Vector2(0, 0.5f), position: new Vector2(50, 0), size: new Vector2(50, 24));
        // Left of the hat, a small "?" opens the magic hat's help screen.
        Image hatHelp = UiKit.Panel(root, "Button Magic Hat Help", new Vector2(38), UiKit.PanelLightColor, 19, UiKit.BottomRight, new Vector2(-104, 44));
        hatHelp.GameObject.AddComponent<Button>().AddListener(controller.BtnMagicHatTutorial);
        UiKit.Label(hatHelp.Transform, "Text", "?", 24, Color.White, size: new Vector2(38, 38));
        if (!GameModes.Current.HasMagicHat)
        {
            hatButton.GameObject.SetActive(false);
            hatHelp.GameObject.SetActive(false);
        }

        // The three rotate buttons: hidden until bought; the tray puts each under its piece.
        var rotates = new Button[3];
        for (int i = 0; i < rotates.Length; i++)
        {
            // The picture is a round button of its own; the clear disc behind it takes the presses.
            Image back = UiKit.Panel(root, "Button Rotate " + (i + 1), new Vector2(52), Color.Clear, 26, UiKit.BottomLeft);
            UiKit.Picture(back.Transform, "Icon", "UI/rotate_right", new Vector2(52));
            rotates[i] = back.GameObject.AddComponent<Button>();
            // The tray tells it which slot to stay under, whatever the window's size.
            back.GameObject.AddComponent<WorldFollower>();
            back.GameObject.SetActive(false);
        }
        controller.buttonRotates = rotates;
        if (tray is not null) tray.buttonRotates = rotates;

        // Right of the score, in CanRotate: the rotate buttons for 10 stars.
        Button help = UiKit.Button(root, "Button Help", "Rotate 10", new Vector2(140, 44), UiKit.Violet, controller.UseBtnHelp,
            UiKit.TopRight, new Vector2(-90, -116), 22);
        UiKit.Picture(help.Transform, "Help Star", "UI/star_small", new Vector2(18, 18), new Vector2(1, 0.5f), new Vector2(-16, 1));
        help.GameObject.GetComponentInChildren<Text>()!.Transform.LocalPosition = new Vector3(-8, 0, 0);
        help.GameObject.SetActive(GameModes.Current.HasRotateButtons);

        // The floating "+points" of a placement, over everything but the screens.
        Text points = UiKit.Label(root, "Text Points Add", "+0", 46, UiKit.Gold, anchor: UiKit.BottomLeft, size: new Vector2(200, 60));
        points.Outline = 3;
        points.OutlineColor = new Color(0, 0, 0, 0.55f);
        points.GameObject.SetActive(false);
        controller.textPointsAdd = points;

        return canvas;
    }

    /// <summary>The name of the mode being played with its board: "Classic  10×10", "Bomb  hex 8×8".</summary>
    public static string ModeName()
    {
        string kind = GameData.GetSharedGamedata().isHex ? "hex " : "";
        return GameModes.Current.Title + "  " + kind + Board.matrixWidth + "×" + Board.matrixHeight;
    }

    /// <summary>Where the screen pop-ups of the game scene hang: the controls' canvas (null when there is none).</summary>
    public static Transform? PopupParent() => GameObject.Find(CANVAS_NAME)?.Transform;

    /// <summary>A world object that keeps itself under a control of the canvas, at its size.</summary>
    private static GameObject FollowerOf(UiRect target, string name, string? picturePath)
    {
        var o = new GameObject(name) { Layer = "Background", Order = 10 };
        if (picturePath is not null) o.AddComponent<SpriteRenderer>().Sprite = GameHost.Current.Resources.LoadSprite(picturePath);
        var follower = o.AddComponent<CanvasFollower>();
        follower.target = target;
        follower.Follow();
        return o;
    }

    /// <summary>The pop-up templates of the game scene and the mode tutorial shown at the start of a game.</summary>
    public static void RegisterTemplates(GameHost host)
    {
        host.Templates.Register(GameController.BOARD_CLEARED_TEMPLATE, BuildBoardClearedPopup);
        host.Templates.Register(GameController.MAGIC_HAT_POPUP_TEMPLATE, () => BuildMagicHatPopup(host));
        host.Templates.Register(GlobalServices.MODE_TUTORIAL_TEMPLATE_PATH, CanvasModeTutorial.Build);
    }

    /// <summary>"Board cleared!" with its 1000 points, in a panel that grows from nothing in the middle of the screen.</summary>
    private static GameObject BuildBoardClearedPopup()
    {
        var root = new GameObject("PopupBoardClearedBonus");
        var rect = root.AddComponent<UiRect>();
        rect.Size = new Vector2(420, 210);
        root.Transform.LocalPosition = new Vector3(0, 40, 0);
        Image panel = UiKit.Panel(root.Transform, "Panel", new Vector2(420, 210), UiKit.PanelColor, 36);
        panel.RaycastTarget = false;
        UiKit.Label(panel.Transform, "Text Title", "Board cleared!", 40, Color.White, position: new Vector2(0, 40), size: new Vector2(400, 56));
        UiKit.Label(panel.Transform, "Text Bonus", "+" + GameController.BOARD_CLEARED_BONUS, 56, UiKit.Gold, position: new Vector2(0, -34), size: new Vector2(400, 72));
        return root;
    }

    /// <summary>
    /// The milestone pop-up: a world object (it grows in the middle of the board, then flies into the hat),
    /// a panel with the points reached and the hats earned.
    /// </summary>
    private static GameObject BuildMagicHatPopup(GameHost host)
    {
        var root = new GameObject("PopupMagicHatAdd") { Layer = "Top" };
        var popup = root.AddComponent<MagicHatAdd>();
        var back = new GameObject("Panel", root.Transform) { Layer = "Top" };
        var picture = back.AddComponent<SpriteRenderer>();
        picture.Sprite = host.Resources.LoadSprite("UI/panel");
        picture.Color = UiKit.PanelColor;
        picture.Size = new Vector2(4.4f, 2.6f);
        var message = new GameObject("Text Message", root.Transform) { Layer = "Top", Order = 1 };
        message.Transform.LocalPosition = new Vector3(0, 0.62f, 0);
        popup.textMessage = message.AddComponent<Text>();
        popup.textMessage.FontSize = 0.46f;
        var hat = new GameObject("Hat", root.Transform) { Layer = "Top", Order = 1 };
        hat.Transform.LocalPosition = new Vector3(-0.55f, -0.42f, 0);
        var hatPicture = hat.AddComponent<SpriteRenderer>();
        hatPicture.Sprite = host.Resources.LoadSprite("UI/magic_hat");
        hatPicture.Size = new Vector2(1.1f, 1.1f);
        var count = new GameObject("Text Num Hat", root.Transform) { Layer = "Top", Order = 1 };
        count.Transform.LocalPosition = new Vector3(0.55f, -0.42f, 0);
        popup.textNumHat = count.AddComponent<Text>();
        popup.textNumHat.FontSize = 0.7f;
        popup.textNumHat.Color = UiKit.Gold;
        return root;
    }
}
