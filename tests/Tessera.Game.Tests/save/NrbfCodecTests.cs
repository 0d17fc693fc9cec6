using System.Formats.Nrbf;
using Tessera.Game.Save;
using static Tessera.Game.Tests.NrbfFixture;

namespace Tessera.Game.Tests;

/// <summary>
/// The reader on a small schema of its own, for what the game's classes do not hold (strings, single arrays
/// of primitives) and what they cannot express (objects referring to their own kind).
/// </summary>
public class NrbfCodecTests
{
    private const string Library = "Notes, Version=1.0.0.0, Culture=neutral, PublicKeyToken=null";

    private static readonly NrbfArrayShape Numbers = new(NrbfType.Of(NrbfPrimitive.Int32), 1);

    private static readonly NrbfClassInfo Note = new("Note",
        ("text", NrbfType.String),
        ("values", Numbers.MemberType),
        ("next", NrbfType.Class("Note")),
        ("other", NrbfType.Class("Note")));

    private static readonly NrbfSchema Schema = new([Note], [Numbers]);

    [Fact]
    public void A_string_written_where_first_met_and_referred_to_afterwards_reads_as_one()
    {
        // Note 1's text is written in place; note 2 refers to it.
        var bytes = NoteClass(new NrbfFixture().Header().Library(1000, Library), 1)
            .ObjectString(3, "héllo").Null().Ref(2).Null()
            .ClassWithId(2, 1).Ref(3).Null().Null().Null()
            .End().ToArray();

        var oracle = NrbfOracle.Decode(bytes);
        Assert.Equal("héllo", oracle.GetString("text"));
        Assert.Equal("héllo", oracle.GetClassRecord("next")!.GetString("text"));
        var read = (NrbfClassObject)NrbfReader.TryRead(bytes, Schema)!;
        Assert.Equal("héllo", ((NrbfStringObject)read["text"].Object!).Value);
        Assert.Same(read["text"].Object, ((NrbfClassObject)read["next"].Object!)["text"].Object);
    }

    [Fact]
    public void A_single_array_of_primitives_reads_from_its_short_record()
    {
        var bytes = NoteClass(new NrbfFixture().Header().Library(1000, Library), 1)
            .Null().Ref(2).Null().Null()
            .ArraySinglePrimitive(2, 3, Int32Type).Int32(1).Int32(-2).Int32(int.MaxValue)
            .End().ToArray();

        Assert.Equal([1, -2, int.MaxValue], (int[])NrbfOracle.Decode(bytes).GetArrayRecord("values")!.GetArray(typeof(int[])));
        var read = (NrbfClassObject)NrbfReader.TryRead(bytes, Schema)!;
        Assert.Equal([1, -2, int.MaxValue], ((NrbfArrayObject)read["values"].Object!).Elements.Select(v => v.Number));
    }

    [Fact]
    public void An_object_referred_to_twice_reads_as_one()
    {
        // The root's two branches both refer to note 4.
        var bytes = NoteClass(new NrbfFixture().Header().Library(1000, Library), 1)
            .Null().Null().Ref(2).Ref(3)
            .ClassWithId(2, 1).Null().Null().Ref(4).Null()
            .ClassWithId(3, 1).Null().Null().Ref(4).Null()
            .ClassWithId(4, 1).Null().Null().Null().Null()
            .End().ToArray();

        var read = (NrbfClassObject)NrbfReader.TryRead(bytes, Schema)!;

        var left = (NrbfClassObject)read["next"].Object!;
        var right = (NrbfClassObject)read["other"].Object!;
        Assert.Same(left["next"].Object, right["next"].Object);
        Assert.Equal(3, ClassWithIdRecords(bytes));
    }

    public static TheoryData<string, int[]> Cycles() => new()
    {
        // Each note i refers to note links[i] (0 for none); note 1 is the root.
        { "note referring to itself", [1] },
        { "two notes referring to each other", [2, 1] },
        { "a long chain back to its start", [.. Enumerable.Range(2, 4999), 1] },
    };

    [Theory]
    [MemberData(nameof(Cycles))]
    public void A_cycle_makes_the_message_unreadable(string name, int[] links)
    {
        Assert.Null(NrbfReader.TryRead(Chain(links), Schema));
        _ = name;
    }

    [Fact]
    public void A_long_chain_without_a_cycle_reads()
    {
        int[] links = [.. Enumerable.Range(2, 4999), 0];

        var read = NrbfReader.TryRead(Chain(links), Schema);

        Assert.NotNull(read);
    }

    [Fact]
    public void Objects_written_inside_objects_may_nest_only_so_deep()
    {
        Assert.NotNull(NrbfReader.TryRead(Nested(NrbfReader.MaxDepth), Schema));
        Assert.Null(NrbfReader.TryRead(Nested(NrbfReader.MaxDepth + 1), Schema));
    }

    /// <summary>Notes 1 to n, written in order, note i's "next" referring to note links[i - 1].</summary>
    private static byte[] Chain(int[] links)
    {
        var f = new NrbfFixture().Header().Library(1000, Library);
        for (int i = 1; i <= links.Length; i++)
        {
            f = i == 1 ? NoteClass(f, 1) : f.ClassWithId(i, 1);
            f = f.Null().Null();
            f = links[i - 1] == 0 ? f.Null() : f.Ref(links[i - 1]);
            f = f.Null();
        }
        return f.End().ToArray();
    }

    /// <summary>A root note whose "next" holds a note written in place, <paramref name="depth"/> levels down.</summary>
    private static byte[] Nested(int depth)
    {
        var f = NoteClass(new NrbfFixture().Header().Library(1000, Library), 1).Null().Null();
        for (int level = 1; level <= depth; level++) f = f.ClassWithId(level + 1, 1).Null().Null();
        f = f.Null().Null(); // the innermost note's next and other
        for (int level = 1; level <= depth; level++) f = f.Null(); // "other" of each enclosing note
        return f.End().ToArray();
    }

    private static NrbfFixture NoteClass(NrbfFixture f, int id) => f.ClassWithMembersAndTypes(id, "Note", 1000,
        Str("text"), IntArray("values"), GameClass("next", "Note", 1000), GameClass("other", "Note", 1000));

    private static int ClassWithIdRecords(byte[] bytes) =>
        NrbfDecoder.Decode(new MemoryStream(bytes), out var records) is not null
            ? records.Values.Count(r => r.RecordType == SerializationRecordType.ClassWithId)
            : 0;
}
