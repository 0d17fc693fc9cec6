using Tessera.Game.Boards;
using Tessera.Game.Pieces;
using Tessera.Game.Play;
using Tessera.Game.Save;

using static Tessera.Game.Tests.NrbfFixture;
using Tessera.Game.Modes;

namespace Tessera.Game.Tests;

[Collection(Serial.Name)]
public class SaveFileFormatTests
{
    public static TheoryData<string, ProgressData> Containers()
    {
        var data = new TheoryData<string, ProgressData>
        {
            { "empty container", new ProgressData() },
            { "all five slots full", SaveSamples.FullContainer() },
            { "empty board of 7, no tray", new ProgressData { progressDoubleCross = new GameProgressQuadrix { matrix = new TileData?[7, 7], blockList = [] } } },
            { "full board of 10", new ProgressData { progressClassic = FullBoard(10) } },
            { "snapshot without board or tray", new ProgressData { progressHard = new GameProgressQuadrix { pointsScored = -5, bombGenerateCount = int.MaxValue } } },
            { "shapes turned both ways", new ProgressData { progressRotate = new GameProgressQuadrix
                {
                    matrix = new TileData?[10, 10],
                    blockList = [new BlockData { matrix = SaveSamples.LShape(), blockColor = 1 }, new BlockData { matrix = SaveSamples.LShapeTurned(), blockColor = 4 }],
                } } },
        };
        for (int tray = 0; tray <= 3; tray++)
            data.Add($"board of 10 with {tray} pieces", new ProgressData { progressBomb = SaveSamples.Snapshot(10, tray, seed: 10 + tray) });
        return data;
    }

    [Theory]
    [MemberData(nameof(Containers))]
    public void Every_value_survives_writing_and_reading(string name, ProgressData container)
    {
        var read = SaveFileFormat.DecodeProgress(SaveFileFormat.Encode(container));

        Assert.NotNull(read);
        Assert.Equal(SaveSamples.Describe(container), SaveSamples.Describe(read));
        _ = name;
    }

    [Theory]
    [MemberData(nameof(Containers))]
    public void Microsofts_decoder_reads_our_files_as_the_same_classes_members_and_values(string name, ProgressData container)
    {
        var read = NrbfOracle.Progress(SaveFileFormat.Encode(container), SaveFileFormat.LibraryName);

        Assert.Equal(SaveSamples.Describe(container), SaveSamples.Describe(read));
        _ = name;
    }

    [Fact]
    public void The_old_serialisers_file_reads_whatever_library_it_names()
    {
        var read = SaveFileFormat.DecodeProgress(OldLayout(OldLibrary));

        Assert.NotNull(read);
        Assert.Equal(SaveSamples.Describe(OldLayoutContainer()), SaveSamples.Describe(read));
        // The old reader gave a matrix referred to twice to both pieces.
        Assert.Same(read.progressClassic!.blockList![0].matrix, read.progressClassic.blockList[1].matrix);
    }

    [Fact]
    public void The_hand_built_old_file_is_what_Microsofts_decoder_reads_too()
    {
        var read = NrbfOracle.Progress(OldLayout(OldLibrary), OldLibrary);

        Assert.Equal(SaveSamples.Describe(OldLayoutContainer()), SaveSamples.Describe(read));
    }

    [Fact]
    public void We_write_byte_for_byte_what_the_old_serialiser_wrote_under_our_library_name()
    {
        Assert.Equal(OldLayout(SaveFileFormat.LibraryName), SaveFileFormat.Encode(OldLayoutContainer()));
    }

    [Fact]
    public void A_full_file_of_the_old_serialiser_reads_as_it_was_written()
    {
        var read = SaveFileFormat.DecodeProgress(OldSerialiserFiles.FullContainer);

        Assert.NotNull(read);
        Assert.Equal(SaveSamples.Describe(SaveSamples.FullContainer()), SaveSamples.Describe(read));
    }

    [Fact]
    public void We_write_a_full_container_as_the_old_serialiser_did_but_for_the_library_name()
    {
        var ours = SaveFileFormat.Encode(SaveSamples.FullContainer());

        Assert.Equal(OldSerialiserFiles.FullContainer, ReplaceLibrary(ours, SaveFileFormat.LibraryName, OldLibrary));
    }

    [Fact]
    public void Records_two_places_share_are_written_once_and_read_back_shared()
    {
        var tile = new TileData { shapeColorName = 5, IsStar = true };
        var shape = SaveSamples.LShape();
        var snapshot = new GameProgressQuadrix
        {
            matrix = new TileData?[2, 2] { { tile, null }, { null, tile } },
            blockList = [new BlockData { matrix = shape, blockColor = 1 }, new BlockData { matrix = shape, blockColor = 2 }],
            pointsScored = 40,
        };
        var container = new ProgressData { progressClassic = snapshot, progressHard = snapshot };

        var bytes = SaveFileFormat.Encode(container);
        var read = SaveFileFormat.DecodeProgress(bytes)!;

        Assert.Same(read.progressClassic, read.progressHard);
        var grid = read.progressClassic!.matrix!;
        Assert.Same(grid[0, 0], grid[1, 1]);
        Assert.Same(read.progressClassic.blockList![0].matrix, read.progressClassic.blockList[1].matrix);
        Assert.Equal(SaveSamples.Describe(container), SaveSamples.Describe(NrbfOracle.Progress(bytes, SaveFileFormat.LibraryName)));
        // Written twice over, the same records give the same bytes: nothing of one save leaks into the next.
        Assert.Equal(bytes, SaveFileFormat.Encode(container));
    }

    [Fact]
    public void Runs_of_empty_cells_and_objects_written_before_their_references_read()
    {
        const int lib = 7;
        var bytes = new NrbfFixture()
            .Header(rootId: 20)
            .Library(lib, "Some.Other.Library")
            // A tile and a shape written before anything refers to them.
            .TileDataClass(31, lib).Tile(2, 9, 3, false)
            .RectangularOf(40, 1, 1, IntElement).Int32(1)
            .ProgressDataClass(20, lib).Null().Null().Null().Null().Ref(21)
            .GameProgressQuadrixClass(21, lib).Ref(22).Ref(23).Int32(77).Int32(1)
            // 20 by 20 cells: 399 empty in two runs, one tile.
            .RectangularOf(22, 20, 20, TileElement(lib)).NullsMany(300).Ref(31).Nulls256(99)
            // Two empty tray places, then a piece.
            .SingleOf(23, 3, BlockElement(lib)).Nulls256(2).Ref(24)
            .BlockDataClass(24, lib).Ref(40).Int32(1)
            .End().ToArray();

        var snapshot = SaveFileFormat.DecodeProgress(bytes)?.progressDoubleCross;

        Assert.NotNull(snapshot);
        var grid = snapshot.matrix!;
        Assert.Equal((20, 20), (grid.GetLength(0), grid.GetLength(1)));
        Assert.Equal([(15, 0)], Filled(grid));
        var tile = grid[15, 0]!;
        Assert.Equal((2, 9, 3, false), (tile.shapeColorName, tile.bombCount, tile.dotCount, tile.IsStar));
        Assert.Equal(77, snapshot.pointsScored);
        // The empty tray places are left out.
        var tray = snapshot.blockList!;
        Assert.Equal([1], tray.Select(b => b.blockColor));
        Assert.Equal(new int[1, 1] { { 1 } }, tray[0].matrix);
    }

    [Fact]
    public void Empty_places_of_a_single_array_are_written_as_runs_and_cells_one_by_one()
    {
        var piece = new BlockData { matrix = new int[1, 1] { { 1 } } };
        var container = new ProgressData
        {
            progressClassic = new GameProgressQuadrix { matrix = new TileData?[2, 2], blockList = [null!, null!, piece] },
        };

        var bytes = SaveFileFormat.Encode(container);

        // Ids: the container 1, the library 2, the snapshot 3, its board 4, its tray 5, the piece 6.
        var grid = new NrbfFixture().RectangularOf(4, 2, 2, TileElement(2)).Null().Null().Null().Null().ToArray();
        var tray = new NrbfFixture().SingleOf(5, 3, BlockElement(2)).Nulls256(2).Ref(6).ToArray();
        Assert.True(Contains(bytes, grid));
        Assert.True(Contains(bytes, tray));
        var oracle = NrbfOracle.Decode(bytes).GetClassRecord("progressClassic")!.GetArrayRecord("blockList")!;
        Assert.Equal([3], oracle.Lengths.ToArray());
    }

    [Fact]
    public void The_legacy_settings_file_reads_all_fifteen_members()
    {
        var read = SaveFileFormat.DecodeGameData(LegacySettings(OldLibrary));

        Assert.NotNull(read);
        Assert.Equal(SaveSamples.Describe(LegacySettingsRecord()), SaveSamples.Describe(read));
    }

    [Fact]
    public void The_settings_record_is_written_as_the_old_serialiser_wrote_it()
    {
        var bytes = SaveFileFormat.Encode(LegacySettingsRecord());

        Assert.Equal(LegacySettings(SaveFileFormat.LibraryName), bytes);
        Assert.Equal(SaveSamples.Describe(LegacySettingsRecord()), SaveSamples.Describe(NrbfOracle.Settings(bytes, SaveFileFormat.LibraryName)));
    }

    [Fact]
    public void A_file_of_one_kind_is_not_read_as_the_other()
    {
        Assert.Null(SaveFileFormat.DecodeGameData(SaveFileFormat.Encode(SaveSamples.FullContainer())));
        Assert.Null(SaveFileFormat.DecodeProgress(SaveFileFormat.Encode(new GameData())));
    }

    /// <summary>A legacy settings file as the old serialiser wrote it: one class record, fifteen primitives.</summary>
    internal static byte[] LegacySettings(string library) => new NrbfFixture()
        .Header()
        .Library(2, library)
        .GameDataClass(1, 2)
        .Bool(true).Bool(true).Bool(false)
        .Int32(1).Int32(2).Int32(3).Int32(4).Int32(5).Int32(6).Int32(7).Int32(8)
        .Bool(true).Int32(3).Bool(true).Bool(false)
        .End().ToArray();

    internal static GameData LegacySettingsRecord() => new()
    {
        isHex = true, isRated = true, isAdmobEnable = false,
        bestScored = 1, bestScoredBomb = 2, bestScoredHard = 3, bestScoredRotate = 4,
        bestScoredDoubleCross = 5, bestScoredHex = 6, bestScoredBombHex = 7, bestScoredRotateHex = 8,
        isDayMode = true, currentSkinIndex = 3, isSoundOff = true, isMusicOff = false,
    };

    /// <summary>
    /// What the old serialiser wrote for <see cref="OldLayoutContainer"/>: ids in the order objects are met,
    /// each object after the one that refers to it, the second snapshot, tile and piece by class id, every
    /// empty board cell as its own null, and the shape both pieces share written once.
    /// </summary>
    internal static byte[] OldLayout(string library)
    {
        const int lib = 2;
        return new NrbfFixture()
            .Header(rootId: 1)
            .Library(lib, library)
            .ProgressDataClass(1, lib).Ref(3).Null().Null().Ref(4).Null()
            .GameProgressQuadrixClass(3, lib).Ref(5).Ref(6).Int32(120).Int32(3)
            .ClassWithId(4, 3).Ref(7).Ref(8).Int32(0).Int32(0)
            .RectangularOf(5, 2, 2, TileElement(lib)).Ref(9).Null().Null().Ref(10)
            .SingleOf(6, 2, BlockElement(lib)).Ref(11).Ref(12)
            .RectangularOf(7, 1, 1, TileElement(lib)).Null()
            .SingleOf(8, 0, BlockElement(lib))
            .TileDataClass(9, lib).Tile(4, 0, 1, true)
            .ClassWithId(10, 9).Tile(7, 5, 0, false)
            .BlockDataClass(11, lib).Ref(13).Int32(2)
            .ClassWithId(12, 11).Ref(13).Int32(3)
            .RectangularOf(13, 1, 2, IntElement).Int32(1).Int32(1)
            .End().ToArray();
    }

    internal static ProgressData OldLayoutContainer()
    {
        var bar = new int[1, 2] { { 1, 1 } };
        return new ProgressData
        {
            progressClassic = new GameProgressQuadrix
            {
                matrix = new TileData?[2, 2]
                {
                    { new TileData { shapeColorName = 4, dotCount = 1, IsStar = true }, null },
                    { null, new TileData { shapeColorName = 7, bombCount = 5 } },
                },
                blockList = [new BlockData { matrix = bar, blockColor = 2 }, new BlockData { matrix = bar, blockColor = 3 }],
                pointsScored = 120,
                bombGenerateCount = 3,
            },
            progressRotate = new GameProgressQuadrix { matrix = new TileData?[1, 1], blockList = [] },
        };
    }

    private static GameProgressQuadrix FullBoard(int size)
    {
        var grid = new TileData?[size, size];
        for (int x = 0; x < size; x++)
            for (int y = 0; y < size; y++)
                grid[x, y] = new TileData { shapeColorName = (x + y) % 9, bombCount = x, dotCount = y % 4, IsStar = x == y };
        return new GameProgressQuadrix { matrix = grid, blockList = [new BlockData { matrix = SaveSamples.LShape() }], pointsScored = 999_999 };
    }

    private static List<(int X, int Y)> Filled(TileData?[,] grid)
    {
        var cells = new List<(int, int)>();
        for (int x = 0; x < grid.GetLength(0); x++)
            for (int y = 0; y < grid.GetLength(1); y++)
                if (grid[x, y] is not null) cells.Add((x, y));
        return cells;
    }

    private static byte[] ReplaceLibrary(byte[] bytes, string from, string to)
    {
        byte[] old = new NrbfFixture().Text(from).ToArray(), replacement = new NrbfFixture().Text(to).ToArray();
        int at = bytes.AsSpan().IndexOf(old);
        return [.. bytes[..at], .. replacement, .. bytes[(at + old.Length)..]];
    }

    private static bool Contains(byte[] bytes, byte[] part) => bytes.AsSpan().IndexOf(part) >= 0;

    [Fact]
    public void A_progress_file_from_before_a_slot_was_added_reads_with_that_slot_empty()
    {
        // As if DoubleCross's slot had come after the first versions: their files hold four slots.
        const int lib = 2;
        byte[] fourSlots = new NrbfFixture().Header().Library(lib, OldLibrary)
            .ClassWithMembersAndTypes(1, "ProgressData", lib,
                GameClass("progressClassic", "GameProgressQuadrix", lib), GameClass("progressBomb", "GameProgressQuadrix", lib),
                GameClass("progressHard", "GameProgressQuadrix", lib), GameClass("progressRotate", "GameProgressQuadrix", lib))
            .Ref(3).Null().Null().Null()
            .GameProgressQuadrixClass(3, lib).Null().Null().Int32(1234).Int32(2)
            .End().ToArray();
        NrbfSchema laterVersion = SaveFileFormat.SchemaWith(SaveFileFormat.ProgressDataLayouts(GameModes.StoredSlots, 4));

        ProgressData? read = SaveFileFormat.DecodeProgress(fourSlots, out bool damaged, laterVersion);

        Assert.False(damaged);
        Assert.Equal(1234, read!.progressClassic!.pointsScored);
        Assert.Null(read.progressDoubleCross);
        // The game itself has no four-slot layout: such a file is not one of its own.
        Assert.Null(SaveFileFormat.DecodeProgress(fourSlots));
    }
}
