using System.Numerics;
using Tessera.Engine;
using Tessera.Game.Boards;
using Tessera.Game.Pieces;
using Tessera.Game.Play;
using Tessera.Game.Save;
using Tessera.Game;
using Tessera.Game.Modes;

namespace Tessera.Game.Tests;


/// <summary>
/// The game scene in a fresh headless host, with helpers to draw shapes, fill cells and put pieces on
/// given cells, for the board, piece and tray tests.
/// </summary>
internal sealed class BoardKit : IDisposable
{
    private readonly TestHost fx;

    public BoardKit(GameMode mode = GameMode.Classic, int size = 10, int seed = 1, bool emptyTray = true,
        int screenWidth = 540, int screenHeight = 960)
    {
        fx = new TestHost(seed);
        GameData.ResetShared();
        fx.Platform.ScreenWidth = screenWidth;
        fx.Platform.ScreenHeight = screenHeight;
        Host.SortingLayers.Define(TesseraGame.Layers);
        InstallGameScene(Host);
        Host.Scenes.LoadSceneNow(GameScene.SCENE_NAME, new GameSession(mode, size, false, new GameLaunchOptions()));
        Host.Tick();
        Board = Tessera.Game.Boards.Board.Ins!;
        Tray = Board.blockList!;
        if (emptyTray) ClearTray();
    }

    public GameHost Host => fx.Host;

    /// <summary>What the game scene needs, without the start-up scene and the menus: the board, the pieces and play.</summary>
    public static void InstallGameScene(GameHost host)
    {
        new BoardModule().Install(host);
        new PiecesModule().Install(host);
        new PlayModule().Install(host);
    }

    public HeadlessPlatform Platform => fx.Platform;

    public Board Board { get; }

    public BlockList Tray { get; }

    public void Dispose()
    {
        GameData.ResetShared();
        fx.Dispose();
    }

    /// <summary>A shape from its rows, top to bottom: 'X' for a filled cell.</summary>
    public static int[,] Shape(params string[] rows)
    {
        int w = rows[0].Length, h = rows.Length;
        var m = new int[w, h];
        for (int y = 0; y < h; y++)
            for (int x = 0; x < w; x++)
                m[x, y] = rows[y][x] == 'X' ? 1 : 0;
        return m;
    }

    /// <summary>The rows of a shape, top to bottom, as written for <see cref="Shape"/>.</summary>
    public static string[] Rows(int[,] m)
    {
        int w = m.GetLength(0), h = m.GetLength(1);
        var rows = new string[h];
        for (int y = 0; y < h; y++)
        {
            var chars = new char[w];
            for (int x = 0; x < w; x++) chars[x] = m[x, y] != 0 ? 'X' : '.';
            rows[y] = new string(chars);
        }
        return rows;
    }

    public void ClearTray()
    {
        foreach (Block piece in Tray.listBlocks) GameObject.Destroy(piece.GameObject);
        Tray.listBlocks.Clear();
    }

    /// <summary>A piece built from a shape, not in the tray.</summary>
    public Block Piece(int[,] shape, int stars = 0)
    {
        GameObject obj = Host.Templates.Instantiate(BlockList.BLOCK_TEMPLATE)!;
        Block piece = obj.GetComponent<Block>()!;
        piece.RandomBlock(false, shape, stars);
        return piece;
    }

    public Block Piece(params string[] rows) => Piece(Shape(rows));

    /// <summary>A piece appended to the tray (without a refill).</summary>
    public Block TrayPiece(params string[] rows)
    {
        Block piece = Piece(rows);
        piece.Transform.SetParent(Tray.Transform, keepWorldPosition: true);
        Tray.listBlocks.Add(piece);
        return piece;
    }

    /// <summary>Top-left corner of cell (0, 0) in the world.</summary>
    public Vector2 Origin
    {
        get
        {
            Vector3 c = Board.matrix[0, 0].Transform.Position;
            float t = Tessera.Game.Boards.Board.tileWidth;
            return new Vector2(c.X - t / 2f, c.Y + t / 2f);
        }
    }

    /// <summary>Moves the piece so that its top-left cell lies over board cell (x, y) (at full size).</summary>
    public void PutAt(Block piece, int x, int y, float dx = 0f, float dy = 0f)
    {
        Tweens.Cancel(piece.GameObject);
        float t = Tessera.Game.Boards.Board.tileWidth;
        Vector2 o = Origin;
        piece.Transform.Position = new Vector3(
            o.X + t * x + piece.blockWidth / 2f + dx * t,
            o.Y - t * y - piece.blockHeight / 2f + dy * t,
            0f);
    }

    /// <summary>Fills one cell with a tile of the colour index, as a placed piece would.</summary>
    public Tile Fill(int x, int y, int shapeIndex = 0)
    {
        GameObject obj = Board.NewTile();
        Tile tile = obj.GetComponent<Tile>()!;
        tile.shapeIndex = shapeIndex;
        Board.SetTileSelected(obj, x, y);
        obj.Tag = "Tile" + shapeIndex;
        return tile;
    }

    /// <summary>Fills the cells marked 'X' in rows written top to bottom.</summary>
    public void Fill(params string[] rows)
    {
        for (int y = 0; y < rows.Length; y++)
            for (int x = 0; x < rows[y].Length; x++)
                if (rows[y][x] == 'X') Fill(x, y);
    }

    /// <summary>Places the piece with its top-left cell on (x, y) and runs the turn's scoring step.</summary>
    public int Place(Block piece, int x, int y, out int clearedPoints)
    {
        PutAt(piece, x, y);
        Assert.True(Board.CheckBlockCanFillInBoard(piece), $"the piece should fit at ({x}, {y})");
        Board.PlaceSelectedBlockInPosition(piece);
        return Board.SetSelectedBlock(piece, out clearedPoints);
    }

    public int Place(Block piece, int x, int y) => Place(piece, x, y, out _);

    /// <summary>Whether any line of the board, of either direction, is full.</summary>
    public bool AnyLineFull() => AnyLineFull(Board);

    /// <summary>Whether any line of <paramref name="board"/>, of either direction, is full.</summary>
    public static bool AnyLineFull(Tessera.Game.Boards.Board board)
    {
        int n = board.matrixFill.GetLength(0);
        for (int a = 0; a < n; a++)
        {
            bool fullX = true, fullY = true;
            for (int b = 0; b < n; b++)
            {
                fullX &= !board.CheckTileIsEmpty(a, b);
                fullY &= !board.CheckTileIsEmpty(b, a);
            }
            if (fullX || fullY) return true;
        }
        return false;
    }

    public int FilledCount()
    {
        int n = 0;
        foreach (GameObject? t in Board.matrixFill) if (t is not null) n++;
        return n;
    }

    public IEnumerable<string> PlayedClips => Platform.SilentAudio.Played.Select(p => p.Clip);
}

/// <summary>A headless host over its own copy of a few pictures, for the skin and brick-set cases.</summary>
internal sealed class CustomAssetsHost : IDisposable
{
    public CustomAssetsHost(params (string From, string To)[] pictures)
    {
        Root = Path.Combine(Path.GetTempPath(), "tessera-assets-" + Guid.NewGuid().ToString("N"));
        string assets = Path.Combine(Root, "assets");
        string source = HostOptions.DefaultAssetsDir();
        foreach (var (from, to) in pictures)
        {
            string target = Path.Combine(assets, to + ".png");
            Directory.CreateDirectory(Path.GetDirectoryName(target)!);
            File.Copy(Path.Combine(source, from + ".png"), target);
        }
        Directory.CreateDirectory(assets);
        TesseraGame.ResetStatics();
        GameData.ResetShared();
        Host = GameHost.CreateHeadless(new HostOptions
        {
            DataDir = Path.Combine(Root, "data"),
            Seed = 1,
            EchoLog = false,
            ThrowOnLoggedException = true,
            AssetsDir = assets,
        });
    }

    public string Root { get; }

    public GameHost Host { get; }

    public void Dispose()
    {
        // A preferences write still running on a pool thread lands before the folder goes.
        Host.Prefs.WaitForBackgroundWrite();
        TesseraGame.ResetStatics();
        GameData.ResetShared();
        Directory.Delete(Root, recursive: true);
    }
}
