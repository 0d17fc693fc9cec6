using System.Numerics;
using Tessera.Engine;
using Tessera.Game.Boards;
using Tessera.Game.Looks;
using Tessera.Game.Menus;
using Tessera.Game.Motion;
using Tessera.Game.Play;

namespace Tessera.Game.Tutorial;


/// <summary>
/// The tutorial scene: three pages side by side, each a small board with its pieces, its message and the
/// hand that shows where the first piece goes; the controller that slides from page to page; and the
/// screen along the top with the way home.
/// </summary>
/// <remarks>
/// The pages are data: <see cref="Pages"/>. A page's pieces fill its target line exactly, so a page can be
/// finished whatever the player tries. The tiles drawn around the target line are scenery: the board
/// does not count them, so no piece of the page can reach their cells.
/// </remarks>
public static class TutorialScene
{
    public const string SCENE_NAME = CanvasMainMenu.TUTORIAL_SCENE_NAME;

    /// <summary>The board's centre on its page, above the pieces.</summary>
    public static readonly Vector3 BoardCenter = new(0f, 0.9f, 0f);

    public const string HAND_PICTURE = "UI/hand";

    public const float PiecesY = -2.45f;
    public const float MessageY = 3.25f;
    public const float MessageFontSize = 0.36f;

    /// <summary>Around a piece's tiles, the part of the screen that picks it up.</summary>
    public const float TouchMargin = 0.3f;

    /// <summary>The hand picture is 128 px with its fingertip at (37, 17); it is drawn at this scale.</summary>
    private const float HandScale = 0.8f;
    private static readonly Vector2 HandTipPixels = new(37f, 17f);

    /// <summary>One piece: its rows ('X' a tile, '.' none) and where it waits, in page units.</summary>
    public sealed record PieceData(string[] Rows, float X, float Y = PiecesY);

    /// <summary>
    /// One page: the board's target line, the pieces (the first is the one the hand shows), the cell the
    /// hand points to, the message, and the scenery tiles around the line.
    /// </summary>
    public sealed record PageData(bool CheckRow, int MidIndex, PieceData[] Pieces, (int Row, int Column) HandTarget, string Message, string[] Scenery);

    public static readonly PageData[] Pages =
    [
        new(true, 2, [new(["XXXXX"], 0f)], (2, 2), "Drag the piece to fill the row",
            ["....X", ".....", ".....", "XX.XX", "XXX.X"]),
        new(false, 2, [new(["X", "X", "X"], -0.9f), new(["X", "X"], 0.9f, PiecesY + 0.3f)], (1, 2), "A full column clears too",
            ["X...X", "XX..X", "X..XX", "XX..X", "XX.XX"]),
        new(true, 2, [new(["XXX", "X.."], -1.1f), new(["XX"], 1.3f)], (2, 1), "Fill the row with both pieces",
            ["X...X", "XX.XX", ".....", "...XX", "X.XXX"]),
    ];

    public static void Build()
    {
        GameScene.EnsureLongLivedObjects();
        var cameraObject = new GameObject("Main Camera");
        var camera = cameraObject.AddComponent<Camera>();
        camera.OrthographicSize = GameScene.OrthographicSize;
        camera.MinVisibleWidth = GameScene.MinVisibleWidth;
        camera.BackgroundColor = ThemeModeController.NightBackgroundColor;
        cameraObject.AddComponent<MainCameraController>();

        GameHost host = GameHost.Current;
        var steps = new GameObject[Pages.Length];
        for (int k = 0; k < Pages.Length; k++) steps[k] = BuildPage(host, k, Pages[k]);

        var controller = new GameObject(TutorialController.OBJECT_NAME).AddComponent<TutorialController>();
        controller.listStep = steps;
        TutorialScreen.Build(controller);
    }

    private static GameObject BuildPage(GameHost host, int index, PageData page)
    {
        var step = new GameObject("Step " + (index + 1));
        float ts = TutorialBoard.tileSize;
        float tileScale = ts / BoardTemplates.TilePictureWidth(host) * Board.TILE_OVERSIZE;
        Sprite? tilePicture = host.Resources.LoadSprite(BoardTemplates.TILE_PICTURE);

        var boardObject = new GameObject("TutorialBoard", step.Transform);
        boardObject.Transform.LocalPosition = BoardCenter;
        var board = boardObject.AddComponent<TutorialBoard>();
        board.checkRow = page.CheckRow;
        board.midIndex = page.MidIndex;
        int rows = board.matrixWidth, columns = board.matrixHeight;
        var topLeft = new Vector3(-ts * (columns - 1) / 2f, ts * (rows - 1) / 2f, 0f);
        board.backgroundCells = new GameObject?[rows, columns];

        float frameSide = ts * columns + 2f * GameScene.BoardFramePadding;
        var frame = new GameObject("Board Frame", boardObject.Transform) { Layer = "Background" };
        frame.AddComponent<UiRect>().Size = new Vector2(frameSide, ts * rows + 2f * GameScene.BoardFramePadding);
        Image frameImage = frame.AddComponent<Image>();
        frameImage.Color = GameScene.BoardFrameColor;
        frameImage.CornerRadius = GameScene.BoardFrameCornerRadius;
        frameImage.RaycastTarget = false;

        for (int r = 0; r < rows; r++)
        {
            for (int c = 0; c < columns; c++)
            {
                Vector3 at = topLeft + new Vector3(ts * c, -ts * r, 0f);
                GameObject cell = NewTile(boardObject.Transform, "TileBgr " + r + "-" + c, TutorialController.TAG_TILE_BGR, Board.LAYER_BOARD, tilePicture, tileScale, at);
                if (r == 0 && c == 0) board.topLeftBgrTile = cell;
                board.backgroundCells[r, c] = cell;
                if (page.Scenery[r][c] == 'X')
                {
                    NewTile(boardObject.Transform, "Scenery " + r + "-" + c, TutorialController.TileTags[1], Board.LAYER_BOARD_FILL, tilePicture, tileScale, at);
                }
            }
        }

        var blocks = new List<TutorialBlock>();
        for (int p = 0; p < page.Pieces.Length; p++)
        {
            blocks.Add(BuildPiece(step.Transform, "TutorialBlock " + (p + 1), page.Pieces[p], tilePicture, tileScale));
        }

        var message = new GameObject("Message", step.Transform) { Layer = "Top" };
        message.Transform.LocalPosition = new Vector3(0f, MessageY, 0f);
        Text text = message.AddComponent<Text>();
        text.Value = page.Message;
        text.FontSize = MessageFontSize;

        var pageNumber = new GameObject("Page Number", step.Transform) { Layer = "Top" };
        // Under the pieces and clear of the bottom banner, which the tutorial keeps as the menu showed it.
        pageNumber.Transform.LocalPosition = new Vector3(0f, PiecesY - 1.35f, 0f);
        Text number = pageNumber.AddComponent<Text>();
        number.Value = (index + 1) + " / " + Pages.Length;
        number.FontSize = MessageFontSize * 0.7f;
        number.Color = UiKit.TextDim;

        // The hand's parent is the place it points to; the hand glides there from the first piece.
        var target = new GameObject("Hand Target", boardObject.Transform);
        target.Transform.LocalPosition = topLeft + new Vector3(ts * page.HandTarget.Column, -ts * page.HandTarget.Row, 0f);
        GameObject hand = BuildHand(host, target.Transform);

        var controller = step.AddComponent<TutorialStepController>();
        controller.board = board;
        controller.block1 = blocks[0];
        controller.handPoint = hand;
        controller.textMessage = text;
        return step;
    }

    private static TutorialBlock BuildPiece(Transform parent, string name, PieceData data, Sprite? tilePicture, float tileScale)
    {
        float ts = TutorialBoard.tileSize;
        var piece = new GameObject(name, parent) { Layer = "Block" };
        piece.Transform.LocalPosition = new Vector3(data.X, data.Y, 0f);
        int nRow = data.Rows.Length, nCol = data.Rows.Max(static r => r.Length);
        var rowsOfTiles = new GameObject?[3][];
        for (int i = 0; i < 3; i++) rowsOfTiles[i] = new GameObject?[i < nRow ? nCol : 0];
        for (int i = 0; i < nRow; i++)
        {
            for (int j = 0; j < data.Rows[i].Length; j++)
            {
                if (data.Rows[i][j] != 'X') continue;
                var at = new Vector3(ts * (j - (nCol - 1) / 2f), -ts * (i - (nRow - 1) / 2f), 0f);
                rowsOfTiles[i][j] = NewTile(piece.Transform, "Tile " + i + "-" + j, TutorialController.TileTags[0], "Block", tilePicture, tileScale, at);
            }
        }
        var body = piece.AddComponent<BoxBody>();
        body.Size = new Vector2(ts * nCol + TouchMargin, ts * nRow + TouchMargin);
        var block = piece.AddComponent<TutorialBlock>();
        block.nRow = nRow;
        block.nCol = nCol;
        block.row0 = rowsOfTiles[0];
        block.row1 = rowsOfTiles[1];
        block.row2 = rowsOfTiles[2];
        block.BuildMatrix();
        return block;
    }

    private static GameObject NewTile(Transform parent, string name, string tag, string layer, Sprite? picture, float scale, Vector3 at)
    {
        var tile = new GameObject(name, parent) { Tag = tag, Layer = layer };
        tile.AddComponent<SpriteRenderer>().Sprite = picture;
        tile.Transform.LocalPosition = at;
        tile.Transform.LocalScale = new Vector3(scale);
        return tile;
    }

    /// <summary>The hand pointer: its origin is the fingertip, so it points exactly where it is put.</summary>
    private static GameObject BuildHand(GameHost host, Transform parent)
    {
        var hand = new GameObject("Hand", parent) { Layer = "Top" };
        var picture = new GameObject("Hand Picture", hand.Transform) { Layer = "Top", Order = 10 };
        Sprite? sprite = host.Resources.LoadSprite(HAND_PICTURE);
        picture.AddComponent<SpriteRenderer>().Sprite = sprite;
        picture.Transform.LocalScale = new Vector3(HandScale);
        float width = sprite?.PixelWidth ?? 128f, height = sprite?.PixelHeight ?? 128f;
        // From the picture's centre to its fingertip, in scene units at the hand's scale, y up.
        var tip = new Vector2(HandTipPixels.X - width / 2f, height / 2f - HandTipPixels.Y) / Sprite.PixelsPerUnit * HandScale;
        picture.Transform.LocalPosition = new Vector3(-tip, 0f);
        return hand;
    }
}
