using Tessera.Game.Boards;
using Tessera.Game.Pieces;
using Tessera.Game.Rules;
using Tessera.Game.Modes;

namespace Tessera.Game.Save;

/// <summary>
/// Writes the progress container and the settings record as the old serialiser laid them out, record by
/// record from the game's own objects:
/// <list type="bullet">
/// <item>ids are handed out in the order objects are first met (the root is 1, the library 2), and objects
/// are written one after another in that order, so a member refers to an object written later;</item>
/// <item>the first object of a class describes the class, later ones refer to that description;</item>
/// <item>an object met twice (a shape two pieces share, as files of earlier versions hold) is written once
/// and referred to;</item>
/// <item>empty places of the tray are written as runs, empty board cells one by one.</item>
/// </list>
/// Objects wait in a queue of the game's records until their turn; a tile notes its own id, and the few
/// other objects are looked up among those already met, so a save needs neither a lookup table nor an
/// intermediate tree. One encoder per thread, reused: a save allocates nothing here.
/// </summary>
internal sealed class SaveEncoder
{
    private const int RootId = 1;
    private const int LibraryId = 2;

    private static readonly byte[] Library = NrbfWriter.Prepare(w =>
    {
        w.Write((byte)NrbfRecordType.BinaryLibrary);
        w.Write(LibraryId);
        w.Write(SaveFileFormat.LibraryName);
    });

    private static readonly byte[] ProgressDataDescription = NrbfWriter.Describe(SaveFileFormat.ProgressDataClass, LibraryId);
    private static readonly byte[] GameDataDescription = NrbfWriter.Describe(SaveFileFormat.GameDataClass, LibraryId);
    private static readonly byte[] SnapshotDescription = NrbfWriter.Describe(SaveFileFormat.GameProgressQuadrixClass, LibraryId);
    private static readonly byte[] TileDescription = NrbfWriter.Describe(SaveFileFormat.TileDataClass, LibraryId);
    private static readonly byte[] BlockDescription = NrbfWriter.Describe(SaveFileFormat.BlockDataClass, LibraryId);
    private static readonly byte[] TileElement = NrbfWriter.DescribeElement(SaveFileFormat.TileGrid.Element, LibraryId);
    private static readonly byte[] BlockElement = NrbfWriter.DescribeElement(SaveFileFormat.BlockArray.Element, LibraryId);
    private static readonly byte[] IntElement = NrbfWriter.DescribeElement(SaveFileFormat.ShapeMatrix.Element, LibraryId);

    /// <summary>The container's slots in the order of its members.</summary>
    private static readonly SaveSlotEntry[] Slots = GameModes.StoredSlots.ToArray();

    // One encoder's scratch buffers per thread, whichever host it saves for: nothing of a host stays in them.
    [ThreadStatic]
    private static SaveEncoder? forThisThread;

    /// <summary>
    /// Tells one message from the next, for the ids tiles note on themselves; process-wide, as it only has to
    /// differ from the last one.
    /// </summary>
    private static int lastMessage;

    private readonly NrbfWriter output = new();

    /// <summary>Objects met and not yet written, in the order of their ids from 3 on.</summary>
    private readonly List<object> queue = new(256);

    /// <summary>Objects other than tiles already met in this message, with their ids.</summary>
    private readonly List<(object Record, int Id)> met = new(64);

    private int message;
    private int snapshotClass, tileClass, blockClass;

    public static SaveEncoder ForThisThread => forThisThread ??= new SaveEncoder();

    /// <summary>Back to the state at process start, for this thread (tests).</summary>
    internal static void ResetStatics()
    {
        forThisThread = null;
        lastMessage = 0;
    }

    /// <summary>The message for the container; valid until this thread encodes again.</summary>
    public ReadOnlySpan<byte> Encode(ProgressData p)
    {
        Begin();
        output.Bytes(ProgressDataDescription);
        for (int i = 0; i < Slots.Length; i++) Member(p.Slot(Slots[i]));

        // Writing an object may queue more: the queue grows while it is walked.
        for (int i = 0; i < queue.Count; i++)
        {
            int id = i + LibraryId + 1;
            switch (queue[i])
            {
                case GameProgressQuadrix s: Snapshot(s, id); break;
                case TileData?[,] grid: Grid(grid, id); break;
                case BlockData[] tray: Tray(tray, id); break;
                case TileData t: Tile(t, id); break;
                case BlockData b: Block(b, id); break;
                case int[,] shape: Shape(shape, id); break;
            }
        }
        output.End();
        return output.Written;
    }

    /// <summary>The message for the settings record (the legacy settings file's form).</summary>
    public ReadOnlySpan<byte> Encode(GameData d)
    {
        Begin();
        output.Bytes(GameDataDescription);
        output.Boolean(d.isHex);
        output.Boolean(d.isRated);
        output.Boolean(d.isAdmobEnable);
        for (int i = 0; i < SaveFileFormat.LegacyScores.Length; i++) output.Int32(d.BestScore(SaveFileFormat.LegacyScores[i]));
        output.Boolean(d.isDayMode);
        output.Int32(d.currentSkinIndex);
        output.Boolean(d.isSoundOff);
        output.Boolean(d.isMusicOff);
        output.End();
        return output.Written;
    }

    /// <summary>The header, the library and the root's record up to its description (both roots are classes).</summary>
    private void Begin()
    {
        message = Interlocked.Increment(ref lastMessage);
        queue.Clear();
        met.Clear();
        snapshotClass = tileClass = blockClass = 0;
        output.Begin(RootId);
        output.Bytes(Library);
        output.Record(NrbfRecordType.ClassWithMembersAndTypes);
        output.Int32(RootId);
    }

    private void Snapshot(GameProgressQuadrix s, int id)
    {
        ClassRecord(ref snapshotClass, id, SnapshotDescription);
        Member(s.matrix);
        Member(s.blockList);
        output.Int32(s.pointsScored);
        output.Int32(s.bombGenerateCount);
    }

    /// <summary>The board, column by column as .NET lays out [x, y]; each empty cell is its own null.</summary>
    private void Grid(TileData?[,] grid, int id)
    {
        int width = grid.GetLength(0), height = grid.GetLength(1);
        ArrayHeader(id, NrbfArrayKind.Rectangular, TileElement, width, height);
        for (int x = 0; x < width; x++)
        {
            for (int y = 0; y < height; y++)
            {
                if (grid[x, y] is { } tile) output.Reference(IdOf(tile));
                else output.Null();
            }
        }
    }

    private void Tray(BlockData[] tray, int id)
    {
        ArrayHeader(id, NrbfArrayKind.Single, BlockElement, tray.Length);
        int nulls = 0;
        foreach (BlockData? block in tray)
        {
            if (block is null)
            {
                nulls++;
                continue;
            }
            output.Nulls(nulls);
            nulls = 0;
            output.Reference(IdOf(block));
        }
        output.Nulls(nulls);
    }

    private void Tile(TileData t, int id)
    {
        ClassRecord(ref tileClass, id, TileDescription);
        output.Int32(t.shapeColorName);
        output.Int32(t.bombCount);
        output.Int32(t.dotCount);
        output.Boolean(t.IsStar);
    }

    private void Block(BlockData b, int id)
    {
        ClassRecord(ref blockClass, id, BlockDescription);
        Member(b.matrix);
        output.Int32(b.blockColor);
    }

    private void Shape(int[,] shape, int id)
    {
        int width = shape.GetLength(0), height = shape.GetLength(1);
        ArrayHeader(id, NrbfArrayKind.Rectangular, IntElement, width, height);
        foreach (int cell in shape) output.Int32(cell);
    }

    private void ArrayHeader(int id, NrbfArrayKind kind, byte[] element, params ReadOnlySpan<int> lengths)
    {
        output.Record(NrbfRecordType.BinaryArray);
        output.Int32(id);
        output.Byte((byte)kind);
        output.Int32(lengths.Length);
        foreach (int length in lengths) output.Int32(length);
        output.Bytes(element);
    }

    /// <summary>The first object of a class describes it; the others refer to the first's id.</summary>
    private void ClassRecord(ref int describedBy, int id, byte[] description)
    {
        if (describedBy != 0)
        {
            output.Record(NrbfRecordType.ClassWithId);
            output.Int32(id);
            output.Int32(describedBy);
            return;
        }
        describedBy = id;
        output.Record(NrbfRecordType.ClassWithMembersAndTypes);
        output.Int32(id);
        output.Bytes(description);
    }

    private void Member(object? record)
    {
        if (record is null) output.Null();
        else output.Reference(IdOf(record));
    }

    /// <summary>The id of a record: the one it was given when first met, or the next one, queuing it.</summary>
    private int IdOf(object record)
    {
        if (record is TileData tile)
        {
            if (tile.savedInMessage == message) return tile.savedAsId;
            tile.savedInMessage = message;
            return tile.savedAsId = Queue(tile);
        }
        foreach (var (known, id) in met)
        {
            if (ReferenceEquals(known, record)) return id;
        }
        int next = Queue(record);
        met.Add((record, next));
        return next;
    }

    private int Queue(object record)
    {
        queue.Add(record);
        return queue.Count + LibraryId;
    }
}
