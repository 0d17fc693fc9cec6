using System.Buffers.Binary;
using System.Diagnostics.CodeAnalysis;
using System.Text;
using System.Text.Unicode;

namespace Tessera.Game.Save;

/// <summary>
/// Reads one message of the .NET binary serialisation format into an <see cref="NrbfObject"/> graph.
/// Save files come from players' devices and may be damaged or crafted, so the reader trusts nothing: it
/// knows only the classes of its schema (by name, with exactly their members and member types), never
/// looks up a type named in a file, checks every length and count against the bytes left and a cap that
/// fits a board, resolves every reference by the end of the message, checks that each refers to an object
/// of the declared type, and refuses cycles.
/// Within those rules it reads what the format allows, as the format's own decoder does: an object may
/// name its class by any earlier object of that class, and the class a member declares (damaged, say) is
/// not held against it, since the object the member holds must be of the schema's class all the same.
/// A damaged file still gives up what it holds intact, under the same rules: a member whose name is damaged
/// (the class, the member count and every member type as the schema has them) is read and marked lost, and
/// at the first record that breaks a rule the reading stops, keeping the objects read so far and marking
/// what was left unread, and every reference that does not resolve, as lost. The caller decides what of a
/// partly lost message it keeps; <see cref="TryRead"/> takes only a whole one.
/// </summary>
internal sealed class NrbfReader
{
    /// <summary>Longest side of an array: a board, a shape or a tray is far smaller.</summary>
    public const int MaxArrayLength = 64;

    /// <summary>Elements and members of one message together; a full progress file holds about a thousand.</summary>
    public const int MaxValuesPerMessage = 1 << 16;

    /// <summary>Longest string in bytes (class, member and library names).</summary>
    public const int MaxStringBytes = 1024;

    /// <summary>Deepest nesting of objects written inside other objects.</summary>
    public const int MaxDepth = 16;

    private readonly byte[] data;
    private readonly NrbfSchema schema;
    private readonly Dictionary<int, NrbfObject> objects = new();
    private readonly Dictionary<int, NrbfClassInfo> classesById = new();
    private readonly HashSet<int> libraries = new();
    private readonly List<Reference> references = new();
    private readonly Dictionary<int, bool[]> damagedNamesById = new();
    private readonly HashSet<(NrbfObject, int)> lostSlots = new();
    private readonly Dictionary<NrbfObject, int> lostFrom = new(ReferenceEqualityComparer.Instance);
    private readonly List<OpenObject> open = new();
    private int rootId;
    private bool headerRead;
    private bool stopped;
    private int position;
    private int valuesLeft = MaxValuesPerMessage;

    private NrbfReader(byte[] data, NrbfSchema schema)
    {
        this.data = data;
        this.schema = schema;
    }

    /// <summary>The root object of a whole message, or null when the bytes are not a message the schema allows.</summary>
    public static NrbfObject? TryRead(byte[] data, NrbfSchema schema) => Read(data, schema) is { IsWhole: true } message ? message.Root : null;

    /// <summary>
    /// The message as far as it can be read, with what of it is lost; null when not even its root object
    /// can be read, or when its references form a cycle.
    /// </summary>
    public static NrbfMessage? Read(byte[] data, NrbfSchema schema)
    {
        var reader = new NrbfReader(data, schema);
        try
        {
            reader.ReadRecords();
        }
        catch (RejectedException)
        {
            reader.StopAtDamage();
        }
        try
        {
            return reader.Resolve();
        }
        catch (RejectedException)
        {
            return null;
        }
    }

    private void ReadRecords()
    {
        Require(ReadByte() == (byte)NrbfRecordType.SerializedStreamHeader);
        rootId = ReadInt32();
        ReadInt32(); // header id: -1 in every stream the old serialiser wrote, and not used
        Require(ReadInt32() == 1 && ReadInt32() == 0); // version 1.0
        headerRead = true;

        NrbfRecordType type;
        while ((type = ReadRecordType()) != NrbfRecordType.MessageEnd)
            ReadObject(type, depth: 0);
        // Bytes after the end are ignored, as the old reader did.
    }

    /// <summary>The reading broke off: whatever the open objects had not read yet is lost.</summary>
    private void StopAtDamage()
    {
        stopped = true;
        foreach (var entry in open) lostFrom[entry.Obj] = entry.Next;
        open.Clear();
    }

    private NrbfMessage Resolve()
    {
        Require(headerRead);
        foreach (var reference in references)
        {
            // A reference to nothing, or to an object of another type, is never followed: its slot is lost.
            if (objects.TryGetValue(reference.Id, out var target) && Fits(target, reference.Type))
                reference.Slots[reference.Index] = NrbfValue.Of(target);
            else
                lostSlots.Add((reference.Owner, reference.Index));
        }
        Require(objects.TryGetValue(rootId, out var root));
        RequireNoCycle(root);
        bool whole = !stopped && lostSlots.Count == 0 && lostFrom.Count == 0;
        return new NrbfMessage(root, whole, lostSlots, lostFrom);
    }

    /// <summary>The next record type, after any library records (which may come before any object).</summary>
    private NrbfRecordType ReadRecordType()
    {
        while (true)
        {
            var type = (NrbfRecordType)ReadByte();
            if (type != NrbfRecordType.BinaryLibrary) return type;
            int id = ReadInt32();
            ReadString(); // the library's name: classes are matched by their names alone
            Require(id != 0 && libraries.Add(id));
        }
    }

    private NrbfObject ReadObject(NrbfRecordType type, int depth)
    {
        Require(depth <= MaxDepth);
        switch (type)
        {
            case NrbfRecordType.ClassWithMembersAndTypes:
                return ReadClassWithMembersAndTypes(depth);
            case NrbfRecordType.ClassWithId:
            {
                int id = ReadInt32();
                int metadataId = ReadInt32();
                // The class may be named by any earlier object of it, one that only named it in turn included.
                Require(classesById.TryGetValue(metadataId, out var info));
                bool[]? damagedNames = damagedNamesById.GetValueOrDefault(metadataId);
                classesById[id] = info;
                if (damagedNames is not null) damagedNamesById[id] = damagedNames;
                return ReadMembers(id, info, depth, damagedNames);
            }
            case NrbfRecordType.BinaryObjectString:
            {
                int id = ReadInt32();
                return Register(id, new NrbfStringObject(ReadString()));
            }
            case NrbfRecordType.BinaryArray:
                return ReadBinaryArray(depth);
            case NrbfRecordType.ArraySinglePrimitive:
            {
                int id = ReadInt32();
                int length = ReadLength();
                var shape = schema.FindArray(NrbfType.Of(ReadPrimitiveType()), 1);
                Require(shape is not null);
                return ReadElements(id, shape, [length], depth);
            }
            default:
                throw new RejectedException();
        }
    }

    private NrbfObject ReadClassWithMembersAndTypes(int depth)
    {
        int id = ReadInt32();
        string name = ReadString();
        var info = schema.FindClass(name, ReadInt32());
        Require(info is not null);
        // A damaged name costs its member only: the types below fix the layout, and they must all be ours.
        bool[]? damagedNames = null;
        for (int i = 0; i < info.MemberCount; i++)
        {
            if (ReadString() == info.MemberNames[i]) continue;
            damagedNames ??= new bool[info.MemberCount];
            damagedNames[i] = true;
        }
        int kinds = Take(info.MemberCount);
        for (int i = 0; i < info.MemberCount; i++)
        {
            // The kind of every member fixes the layout and must be the schema's. The class a member names
            // is only what the writer declared: the object the member holds is checked against the schema's
            // class itself, so a damaged class name there costs nothing.
            NrbfType declared = ReadTypeInfo((NrbfBinaryType)data[kinds + i]);
            NrbfType expected = info.MemberTypes[i];
            Require(declared == expected || declared.Kind == expected.Kind && expected.Kind is NrbfBinaryType.Class or NrbfBinaryType.SystemClass);
        }
        ReadLibraryId();
        classesById[id] = info;
        if (damagedNames is not null) damagedNamesById[id] = damagedNames;
        return ReadMembers(id, info, depth, damagedNames);
    }

    private NrbfClassObject ReadMembers(int id, NrbfClassInfo info, int depth, bool[]? damagedNames)
    {
        Spend(info.MemberCount);
        var members = new NrbfValue[info.MemberCount];
        var obj = Register(id, new NrbfClassObject(info, members));
        var entry = Open(obj);
        for (int i = 0; i < members.Length; i++)
        {
            entry.Next = i;
            var type = info.MemberTypes[i];
            members[i] = type.IsPrimitive ? ReadPrimitive(type.Primitive) : ReadReference(ReadRecordType(), type, obj, members, i, depth);
            if (damagedNames is not null && damagedNames[i]) lostSlots.Add((obj, i));
        }
        Close(entry);
        return obj;
    }

    private OpenObject Open(NrbfObject obj)
    {
        var entry = new OpenObject(obj);
        open.Add(entry);
        return entry;
    }

    private void Close(OpenObject entry) => open.Remove(entry);

    private NrbfObject ReadBinaryArray(int depth)
    {
        int id = ReadInt32();
        var kind = (NrbfArrayKind)ReadByte();
        int rank = ReadInt32();
        Require((kind == NrbfArrayKind.Single && rank == 1) || (kind == NrbfArrayKind.Rectangular && rank == 2));
        var lengths = new int[rank];
        for (int i = 0; i < rank; i++) lengths[i] = ReadLength();
        var shape = schema.FindArray(ReadTypeInfo((NrbfBinaryType)ReadByte()), rank);
        Require(shape is not null);
        return ReadElements(id, shape, lengths, depth);
    }

    private NrbfArrayObject ReadElements(int id, NrbfArrayShape shape, int[] lengths, int depth)
    {
        int count = lengths.Aggregate(1, (n, length) => n * length);
        Spend(count);
        var elements = new NrbfValue[count];
        var type = shape.Element;
        // Checked before the array exists, so that a cut array is never taken for a whole one.
        if (type.IsPrimitive) Require((long)count * NrbfType.SizeOf(type.Primitive) <= data.Length - position);
        var array = Register(id, new NrbfArrayObject(shape, lengths, elements));
        if (type.IsPrimitive)
        {
            for (int i = 0; i < count; i++) elements[i] = ReadPrimitive(type.Primitive);
            return array;
        }
        var entry = Open(array);
        for (int i = 0; i < count;)
        {
            entry.Next = i;
            var record = ReadRecordType();
            if (record is NrbfRecordType.ObjectNullMultiple256 or NrbfRecordType.ObjectNullMultiple)
            {
                // A run of empty elements must end within its array.
                int nulls = record == NrbfRecordType.ObjectNullMultiple256 ? ReadByte() : ReadInt32();
                Require(nulls >= 1 && nulls <= count - i);
                i += nulls;
            }
            else
            {
                elements[i] = ReadReference(record, type, array, elements, i, depth);
                i++;
            }
        }
        Close(entry);
        return array;
    }

    /// <summary>A non-primitive value: null, a reference resolved at the end, or an object written in place.</summary>
    private NrbfValue ReadReference(NrbfRecordType record, NrbfType type, NrbfObject owner, NrbfValue[] slots, int index, int depth)
    {
        switch (record)
        {
            case NrbfRecordType.ObjectNull:
                return NrbfValue.Null;
            case NrbfRecordType.MemberReference:
                references.Add(new Reference(owner, slots, index, ReadInt32(), type));
                return NrbfValue.Null;
            default:
                var obj = ReadObject(record, depth + 1);
                Require(Fits(obj, type));
                return NrbfValue.Of(obj);
        }
    }

    private NrbfType ReadTypeInfo(NrbfBinaryType kind)
    {
        switch (kind)
        {
            case NrbfBinaryType.Primitive:
                return NrbfType.Of(ReadPrimitiveType());
            case NrbfBinaryType.PrimitiveArray:
                return NrbfType.PrimitiveArray(ReadPrimitiveType());
            case NrbfBinaryType.String:
                return NrbfType.String;
            case NrbfBinaryType.SystemClass:
                return NrbfType.SystemClass(ReadString());
            case NrbfBinaryType.Class:
                var type = NrbfType.Class(ReadString());
                ReadLibraryId();
                return type;
            default:
                throw new RejectedException(); // untyped objects and object or string arrays: none of ours
        }
    }

    private NrbfPrimitive ReadPrimitiveType()
    {
        var primitive = (NrbfPrimitive)ReadByte();
        Require(primitive is NrbfPrimitive.Boolean or NrbfPrimitive.Int32);
        return primitive;
    }

    private NrbfValue ReadPrimitive(NrbfPrimitive primitive) =>
        primitive == NrbfPrimitive.Boolean ? NrbfValue.Of(ReadByte() != 0) : NrbfValue.Of(ReadInt32());

    private void ReadLibraryId() => Require(libraries.Contains(ReadInt32()));

    private T Register<T>(int id, T obj) where T : NrbfObject
    {
        Require(id != 0 && objects.TryAdd(id, obj));
        return obj;
    }

    /// <summary>Every object must be of the type its member or array declares.</summary>
    private static bool Fits(NrbfObject obj, NrbfType type) => !type.IsPrimitive && obj.TypeName == type.ValueTypeName;

    private void RequireNoCycle(NrbfObject root)
    {
        // Depth-first walk with an explicit stack, so a long chain cannot exhaust the call stack.
        var onPath = new HashSet<NrbfObject>(ReferenceEqualityComparer.Instance) { root };
        var finished = new HashSet<NrbfObject>(ReferenceEqualityComparer.Instance);
        var stack = new Stack<(NrbfObject Obj, int Next)>();
        stack.Push((root, 0));
        while (stack.TryPop(out var top))
        {
            var values = top.Obj.Values;
            int next = top.Next;
            while (next < values.Length && values[next].Object is null) next++;
            if (next == values.Length)
            {
                onPath.Remove(top.Obj);
                finished.Add(top.Obj);
                continue;
            }
            stack.Push((top.Obj, next + 1));
            var child = values[next].Object!;
            Require(!onPath.Contains(child));
            if (finished.Contains(child)) continue;
            onPath.Add(child);
            stack.Push((child, 0));
        }
    }

    private void Spend(int values)
    {
        valuesLeft -= values;
        Require(valuesLeft >= 0);
    }

    private int ReadLength()
    {
        int length = ReadInt32();
        Require(length >= 0 && length <= MaxArrayLength);
        return length;
    }

    private string ReadString()
    {
        // Length-prefixed: the byte count in 7-bit groups, low group first, at most five bytes.
        int length = 0;
        for (int shift = 0; ; shift += 7)
        {
            Require(shift < 35);
            byte b = ReadByte();
            length |= (b & 0x7F) << shift;
            if ((b & 0x80) == 0) break;
        }
        Require(length >= 0 && length <= MaxStringBytes);
        var bytes = data.AsSpan(Take(length), length);
        Require(Utf8.IsValid(bytes));
        return Encoding.UTF8.GetString(bytes);
    }

    private byte ReadByte() => data[Take(1)];

    private int ReadInt32() => BinaryPrimitives.ReadInt32LittleEndian(data.AsSpan(Take(4), 4));

    /// <summary>Claims the next <paramref name="count"/> bytes and returns where they start.</summary>
    private int Take(int count)
    {
        Require(count <= data.Length - position);
        int start = position;
        position += count;
        return start;
    }

    private static void Require([DoesNotReturnIf(false)] bool condition)
    {
        if (!condition) throw new RejectedException();
    }

    /// <summary>A reference to an object that may come later in the message.</summary>
    private readonly record struct Reference(NrbfObject Owner, NrbfValue[] Slots, int Index, int Id, NrbfType Type);

    /// <summary>An object whose members or elements are being read; <see cref="Next"/> is the first not yet read.</summary>
    private sealed class OpenObject(NrbfObject obj)
    {
        public NrbfObject Obj { get; } = obj;

        public int Next { get; set; }
    }

    private sealed class RejectedException : Exception;
}
