using System.Numerics;
using Tessera.Engine;
using Tessera.Game.Boards;
using Tessera.Game.Looks;
using Tessera.Game.Motion;
using Tessera.Game.Pieces;
using Tessera.Game.Services;

namespace Tessera.Game.Play;


/// <summary>
/// The game scene's layout: the world camera, the board with its background, the tray below it, the
/// praise displays over the board, and the long-lived services the board and pieces rely on.
/// </summary>
/// <remarks>
/// Designed portrait (540 by 960): the camera keeps 10 units of height and at least
/// <see cref="MinVisibleWidth"/> across, so the board always fits side to side; in a landscape window
/// there is simply more room beside it.
/// </remarks>
public static class GameScene
{
    public const string SCENE_NAME = VersionConfig.SCENE_GAME_QUADRIX_NAME;

    public const float OrthographicSize = 5f;
    public const float MinVisibleWidth = 5.8f;

    /// <summary>Width of the board (its background rectangle) in world units.</summary>
    public const float BoardWidth = 5.2f;

    /// <summary>The board sits slightly above the middle, leaving the top for the score.</summary>
    public static readonly Vector3 BoardCenter = new(0f, 0.6f, 0f);

    /// <summary>How far the rounded frame reaches past the outer cells.</summary>
    public const float BoardFramePadding = 0.12f;
    public const float BoardFrameCornerRadius = 0.18f;
    public static readonly Color BoardFrameColor = Color.FromBytes(0x33, 0x33, 0x33);
    public static readonly Color BoardFrameDayColor = Color.FromBytes(0xC4, 0xC4, 0xC4);

    /// <summary>Height of the tray's rectangle: a piece of five cells then just fits its slot.</summary>
    public const float TrayHeight = 2.0f;
    public const float TrayCenterY = -3.3f;

    public const string PRAISE_GOOD = "UI/praise_good";
    public const string PRAISE_GREAT = "UI/praise_great";
    public const string PRAISE_AMAZING = "UI/praise_amazing";

    /// <summary>The layout of the host's game scene, built last (the game controller wires itself to it).</summary>
    public static GameSceneLayout? Layout => GameHost.HasCurrent ? GameHost.Current.Registry.Get<GameSceneLayout>() : null;

    /// <summary>Builds the game scene that plays <paramref name="session"/>.</summary>
    public static void Build(GameSession session)
    {
        GameHost host = GameHost.Current;
        GameSession.Enter(host, session);
        // Before anything of the scene draws a random number: its recording starts here.
        GameRecording.Begin(host, session);
        EnsureLongLivedObjects();

        var cameraObject = new GameObject("Main Camera");
        var camera = cameraObject.AddComponent<Camera>();
        camera.OrthographicSize = OrthographicSize;
        camera.MinVisibleWidth = MinVisibleWidth;
        camera.BackgroundColor = ThemeModeController.BackgroundColor(ThemeModeController.IsDayMode());
        cameraObject.AddComponent<MainCameraController>();

        var boardObject = new GameObject("Board");
        boardObject.Transform.Position = BoardCenter;
        var background = new GameObject("Board Background", boardObject.Transform);
        var rect = background.AddComponent<UiRect>();
        rect.Size = new Vector2(BoardWidth, BoardWidth);
        var frame = new GameObject("Board Frame", background.Transform) { Layer = "Background" };
        frame.AddComponent<UiRect>().Size = new Vector2(BoardWidth + 2f * BoardFramePadding, BoardWidth + 2f * BoardFramePadding);
        var frameImage = frame.AddComponent<Image>();
        frameImage.Color = BoardFrameColor;
        frameImage.CornerRadius = BoardFrameCornerRadius;
        frameImage.RaycastTarget = false;
        ThemedColor.On(frameImage, BoardFrameColor, BoardFrameDayColor);

        var testTile = new GameObject("Test Tile");

        GameObject good = NewPraise("Good", PRAISE_GOOD, host);
        GameObject great = NewPraise("Great", PRAISE_GREAT, host);
        GameObject amazing = NewPraise("Amazing", PRAISE_AMAZING, host);

        // Board.Awake reads the templates; its fields are the scene's references.
        var board = boardObject.AddComponent<Board>();
        board.rectBoardBgr = rect;
        board.testTile = testTile;
        board.Good = good;
        board.Great = great;
        board.Amazing = amazing;

        var trayObject = new GameObject("BlockList");
        trayObject.AddComponent<UiRect>().Size = new Vector2(0f, TrayHeight);
        TrayPlacement.Place(trayObject, TrayCenterY);
        var tray = trayObject.AddComponent<BlockList>();
        trayObject.AddComponent<TrayPlacement>();
        board.blockList = tray;

        var layout = new GameSceneLayout(session, camera, board, tray, testTile, good, great, amazing);
        host.Registry.Set(layout);
        GameSceneControls.AddController(layout);
        WideSceneLayout.Create();
        BestGameWatch.AddControls(host);
    }

    private static GameObject NewPraise(string name, string picture, GameHost host)
    {
        var praise = new GameObject(name) { Layer = "Top" };
        praise.AddComponent<SpriteRenderer>().Sprite = host.Resources.LoadSprite(picture);
        praise.Transform.Position = BoardCenter;
        praise.Transform.LocalScale = Vector3.Zero;
        praise.SetActive(false);
        return praise;
    }

    /// <summary>
    /// The objects that outlive scenes and that the board and pieces call: the theme controller, the
    /// services object with the brick pictures and the audio manager. The start-up scene makes them; a
    /// game scene opened on its own makes any that are missing.
    /// </summary>
    public static void EnsureLongLivedObjects()
    {
        if (GameObject.Find("ThemeModeController") is null)
        {
            new GameObject("ThemeModeController").AddComponent<ThemeModeController>();
        }
        if (GameObject.Find(GlobalServices.OBJECT_NAME) is null)
        {
            new GameObject(GlobalServices.OBJECT_NAME).AddComponent<GlobalServices>();
        }
        AudioManager.Create();
    }
}

/// <summary>What the game scene is made of, for the game controller to take its references from.</summary>
public sealed record GameSceneLayout(
    GameSession Session,
    Camera camera,
    Board board,
    BlockList blockList,
    GameObject testTile,
    GameObject Good,
    GameObject Great,
    GameObject Amazing);
