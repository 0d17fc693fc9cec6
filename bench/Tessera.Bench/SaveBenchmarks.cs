using BenchmarkDotNet.Attributes;
using Tessera.Game;

namespace Tessera.Bench;

/// <summary>
/// Writing and reading the progress file with all five slots full: it is written after every placement,
/// so its cost and garbage matter.
/// </summary>
[MemoryDiagnoser]
public class SaveBenchmarks
{
    private ProgressData container = null!;
    private byte[] file = null!;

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
        file = SaveFileFormat.Encode(container);
    }

    [Benchmark]
    public byte[] EncodeFullContainer() => SaveFileFormat.Encode(container);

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
