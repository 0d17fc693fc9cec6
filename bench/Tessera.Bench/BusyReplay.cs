using System.Globalization;
using System.Numerics;
using Tessera.Engine;
using Tessera.Game.Boards;
using Tessera.Game.Pieces;
using Tessera.Game.Play;
using Tessera.Game;

namespace Tessera.Bench;


/// <summary>
/// Writes the input of a busy game of Classic (seed 1) as a replay file: a player who always drops a piece
/// where it clears the most lines, carrying it across the board over a dozen frames, so that most frames
/// have a piece in flight, tiles on the board or a clearing wave. The game is played headless through the
/// same start-up as the program's, so the replay reproduces it in the window. Where no line clears, it packs
/// the piece against the edges and the tiles already down, which keeps the game going for minutes.
/// </summary>
internal static class BusyReplay
{
    public const int Seed = 1;
    public const string Mode = "Classic";

    /// <summary>Frames a drag takes from the tray to its cell.</summary>
    private const int DragFrames = 12;

    /// <param name="size">The window's size, when not the usual 540x960 (the file then says so in its first frame).</param>
    public static int Write(string path, int frames, string mode = Mode, (int Width, int Height)? size = null)
    {
        string dataDir = Path.Combine(Path.GetTempPath(), "tessera-busy-replay-" + Guid.NewGuid().ToString("N"));
        var lines = new List<string> { $"# A busy game of {mode} for measuring frames: run with --seed {Seed} --mode {mode}." };
        try
        {
            var host = GameHost.CreateHeadless(new HostOptions { DataDir = dataDir, Seed = Seed, EchoLog = false });
            var platform = (HeadlessPlatform)host.Platform;
            if (size is { } s)
            {
                (platform.ScreenWidth, platform.ScreenHeight) = s;
                lines.Add(string.Create(CultureInfo.InvariantCulture, $"1 resize {s.Width} {s.Height}"));
            }
            TesseraGame.Install(host, new GameLaunchOptions { ModeName = mode });
            var player = new Player(host, platform, lines);
            host.Tick();
            host.Tick();
            player.Idle(0.6f);
            while (host.Clock.Frame < frames && !host.HasQuit && player.PlayOneTurn()) { }
            host.RunQuit();
        }
        finally
        {
            if (Directory.Exists(dataDir)) Directory.Delete(dataDir, recursive: true);
        }
        File.WriteAllLines(path, lines);
        Console.WriteLine($"wrote {lines.Count - 1} events over {frames} frames to {path}");
        return 0;
    }

    private sealed class Player(GameHost host, HeadlessPlatform platform, List<string> lines)
    {
        private readonly Random random = new(Seed);

        private static GameController Controller => GameController.sharedGameController ?? throw new InvalidOperationException("no game is running");

        public void Idle(float seconds) => host.RunFor(seconds);

        /// <summary>Drops one piece; false when none fits (the game is over).</summary>
        public bool PlayOneTurn()
        {
            while (Controller.isRunningAddMagicHatEffect) host.Tick();
            BlockList tray = Controller.Tray!;
            for (int i = 0; i < 60 && tray.listBlocks.Exists(b => b.Transform.Position != b.posInBlockList); i++) host.Tick();

            Board board = Controller.boardMono!;
            var best = new List<(Block Piece, int X, int Y)>();
            int bestScore = -1;
            foreach (Block piece in tray.listBlocks)
            {
                for (int x = 0; x < Board.matrixWidth; x++)
                {
                    for (int y = 0; y < Board.matrixHeight; y++)
                    {
                        if (!board.CheckBlockCanFillInBoardWithIndex(piece, new Vector2(x, y))) continue;
                        int score = LinesCleared(board, piece, x, y) * 100 + Contacts(board, piece, x, y);
                        if (score > bestScore) { best.Clear(); bestScore = score; }
                        if (score == bestScore) best.Add((piece, x, y));
                    }
                }
            }
            if (best.Count == 0) return false;

            var (chosen, cx, cy) = best[random.Next(best.Count)];
            Vector2 from = WindowPoint(chosen.Transform.Position);
            Vector2 to = PointerFor(board, chosen, cx, cy);
            Send(InputEvent.Down(from.X, from.Y));
            for (int step = 1; step <= DragFrames; step++)
            {
                Vector2 p = Vector2.Lerp(from, to, step / (float)DragFrames);
                Send(InputEvent.Move(p.X, p.Y));
            }
            Send(InputEvent.Up(to.X, to.Y));
            host.RunFor(0.15f);
            return true;
        }

        private void Send(InputEvent e)
        {
            long frame = host.Clock.Frame + 1;
            string kind = e.Kind switch
            {
                InputEventKind.PointerDown => "down",
                InputEventKind.PointerMove => "move",
                _ => "up",
            };
            // The file holds two decimals: play what the replay will play.
            float x = MathF.Round(e.X, 2), y = MathF.Round(e.Y, 2);
            lines.Add(string.Create(CultureInfo.InvariantCulture, $"{frame} {kind} {x:0.##} {y:0.##}"));
            platform.Enqueue(e with { X = x, Y = y });
            host.Tick();
        }

        private Vector2 WindowPoint(Vector3 world)
        {
            Vector2 screen = host.MainCamera.WorldToScreenPoint(world);
            return new Vector2(screen.X, host.ScreenHeight - screen.Y);
        }

        /// <summary>The pointer that makes a piece lifted by its middle hang with its top-left cell over (x, y).</summary>
        private Vector2 PointerFor(Board board, Block piece, int x, int y)
        {
            Vector3 cell = board.matrix[x, y].Transform.Position;
            float t = Board.tileWidth;
            var at = new Vector3(cell.X - t / 2f + piece.blockWidth / 2f, cell.Y + t / 2f - piece.blockHeight / 2f, 0);
            return WindowPoint(at - new Vector3(0, MathF.Max(piece.blockHeight * 0.75f, 1f), 0));
        }

        /// <summary>How many of the piece's tile sides touch the board's edge or a tile already down.</summary>
        private static int Contacts(Board board, Block piece, int x, int y)
        {
            int w = piece.matrix.GetLength(0), h = piece.matrix.GetLength(1);
            int contacts = 0;
            for (int i = 0; i < w; i++)
            {
                for (int j = 0; j < h; j++)
                {
                    if (piece.matrix[i, j] is null) continue;
                    foreach (var (dx, dy) in Sides)
                    {
                        int bx = x + i + dx, by = y + j + dy;
                        bool outside = bx < 0 || by < 0 || bx >= Board.matrixWidth || by >= Board.matrixHeight;
                        if (outside || !board.CheckTileIsEmpty(bx, by)) contacts++;
                    }
                }
            }
            return contacts;
        }

        private static readonly (int, int)[] Sides = [(1, 0), (-1, 0), (0, 1), (0, -1)];

        private static int LinesCleared(Board board, Block piece, int x, int y)
        {
            int w = piece.matrix.GetLength(0), h = piece.matrix.GetLength(1);
            bool Filled(int bx, int by)
            {
                int i = bx - x, j = by - y;
                return !board.CheckTileIsEmpty(bx, by) || (i >= 0 && j >= 0 && i < w && j < h && piece.matrix[i, j] is not null);
            }
            int lines = 0;
            for (int bx = 0; bx < Board.matrixWidth; bx++)
                if (Enumerable.Range(0, Board.matrixHeight).All(by => Filled(bx, by))) lines++;
            for (int by = 0; by < Board.matrixHeight; by++)
                if (Enumerable.Range(0, Board.matrixWidth).All(bx => Filled(bx, by))) lines++;
            return lines;
        }
    }
}
