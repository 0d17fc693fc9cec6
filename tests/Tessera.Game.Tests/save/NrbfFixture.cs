using System.Text;
using Tessera.Game.Boards;
using Tessera.Game.Save;

namespace Tessera.Game.Tests;

/// <summary>
/// Builds save-file bytes record by record as the format's published description lays them out, without
/// the game's writer, so that tests can state exactly what the old serialiser wrote.
/// </summary>
internal sealed class NrbfFixture
{
    public const string OldLibrary = "Assembly-CSharp, Version=0.0.0.0, Culture=neutral, PublicKeyToken=null";

    // Record types, member kinds and primitives as the format numbers them.
    public const byte BooleanType = 1, Int32Type = 8;
    private const byte Primitive = 0, StringKind = 1, SystemClass = 3, Class = 4, PrimitiveArray = 7;

    private readonly List<byte> bytes = new();

    public byte[] ToArray() => bytes.ToArray();

    public NrbfFixture Bytes(params byte[] values)
    {
        bytes.AddRange(values);
        return this;
    }

    public NrbfFixture Int32(int value) => Bytes(BitConverter.GetBytes(value));

    public NrbfFixture Bool(bool value) => Bytes(value ? (byte)1 : (byte)0);

    /// <summary>A length-prefixed string: the UTF-8 byte count in 7-bit groups, then the bytes.</summary>
    public NrbfFixture Text(string value)
    {
        var utf8 = Encoding.UTF8.GetBytes(value);
        for (uint n = (uint)utf8.Length; ; n >>= 7)
        {
            if (n < 0x80) { Bytes((byte)n); break; }
            Bytes((byte)(n | 0x80));
        }
        return Bytes(utf8);
    }

    public NrbfFixture Header(int rootId = 1) => Bytes(0).Int32(rootId).Int32(-1).Int32(1).Int32(0);

    public NrbfFixture Library(int id, string name) => Bytes(12).Int32(id).Text(name);

    public NrbfFixture End() => Bytes(11);

    public NrbfFixture Ref(int id) => Bytes(9).Int32(id);

    public NrbfFixture Null() => Bytes(10);

    public NrbfFixture Nulls256(byte count) => Bytes(13, count);

    public NrbfFixture NullsMany(int count) => Bytes(14).Int32(count);

    public NrbfFixture ClassWithId(int id, int metadataId) => Bytes(1).Int32(id).Int32(metadataId);

    public NrbfFixture ObjectString(int id, string value) => Bytes(6).Int32(id).Text(value);

    /// <summary>A class record with its members and their types; the member values follow.</summary>
    public NrbfFixture ClassWithMembersAndTypes(int id, string name, int libraryId, params Member[] members)
    {
        Bytes(5).Int32(id).Text(name).Int32(members.Length);
        foreach (var m in members) Text(m.Name);
        foreach (var m in members) Bytes(m.Kind);
        foreach (var m in members) m.Info(this);
        return Int32(libraryId);
    }

    public NrbfFixture BinaryArray(int id, byte arrayKind, int[] lengths, Member elementType)
    {
        Bytes(7).Int32(id).Bytes(arrayKind).Int32(lengths.Length);
        foreach (int length in lengths) Int32(length);
        Bytes(elementType.Kind);
        elementType.Info(this);
        return this;
    }

    public NrbfFixture RectangularOf(int id, int width, int height, Member elementType) =>
        BinaryArray(id, 2, [width, height], elementType);

    public NrbfFixture SingleOf(int id, int length, Member elementType) => BinaryArray(id, 0, [length], elementType);

    public NrbfFixture ArraySinglePrimitive(int id, int length, byte primitive) => Bytes(15).Int32(id).Int32(length).Bytes(primitive);

    /// <summary>A member (or an array's element type): its name, kind and the kind's extra information.</summary>
    public sealed record Member(string Name, byte Kind, Action<NrbfFixture> Info);

    public static Member Int(string name) => new(name, Primitive, f => f.Bytes(Int32Type));

    public static Member Boolean(string name) => new(name, Primitive, f => f.Bytes(BooleanType));

    public static Member Str(string name) => new(name, StringKind, _ => { });

    public static Member IntArray(string name) => new(name, PrimitiveArray, f => f.Bytes(Int32Type));

    public static Member RuntimeClass(string name, string typeName) => new(name, SystemClass, f => f.Text(typeName));

    public static Member GameClass(string name, string typeName, int libraryId) => new(name, Class, f => f.Text(typeName).Int32(libraryId));

    // The game's classes as the files on players' devices describe them.

    public NrbfFixture ProgressDataClass(int id, int lib) => ClassWithMembersAndTypes(id, "ProgressData", lib,
        GameClass("progressClassic", "GameProgressQuadrix", lib),
        GameClass("progressBomb", "GameProgressQuadrix", lib),
        GameClass("progressHard", "GameProgressQuadrix", lib),
        GameClass("progressRotate", "GameProgressQuadrix", lib),
        GameClass("progressDoubleCross", "GameProgressQuadrix", lib));

    public NrbfFixture GameProgressQuadrixClass(int id, int lib) => ClassWithMembersAndTypes(id, "GameProgressQuadrix", lib,
        GameClass("matrix", "TileData[,]", lib),
        GameClass("blockList", "BlockData[]", lib),
        Int("pointsScored"),
        Int("bombGenerateCount"));

    public NrbfFixture TileDataClass(int id, int lib) => ClassWithMembersAndTypes(id, "TileData", lib,
        Int("shapeColorName"), Int("bombCount"), Int("dotCount"), Boolean("IsStar"));

    public NrbfFixture BlockDataClass(int id, int lib) => ClassWithMembersAndTypes(id, "BlockData", lib,
        RuntimeClass("matrix", "System.Int32[,]"), Int("blockColor"));

    public NrbfFixture GameDataClass(int id, int lib) => ClassWithMembersAndTypes(id, "GameData", lib,
        Boolean("isHex"), Boolean("isRated"), Boolean("isAdmobEnable"),
        Int("bestScored"), Int("bestScoredBomb"), Int("bestScoredHard"), Int("bestScoredRotate"),
        Int("bestScoredDoubleCross"), Int("bestScoredHex"), Int("bestScoredBombHex"), Int("bestScoredRotateHex"),
        Boolean("isDayMode"), Int("currentSkinIndex"), Boolean("isSoundOff"), Boolean("isMusicOff"));

    public static Member TileElement(int lib) => GameClass("", "TileData", lib);

    public static Member BlockElement(int lib) => GameClass("", "BlockData", lib);

    public static Member IntElement => Int("");

    public NrbfFixture Tile(int colour, int bomb, int dots, bool star) => Int32(colour).Int32(bomb).Int32(dots).Bool(star);
}
