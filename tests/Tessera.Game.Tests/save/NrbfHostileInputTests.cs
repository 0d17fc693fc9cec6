using Tessera.Game.Boards;
using Tessera.Game.Save;

using static Tessera.Game.Tests.NrbfFixture;

namespace Tessera.Game.Tests;

/// <summary>
/// Damaged and crafted files: each gives up no saved game it does not hold whole, is known as damaged (so it
/// is kept aside), and costs no exception and no large allocation.
/// </summary>
[Collection(Serial.Name)]
public class NrbfHostileInputTests
{
    /// <summary>A reader that builds what a file claims would allocate gigabytes; what we allow is far below.</summary>
    private const long AllocationLimit = 4 << 20;

    private const int Lib = 2;

    public static TheoryData<string, byte[]> CraftedFiles() => new()
    {
        { "no bytes", [] },
        { "version 2.0", new NrbfFixture().Bytes(0).Int32(1).Int32(-1).Int32(2).Int32(0).End().ToArray() },
        { "no message end", Progress(f => f.ProgressDataClass(1, Lib).Null().Null().Null().Null().Null()).SkipLast(1).ToArray() },
        { "string claiming 2 GB", new NrbfFixture().Header().Bytes(12).Int32(Lib).Bytes(0xFF, 0xFF, 0xFF, 0xFF, 0x07).End().ToArray() },
        { "string length of six bytes", new NrbfFixture().Header().Bytes(12).Int32(Lib).Bytes(0x80, 0x80, 0x80, 0x80, 0x80, 0x01).End().ToArray() },
        { "class claiming 2^31 members", new NrbfFixture().Header().Library(Lib, OldLibrary).Bytes(5).Int32(1).Text("ProgressData").Int32(int.MaxValue).End().ToArray() },
        { "array claiming 2^31 cells", Snapshot(f => f.RectangularOf(5, int.MaxValue, int.MaxValue, TileElement(Lib)).NullsMany(int.MaxValue)) },
        { "array of negative length", Snapshot(f => f.SingleOf(5, -1, BlockElement(Lib))) },
        { "board larger than any board", Snapshot(f => f.RectangularOf(5, 65, 1, TileElement(Lib)).NullsMany(65)) },
        { "primitive array longer than the file", Piece(f => f.RectangularOf(9, 64, 64, IntElement).Int32(1)) },
        { "null run longer than its array", Snapshot(f => f.RectangularOf(5, 2, 2, TileElement(Lib)).Nulls256(5)) },
        { "null run of zero", Snapshot(f => f.RectangularOf(5, 1, 1, TileElement(Lib)).Nulls256(0).Null()) },
        { "null run in a class member", Progress(f => f.ProgressDataClass(1, Lib).Nulls256(5)) },
        { "reference to a missing object", Progress(f => f.ProgressDataClass(1, Lib).Ref(99).Null().Null().Null().Null()) },
        { "root that is not there", new NrbfFixture().Header(rootId: 5).Library(Lib, OldLibrary).ProgressDataClass(1, Lib).Null().Null().Null().Null().Null().End().ToArray() },
        { "snapshot referring back to its container", Progress(f => f.ProgressDataClass(1, Lib).Ref(3).Null().Null().Null().Null()
            .GameProgressQuadrixClass(3, Lib).Ref(1).Null().Int32(0).Int32(0)) },
        { "reference to an object of another class", Progress(f => f.ProgressDataClass(1, Lib).Ref(3).Null().Null().Null().Null()
            .TileDataClass(3, Lib).Tile(1, 0, 0, false)) },
        { "the same id twice", Progress(f => f.ProgressDataClass(1, Lib).Ref(3).Null().Null().Null().Null()
            .GameProgressQuadrixClass(1, Lib).Null().Null().Int32(0).Int32(0)) },
        { "class id of no class", Progress(f => f.ClassWithId(1, 42).Null().Null().Null().Null().Null()) },
        { "library never named", new NrbfFixture().Header().ProgressDataClass(1, Lib).Null().Null().Null().Null().Null().End().ToArray() },
        { "foreign class", Progress(f => f.ClassWithMembersAndTypes(1, "System.Windows.Data.ObjectDataProvider", Lib, Str("MethodName")).ObjectString(3, "Start")) },
        { "our class with a member renamed", Progress(f => f.ClassWithMembersAndTypes(1, "ProgressData", Lib,
            GameClass("progressClassic", "GameProgressQuadrix", Lib), GameClass("progressBomb", "GameProgressQuadrix", Lib),
            GameClass("progressHard", "GameProgressQuadrix", Lib), GameClass("progressRotate", "GameProgressQuadrix", Lib),
            GameClass("progressEvil", "GameProgressQuadrix", Lib)).Null().Null().Null().Null().Null()) },
        { "our class with a member of another type", Progress(f => f.ClassWithMembersAndTypes(1, "TileData", Lib,
            Int("shapeColorName"), Int("bombCount"), Int("dotCount"), Str("IsStar")).Int32(0).Int32(0).Int32(0).ObjectString(3, "yes")) },
        { "runtime class record", Progress(f => f.Bytes(4).Int32(1).Text("System.Object").Int32(0)) },
        { "untyped class record", Progress(f => f.Bytes(3).Int32(1).Text("ProgressData").Int32(0).Int32(Lib)) },
        { "remoting call record", Progress(f => f.Bytes(21).Int32(0)) },
        { "jagged array", Snapshot(f => f.BinaryArray(5, 1, [1], TileElement(Lib)).Null()) },
        { "array with lower bounds", Snapshot(f => f.BinaryArray(5, 5, [1, 1], TileElement(Lib)).Int32(1).Int32(1).Null()) },
        { "array of a foreign class", Snapshot(f => f.RectangularOf(5, 1, 1, GameClass("", "System.Object", Lib)).Null()) },
        { "invalid UTF-8 in a name", new NrbfFixture().Header().Bytes(12).Int32(Lib).Bytes(2, 0xC3, 0x28).End().ToArray() },
    };

    [Theory]
    [MemberData(nameof(CraftedFiles))]
    public void A_crafted_file_reads_as_no_saved_games(string name, byte[] bytes)
    {
        long before = GC.GetAllocatedBytesForCurrentThread();
        var read = SaveFileFormat.DecodeProgress(bytes, out bool damaged);
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;

        // Each fault is in the one snapshot there is, or above it: nothing may come of it.
        Assert.True(read is null || SaveSamples.Describe(read) == SaveSamples.Describe(new ProgressData()), name);
        Assert.True(damaged, name);
        Assert.True(allocated < AllocationLimit, $"{name}: {allocated} bytes allocated");
    }

    public static TheoryData<string, byte[]> ReadableBases() => new()
    {
        { "empty container", Progress(f => f.ProgressDataClass(1, Lib).Null().Null().Null().Null().Null()) },
        { "snapshot with a board", Snapshot(f => f.RectangularOf(5, 1, 1, TileElement(Lib)).Null()) },
        { "snapshot with a piece", Piece(f => f.RectangularOf(9, 1, 1, IntElement).Int32(1)) },
        { "one snapshot twice", Progress(f => f.ProgressDataClass(1, Lib).Ref(3).Null().Null().Ref(3).Null()
            .GameProgressQuadrixClass(3, Lib).Null().Null().Int32(0).Int32(0)) },
    };

    [Theory]
    [MemberData(nameof(ReadableBases))]
    public void The_crafted_files_are_built_on_readable_ones(string name, byte[] bytes)
    {
        // Each crafted file above is one of these with one fault; if these did not read, the theory would prove nothing.
        Assert.NotNull(SaveFileFormat.DecodeProgress(bytes, out bool damaged));
        Assert.False(damaged);
        _ = name;
    }

    [Fact]
    public void A_file_cut_short_at_any_length_keeps_only_snapshots_it_holds_whole()
    {
        var whole = SaveSamples.FullContainer();
        var bytes = SaveFileFormat.Encode(whole);
        string[] wholeSlots = Slots(whole);
        int kept = 0;

        for (int length = 0; length < bytes.Length; length++)
        {
            var read = SaveFileFormat.DecodeProgress(bytes[..length], out bool damaged);
            Assert.True(damaged, $"cut at {length}");
            if (read is null) continue;
            string[] slots = Slots(read);
            for (int i = 0; i < slots.Length; i++)
            {
                if (slots[i] == Slots(new ProgressData())[i]) continue;
                Assert.True(slots[i] == wholeSlots[i], $"cut at {length}: slot {i} is not the saved one");
                kept++;
            }
        }

        // The snapshots the file holds before its end are kept (the slots written first complete first).
        Assert.True(kept > 0, "no snapshot was ever kept from a cut file");
    }

    private static string[] Slots(ProgressData p) => SaveSamples.Describe(p).Split('\n', StringSplitOptions.RemoveEmptyEntries);

    [Fact]
    public void Thousands_of_random_mutations_of_a_valid_file_never_escape_as_an_exception()
    {
        var original = SaveFileFormat.Encode(SaveSamples.FullContainer());
        var random = new Random(20240601);
        int read = 0, refused = 0;

        for (int round = 0; round < 3000; round++)
        {
            var bytes = Mutate(original, random);
            long before = GC.GetAllocatedBytesForCurrentThread();
            var result = SaveFileFormat.DecodeProgress(bytes);
            long allocated = GC.GetAllocatedBytesForCurrentThread() - before;

            Assert.True(allocated < AllocationLimit, $"round {round}: {allocated} bytes allocated");
            if (result is null) refused++;
            else
            {
                read++;
                // Whatever reads is a container the game can use.
                _ = SaveSamples.Describe(result);
            }
        }

        // Both outcomes occur, so the mutations reach past the first records.
        Assert.True(read > 100, $"{read} read");
        Assert.True(refused > 100, $"{refused} refused");
    }

    private static byte[] Mutate(byte[] original, Random random)
    {
        var bytes = new List<byte>(original);
        int edits = random.Next(1, 4);
        for (int i = 0; i < edits && bytes.Count > 0; i++)
        {
            int at = random.Next(bytes.Count);
            switch (random.Next(6))
            {
                case 0: bytes[at] ^= (byte)(1 << random.Next(8)); break;
                case 1: bytes[at] = (byte)random.Next(256); break;
                case 2: bytes.RemoveAt(at); break;
                case 3: bytes.Insert(at, (byte)random.Next(256)); break;
                case 4: bytes.RemoveRange(at, bytes.Count - at); break;
                default:
                    // A whole number made extreme: lengths, counts and ids are the fields worth attacking.
                    int[] extremes = [0, -1, 1, 2, 63, 64, 65, 255, 256, int.MaxValue, int.MinValue];
                    var value = BitConverter.GetBytes(extremes[random.Next(extremes.Length)]);
                    for (int k = 0; k < 4 && at + k < bytes.Count; k++) bytes[at + k] = value[k];
                    break;
            }
        }
        return bytes.ToArray();
    }

    /// <summary>
    /// Files laid out otherwise than the game writes them, in ways the format allows (the format's own
    /// decoder reads them): they read whole, as that decoder reads them.
    /// </summary>
    public static TheoryData<string, byte[]> FilesTheFormatAllows() => new()
    {
        { "a tile naming its class by an earlier tile that named it in turn", Snapshot(f => f.RectangularOf(5, 1, 3, TileElement(Lib))
            .TileDataClass(10, Lib).Tile(1, 0, 0, false).ClassWithId(11, 10).Tile(2, 0, 1, true).ClassWithId(12, 11).Tile(3, 0, 0, false)) },
        { "a member declaring a damaged class name", Progress(f => f.ClassWithMembersAndTypes(1, "ProgressData", Lib,
                GameClass("progressClassic", "GameProgr\u00e9ssQuadrix", Lib), GameClass("progressBomb", "GameProgressQuadrix", Lib),
                GameClass("progressHard", "GameProgressQuadrix", Lib), GameClass("progressRotate", "GameProgressQuadrix", Lib),
                GameClass("progressDoubleCross", "GameProgressQuadrix", Lib)).Ref(3).Null().Null().Null().Null()
            .GameProgressQuadrixClass(3, Lib).Null().Null().Int32(10).Int32(0)) },
        { "a piece's shape declared as a damaged runtime class name", Progress(f => f
            .ProgressDataClass(1, Lib).Ref(3).Null().Null().Null().Null()
            .GameProgressQuadrixClass(3, Lib).Null().Ref(5).Int32(10).Int32(0)
            .SingleOf(5, 1, BlockElement(Lib)).Ref(7)
            .ClassWithMembersAndTypes(7, "BlockData", Lib, RuntimeClass("matrix", "System.Int3\u00b2[,]"), Int("blockColor")).Ref(9).Int32(1)
            .RectangularOf(9, 1, 1, IntElement).Int32(1)) },
    };

    [Theory]
    [MemberData(nameof(FilesTheFormatAllows))]
    public void A_file_the_format_allows_reads_whole_as_the_formats_own_decoder_reads_it(string name, byte[] bytes)
    {
        string library = NrbfOracle.Decode(bytes).TypeName.AssemblyName?.FullName ?? "";
        var read = SaveFileFormat.DecodeProgress(bytes, out bool damaged);

        Assert.NotNull(read);
        Assert.False(damaged, name);
        Assert.Equal(SaveSamples.Describe(NrbfOracle.Progress(bytes, library)), SaveSamples.Describe(read));
    }

    [Fact]
    public void Every_mutant_of_an_old_serialiser_file_that_the_formats_decoder_reads_gives_its_container_and_no_other_snapshot()
    {
        var original = OldSerialiserFiles.FullContainer;
        var random = new Random(7);
        int agreed = 0;
        for (int round = 0; round < 3000; round++)
        {
            var bytes = Mutate(original, random);
            ProgressData oracle;
            try { oracle = NrbfOracle.Progress(bytes, NrbfFixture.OldLibrary); }
            catch (Exception) { continue; } // the format's own decoder refuses it, or it is not a container of ours

            var read = SaveFileFormat.DecodeProgress(bytes, out _);

            Assert.True(read is not null, $"round {round}: refused");
            string[] ours = Slots(read), theirs = Slots(oracle), none = Slots(new ProgressData());
            // A slot is left out whole or kept as the decoder reads it (the game reads a shape's cells only as filled or not).
            for (int i = 0; i < ours.Length; i++)
                Assert.True(ours[i] == none[i] || ours[i] == theirs[i] || Filled(ours[i]) == Filled(theirs[i]), $"round {round}: slot {i}");
            agreed++;
        }
        Assert.True(agreed > 200, $"{agreed} mutants read by the format's decoder");
    }

    /// <summary>A snapshot's text with every shape cell as filled (1) or not (0).</summary>
    private static string Filled(string slot) => System.Text.RegularExpressions.Regex.Replace(slot, @"\[(\d+) ([^\]]*)\]",
        m => "[" + m.Groups[1].Value + " " + System.Text.RegularExpressions.Regex.Replace(m.Groups[2].Value, @"(?<=[:,|])-?\d+", v => int.Parse(v.Value) > 0 ? "1" : "0") + "]");

    /// <summary>A progress file: header, library, the records given, message end.</summary>
    private static byte[] Progress(Func<NrbfFixture, NrbfFixture> records) =>
        records(new NrbfFixture().Header().Library(Lib, OldLibrary)).End().ToArray();

    /// <summary>A progress file whose Classic snapshot (id 3) has the board given as record 5 and no tray.</summary>
    private static byte[] Snapshot(Func<NrbfFixture, NrbfFixture> board) => Progress(f => board(f
        .ProgressDataClass(1, Lib).Ref(3).Null().Null().Null().Null()
        .GameProgressQuadrixClass(3, Lib).Ref(5).Null().Int32(10).Int32(0)));

    /// <summary>A progress file whose Classic snapshot holds one piece (id 7) with the shape given as record 9.</summary>
    private static byte[] Piece(Func<NrbfFixture, NrbfFixture> shape) => Progress(f => shape(f
        .ProgressDataClass(1, Lib).Ref(3).Null().Null().Null().Null()
        .GameProgressQuadrixClass(3, Lib).Null().Ref(5).Int32(10).Int32(0)
        .SingleOf(5, 1, BlockElement(Lib)).Ref(7)
        .BlockDataClass(7, Lib).Ref(9).Int32(1)));
}
