using Tessera.Engine;
using Tessera.Game.Boards;
using Tessera.Game.Pieces;
using Tessera.Game.Rules;
using Tessera.Game.Modes;

namespace Tessera.Game.Save;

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

    /// <summary>
    /// The progress container in every layout a version of the game wrote: the first versions' slots, then
    /// one more for each mode whose slot was added since, in the slots' order. All of them read (a slot a
    /// file lacks is empty); the game writes the last.
    /// </summary>
    internal static NrbfClassInfo[] ProgressDataLayouts(IReadOnlyList<SaveSlotEntry> slots, int firstVersionSlots) =>
        Enumerable.Range(firstVersionSlots, slots.Count - firstVersionSlots + 1)
            .Select(n => new NrbfClassInfo(nameof(ProgressData), slots.Take(n).Select(slot => (slot.Member, Snapshot)).ToArray()))
            .ToArray();

    private static readonly NrbfClassInfo[] ProgressDataVersions = ProgressDataLayouts(GameModes.StoredSlots, ProgressData.FirstVersionSlots);

    /// <summary>The progress container as the game writes it: one member per save slot of the mode table.</summary>
    internal static readonly NrbfClassInfo ProgressDataClass = ProgressDataVersions[^1];

    /// <summary>The best scores the legacy settings file holds: the first versions' eight, in their order.</summary>
    internal static readonly BestScoreEntry[] LegacyScores = GameModes.StoredBestScores.Take(GameData.FirstVersionScores).ToArray();

    internal static readonly NrbfClassInfo GameDataClass = new(nameof(GameData),
        [
            (nameof(GameData.isHex), Boolean),
            (nameof(GameData.isRated), Boolean),
            (nameof(GameData.isAdmobEnable), Boolean),
            .. LegacyScores.Select(score => (score.Key, Int32)),
            (nameof(GameData.isDayMode), Boolean),
            (nameof(GameData.currentSkinIndex), Int32),
            (nameof(GameData.isSoundOff), Boolean),
            (nameof(GameData.isMusicOff), Boolean),
        ]);

    /// <summary>Everything a save file may hold, with the progress container in the layouts given.</summary>
    internal static NrbfSchema SchemaWith(IEnumerable<NrbfClassInfo> progressLayouts) => new(
        [GameDataClass, .. progressLayouts, GameProgressQuadrixClass, TileDataClass, BlockDataClass],
        [TileGrid, BlockArray, ShapeMatrix]);

    /// <summary>Everything a save file may hold.</summary>
    internal static readonly NrbfSchema Schema = SchemaWith(ProgressDataVersions);

    public static byte[] Encode(ProgressData progress) => SaveEncoder.ForThisThread.Encode(progress).ToArray();

    /// <summary>The legacy settings file's form of a record. The game only reads such files.</summary>
    public static byte[] Encode(GameData data) => SaveEncoder.ForThisThread.Encode(data).ToArray();

    /// <summary>Bytes to a record; <c>damaged</c> tells that some of what the bytes held was lost.</summary>
    public delegate T? Decode<T>(byte[] bytes, out bool damaged) where T : class;

    /// <summary>The container a progress file holds, with every snapshot that reads whole; null when the bytes hold none.</summary>
    public static ProgressData? DecodeProgress(byte[] bytes) => DecodeProgress(bytes, out _);

    /// <inheritdoc cref="DecodeProgress(byte[])"/>
    public static ProgressData? DecodeProgress(byte[] bytes, out bool damaged) => DecodeProgress(bytes, out damaged, Schema);

    /// <inheritdoc cref="DecodeProgress(byte[])"/>
    internal static ProgressData? DecodeProgress(byte[] bytes, out bool damaged, NrbfSchema schema)
    {
        damaged = true;
        if (ReadRoot(bytes, ProgressDataClass, schema) is not var (message, root)) return null;
        var decoder = new Decoder(message);
        var container = decoder.Container(root);
        damaged = !message.IsWhole || decoder.DroppedAny;
        return container;
    }

    /// <summary>The record a legacy settings file holds, every lost member at its default; null when the bytes hold none.</summary>
    public static GameData? DecodeGameData(byte[] bytes) => DecodeGameData(bytes, out _);

    /// <inheritdoc cref="DecodeGameData(byte[])"/>
    public static GameData? DecodeGameData(byte[] bytes, out bool damaged)
    {
        damaged = true;
        if (ReadRoot(bytes, GameDataClass, Schema) is not var (message, root)) return null;
        damaged = !message.IsWhole;
        return new Decoder(message).Settings(root);
    }

    /// <summary>
    /// What the file at <paramref name="path"/> holds, decoded by <paramref name="decode"/>; a fresh record
    /// when the file is missing, too large, unreadable or not of that kind. A file that cannot be read, or
    /// only in part, is kept as NAME.bad first (one warning names it). Nothing of a bad file escapes.
    /// </summary>
    public static T ReadFileOrDefault<T>(string path, Decode<T> decode, string what) where T : class, new()
    {
        AtomicFile.RemoveStaleTemporaries(path);
        string? trouble = null;
        T? result = null;
        try
        {
            AtomicFile.ReadResult read = AtomicFile.Read(path, MaxFileBytes);
            switch (read.Outcome)
            {
                case AtomicFile.ReadOutcome.Missing:
                    return new T();
                case AtomicFile.ReadOutcome.NotAFile:
                    // Never opened, never copied: the first save puts a file of ours in its place.
                    SaveContext.Log?.Warning($"The file {path} ({what}) {read.Trouble(MaxFileBytes)}; the game starts without it.");
                    return new T();
                case AtomicFile.ReadOutcome.Read:
                    result = decode(read.Bytes!, out bool damaged);
                    if (result is null) trouble = "cannot be read";
                    else if (damaged) trouble = "is damaged (what still reads whole is used)";
                    break;
                default:
                    trouble = read.Trouble(MaxFileBytes);
                    break;
            }
        }
        catch (Exception e)
        {
            SaveContext.Log?.Exception(e, "Reading " + what + " from " + path);
            trouble = "could not be read (" + e.Message + ")";
            result = null;
        }
        if (trouble is not null) DamagedFile.KeepAndReport(path, what, trouble, SaveContext.Log);
        return result ?? new T();
    }

    /// <summary>The message and its root object when the root is of class <paramref name="expected"/> (in any of its layouts).</summary>
    private static (NrbfMessage, NrbfClassObject)? ReadRoot(byte[] bytes, NrbfClassInfo expected, NrbfSchema schema) =>
        NrbfReader.Read(bytes, schema) is { Root: NrbfClassObject root } message && root.Info.Name == expected.Name ? (message, root) : null;

    /// <summary>
    /// Graph to records. The reader has checked that every reference has its declared type and that there are
    /// no cycles; a node referred to several times becomes one shared record, as the old reader made it. Of a
    /// damaged message only what is intact is used: a snapshot that lost anything is left out whole (a game
    /// resumed with part of its board would be a game the player never had), a settings member that is lost
    /// keeps its default. A tray piece without a filled cell could never be placed nor leave the tray, so it
    /// is left out too.
    /// </summary>
    private sealed class Decoder(NrbfMessage message)
    {
        private static readonly GameData Defaults = new();

        private readonly Dictionary<NrbfObject, object> made = new(ReferenceEqualityComparer.Instance);

        /// <summary>Something the file held was left out (a lost snapshot or an unusable piece).</summary>
        public bool DroppedAny { get; private set; }

        public ProgressData Container(NrbfClassObject c)
        {
            var container = new ProgressData();
            foreach (SaveSlotEntry slot in GameModes.StoredSlots) container.Slot(slot) = Slot(c, slot.Member);
            return container;
        }

        public GameData Settings(NrbfClassObject c)
        {
            var data = new GameData
            {
                isHex = Flag(c, nameof(GameData.isHex), Defaults.isHex),
                isRated = Flag(c, nameof(GameData.isRated), Defaults.isRated),
                isAdmobEnable = Flag(c, nameof(GameData.isAdmobEnable), Defaults.isAdmobEnable),
                isDayMode = Flag(c, nameof(GameData.isDayMode), Defaults.isDayMode),
                currentSkinIndex = Number(c, nameof(GameData.currentSkinIndex), Defaults.currentSkinIndex),
                isSoundOff = Flag(c, nameof(GameData.isSoundOff), Defaults.isSoundOff),
                isMusicOff = Flag(c, nameof(GameData.isMusicOff), Defaults.isMusicOff),
            };
            foreach (BestScoreEntry score in LegacyScores) data.BestScore(score) = Number(c, score.Key, Defaults.BestScore(score));
            return data;
        }

        private int Number(NrbfClassObject c, string member, int fallback) =>
            message.IsLost(c, c.Info.IndexOf(member)) ? fallback : c[member].Number;

        private bool Flag(NrbfClassObject c, string member, bool fallback) =>
            message.IsLost(c, c.Info.IndexOf(member)) ? fallback : c[member].AsBoolean;

        /// <summary>A slot's snapshot when it reads whole; null when it is empty or lost anything.</summary>
        private GameProgressQuadrix? Slot(NrbfClassObject c, string member)
        {
            // A file from before the slot was added has no such member: the slot is empty.
            if (!c.Info.Has(member)) return null;
            var value = c[member];
            bool lost = message.IsLost(c, c.Info.IndexOf(member));
            if (!lost && value.Object is null) return null;
            if (lost || !message.IsIntact(value.Object!))
            {
                DroppedAny = true;
                return null;
            }
            return Record(value, Snapshot);
        }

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

        /// <summary>The tray's pieces; an empty entry (which the game never writes) and a piece without a filled cell are left out.</summary>
        private BlockData[] Blocks(NrbfObject node)
        {
            var pieces = ((NrbfArrayObject)node).Elements.Select(value => Record(value, Block)).OfType<BlockData>().ToArray();
            var usable = pieces.Where(piece => piece.matrix is { } shape && BlockData.HasFilledCell(shape)).ToArray();
            if (usable.Length != pieces.Length) DroppedAny = true;
            return usable;
        }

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
                // The game writes 1 and 0; any other number is read as what the piece would show (filled above 0),
                // so that the fit test and the tiles drawn never disagree.
                matrix = Record(c[nameof(BlockData.matrix)], shape => Grid(shape, value => value.Number > 0 ? 1 : 0)),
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
