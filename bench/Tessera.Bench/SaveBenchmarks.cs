using BenchmarkDotNet.Attributes;
using Tessera.Game.Boards;
using Tessera.Game.Pieces;
using Tessera.Game.Save;
using Tessera.Game;

namespace Tessera.Bench;

/// <summary>
/// Writing and reading the progress file: a typical game (one slot, a board about half full, three pieces)
/// and all five slots full. It is written after every placement, so its cost and garbage matter; the
/// durable write itself happens on the writer's thread, away from the frame.
/// </summary>
[MemoryDiagnoser]
public class SaveBenchmarks
{
    private ProgressData container = null!;
    private ProgressData typical = null!;
    private byte[] file = null!;
    private readonly BackgroundFileWriter writer = new((_, _) => { }, threaded: false);

    [GlobalSetup]
    public void Setup()
    {
        container = new ProgressData
        {
            progressClassic = Snapshot(10, seed: 1),
            progressBomb = Snapshot(10, seed: 2),
            progressHard = Snapshot(10, seed: 3),
            progressRotate = Snapshot(10, seed: 4),
            progressDoubleCross = Snapshot(7, seed: 5),
        };
        typical = new ProgressData { progressClassic = Snapshot(10, seed: 6) };
        file = SaveFileFormat.Encode(container);
    }

    /// <summary>What a placement does on the frame: encode the container and hand it to the writer.</summary>
    [Benchmark]
    public void SaveTypicalGame() => writer.Submit("progress.gd", SaveEncoder.ForThisThread.Encode(typical));

    [Benchmark]
    public int EncodeTypicalGame() => SaveEncoder.ForThisThread.Encode(typical).Length;

    [Benchmark]
    public int EncodeFullContainer() => SaveEncoder.ForThisThread.Encode(container).Length;

    [Benchmark]
    public ProgressData? DecodeFullContainer() => SaveFileFormat.DecodeProgress(file);

    /// <summary>A board with two cells in three filled and a tray of three pieces.</summary>
    private static GameProgressQuadrix Snapshot(int size, int seed)
    {
        var random = new Random(seed);
        var grid = new TileData?[size, size];
        for (int x = 0; x < size; x++)
            for (int y = 0; y < size; y++)
                if (random.Next(3) != 0)
                    grid[x, y] = new TileData { shapeColorName = random.Next(9), dotCount = random.Next(4), IsStar = random.Next(5) == 0 };
        return new GameProgressQuadrix
        {
            matrix = grid,
            blockList =
            [
                new BlockData { matrix = new int[3, 2] { { 1, 1 }, { 0, 1 }, { 0, 1 } }, blockColor = 1 },
                new BlockData { matrix = new int[3, 3] { { 1, 1, 1 }, { 1, 1, 1 }, { 1, 1, 1 } }, blockColor = 2 },
                new BlockData { matrix = new int[1, 5] { { 1, 1, 1, 1, 1 } }, blockColor = 3 },
            ],
            pointsScored = random.Next(100_000),
            bombGenerateCount = random.Next(5),
        };
    }
}
