using System.Collections.Concurrent;
using System.Formats.Nrbf;
using System.Reflection.Emit;
using System.Reflection;
using Tessera.Game.Boards;
using Tessera.Game.Pieces;
using Tessera.Game.Save;

namespace Tessera.Game.Tests;

/// <summary>
/// Reads save files with Microsoft's own decoder (System.Formats.Nrbf), as an independent check of what our
/// files hold: it rebuilds the records from the decoder's view, checking every class and member name on
/// the way.
/// </summary>
internal static class NrbfOracle
{
    private static readonly ConcurrentDictionary<string, (Type Tile, Type Block)> standIns = new();

    public static ClassRecord Decode(byte[] bytes) => (ClassRecord)NrbfDecoder.Decode(new MemoryStream(bytes));

    public static ProgressData Progress(byte[] bytes, string library)
    {
        var root = Decode(bytes);
        Expect(root, "ProgressData", library, "progressClassic", "progressBomb", "progressHard", "progressRotate", "progressDoubleCross");
        return new ProgressData
        {
            progressClassic = Snapshot(root.GetClassRecord("progressClassic"), library),
            progressBomb = Snapshot(root.GetClassRecord("progressBomb"), library),
            progressHard = Snapshot(root.GetClassRecord("progressHard"), library),
            progressRotate = Snapshot(root.GetClassRecord("progressRotate"), library),
            progressDoubleCross = Snapshot(root.GetClassRecord("progressDoubleCross"), library),
        };
    }

    public static GameData Settings(byte[] bytes, string library)
    {
        var c = Decode(bytes);
        Expect(c, "GameData", library, "isHex", "isRated", "isAdmobEnable", "bestScored", "bestScoredBomb", "bestScoredHard",
            "bestScoredRotate", "bestScoredDoubleCross", "bestScoredHex", "bestScoredBombHex", "bestScoredRotateHex",
            "isDayMode", "currentSkinIndex", "isSoundOff", "isMusicOff");
        return new GameData
        {
            isHex = c.GetBoolean("isHex"), isRated = c.GetBoolean("isRated"), isAdmobEnable = c.GetBoolean("isAdmobEnable"),
            bestScored = c.GetInt32("bestScored"), bestScoredBomb = c.GetInt32("bestScoredBomb"),
            bestScoredHard = c.GetInt32("bestScoredHard"), bestScoredRotate = c.GetInt32("bestScoredRotate"),
            bestScoredDoubleCross = c.GetInt32("bestScoredDoubleCross"), bestScoredHex = c.GetInt32("bestScoredHex"),
            bestScoredBombHex = c.GetInt32("bestScoredBombHex"), bestScoredRotateHex = c.GetInt32("bestScoredRotateHex"),
            isDayMode = c.GetBoolean("isDayMode"), currentSkinIndex = c.GetInt32("currentSkinIndex"),
            isSoundOff = c.GetBoolean("isSoundOff"), isMusicOff = c.GetBoolean("isMusicOff"),
        };
    }

    private static GameProgressQuadrix? Snapshot(ClassRecord? c, string library)
    {
        if (c is null) return null;
        Expect(c, "GameProgressQuadrix", library, "matrix", "blockList", "pointsScored", "bombGenerateCount");
        var types = StandIns(library);
        var grid = c.GetArrayRecord("matrix");
        var blocks = c.GetArrayRecord("blockList");
        return new GameProgressQuadrix
        {
            matrix = grid is null ? null : Map((SerializationRecord?[,])grid.GetArray(types.Tile.MakeArrayType(2)), r => Tile((ClassRecord?)r, library)),
            blockList = blocks is null ? null : ((SerializationRecord?[])blocks.GetArray(types.Block.MakeArrayType())).Select(r => Block((ClassRecord)r!, library)).ToArray(),
            pointsScored = c.GetInt32("pointsScored"),
            bombGenerateCount = c.GetInt32("bombGenerateCount"),
        };
    }

    private static TileData? Tile(ClassRecord? c, string library)
    {
        if (c is null) return null;
        Expect(c, "TileData", library, "shapeColorName", "bombCount", "dotCount", "IsStar");
        return new TileData { shapeColorName = c.GetInt32("shapeColorName"), bombCount = c.GetInt32("bombCount"), dotCount = c.GetInt32("dotCount"), IsStar = c.GetBoolean("IsStar") };
    }

    private static BlockData Block(ClassRecord c, string library)
    {
        Expect(c, "BlockData", library, "matrix", "blockColor");
        var shape = c.GetArrayRecord("matrix");
        Assert.Equal("System.Int32[,]", shape?.TypeName.FullName ?? "System.Int32[,]");
        return new BlockData { matrix = (int[,]?)shape?.GetArray(typeof(int[,])), blockColor = c.GetInt32("blockColor") };
    }

    private static void Expect(ClassRecord c, string name, string library, params string[] members)
    {
        Assert.Equal(name, c.TypeName.FullName);
        Assert.Equal(library, c.TypeName.AssemblyName?.FullName);
        Assert.Equal(members, c.MemberNames);
    }

    private static TOut[,] Map<TIn, TOut>(TIn[,] grid, Func<TIn, TOut> f)
    {
        var result = new TOut[grid.GetLength(0), grid.GetLength(1)];
        for (int x = 0; x < grid.GetLength(0); x++)
            for (int y = 0; y < grid.GetLength(1); y++)
                result[x, y] = f(grid[x, y]);
        return result;
    }

    /// <summary>
    /// The decoder hands out the elements of an array only against a .NET type of the array's name and
    /// library, so we make empty types of those names in an assembly named like the library.
    /// </summary>
    private static (Type Tile, Type Block) StandIns(string library) => standIns.GetOrAdd(library, name =>
    {
        var module = AssemblyBuilder.DefineDynamicAssembly(new AssemblyName(name), AssemblyBuilderAccess.Run).DefineDynamicModule("records");
        return (module.DefineType("TileData", TypeAttributes.Public).CreateType(), module.DefineType("BlockData", TypeAttributes.Public).CreateType());
    });
}
