using System.Text;
using Tessera.Game.Boards;
using Tessera.Game.Pieces;
using Tessera.Game.Save;

namespace Tessera.Game.Tests;

/// <summary>Saved games to test with, and a plain-text dump of a container that shows every value.</summary>
internal static class SaveSamples
{
    /// <summary>An L of three cells, 3 wide and 2 high, and the same L turned a quarter (2 wide, 3 high).</summary>
    public static int[,] LShape() => new int[3, 2] { { 1, 1 }, { 0, 1 }, { 0, 1 } };

    public static int[,] LShapeTurned() => new int[2, 3] { { 0, 0, 1 }, { 1, 1, 1 } };

    /// <summary>
    /// A board of <paramref name="size"/> with empty cells and filled ones (bombs, dots and stars among
    /// them) and <paramref name="trayCount"/> pieces, some of them turned.
    /// </summary>
    public static GameProgressQuadrix Snapshot(int size, int trayCount, int seed)
    {
        var random = new Random(seed);
        var grid = new TileData?[size, size];
        for (int x = 0; x < size; x++)
            for (int y = 0; y < size; y++)
                if (random.Next(3) != 0)
                    grid[x, y] = new TileData
                    {
                        shapeColorName = random.Next(9),
                        bombCount = random.Next(4) == 0 ? random.Next(1, 10) : 0,
                        dotCount = random.Next(4),
                        IsStar = random.Next(5) == 0,
                    };
        var shapes = new[] { LShape(), LShapeTurned(), new int[1, 1] { { 1 } }, new int[1, 5] { { 1, 1, 1, 1, 1 } } };
        return new GameProgressQuadrix
        {
            matrix = grid,
            blockList = Enumerable.Range(0, trayCount)
                .Select(i => new BlockData { matrix = shapes[(seed + i) % shapes.Length], blockColor = random.Next(5) })
                .ToArray(),
            pointsScored = random.Next(100_000),
            bombGenerateCount = random.Next(5),
        };
    }

    /// <summary>All five slots in use: square boards of 10, DoubleCross on 7, trays of 3 down to 0 pieces.</summary>
    public static ProgressData FullContainer() => new()
    {
        progressClassic = Snapshot(10, 3, seed: 1),
        progressBomb = Snapshot(10, 2, seed: 2),
        progressHard = Snapshot(10, 1, seed: 3),
        progressRotate = Snapshot(10, 0, seed: 4),
        progressDoubleCross = Snapshot(7, 3, seed: 5),
    };

    public static string Describe(ProgressData p) => new StringBuilder()
        .Append("classic ").AppendLine(Describe(p.progressClassic))
        .Append("bomb ").AppendLine(Describe(p.progressBomb))
        .Append("hard ").AppendLine(Describe(p.progressHard))
        .Append("rotate ").AppendLine(Describe(p.progressRotate))
        .Append("doubleCross ").AppendLine(Describe(p.progressDoubleCross))
        .ToString();

    public static string Describe(GameProgressQuadrix? s)
    {
        if (s is null) return "none";
        var text = new StringBuilder();
        text.Append($"points {s.pointsScored} bombs {s.bombGenerateCount}");
        text.Append(" board ").Append(Describe(s.matrix, t => t is null ? "." : $"{t.shapeColorName}/{t.bombCount}/{t.dotCount}/{(t.IsStar ? "*" : "-")}"));
        text.Append(" tray ");
        if (s.blockList is null) text.Append("none");
        else foreach (var b in s.blockList) text.Append('[').Append(b.blockColor).Append(' ').Append(Describe(b.matrix, v => v.ToString())).Append(']');
        return text.ToString();
    }

    public static string Describe(GameData d) =>
        $"hex {d.isHex} rated {d.isRated} ads {d.isAdmobEnable} best {d.bestScored} {d.bestScoredBomb} {d.bestScoredHard} " +
        $"{d.bestScoredRotate} {d.bestScoredDoubleCross} {d.bestScoredHex} {d.bestScoredBombHex} {d.bestScoredRotateHex} " +
        $"day {d.isDayMode} skin {d.currentSkinIndex} soundOff {d.isSoundOff} musicOff {d.isMusicOff}";

    private static string Describe<T>(T[,]? grid, Func<T, string> cell)
    {
        if (grid is null) return "none";
        var text = new StringBuilder().Append(grid.GetLength(0)).Append('x').Append(grid.GetLength(1)).Append(':');
        for (int x = 0; x < grid.GetLength(0); x++)
        {
            text.Append(x == 0 ? "" : "|");
            for (int y = 0; y < grid.GetLength(1); y++) text.Append(y == 0 ? "" : ",").Append(cell(grid[x, y]));
        }
        return text.ToString();
    }
}
