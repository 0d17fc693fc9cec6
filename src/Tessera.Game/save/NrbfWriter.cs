using System.Buffers.Binary;
using System.Text;

namespace Tessera.Game.Save;

/// <summary>
/// The records of one message of the .NET binary serialisation format, written straight into a buffer that
/// is kept from one message to the next: a save makes no garbage but the copy its caller keeps.
/// </summary>
internal sealed class NrbfWriter
{
    /// <summary>16 KB holds a progress file of five saved games on a full board, so a game never grows it.</summary>
    private byte[] buffer = new byte[16 * 1024];
    private int length;

    /// <summary>The message so far; valid until the writer starts the next one.</summary>
    public ReadOnlySpan<byte> Written => buffer.AsSpan(0, length);

    /// <summary>Starts a message whose root object has id <paramref name="rootId"/>.</summary>
    public void Begin(int rootId)
    {
        length = 0;
        Record(NrbfRecordType.SerializedStreamHeader);
        Int32(rootId);
        Int32(-1); // header id
        Int32(1); // version 1.0
        Int32(0);
    }

    public void End() => Record(NrbfRecordType.MessageEnd);

    public void Record(NrbfRecordType type) => Byte((byte)type);

    public void Byte(byte value)
    {
        Room(1);
        buffer[length++] = value;
    }

    public void Boolean(bool value) => Byte(value ? (byte)1 : (byte)0);

    public void Int32(int value)
    {
        Room(4);
        BinaryPrimitives.WriteInt32LittleEndian(buffer.AsSpan(length), value);
        length += 4;
    }

    /// <summary>Bytes prepared once (a class description, say).</summary>
    public void Bytes(ReadOnlySpan<byte> bytes)
    {
        Room(bytes.Length);
        bytes.CopyTo(buffer.AsSpan(length));
        length += bytes.Length;
    }

    public void Null() => Record(NrbfRecordType.ObjectNull);

    public void Reference(int id)
    {
        Record(NrbfRecordType.MemberReference);
        Int32(id);
    }

    /// <summary>A run of empty places of a single array, in the shortest record that holds it.</summary>
    public void Nulls(int count)
    {
        if (count == 1)
        {
            Null();
        }
        else if (count > 1 && count < 256)
        {
            Record(NrbfRecordType.ObjectNullMultiple256);
            Byte((byte)count);
        }
        else if (count >= 256)
        {
            Record(NrbfRecordType.ObjectNullMultiple);
            Int32(count);
        }
    }

    /// <summary>Prepares bytes once with a BinaryWriter, whose strings are length-prefixed as the format wants.</summary>
    public static byte[] Prepare(Action<BinaryWriter> write)
    {
        using var stream = new MemoryStream();
        using (var writer = new BinaryWriter(stream, new UTF8Encoding(false, true), leaveOpen: true)) write(writer);
        return stream.ToArray();
    }

    /// <summary>A class's description after its id, as the first object of the class carries it.</summary>
    public static byte[] Describe(NrbfClassInfo info, int libraryId) => Prepare(w =>
    {
        w.Write(info.Name);
        w.Write(info.MemberCount);
        foreach (string name in info.MemberNames) w.Write(name);
        foreach (NrbfType type in info.MemberTypes) w.Write((byte)type.Kind);
        foreach (NrbfType type in info.MemberTypes) WriteTypeInfo(w, type, libraryId);
        w.Write(libraryId);
    });

    /// <summary>An array's element type as its record carries it: the kind, then what names it.</summary>
    public static byte[] DescribeElement(NrbfType element, int libraryId) => Prepare(w =>
    {
        w.Write((byte)element.Kind);
        WriteTypeInfo(w, element, libraryId);
    });

    private static void WriteTypeInfo(BinaryWriter w, NrbfType type, int libraryId)
    {
        switch (type.Kind)
        {
            case NrbfBinaryType.Primitive:
            case NrbfBinaryType.PrimitiveArray:
                w.Write((byte)type.Primitive);
                break;
            case NrbfBinaryType.SystemClass:
                w.Write(type.Name!);
                break;
            case NrbfBinaryType.Class:
                w.Write(type.Name!);
                w.Write(libraryId);
                break;
        }
    }

    private void Room(int bytes)
    {
        if (length + bytes <= buffer.Length) return;
        Array.Resize(ref buffer, Math.Max(buffer.Length * 2, length + bytes));
    }
}
