using Tessera.Engine;

namespace Tessera.Game;

/// <summary>
/// How the game's saved classes are laid out in its ".gd" files: the classes, their members and member
/// types exactly as the files on players' devices hold them; the conversion from the object graph that the
/// reader produces to the records (<see cref="SaveEncoder"/> writes records straight to bytes).
/// </summary>
internal static class SaveFileFormat
{
    /// <summary>
    /// The library our files record the classes under. Files of earlier versions name another library;
    /// classes are matched by name alone, so those read the same.
    /// </summary>
    public const string LibraryName = "Tessera.Game, Version=1.0.0.0, Culture=neutral, PublicKeyToken=null";

    /// <summary>Files larger than this are not ours (a full progress file is a few tens of kilobytes).</summary>
    public const long MaxFileBytes = 1 << 20;

    private static readonly NrbfType Int32 = NrbfType.Of(NrbfPrimitive.Int32);
    private static readonly NrbfType Boolean = NrbfType.Of(NrbfPrimitive.Boolean);

    internal static readonly NrbfArrayShape TileGrid = new(NrbfType.Class(nameof(TileData)), 2);
    internal static readonly NrbfArrayShape BlockArray = new(NrbfType.Class(nameof(BlockData)), 1);
    internal static readonly NrbfArrayShape ShapeMatrix = new(Int32, 2);

    internal static readonly NrbfClassInfo TileDataClass = new(nameof(TileData),
        (nameof(TileData.shapeColorName), Int32),
        (nameof(TileData.bombCount), Int32),
        (nameof(TileData.dotCount), Int32),
        (nameof(TileData.IsStar), Boolean));

    internal static readonly NrbfClassInfo BlockDataClass = new(nameof(BlockData),
        (nameof(BlockData.matrix), ShapeMatrix.MemberType),
        (nameof(BlockData.blockColor), Int32));

    internal static readonly NrbfClassInfo GameProgressQuadrixClass = new(nameof(GameProgressQuadrix),
        (nameof(GameProgressQuadrix.matrix), TileGrid.MemberType),
        (nameof(GameProgressQuadrix.blockList), BlockArray.MemberType),
        (nameof(GameProgressQuadrix.pointsScored), Int32),
        (nameof(GameProgressQuadrix.bombGenerateCount), Int32));

    private static readonly NrbfType Snapshot = NrbfType.Class(nameof(GameProgressQuadrix));

    internal static readonly NrbfClassInfo ProgressDataClass = new(nameof(ProgressData),
        (nameof(ProgressData.progressClassic), Snapshot),
        (nameof(ProgressData.progressBomb), Snapshot),
        (nameof(ProgressData.progressHard), Snapshot),
        (nameof(ProgressData.progressRotate), Snapshot),
        (nameof(ProgressData.progressDoubleCross), Snapshot));

    internal static readonly NrbfClassInfo GameDataClass = new(nameof(GameData),
        (nameof(GameData.isHex), Boolean),
        (nameof(GameData.isRated), Boolean),
        (nameof(GameData.isAdmobEnable), Boolean),
        (nameof(GameData.bestScored), Int32),
        (nameof(GameData.bestScoredBomb), Int32),
        (nameof(GameData.bestScoredHard), Int32),
        (nameof(GameData.bestScoredRotate), Int32),
        (nameof(GameData.bestScoredDoubleCross), Int32),
        (nameof(GameData.bestScoredHex), Int32),
        (nameof(GameData.bestScoredBombHex), Int32),
        (nameof(GameData.bestScoredRotateHex), Int32),
        (nameof(GameData.isDayMode), Boolean),
        (nameof(GameData.currentSkinIndex), Int32),
        (nameof(GameData.isSoundOff), Boolean),
        (nameof(GameData.isMusicOff), Boolean));

    /// <summary>Everything a save file may hold.</summary>
    internal static readonly NrbfSchema Schema = new(
        [GameDataClass, ProgressDataClass, GameProgressQuadrixClass, TileDataClass, BlockDataClass],
        [TileGrid, BlockArray, ShapeMatrix]);

    public static byte[] Encode(ProgressData progress) => SaveEncoder.ForThisThread.Encode(progress).ToArray();

    /// <summary>The legacy settings file's form of a record. The game only reads such files.</summary>
    public static byte[] Encode(GameData data) => SaveEncoder.ForThisThread.Encode(data).ToArray();

    /// <summary>The container a progress file holds, or null when the bytes are not one.</summary>
    public static ProgressData? DecodeProgress(byte[] bytes) =>
        ReadRoot(bytes, ProgressDataClass) is { } root ? new Decoder().Container(root) : null;

    /// <summary>The record a legacy settings file holds, or null when the bytes are not one.</summary>
    public static GameData? DecodeGameData(byte[] bytes) =>
        ReadRoot(bytes, GameDataClass) is { } root ? Decoder.Settings(root) : null;

    /// <summary>
    /// What the file at <paramref name="path"/> holds, decoded by <paramref name="decode"/>; a fresh record
    /// when the file is missing, too large, unreadable or not of that kind. Nothing of a bad file escapes.
    /// </summary>
    public static T ReadFileOrDefault<T>(string path, Func<byte[], T?> decode, string what) where T : class, new()
    {
        try
        {
            byte[]? bytes = AtomicFile.TryReadAllBytes(path, MaxFileBytes);
            return (bytes is null ? null : decode(bytes)) ?? new T();
        }
        catch (Exception e)
        {
            SaveContext.Log?.Exception(e, "Reading " + what + " from " + path);
            return new T();
        }
    }

    /// <summary>The root object of a message when it is of class <paramref name="expected"/>.</summary>
    private static NrbfClassObject? ReadRoot(byte[] bytes, NrbfClassInfo expected) =>
        NrbfReader.TryRead(bytes, Schema) is NrbfClassObject root && root.Info == expected ? root : null;

    /// <summary>
    /// Graph to records. The reader has checked that every reference has its declared type and that there are
    /// no cycles; a node referred to several times becomes one shared record, as the old reader made it.
    /// </summary>
    private sealed class Decoder
    {
        private readonly Dictionary<NrbfObject, object> made = new(ReferenceEqualityComparer.Instance);

        public ProgressData Container(NrbfClassObject c) => new()
        {
            progressClassic = Record(c[nameof(ProgressData.progressClassic)], Snapshot),
            progressBomb = Record(c[nameof(ProgressData.progressBomb)], Snapshot),
            progressHard = Record(c[nameof(ProgressData.progressHard)], Snapshot),
            progressRotate = Record(c[nameof(ProgressData.progressRotate)], Snapshot),
            progressDoubleCross = Record(c[nameof(ProgressData.progressDoubleCross)], Snapshot),
        };

        public static GameData Settings(NrbfClassObject c) => new()
        {
            isHex = c[nameof(GameData.isHex)].AsBoolean,
            isRated = c[nameof(GameData.isRated)].AsBoolean,
            isAdmobEnable = c[nameof(GameData.isAdmobEnable)].AsBoolean,
            bestScored = c[nameof(GameData.bestScored)].Number,
            bestScoredBomb = c[nameof(GameData.bestScoredBomb)].Number,
            bestScoredHard = c[nameof(GameData.bestScoredHard)].Number,
            bestScoredRotate = c[nameof(GameData.bestScoredRotate)].Number,
            bestScoredDoubleCross = c[nameof(GameData.bestScoredDoubleCross)].Number,
            bestScoredHex = c[nameof(GameData.bestScoredHex)].Number,
            bestScoredBombHex = c[nameof(GameData.bestScoredBombHex)].Number,
            bestScoredRotateHex = c[nameof(GameData.bestScoredRotateHex)].Number,
            isDayMode = c[nameof(GameData.isDayMode)].AsBoolean,
            currentSkinIndex = c[nameof(GameData.currentSkinIndex)].Number,
            isSoundOff = c[nameof(GameData.isSoundOff)].AsBoolean,
            isMusicOff = c[nameof(GameData.isMusicOff)].AsBoolean,
        };

        private GameProgressQuadrix Snapshot(NrbfObject node)
        {
            var c = (NrbfClassObject)node;
            return new GameProgressQuadrix
            {
                matrix = Record(c[nameof(GameProgressQuadrix.matrix)], grid => Grid(grid, value => Record(value, Tile))),
                blockList = Record(c[nameof(GameProgressQuadrix.blockList)], Blocks),
                pointsScored = c[nameof(GameProgressQuadrix.pointsScored)].Number,
                bombGenerateCount = c[nameof(GameProgressQuadrix.bombGenerateCount)].Number,
            };
        }

        /// <summary>The tray's pieces; an empty entry (which the game never writes) is left out.</summary>
        private BlockData[] Blocks(NrbfObject node) =>
            ((NrbfArrayObject)node).Elements.Select(value => Record(value, Block)).OfType<BlockData>().ToArray();

        private static TileData Tile(NrbfObject node)
        {
            var c = (NrbfClassObject)node;
            return new TileData
            {
                shapeColorName = c[nameof(TileData.shapeColorName)].Number,
                bombCount = c[nameof(TileData.bombCount)].Number,
                dotCount = c[nameof(TileData.dotCount)].Number,
                IsStar = c[nameof(TileData.IsStar)].AsBoolean,
            };
        }

        private BlockData Block(NrbfObject node)
        {
            var c = (NrbfClassObject)node;
            return new BlockData
            {
                matrix = Record(c[nameof(BlockData.matrix)], shape => Grid(shape, value => value.Number)),
                blockColor = c[nameof(BlockData.blockColor)].Number,
            };
        }

        private static T[,] Grid<T>(NrbfObject node, Func<NrbfValue, T> element)
        {
            var array = (NrbfArrayObject)node;
            int width = array.Lengths[0], height = array.Lengths[1];
            var grid = new T[width, height];
            for (int x = 0; x < width; x++)
                for (int y = 0; y < height; y++)
                    grid[x, y] = element(array.Elements[x * height + y]);
            return grid;
        }

        private T? Record<T>(NrbfValue value, Func<NrbfObject, T> make) where T : class
        {
            if (value.Object is not { } node) return null;
            if (made.TryGetValue(node, out object? record)) return (T)record;
            var result = make(node);
            made.Add(node, result);
            return result;
        }
    }
}
