/*
 * Converts the player record to and from the bytes of an NRBF stream. Write emits the records by
 * hand in a fixed order: header, library, the player object, its two lists, the lists' backing
 * arrays and the end mark. Objects refer to each other by numeric id, so the lists and arrays can
 * follow the object that points to them. Read hands the stream to the library decoder and picks
 * members by name, so a member's name must be the same on both sides, while its position matters
 * only to Write. Nothing is kept between calls.
 */
using System.Formats.Nrbf;
using System.Reflection;
using System.Text;

namespace Braidly.Game;

/// <summary>
/// "player.save": the player record as a .NET remoting binary object graph (NRBF). Written by the small writer
/// below; read with the safe decoder of System.Formats.Nrbf, which never instantiates types from the file.
/// </summary>
public static class PlayerSaveFormat
{
    public const string RecordTypeName = "Braidly.Game.PlayerVo";
    /// <summary>The record's class name without namespace: records of other builds name it under their own namespace and library.</summary>
    public const string RecordClassName = "PlayerVo";
    public const string IntListTypeName =
        "System.Collections.Generic.List`1[[System.Int32, mscorlib, Version=4.0.0.0, Culture=neutral, PublicKeyToken=b77a5c561934e089]]";

    /// <summary>
    /// Names, type codes and values are written in separate passes, so this order must match
    /// IntValues exactly. A swap in only one of them would store, say, money under giftProgress
    /// without any error.
    /// </summary>
    private static readonly string[] IntMembers =
        { "currLevel", "currKeys", "keynum", "inited", "money", "giftProgress", "currSkinlv1", "currSkinlv2", "currSkinlv3" };
    private static readonly string[] ListMembers = { "skinBag", "specialMap" };

    /// <summary>
    /// Looks up a private runtime field by name, which may yield null; WriteListValues then stores
    /// 0. Read ignores the version, so loading doesn't depend on it.
    /// </summary>
    private static readonly FieldInfo? listVersion =
        typeof(List<int>).GetField("_version", BindingFlags.Instance | BindingFlags.NonPublic);

    /// <summary>
    /// These constants must stay typed as byte: BinaryWriter picks its overload by type, and an int
    /// would take four bytes and shift everything after it.
    /// </summary>
    private const byte SerializedStreamHeader = 0, ClassWithId = 1, SystemClassWithMembersAndTypes = 4,
        ClassWithMembersAndTypes = 5, MemberReference = 9, MessageEnd = 11, BinaryLibrary = 12, ArraySinglePrimitive = 15;
    private const byte BinaryTypePrimitive = 0, BinaryTypeSystemClass = 3, BinaryTypePrimitiveArray = 7;
    private const byte PrimitiveInt32 = 8;

    public static byte[] Write(PlayerVo p)
    {
        using var ms = new MemoryStream();
        using var w = new BinaryWriter(ms, Encoding.UTF8);
        // Each object in the stream needs its own id, and a reference is resolved by matching it.
        const int rootId = 1, libraryId = 2, firstListId = 3, secondListId = 4, firstArrayId = 5, secondArrayId = 6;

        w.Write(SerializedStreamHeader);
        w.Write(rootId); w.Write(-1); w.Write(1); w.Write(0);

        w.Write(BinaryLibrary);
        w.Write(libraryId);
        w.Write(typeof(PlayerVo).Assembly.FullName!);

        // The layout is id, class name, member count, all names, all type codes, the extra type
        // details, library id, then the values. Integers come before lists in every pass, which
        // keeps the passes aligned.
        w.Write(ClassWithMembersAndTypes);
        w.Write(rootId);
        w.Write(RecordTypeName);
        w.Write(IntMembers.Length + ListMembers.Length);
        foreach (var m in IntMembers) w.Write(m);
        foreach (var m in ListMembers) w.Write(m);
        foreach (var _ in IntMembers) w.Write(BinaryTypePrimitive);
        foreach (var _ in ListMembers) w.Write(BinaryTypeSystemClass);
        foreach (var _ in IntMembers) w.Write(PrimitiveInt32);
        foreach (var _ in ListMembers) w.Write(IntListTypeName);
        w.Write(libraryId);
        foreach (var v in IntValues(p)) w.Write(v);
        w.Write(MemberReference); w.Write(firstListId);
        w.Write(MemberReference); w.Write(secondListId);

        // First list: full class description of List<int>.
        w.Write(SystemClassWithMembersAndTypes);
        w.Write(firstListId);
        w.Write(IntListTypeName);
        w.Write(3);
        w.Write("_items"); w.Write("_size"); w.Write("_version");
        w.Write(BinaryTypePrimitiveArray); w.Write(BinaryTypePrimitive); w.Write(BinaryTypePrimitive);
        // The first code is the element type of the _items array; the other two belong to _size
        // and _version.
        w.Write(PrimitiveInt32); w.Write(PrimitiveInt32); w.Write(PrimitiveInt32);
        WriteListValues(w, p.skinBag, firstArrayId);

        // Second list: same class, by reference to the first description.
        w.Write(ClassWithId);
        w.Write(secondListId);
        // Names the object whose class description is reused, so the first list must already have
        // been written.
        w.Write(firstListId);
        WriteListValues(w, p.specialMap, secondArrayId);

        WriteItems(w, p.skinBag, firstArrayId);
        WriteItems(w, p.specialMap, secondArrayId);
        w.Write(MessageEnd);
        w.Flush();
        return ms.ToArray();
    }

    private static IEnumerable<int> IntValues(PlayerVo p) => new[]
        { p.currLevel, p.currKeys, p.keynum, p.inited, p.money, p.giftProgress, p.currSkinlv1, p.currSkinlv2, p.currSkinlv3 };

    /// <summary>
    /// Writes the values in the declared order _items, _size, _version; the items are only a
    /// reference, which WriteItems resolves later under the same arrayId.
    /// </summary>
    private static void WriteListValues(BinaryWriter w, List<int> list, int arrayId)
    {
        w.Write(MemberReference); w.Write(arrayId);
        w.Write(list.Count);
        w.Write(listVersion?.GetValue(list) is int v ? v : 0);
    }

    private static void WriteItems(BinaryWriter w, List<int> list, int arrayId)
    {
        w.Write(ArraySinglePrimitive);
        w.Write(arrayId);
        // Stores the whole backing array, unused slots included: 3 items in a capacity of 4 give a
        // length of 4 with a trailing 0, and _size 3 tells Read to drop it.
        int capacity = Math.Max(list.Capacity, list.Count);
        w.Write(capacity);
        w.Write(PrimitiveInt32);
        for (int i = 0; i < capacity; i++) w.Write(i < list.Count ? list[i] : 0);
    }

    /// <summary>
    /// Decodes a record of class "PlayerVo" in any namespace and library (another build's record reads as well);
    /// throws <see cref="InvalidDataException"/> for anything that is not a whole player record.
    /// </summary>
    public static PlayerVo Read(Stream stream)
    {
        try
        {
            // The stream is left open because the caller owns it.
            var root = NrbfDecoder.Decode(stream, leaveOpen: true) as ClassRecord
                ?? throw new InvalidDataException("the file does not hold an object");
            if (root.TypeName.Name != RecordClassName)
                throw new InvalidDataException($"the file holds a {root.TypeName.FullName}, not a player record");
            var p = new PlayerVo
            {
                currLevel = root.GetInt32("currLevel"),
                currKeys = root.GetInt32("currKeys"),
                keynum = root.GetInt32("keynum"),
                inited = root.GetInt32("inited"),
                money = root.GetInt32("money"),
                giftProgress = root.GetInt32("giftProgress"),
                currSkinlv1 = root.GetInt32("currSkinlv1"),
                currSkinlv2 = root.GetInt32("currSkinlv2"),
                currSkinlv3 = root.GetInt32("currSkinlv3"),
                skinBag = ReadList(root, "skinBag"),
                specialMap = ReadList(root, "specialMap"),
            };
            return p;
        }
        catch (Exception e) when (e is System.Runtime.Serialization.SerializationException or KeyNotFoundException or InvalidCastException
                                      or EndOfStreamException or FormatException or ArgumentException or NotSupportedException)
        {
            // Turns decoder and lookup failures into the one exception type that callers handle as
            // a bad file. Other I/O errors, and the InvalidDataExceptions thrown above, pass
            // through unchanged.
            throw new InvalidDataException(e.Message, e);
        }
    }

    private static List<int> ReadList(ClassRecord root, string member)
    {
        var list = root.GetClassRecord(member) ?? throw new InvalidDataException($"{member} is missing");
        var items = list.GetArrayRecord("_items") as SZArrayRecord<int> ?? throw new InvalidDataException($"{member} has no items");
        int size = list.GetInt32("_size");
        var values = items.GetArray();
        // Checked before Take, which would quietly return fewer items: a size of 5 over 4 stored
        // values is rejected, while 0 gives an empty list.
        if (size < 0 || size > values.Length) throw new InvalidDataException($"{member} claims {size} items of {values.Length}");
        return new List<int>(values.Take(size));
    }
}
