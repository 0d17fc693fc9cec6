using System.Numerics;
using Tessera.Engine;
using Tessera.Game.Boards;
using Tessera.Game.Looks;
using Tessera.Game.Pieces;
using Tessera.Game.Play;
using Tessera.Game.Save;
using Tessera.Game;
using Tessera.Game.Modes;

namespace Tessera.Game.Tests.Play;


/// <summary>
/// A whole game in a fresh headless host, started the way the program starts one from the command line
/// (start-up scene, then the game scene in a mode), with helpers that drag pieces with the pointer.
/// </summary>
internal sealed class PlayKit : IDisposable
{
    private readonly TestHost fx;

    public PlayKit(GameMode mode = GameMode.Classic, int seed = 1, string? dataDir = null, int? size = null,
        Action<GameHost>? beforeStart = null)
    {
        fx = new TestHost(seed, dataDir);
        TesseraGame.Install(Host, new GameLaunchOptions { ModeName = mode.ToString(), BoardSize = size });
        // The start-up scene is up; the game scene comes at the end of the next frame.
        beforeStart?.Invoke(fx.Host);
        Host.Tick();
        Host.Tick();
        Assert.Equal(VersionConfig.SCENE_GAME_QUADRIX_NAME, Host.Scenes.ActiveSceneName);
        Controller = GameController.sharedGameController ?? throw new InvalidOperationException("the game did not start");
        // Let the new pieces slide into their slots.
        Host.RunFor(0.6f);
    }

    public GameHost Host => fx.Host;

    public TestHost Fixture => fx;

    public HeadlessPlatform Platform => fx.Platform;

    public string DataDir => fx.DataDir;

    public GameController Controller { get; }

    public Board Board => Controller.boardMono!;

    public BlockList Tray => Controller.Tray!;

    public void Dispose() => fx.Dispose();

    /// <summary>
    /// Writes a saved game of <paramref name="mode"/> to the progress file and forgets it, so that the game
    /// about to start reads it back from the file (for <c>beforeStart</c>).
    /// </summary>
    public static void WriteSnapshot(GameMode mode, GameProgressQuadrix snapshot)
    {
        GameMode playing = GameController.gameMode;
        TestSession.SetMode(mode);
        ProgressData.SaveGameProgressQuadrix(snapshot);
        TestSession.SetMode(playing);
        ProgressData.ResetShared();
    }

    /// <summary>A saved game of the standard board, for <c>beforeStart</c>.</summary>
    public static Action<GameHost> Resume(GameMode mode, TileData?[,] board, int points, params BlockData[] tray) =>
        _ => WriteSnapshot(mode, new GameProgressQuadrix { matrix = board, blockList = tray, pointsScored = points });

    /// <summary>
    /// The rows of a standard board on which no two free cells touch: only a single cell fits, and no line is
    /// full.
    /// </summary>
    public static readonly string[] Checkerboard = Enumerable.Range(0, 10)
        .Select(y => new string(Enumerable.Range(0, 10).Select(x => (x + y) % 2 == 0 ? '.' : 'X').ToArray())).ToArray();

    /// <summary>A saved board of the standard size with the cells marked 'X' filled (colour 0).</summary>
    public static TileData?[,] SavedBoard(int size, params string[] rows)
    {
        var m = new TileData?[size, size];
        for (int y = 0; y < rows.Length; y++)
            for (int x = 0; x < rows[y].Length; x++)
                if (rows[y][x] == 'X') m[x, y] = new TileData { shapeColorName = 0 };
        return m;
    }

    public static BlockData Saved(params string[] rows) => new() { matrix = Shape(rows), blockColor = 0 };

    public static int[,] Shape(params string[] rows) => BoardKit.Shape(rows);

    public static string[] Rows(int[,] m) => BoardKit.Rows(m);

    // ---- pointer -------------------------------------------------------------------------------

    /// <summary>Window pixels (top-left origin) of a world point.</summary>
    public Vector2 WindowPoint(Vector3 world)
    {
        Vector2 screen = Host.MainCamera.WorldToScreenPoint(world);
        return new Vector2(screen.X, Host.ScreenHeight - screen.Y);
    }

    public void Down(Vector2 p)
    {
        Platform.PointerDown(p.X, p.Y);
        Host.Tick();
    }

    public void Move(Vector2 p)
    {
        Platform.PointerMove(p.X, p.Y);
        Host.Tick();
    }

    public void Up(Vector2 p)
    {
        Platform.PointerUp(p.X, p.Y);
        Host.Tick();
    }

    /// <summary>Presses on the middle of a piece: the piece lifts, keeping no offset from the pointer.</summary>
    public Vector2 Press(Block piece)
    {
        Vector2 p = WindowPoint(piece.Transform.Position);
        Down(p);
        return p;
    }

    /// <summary>
    /// Where the pointer goes for a lifted piece (pressed in its middle) to hang with its top-left cell over
    /// board cell (x, y): the piece hangs the lift above the pointer.
    /// </summary>
    public Vector2 PointerFor(Block piece, int x, int y) => PointerUnder(PiecePositionFor(piece, x, y), piece);

    /// <summary>The pointer that makes a lifted piece (pressed in its middle) hang over the magic hat.</summary>
    public Vector2 PointerOverHat(Block piece) => PointerUnder(Controller.magicHat!.Transform.Position, piece);

    /// <summary>
    /// Where the pointer is when a lifted piece (pressed in its middle) hangs at a world point: three quarters
    /// of the piece's height below it, at least one unit.
    /// </summary>
    private Vector2 PointerUnder(Vector3 piecePosition, Block piece) =>
        WindowPoint(piecePosition - new Vector3(0, MathF.Max(piece.blockHeight * 0.75f, 1f), 0));

    /// <summary>The piece position whose top-left cell lies over board cell (x, y).</summary>
    public Vector3 PiecePositionFor(Block piece, int x, int y)
    {
        Vector3 cell = Board.matrix[x, y].Transform.Position;
        float t = Board.tileWidth;
        return new Vector3(cell.X - t / 2f + piece.blockWidth / 2f, cell.Y + t / 2f - piece.blockHeight / 2f, 0);
    }

    /// <summary>Drags a piece onto board cell (x, y) and lets go there.</summary>
    public void Drag(Block piece, int x, int y)
    {
        Press(piece);
        Vector2 to = PointerFor(piece, x, y);
        Move(to);
        Up(to);
    }

    /// <summary>Drags a piece to a window point and lets go there.</summary>
    public void DragTo(Block piece, Vector2 to)
    {
        Press(piece);
        Move(to);
        Up(to);
    }

    // ---- board ---------------------------------------------------------------------------------

    public bool AnyLineFull() => BoardKit.AnyLineFull(Board);

    public string[] BoardRows()
    {
        int n = Board.matrixFill.GetLength(0);
        var rows = new string[n];
        for (int y = 0; y < n; y++)
        {
            var chars = new char[n];
            for (int x = 0; x < n; x++) chars[x] = Board.matrixFill[x, y] is null ? '.' : 'X';
            rows[y] = new string(chars);
        }
        return rows;
    }

    /// <summary>The first cell where the piece fits as it is turned now, or null.</summary>
    public (int X, int Y)? FirstFit(Block piece)
    {
        int n = Board.matrixFill.GetLength(0);
        for (int x = 0; x < n; x++)
            for (int y = 0; y < n; y++)
                if (Board.CheckBlockCanFillInBoardWithIndex(piece, new Vector2(x, y))) return (x, y);
        return null;
    }

    // ---- screens -------------------------------------------------------------------------------

    /// <summary>The name of the stand-in offers of <see cref="QuietOffers"/>.</summary>
    public const string OfferProbe = "Offer Probe";

    /// <summary>
    /// For <c>beforeStart</c>: continue offers that are plain objects, which neither pause the game nor
    /// take a press, for tests of what the controller does behind the offer.
    /// </summary>
    public static void QuietOffers(GameHost host)
    {
        host.Templates.Register(GameController.GAME_OVER_USE_HAT_TEMPLATE, () => new GameObject(OfferProbe));
        host.Templates.Register(GameController.GAME_OVER_WATCH_VIDEO_TEMPLATE, () => new GameObject(OfferProbe));
    }

    /// <summary>The screen of this kind on screen (not one that is leaving), or null.</summary>
    public T? ScreenOf<T>(string name) where T : CanvasGame =>
        Host.Roots.Where(r => r.IsAlive && r.Name == name).Select(r => r.GetComponent<T>()).LastOrDefault(c => c is not null);

    /// <summary>The continue offer on screen, of either template, or null.</summary>
    public CanvasGameOverContinue? Offer() =>
        ScreenOf<CanvasGameOverContinue>("CanvasGameOverUseHat") ?? ScreenOf<CanvasGameOverContinue>("CanvasGameOverWatchVideo");

    public CanvasGameOver? GameOverScreen() => ScreenOf<CanvasGameOver>("CanvasGameOver");

    public CanvasPause? PauseScreen() => ScreenOf<CanvasPause>("CanvasPause");

    /// <summary>Every live screen root with this name.</summary>
    public int CountScreens(string name) => Host.Roots.Count(r => r.IsAlive && r.Name == name);

    /// <summary>Presses and releases the pointer on the middle of an object with a rectangle, a frame each.</summary>
    public void Tap(GameObject o)
    {
        Vector2 p = ScreenProbe.CenterOf(o);
        // The window's height: a control that keeps to the window is placed in its pixels even while the game lays out at another size.
        float y = Platform.ScreenHeight - p.Y;
        Platform.PointerDown(p.X, y);
        Host.Tick();
        Platform.PointerUp(p.X, y);
        Host.Tick();
    }

    /// <summary>Taps the object named <paramref name="name"/> under <paramref name="root"/>.</summary>
    public void TapIn(GameObject root, string name) =>
        Tap(root.Transform.Find("PanelMain/" + name)?.GameObject ?? root.Transform.Find(name)?.GameObject
            ?? throw new InvalidOperationException("no " + name + " in " + root.Name));

    /// <summary>Presses and releases the back key (Esc) in one frame.</summary>
    public void Back()
    {
        Platform.TapKey(Key.Escape);
        Host.Tick();
    }

    /// <summary>Taps the pause button of the game scene.</summary>
    public void TapPause() => Tap(ScreenProbe.Get(Host, GameSceneControls.CANVAS_NAME + "/Button Pause"));

    public IEnumerable<string> PlayedClips => Platform.SilentAudio.Played.Select(p => Path.GetFileName(p.Clip));

    public int Stars => Host.Prefs.GetInt(GameController.KEY_STAR, 0);
}
