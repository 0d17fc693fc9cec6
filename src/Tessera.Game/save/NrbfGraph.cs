namespace Tessera.Game.Save;

// The object graph of one message, between the bytes and the game's records: what the reader produces and
// the writer consumes. Objects are compared by reference, so an object referred to twice is stored once.

/// <summary>A member or element value: a primitive (in <see cref="Number"/>) or a reference (null for none).</summary>
internal readonly record struct NrbfValue(int Number, NrbfObject? Object)
{
    public static readonly NrbfValue Null = default;

    public static NrbfValue Of(int number) => new(number, null);

    public static NrbfValue Of(bool flag) => new(flag ? 1 : 0, null);

    public static NrbfValue Of(NrbfObject? obj) => new(0, obj);

    public bool AsBoolean => Number != 0;
}

internal abstract class NrbfObject
{
    /// <summary>The .NET name of the object's type, as member types refer to it.</summary>
    public abstract string TypeName { get; }

    /// <summary>Member or element values; empty for a string.</summary>
    public virtual NrbfValue[] Values => [];
}

internal sealed class NrbfClassObject : NrbfObject
{
    public NrbfClassObject(NrbfClassInfo info, NrbfValue[] members)
    {
        if (members.Length != info.MemberCount) throw new ArgumentException("Wrong number of members for " + info.Name + ".", nameof(members));
        Info = info;
        Members = members;
    }

    public NrbfClassInfo Info { get; }

    public NrbfValue[] Members { get; }

    public NrbfValue this[string memberName] => Members[Info.IndexOf(memberName)];

    public override string TypeName => Info.Name;

    public override NrbfValue[] Values => Members;
}

/// <summary>A zero-based array of rank 1 or 2; elements in row-major order (the last index runs fastest).</summary>
internal sealed class NrbfArrayObject : NrbfObject
{
    public NrbfArrayObject(NrbfArrayShape shape, int[] lengths, NrbfValue[] elements)
    {
        if (lengths.Length != shape.Rank) throw new ArgumentException("Wrong rank.", nameof(lengths));
        if (lengths.Aggregate(1L, (n, length) => n * length) != elements.Length) throw new ArgumentException("Wrong number of elements.", nameof(elements));
        Shape = shape;
        Lengths = lengths;
        Elements = elements;
    }

    public NrbfArrayShape Shape { get; }

    public int[] Lengths { get; }

    public NrbfValue[] Elements { get; }

    public override string TypeName => Shape.TypeName;

    public override NrbfValue[] Values => Elements;
}

internal sealed class NrbfStringObject(string value) : NrbfObject
{
    public string Value { get; } = value;

    public override string TypeName => "System.String";
}
