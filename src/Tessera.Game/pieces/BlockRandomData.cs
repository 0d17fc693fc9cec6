using Tessera.Engine;
using Tessera.Game.Motion;
using Tessera.Game.Modes;

namespace Tessera.Game.Pieces;

/// <summary>
/// The catalogue of piece shapes: one table for the ordinary modes, one for Hard, three tiers for
/// DoubleCross, the draw of the next shape by the rules of the current mode, the four orientations of a
/// shape and the nine piece colours. Built once on first use and never changed afterwards.
/// </summary>
/// <remarks>
/// A shape matrix is indexed [x, y]: x the column from the left, y the row from the top. The tables below
/// list the values x-major, element (x, y) at position x * H + y, exactly as the catalogue has always
/// stored them; the comments draw each shape row by row from the top.
/// </remarks>
public sealed class BlockRandomData
{
    public static BlockRandomData? sharedInstance => shared.Value;

    // Built once from constants and never changed after: every host may share it.
    private static readonly Lazy<BlockRandomData> shared = new(static () => new BlockRandomData());

    /// <summary>The standard table.</summary>
    public readonly List<int[,]> shapeData = new();

    /// <summary>The standard table's nine entries followed by 21 harder shapes.</summary>
    public readonly List<int[,]> shapeDataHard = new();

    public readonly List<int[,]> shapeDataDoubleCrossEasy = new();
    public readonly List<int[,]> shapeDataDoubleCrossNormal = new();
    public readonly List<int[,]> shapeDataDoubleCrossHard = new();

    /// <summary>The piece colours; the skin chooser tints its buttons with them.</summary>
    public readonly List<Color> shapeColors = new();

    /// <summary>
    /// Which standard shape a draw of 1 to 30 gives (a draw of 0 gives the single cell). The weights out
    /// of 31 follow from it: the corner of three 8, the bars of two to four and the corner of five 4 each,
    /// the single cell, the bar of five and the square of four 2 each, the square of nine 1.
    /// </summary>
    private static readonly int[] ShapeDrawTable =
        [8, 4, 1, 1, 2, 2, 3, 3, 7, 4, 5, 5, 5, 5, 6, 6, 6, 6, 0, 1, 1, 2, 2, 5, 5, 5, 5, 3, 3, 8];

    /// <summary>The nine piece colours as colour texts; the skin's tint table holds the same colours.</summary>
    internal static readonly string[] ColorTexts =
        ["29d5b1", "48bee1", "e36459", "92dc61", "ee6983", "44cb89", "f49554", "ffc651", "7b8ed2"];

    private BlockRandomData()
    {
        int[,] single = Shape(1, 1, 1);                                  // X
        int[,] bar2 = Shape(1, 2, 1, 1);                                 // X / X
        int[,] bar3 = Shape(1, 3, 1, 1, 1);                              // X / X / X
        int[,] bar4 = Shape(1, 4, 1, 1, 1, 1);                           // X / X / X / X
        int[,] bar5 = Shape(1, 5, 1, 1, 1, 1, 1);                        // X / X / X / X / X
        int[,] corner3 = Shape(2, 2, 1, 1, 1, 0);                        // XX / X.
        int[,] corner5 = Shape(3, 3, 1, 1, 1, 1, 0, 0, 1, 0, 0);         // XXX / X.. / X..
        int[,] square9 = Shape(3, 3, 1, 1, 1, 1, 1, 1, 1, 1, 1);         // XXX / XXX / XXX
        int[,] square4 = Shape(2, 2, 1, 1, 1, 1);                        // XX / XX
        shapeData.AddRange([single, bar2, bar3, bar4, bar5, corner3, corner5, square9, square4]);

        int[,] s4 = Shape(3, 2, 0, 1, 1, 1, 1, 0);                       // .XX / XX.
        int[,] z4 = Shape(3, 2, 1, 0, 1, 1, 0, 1);                       // XX. / .XX
        int[,] l4 = Shape(2, 3, 1, 1, 1, 1, 0, 0);                       // XX / X. / X.
        int[,] j4 = Shape(2, 3, 1, 0, 0, 1, 1, 1);                       // XX / .X / .X
        int[,] t4 = Shape(3, 2, 1, 0, 1, 1, 1, 0);                       // XXX / .X.
        int[,] p5a = Shape(3, 2, 1, 0, 1, 1, 1, 1);                      // XXX / .XX
        int[,] p5b = Shape(3, 2, 1, 1, 1, 1, 1, 0);                      // XXX / XX.
        int[,] n5a = Shape(4, 2, 0, 1, 0, 1, 1, 1, 1, 0);                // ..XX / XXX.
        int[,] n5b = Shape(4, 2, 1, 0, 1, 1, 0, 1, 0, 1);                // XX.. / .XXX
        int[,] plus = Shape(3, 3, 0, 1, 0, 1, 1, 1, 0, 1, 0);            // .X. / XXX / .X.
        int[,] t5 = Shape(3, 3, 1, 0, 0, 1, 1, 1, 1, 0, 0);              // XXX / .X. / .X.
        int[,] f5a = Shape(3, 3, 0, 1, 0, 0, 1, 1, 1, 1, 0);             // ..X / XXX / .X.
        int[,] f5b = Shape(3, 3, 1, 1, 0, 0, 1, 1, 0, 1, 0);             // X.. / XXX / .X.
        int[,] f5c = Shape(3, 3, 0, 1, 1, 1, 1, 0, 0, 1, 0);             // .X. / XXX / X..
        int[,] y5a = Shape(4, 2, 1, 0, 1, 1, 1, 0, 1, 0);                // XXXX / .X..
        int[,] y5b = Shape(4, 2, 1, 0, 1, 0, 1, 1, 1, 0);                // XXXX / ..X.
        int[,] u5 = Shape(3, 2, 1, 1, 1, 0, 1, 1);                       // XXX / X.X

        shapeDataHard.AddRange(shapeData);
        shapeDataHard.AddRange([
            Shape(2, 2, 0, 1, 1, 0),                                     // .X / X.   (two cells touching at a corner)
            Shape(3, 1, 1, 0, 1),                                        // X.X       (two cells with a gap)
            Shape(3, 2, 1, 1, 0, 0, 1, 1),                               // X.X / X.X (two bars of two)
            l4, j4,
            Shape(3, 3, 0, 1, 0, 1, 0, 1, 0, 1, 0),                      // .X. / X.X / .X. (four round an empty centre)
            t4, s4, z4, n5a, n5b, plus, t5, p5a, p5b, f5a, f5b, f5c, y5a, y5b, u5,
        ]);

        shapeDataDoubleCrossEasy.AddRange([s4, z4, l4, j4, square4, t4, bar3]);
        shapeDataDoubleCrossNormal.AddRange([bar4, p5a, p5b]);
        shapeDataDoubleCrossHard.AddRange([y5a, y5b, n5a, n5b, t5, f5a, f5c, plus]);

        foreach (string text in ColorTexts) shapeColors.Add(Utilities.hexToColor(text));
    }

    /// <summary>The one catalogue, built on the first call.</summary>
    public static BlockRandomData getSharedInstance() => shared.Value;

    /// <summary>The most tiles a piece has (the 3 by 3 square); sizes the tile pool.</summary>
    public const int MaxTilesInAShape = 9;

    /// <summary>
    /// A shape for a new piece, drawn by the rules of <see cref="GameController.gameMode"/> and turned to one
    /// of its four orientations at random. <paramref name="isSmall"/> asks for the first entry of the
    /// mode's table (the single cell outside DoubleCross).
    /// </summary>
    public static int[,] getRandomShapeData(bool isSmall)
    {
        BlockRandomData data = getSharedInstance();
        RandomSource random = GameHost.Current.Random;
        (List<int[,]> table, int index) = GameModes.Current.Shapes switch
        {
            PieceShapes.Hard => HardShape(data, random, isSmall),
            PieceShapes.DoubleCross => DoubleCrossShape(data, random, isSmall),
            _ => StandardShape(data, random, isSmall),
        };
        int orientation = random.Range(0, 3);
        return getRotatedMatrix(orientation, table[index])!;
    }

    /// <summary>The standard table, weighted by the shape draw table.</summary>
    public static (List<int[,]> Table, int Index) StandardShape(BlockRandomData data, RandomSource random, bool isSmall) =>
        (data.shapeData, isSmall ? 0 : GetRandIndexShapeData());

    /// <summary>The Hard table, every shape as likely.</summary>
    public static (List<int[,]> Table, int Index) HardShape(BlockRandomData data, RandomSource random, bool isSmall) =>
        (data.shapeDataHard, isSmall ? 0 : random.Range(0, data.shapeDataHard.Count - 1));

    /// <summary>DoubleCross: the easy table 15 times in 20, the normal one 4 times, the hard one once.</summary>
    public static (List<int[,]> Table, int Index) DoubleCrossShape(BlockRandomData data, RandomSource random, bool isSmall)
    {
        int tier = random.Range(0, 19);
        List<int[,]> table = tier <= 14 ? data.shapeDataDoubleCrossEasy
            : tier <= 18 ? data.shapeDataDoubleCrossNormal
            : data.shapeDataDoubleCrossHard;
        return (table, isSmall ? 0 : random.Range(0, table.Count - 1));
    }

    /// <summary>An index into the standard table, drawn with the weights of the shape draw table.</summary>
    public static int GetRandIndexShapeData()
    {
        int r = GameHost.Current.Random.Range(0, 30);
        return r == 0 ? 0 : ShapeDrawTable[r - 1];
    }

    /// <summary>
    /// Orientation <paramref name="rotate"/> of a shape: 0 the shape itself (the same array), 1 a half turn,
    /// 2 a quarter turn clockwise, 3 a quarter turn counter-clockwise, each a new array. Any other value
    /// gives null.
    /// </summary>
    public static int[,]? getRotatedMatrix(int rotate, int[,] matrix)
    {
        int w = matrix.GetLength(0), h = matrix.GetLength(1);
        int[,] r;
        switch (rotate)
        {
            case 0:
                return matrix;
            case 1:
                r = new int[w, h];
                for (int x = 0; x < w; x++)
                    for (int y = 0; y < h; y++)
                        r[x, y] = matrix[w - 1 - x, h - 1 - y];
                return r;
            case 2:
                return QuarterTurnClockwise(matrix);
            case 3:
                r = new int[h, w];
                for (int x = 0; x < h; x++)
                    for (int y = 0; y < w; y++)
                        r[x, y] = matrix[w - 1 - y, x];
                return r;
            default:
                return null;
        }
    }

    /// <summary>
    /// A W by H grid turned a quarter clockwise, as a new H by W grid: new (x, y) = old (y, H - 1 - x). The
    /// one turn rule of shapes and of a piece's tiles.
    /// </summary>
    internal static T[,] QuarterTurnClockwise<T>(T[,] grid)
    {
        int w = grid.GetLength(0), h = grid.GetLength(1);
        var turned = new T[h, w];
        for (int x = 0; x < h; x++)
            for (int y = 0; y < w; y++)
                turned[x, y] = grid[y, h - 1 - x];
        return turned;
    }

    /// <summary>A W by H shape from its values in x-major order.</summary>
    internal static int[,] Shape(int w, int h, params int[] values)
    {
        if (values.Length != w * h) throw new ArgumentException("A " + w + " by " + h + " shape needs " + (w * h) + " values.", nameof(values));
        var m = new int[w, h];
        for (int x = 0; x < w; x++)
            for (int y = 0; y < h; y++)
                m[x, y] = values[x * h + y];
        return m;
    }

}
