using System.Numerics;
using Tessera.Engine;
using Tessera.Game.Boards;
using Tessera.Game.Pieces;
using Tessera.Game.Play;
using Tessera.Game.Save;
using Tessera.Game.Modes;

namespace Tessera.Game.Tests.Play;


/// <summary>
/// A seeded soak over the finished modes: whole games of random drops (most of them legal, some beside the
/// board), every screen answered (the continue offer declined or taken with a video, the game over played
/// again), and now and then the app closed and started again on the same folder. It holds what a player
/// relies on: the game logs no exception; it never stops making progress while a piece fits; it always has
/// a piece that fits, a screen that offers a way on, or a way to ask for one; every progress file written
/// reads back as the game it saved; a closed game opens again as it was.
/// </summary>
[Collection(Serial.Name)]
public sealed class SoakTests : IDisposable
{
    /// <summary>
    /// Every mode of the table that keeps a saved game and offers to continue, in the menu's order, each with
    /// a seed of its own (31 for the first): a new mode of that kind joins the soak with its record.
    /// DoubleCross, which ends at once when stuck, and the daily game, which saves nothing, have their own tests.
    /// </summary>
    public static TheoryData<GameMode, int> FinishedModes()
    {
        var modes = new TheoryData<GameMode, int>();
        int seed = 31;
        foreach (GameModeInfo info in GameModes.All.Where(m => m.Playable && m.SavedGame is not null && m.OffersContinue)) modes.Add(info.Mode, seed++);
        return modes;
    }

    /// <summary>Games each mode plays to their game over.</summary>
    private const int Games = 6;

    /// <summary>A run that has not finished its games by then has stalled somewhere.</summary>
    private const long FrameBudget = 40_000;

    private readonly string dataDir = Path.Combine(Path.GetTempPath(), "tessera-soak-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        if (Directory.Exists(dataDir)) Directory.Delete(dataDir, recursive: true);
    }

    [Theory]
    [MemberData(nameof(FinishedModes))]
    public void Whole_games_of_random_play_always_go_on_or_end_and_save_what_they_show(GameMode mode, int seed)
    {
        var random = new Random(seed);
        var kit = new PlayKit(mode, seed, dataDir);
        int finished = 0, placed = 0, refused = 0, restarts = 0, videos = 0;
        long frames = 0;
        try
        {
            while (finished < Games)
            {
                Assert.True(frames + kit.Host.Clock.Frame < FrameBudget, $"{mode}: {finished} games in {FrameBudget} frames");
                Settle(kit);

                if (kit.GameOverScreen() is { } over)
                {
                    kit.TapIn(over.GameObject, "ButtonPlayAgain");
                    kit.Host.RunFor(0.6f);
                    Assert.Equal(GameState.Playing, GameController.gameState);
                    Assert.Equal(0, kit.Controller.pointsScored);
                    finished++;
                    continue;
                }
                if (kit.Offer() is { } offer)
                {
                    // Mostly "No thanks"; now and then a video, which gives stars and leaves the board as it is.
                    bool video = random.Next(4) == 0 && HasControl(offer.GameObject, "ButtonWatchVideo");
                    kit.TapIn(offer.GameObject, video ? "ButtonWatchVideo" : "ButtonNo");
                    kit.Host.RunFor(0.6f);
                    if (video) videos++;
                    continue;
                }

                var fits = Fits(kit);
                if (fits.Count == 0)
                {
                    // No piece fits and no screen is up (after a video, say): a drop must bring the offer back.
                    DropBesideTheBoard(kit, kit.Tray.listBlocks[0]);
                    kit.Host.RunFor(0.6f);
                    Assert.True(kit.Offer() is not null || kit.GameOverScreen() is not null,
                        $"{mode}: nothing fits, and neither a drop nor anything else offers a way on");
                    continue;
                }

                if (random.Next(8) == 0)
                {
                    Block piece = kit.Tray.listBlocks[random.Next(kit.Tray.listBlocks.Count)];
                    string[] before = kit.BoardRows();
                    DropBesideTheBoard(kit, piece);
                    Assert.Equal(before, kit.BoardRows());
                    refused++;
                    continue;
                }

                var (chosen, x, y) = fits[random.Next(fits.Count)];
                int score = kit.Controller.pointsScored;
                kit.Drag(chosen, x, y);
                // A piece that fits always goes onto the board: the game makes progress.
                Assert.DoesNotContain(chosen, kit.Tray.listBlocks);
                // The daily game counts no points.
                if (mode != GameMode.DailyMode) Assert.True(kit.Controller.pointsScored > score, $"{mode}: a placement scored nothing");
                placed++;
                AssertTheFileHoldsWhatThePlayerSees(kit, mode);

                if (random.Next(15) == 0)
                {
                    frames += kit.Host.Clock.Frame;
                    kit = CloseAndOpenAgain(kit, mode, seed + restarts);
                    restarts++;
                }
                kit.Host.RunFor(random.Next(3) == 0 ? 0.6f : 0.05f);
            }
            Assert.Equal(0, kit.Host.Log.ExceptionCount);
        }
        finally
        {
            kit.Dispose();
        }

        Assert.True(placed > 40, $"{placed} placements");
        Assert.True(refused > 3, $"{refused} refused drops");
        Assert.True(restarts > 1, $"{restarts} restarts");
        _ = videos;
    }

    /// <summary>Waits out reward pop-ups and a game over on its way (a bomb's shake), and lets new pieces reach their slots.</summary>
    private static void Settle(PlayKit kit)
    {
        if (GameController.gameState == GameState.GameOver && kit.GameOverScreen() is null)
        {
            for (int i = 0; i < 600 && kit.GameOverScreen() is null; i++) kit.Host.Tick();
            // Let the screen slide in before it is answered.
            kit.Host.RunFor(0.6f);
        }
        for (int i = 0; i < 600 && kit.Controller.isRunningAddMagicHatEffect; i++) kit.Host.Tick();
        for (int i = 0; i < 60 && kit.Tray.listBlocks.Exists(b => b.Transform.Position != b.posInBlockList); i++) kit.Host.Tick();
    }

    private static bool HasControl(GameObject screen, string name) =>
        screen.Transform.Find("PanelMain/" + name) is not null || screen.Transform.Find(name) is not null;

    private static List<(Block Piece, int X, int Y)> Fits(PlayKit kit)
    {
        var fits = new List<(Block, int, int)>();
        foreach (Block piece in kit.Tray.listBlocks)
            for (int x = 0; x < Board.matrixWidth; x++)
                for (int y = 0; y < Board.matrixHeight; y++)
                    if (kit.Board.CheckBlockCanFillInBoardWithIndex(piece, new Vector2(x, y))) fits.Add((piece, x, y));
        return fits;
    }

    private static void DropBesideTheBoard(PlayKit kit, Block piece) =>
        kit.DragTo(piece, kit.WindowPoint(kit.Board.matrix[0, 0].Transform.Position) + new Vector2(10, -140));

    /// <summary>The progress file on disk, read back, is the game on screen: board, tray and score.</summary>
    private static void AssertTheFileHoldsWhatThePlayerSees(PlayKit kit, GameMode mode)
    {
        SaveLoadProgress.Flush();
        string file = Path.Combine(kit.DataDir, "progress.gd");
        if (mode == GameMode.DailyMode)
        {
            // The daily game is never saved.
            Assert.Null(ProgressData.GetGameProgressQuadrix());
            return;
        }
        var onDisk = SaveFileFormat.DecodeProgress(File.ReadAllBytes(file), out bool damaged);
        Assert.False(damaged);
        Assert.Equal(SaveSamples.Describe(ProgressData.GetSharedProgressData()), SaveSamples.Describe(onDisk!));
        var snapshot = onDisk!.SlotOf(mode);
        // In Classic and CanRotate the last piece of a tray leaves a game over behind it with no snapshot.
        if (snapshot is null) return;
        Assert.Equal(kit.Controller.pointsScored, snapshot.pointsScored);
        Assert.Equal(kit.BoardRows(), Rows(snapshot.matrix!));
        Assert.Equal(kit.Tray.listBlocks.Select(b => string.Join("/", PlayKit.Rows(b.renderMatrix))),
            snapshot.blockList!.Select(b => string.Join("/", PlayKit.Rows(b.matrix!))));
    }

    /// <summary>Closes the app as a player does and starts it again on the same folder: the same game comes back.</summary>
    private static PlayKit CloseAndOpenAgain(PlayKit kit, GameMode mode, int seed)
    {
        string[] board = kit.BoardRows();
        int score = kit.Controller.pointsScored;
        bool over = kit.GameOverScreen() is not null || kit.Offer() is not null || GameController.gameState == GameState.GameOver;
        kit.Platform.RequestClose();
        kit.Host.Tick();
        Assert.True(kit.Host.HasQuit);
        kit.Dispose();

        var again = new PlayKit(mode, seed, kit.DataDir);
        // The daily game is never resumed; the others come back as they were.
        if (!over && mode != GameMode.DailyMode)
        {
            Assert.Equal(board, again.BoardRows());
            Assert.Equal(score, again.Controller.pointsScored);
            Assert.NotEmpty(again.Tray.listBlocks);
        }
        return again;
    }

    private static string[] Rows(TileData?[,] grid)
    {
        int n = grid.GetLength(0);
        return Enumerable.Range(0, n)
            .Select(y => new string(Enumerable.Range(0, n).Select(x => grid[x, y] is null ? '.' : 'X').ToArray()))
            .ToArray();
    }
}
