using System.Text;

namespace Tessera.Game;

/// <summary>
/// Writes an <see cref="NrbfObject"/> graph as one message of the .NET binary serialisation format, laid out
/// as the old serialiser laid out the same objects, so that files stay readable both ways:
/// <list type="bullet">
/// <item>ids are handed out in the order objects are first met (the root is 1, the library 2), and objects
/// are written one after another in that order, so a member refers to an object written later;</item>
/// <item>the first object of a class describes the class, later ones refer to that description;</item>
/// <item>an object met twice is written once and referred to;</item>
/// <item>strings are written where they are first met, with an id of their own;</item>
/// <item>empty elements of a single array are written as runs, those of a rectangular array one by one;</item>
/// <item>single arrays of primitives have their own short record.</item>
/// </list>
/// </summary>
internal sealed class NrbfWriter
{
    private readonly MemoryStream stream = new();
    private readonly BinaryWriter output;
    private readonly string libraryName;
    private readonly Dictionary<NrbfObject, int> ids = new(ReferenceEqualityComparer.Instance);
    private readonly Dictionary<NrbfClassInfo, int> describedClasses = new(ReferenceEqualityComparer.Instance);
    private readonly Queue<NrbfObject> pending = new();
    private int nextId = 1;
    private int libraryId;

    private NrbfWriter(string libraryName)
    {
        this.libraryName = libraryName;
        output = new BinaryWriter(stream, new UTF8Encoding(false, true)); // strings length-prefixed, as the format wants
    }

    /// <summary>The message for <paramref name="root"/>, its classes recorded under <paramref name="libraryName"/>.</summary>
    public static byte[] Write(NrbfObject root, string libraryName)
    {
        var writer = new NrbfWriter(libraryName);
        writer.WriteMessage(root);
        return writer.stream.ToArray();
    }

    private void WriteMessage(NrbfObject root)
    {
        output.Write((byte)NrbfRecordType.SerializedStreamHeader);
        output.Write(Schedule(root));
        output.Write(-1); // header id
        output.Write(1); // version 1.0
        output.Write(0);
        while (pending.TryDequeue(out var obj))
            WriteObject(obj, ids[obj]);
        output.Write((byte)NrbfRecordType.MessageEnd);
    }

    private void WriteObject(NrbfObject obj, int id)
    {
        switch (obj)
        {
            case NrbfClassObject c:
                WriteClass(c, id);
                break;
            case NrbfArrayObject a:
                WriteArray(a, id);
                break;
            case NrbfStringObject s:
                WriteString(s, id);
                break;
        }
    }

    private void WriteClass(NrbfClassObject obj, int id)
    {
        var info = obj.Info;
        if (describedClasses.TryGetValue(info, out int describedBy))
        {
            output.Write((byte)NrbfRecordType.ClassWithId);
            output.Write(id);
            output.Write(describedBy);
        }
        else
        {
            describedClasses.Add(info, id);
            int library = Library();
            output.Write((byte)NrbfRecordType.ClassWithMembersAndTypes);
            output.Write(id);
            output.Write(info.Name);
            output.Write(info.MemberCount);
            foreach (string name in info.MemberNames) output.Write(name);
            foreach (var type in info.MemberTypes) output.Write((byte)type.Kind);
            foreach (var type in info.MemberTypes) WriteTypeInfo(type);
            output.Write(library);
        }
        for (int i = 0; i < info.MemberCount; i++)
        {
            var type = info.MemberTypes[i];
            var value = obj.Members[i];
            if (type.IsPrimitive) WritePrimitive(type.Primitive, value);
            else if (value.Object is null) output.Write((byte)NrbfRecordType.ObjectNull);
            else WriteReference(value.Object);
        }
    }

    private void WriteArray(NrbfArrayObject array, int id)
    {
        var element = array.Shape.Element;
        if (element.IsPrimitive && array.Shape.Rank == 1)
        {
            output.Write((byte)NrbfRecordType.ArraySinglePrimitive);
            output.Write(id);
            output.Write(array.Lengths[0]);
            output.Write((byte)element.Primitive);
        }
        else
        {
            if (element.Kind == NrbfBinaryType.Class) Library();
            output.Write((byte)NrbfRecordType.BinaryArray);
            output.Write(id);
            output.Write((byte)(array.Shape.Rank == 1 ? NrbfArrayKind.Single : NrbfArrayKind.Rectangular));
            output.Write(array.Shape.Rank);
            foreach (int length in array.Lengths) output.Write(length);
            output.Write((byte)element.Kind);
            WriteTypeInfo(element);
        }

        if (element.IsPrimitive)
        {
            foreach (var value in array.Elements) WritePrimitive(element.Primitive, value);
            return;
        }
        bool runs = array.Shape.Rank == 1;
        int nulls = 0;
        foreach (var value in array.Elements)
        {
            if (value.Object is null)
            {
                if (runs) nulls++;
                else output.Write((byte)NrbfRecordType.ObjectNull);
                continue;
            }
            WriteNulls(ref nulls);
            WriteReference(value.Object);
        }
        WriteNulls(ref nulls);
    }

    private void WriteNulls(ref int count)
    {
        if (count == 1)
        {
            output.Write((byte)NrbfRecordType.ObjectNull);
        }
        else if (count > 1 && count < 256)
        {
            output.Write((byte)NrbfRecordType.ObjectNullMultiple256);
            output.Write((byte)count);
        }
        else if (count >= 256)
        {
            output.Write((byte)NrbfRecordType.ObjectNullMultiple);
            output.Write(count);
        }
        count = 0;
    }

    /// <summary>A string met for the first time is written here; anything else is referred to and written later.</summary>
    private void WriteReference(NrbfObject obj)
    {
        if (obj is NrbfStringObject s && !ids.ContainsKey(s))
        {
            int id = nextId++;
            ids.Add(s, id);
            WriteString(s, id);
            return;
        }
        output.Write((byte)NrbfRecordType.MemberReference);
        output.Write(Schedule(obj));
    }

    private void WriteString(NrbfStringObject s, int id)
    {
        output.Write((byte)NrbfRecordType.BinaryObjectString);
        output.Write(id);
        output.Write(s.Value);
    }

    private void WriteTypeInfo(NrbfType type)
    {
        switch (type.Kind)
        {
            case NrbfBinaryType.Primitive:
            case NrbfBinaryType.PrimitiveArray:
                output.Write((byte)type.Primitive);
                break;
            case NrbfBinaryType.SystemClass:
                output.Write(type.Name!);
                break;
            case NrbfBinaryType.Class:
                output.Write(type.Name!);
                output.Write(libraryId);
                break;
        }
    }

    private void WritePrimitive(NrbfPrimitive primitive, NrbfValue value)
    {
        if (primitive == NrbfPrimitive.Boolean) output.Write(value.AsBoolean);
        else output.Write(value.Number);
    }

    private int Schedule(NrbfObject obj)
    {
        if (ids.TryGetValue(obj, out int id)) return id;
        id = nextId++;
        ids.Add(obj, id);
        pending.Enqueue(obj);
        return id;
    }

    /// <summary>The id of the game's library, writing its record before the first record that needs it.</summary>
    private int Library()
    {
        if (libraryId != 0) return libraryId;
        libraryId = nextId++;
        output.Write((byte)NrbfRecordType.BinaryLibrary);
        output.Write(libraryId);
        output.Write(libraryName);
        return libraryId;
    }
}
