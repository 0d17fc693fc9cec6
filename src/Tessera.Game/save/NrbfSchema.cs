namespace Tessera.Game.Save;

// The vocabulary of the .NET binary serialisation format ([MS-NRBF]) as far as our save files use it,
// and the closed list of classes the reader accepts.

/// <summary>The record kinds our files hold; every other kind is refused.</summary>
internal enum NrbfRecordType : byte
{
    SerializedStreamHeader = 0,
    ClassWithId = 1,
    ClassWithMembersAndTypes = 5,
    BinaryObjectString = 6,
    BinaryArray = 7,
    MemberReference = 9,
    ObjectNull = 10,
    MessageEnd = 11,
    BinaryLibrary = 12,
    ObjectNullMultiple256 = 13,
    ObjectNullMultiple = 14,
    ArraySinglePrimitive = 15,
}

/// <summary>How a member or an array element declares its type.</summary>
internal enum NrbfBinaryType : byte
{
    Primitive = 0,
    String = 1,
    Object = 2,
    SystemClass = 3,
    Class = 4,
    ObjectArray = 5,
    StringArray = 6,
    PrimitiveArray = 7,
}

/// <summary>The primitive types our classes hold.</summary>
internal enum NrbfPrimitive : byte
{
    Boolean = 1,
    Int32 = 8,
}

internal enum NrbfArrayKind : byte
{
    Single = 0,
    Rectangular = 2,
}

/// <summary>A declared type as the format writes it: a kind, with a primitive or a type name where the kind has one.</summary>
internal readonly record struct NrbfType(NrbfBinaryType Kind, NrbfPrimitive Primitive, string? Name)
{
    public static NrbfType Of(NrbfPrimitive primitive) => new(NrbfBinaryType.Primitive, primitive, null);

    public static readonly NrbfType String = new(NrbfBinaryType.String, 0, null);

    /// <summary>A class of the game's own library (or an array of one), named as .NET names it.</summary>
    public static NrbfType Class(string name) => new(NrbfBinaryType.Class, 0, name);

    /// <summary>A type of the runtime's own library, such as "System.Int32[,]".</summary>
    public static NrbfType SystemClass(string name) => new(NrbfBinaryType.SystemClass, 0, name);

    public static NrbfType PrimitiveArray(NrbfPrimitive primitive) => new(NrbfBinaryType.PrimitiveArray, primitive, null);

    public bool IsPrimitive => Kind == NrbfBinaryType.Primitive;

    /// <summary>The .NET name of the values this type declares: what a referenced object must be.</summary>
    public string ValueTypeName => Kind switch
    {
        NrbfBinaryType.Primitive => PrimitiveName(Primitive),
        NrbfBinaryType.String => "System.String",
        NrbfBinaryType.PrimitiveArray => PrimitiveName(Primitive) + "[]",
        _ => Name ?? "",
    };

    private static string PrimitiveName(NrbfPrimitive primitive) => primitive switch
    {
        NrbfPrimitive.Boolean => "System.Boolean",
        _ => "System.Int32",
    };

    /// <summary>Bytes of one value of a primitive type.</summary>
    public static int SizeOf(NrbfPrimitive primitive) => primitive == NrbfPrimitive.Boolean ? 1 : 4;
}

/// <summary>An array type our classes hold: its element type and rank (1 or 2).</summary>
internal sealed record NrbfArrayShape(NrbfType Element, int Rank)
{
    /// <summary>The .NET name of the array type, such as "TileData[,]".</summary>
    public string TypeName { get; } = Element.ValueTypeName + "[" + new string(',', Rank - 1) + "]";

    /// <summary>
    /// How a member holding such an array declares its type. The old serialiser names single arrays of
    /// primitives by their element, arrays of the game's classes as classes of the game's library, and any
    /// other array of primitives as a runtime class ("System.Int32[,]").
    /// </summary>
    public NrbfType MemberType => Element.Kind switch
    {
        NrbfBinaryType.Primitive when Rank == 1 => NrbfType.PrimitiveArray(Element.Primitive),
        NrbfBinaryType.Primitive => NrbfType.SystemClass(TypeName),
        _ => NrbfType.Class(TypeName),
    };
}

/// <summary>One class as it is stored: its name and its members, in declaration order.</summary>
internal sealed class NrbfClassInfo
{
    private readonly string[] memberNames;
    private readonly NrbfType[] memberTypes;

    public NrbfClassInfo(string name, params (string Name, NrbfType Type)[] members)
    {
        Name = name;
        memberNames = members.Select(m => m.Name).ToArray();
        memberTypes = members.Select(m => m.Type).ToArray();
    }

    public string Name { get; }

    public int MemberCount => memberNames.Length;

    public IReadOnlyList<string> MemberNames => memberNames;

    public IReadOnlyList<NrbfType> MemberTypes => memberTypes;

    /// <summary>Whether the class, as this layout stores it, has the member.</summary>
    public bool Has(string memberName) => Array.IndexOf(memberNames, memberName) >= 0;

    public int IndexOf(string memberName)
    {
        int index = Array.IndexOf(memberNames, memberName);
        if (index < 0) throw new ArgumentException("Class " + Name + " has no member " + memberName + ".", nameof(memberName));
        return index;
    }
}

/// <summary>
/// The closed list of what a file may hold: classes by name (whatever library a file names them in),
/// each with exactly its members and member types, and the array types those members refer to. A class
/// may have several layouts of different member counts (as earlier versions stored it).
/// </summary>
internal sealed class NrbfSchema
{
    private readonly Dictionary<(string Name, int Members), NrbfClassInfo> classes;
    private readonly NrbfArrayShape[] arrays;

    public NrbfSchema(IEnumerable<NrbfClassInfo> classes, IEnumerable<NrbfArrayShape> arrays)
    {
        this.classes = classes.ToDictionary(c => (c.Name, c.MemberCount));
        this.arrays = arrays.ToArray();
    }

    /// <summary>The layout of the class <paramref name="name"/> with <paramref name="memberCount"/> members, if it is ours.</summary>
    public NrbfClassInfo? FindClass(string name, int memberCount) => classes.GetValueOrDefault((name, memberCount));

    public NrbfArrayShape? FindArray(NrbfType element, int rank) =>
        Array.Find(arrays, a => a.Element == element && a.Rank == rank);
}
