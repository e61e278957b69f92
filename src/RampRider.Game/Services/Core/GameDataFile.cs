/*
 * Converts the save record between a GameData object and bytes in memory; GameDataHandler does the
 * file work around it. Decoding checks the size, the stream header and the root class before it
 * copies members into a new GameData, and hands the list member to a helper that checks its array
 * first. Encoding emits a fixed run of records tied together by numeric ids, so the order of the
 * writes is itself the format. No state is kept between calls.
 */
using System.Diagnostics.CodeAnalysis;
using System.Formats.Nrbf;
using System.Text;

namespace RampRider.Game;

/// <summary>
/// The save file's format: one MS-NRBF class record named "GameData" with its members by name, the list as a
/// generic list of strings (or null). Reading goes through the safe decoder of System.Formats.Nrbf, which builds
/// no objects of the payload's types; writing is our own, record by record as the classic serializer lays them out,
/// so files from either side load in both.
/// </summary>
public static class GameDataFile
{
    /// <summary>A save record is a few hundred bytes; a larger file is not ours.</summary>
    public const int MaxFileBytes = 1 << 20;

    /// <summary>The library name our writer puts in the file; readers ignore library names.</summary>
    public const string LibraryName = "RampRider.Game, Version=1.0.0.0, Culture=neutral, PublicKeyToken=null";

    public const string ClassName = "GameData";

    public const string StringListTypeName =
        "System.Collections.Generic.List`1[[System.String, mscorlib, Version=4.0.0.0, Culture=neutral, PublicKeyToken=b77a5c561934e089]]";

    /// <summary>
    /// Strict on purpose: a string that is not valid UTF-16, such as one with a lone surrogate,
    /// makes Encode throw an ArgumentException. SetLocalData catches that and logs it before the
    /// existing file is touched.
    /// </summary>
    private static readonly UTF8Encoding StrictUtf8 = new(encoderShouldEmitUTF8Identifier: false, throwOnInvalidBytes: true);

    // ---- reading -------------------------------------------------------------

    /// <summary>Reads a save record; false with the reason when the bytes are not one. Never throws.</summary>
    public static bool TryDecode(ReadOnlySpan<byte> bytes, [NotNullWhen(true)] out GameData? data, out string error)
    {
        data = null;
        if (bytes.Length == 0) { error = "the file is empty"; return false; }
        // Checked before the bytes are copied and decoded, so the limit bounds both. A file of
        // exactly 1,048,576 bytes still passes.
        if (bytes.Length > MaxFileBytes) { error = $"the file is {bytes.Length} bytes, larger than a save record can be"; return false; }
        try
        {
            using var stream = new MemoryStream(bytes.ToArray(), writable: false);
            // The header test puts the stream back where it was, so Decode below starts from the
            // first byte again.
            if (!NrbfDecoder.StartsWithPayloadHeader(stream)) { error = "no serialization header"; return false; }
            var root = NrbfDecoder.Decode(stream, options: null, leaveOpen: true);
            if (root is not ClassRecord record) { error = $"the root record is a {root.RecordType}, not a class"; return false; }
            if (!IsGameDataName(record.TypeName.FullName)) { error = $"the root class is '{record.TypeName.FullName}', not {ClassName}"; return false; }

            var result = new GameData();
            // Members are looked up by name and may be missing: a record without one keeps the
            // value a new GameData has. A member present with another type makes its getter throw,
            // which the catch below turns into a false result.
            if (record.HasMember(nameof(GameData.isPromoCodeApplied))) result.isPromoCodeApplied = record.GetBoolean(nameof(GameData.isPromoCodeApplied));
            if (record.HasMember(nameof(GameData.isRated))) result.isRated = record.GetBoolean(nameof(GameData.isRated));
            if (record.HasMember(nameof(GameData.miniMoregamesVersion))) result.miniMoregamesVersion = record.GetInt32(nameof(GameData.miniMoregamesVersion));
            if (record.HasMember(nameof(GameData.miniMoregames)))
            {
                if (!TryReadStringList(record, nameof(GameData.miniMoregames), out var list, out error)) return false;
                result.miniMoregames = list;
            }
            // Set only when every member has been read, so a failure at any point above leaves the
            // caller with null and a reason, not a half-filled record.
            data = result;
            error = "";
            return true;
        }
        catch (Exception ex)
        {
            // The decoder reports malformed input with many exception types; every one means "not a save record".
            error = $"{ex.GetType().Name}: {ex.Message}";
            return false;
        }
    }

    /// <summary>
    /// Accepts the bare name that Encode writes, or the name behind any namespace. The dot matters:
    /// "RampRider.Game.GameData" passes, "MyGameData" does not.
    /// </summary>
    private static bool IsGameDataName(string fullName) =>
        fullName == ClassName || fullName.EndsWith("." + ClassName, StringComparison.Ordinal);

    private static bool TryReadStringList(ClassRecord owner, string member, out List<string>? list, out string error)
    {
        list = null;
        error = "";
        var value = owner.GetSerializationRecord(member);
        if (value == null) return true; // written as null: the list is absent
        if (value is not ClassRecord listRecord || !listRecord.TypeNameMatches(typeof(List<string>)))
        {
            error = $"{member} is not a list of strings";
            return false;
        }
        // A list's backing array can have spare room behind its entries, so _size, not the array
        // length, says how many count: _size 3 with an array of 4 gives the first three slots.
        int size = listRecord.GetInt32("_size");
        var items = listRecord.GetArrayRecord("_items");
        if (items is not SZArrayRecord<string?> strings)
        {
            error = $"{member} has no string array";
            return false;
        }
        // Must come before the allocation and the loop, which both rely on size lying between 0
        // and the array length.
        if (size < 0 || size > strings.Length)
        {
            error = $"{member} claims {size} entries in an array of {strings.Length}";
            return false;
        }
        var slots = strings.GetArray();
        list = new List<string>(size);
        // A null entry becomes "", so a list holding null does not come back quite as it was
        // encoded.
        for (int i = 0; i < size; i++) list.Add(slots[i] ?? "");
        return true;
    }

    // ---- writing -------------------------------------------------------------

    private const byte SerializedStreamHeader = 0x00;
    /// <summary>
    /// These codes are typed as byte so that BinaryWriter picks its one-byte overload; as int, each
    /// would take four bytes and shift everything after it.
    /// </summary>
    private const byte SystemClassWithMembersAndTypes = 0x04;
    private const byte ClassWithMembersAndTypes = 0x05;
    private const byte BinaryObjectString = 0x06;
    private const byte MemberReference = 0x09;
    private const byte ObjectNull = 0x0A;
    private const byte MessageEnd = 0x0B;
    private const byte BinaryLibrary = 0x0C;
    private const byte ArraySingleString = 0x11;

    // BinaryTypeEnum: 0 primitive, 3 system class, 6 string array; PrimitiveType: 1 Boolean, 8 Int32.
    private const byte TypePrimitive = 0, TypeSystemClass = 3, TypeStringArray = 6;
    private const byte PrimitiveBoolean = 1, PrimitiveInt32 = 8;

    /// <summary>The save file's bytes for <paramref name="data"/>.</summary>
    public static byte[] Encode(GameData data)
    {
        // The bytes depend only on the values in the record, so equal records encode equally.
        // KeepBackup relies on this when it compares files byte by byte.
        ArgumentNullException.ThrowIfNull(data);
        using var ms = new MemoryStream(256);
        using (var w = new BinaryWriter(ms, StrictUtf8, leaveOpen: true))
        {
            const int rootId = 1, libraryId = 2, listId = 3, arrayId = 4;
            // Ids must be unique within the stream. 1 to 4 are taken by the fixed records, so
            // three non-null strings get 5, 6 and 7.
            int nextId = 5;

            w.Write(SerializedStreamHeader);
            w.Write(rootId);
            w.Write(-1);
            w.Write(1);
            w.Write(0);

            w.Write(BinaryLibrary);
            w.Write(libraryId);
            w.Write(LibraryName);

            w.Write(ClassWithMembersAndTypes);
            w.Write(rootId);
            w.Write(ClassName);
            // The member count, followed by names, type codes, extra type details and values, all
            // in the same member order. A new member has to be added at the same position in each
            // of these runs, and the count raised.
            w.Write(4);
            w.Write(nameof(GameData.isPromoCodeApplied));
            w.Write(nameof(GameData.isRated));
            w.Write(nameof(GameData.miniMoregames));
            w.Write(nameof(GameData.miniMoregamesVersion));
            w.Write(TypePrimitive);
            w.Write(TypePrimitive);
            w.Write(TypeSystemClass);
            w.Write(TypePrimitive);
            w.Write(PrimitiveBoolean);
            w.Write(PrimitiveBoolean);
            w.Write(StringListTypeName);
            w.Write(PrimitiveInt32);
            w.Write(libraryId);

            w.Write(data.isPromoCodeApplied);
            w.Write(data.isRated);
            var list = data.miniMoregames;
            // The root holds only a reference to the list, whose own record follows once the
            // root's values are complete. For a null list, neither the list nor its array is
            // written.
            if (list == null) w.Write(ObjectNull);
            else { w.Write(MemberReference); w.Write(listId); }
            w.Write(data.miniMoregamesVersion);

            if (list != null)
            {
                // A system class belongs to no library, so unlike the root no library id follows
                // its type details. The string array needs no detail either, which leaves just the
                // two Int32 codes.
                w.Write(SystemClassWithMembersAndTypes);
                w.Write(listId);
                w.Write(StringListTypeName);
                w.Write(3);
                w.Write("_items");
                w.Write("_size");
                w.Write("_version");
                w.Write(TypeStringArray);
                w.Write(TypePrimitive);
                w.Write(TypePrimitive);
                w.Write(PrimitiveInt32);
                w.Write(PrimitiveInt32);
                w.Write(MemberReference);
                w.Write(arrayId);
                // The entry count goes out here as _size and again as the array's length, so the
                // file meets the size check in TryReadStringList.
                w.Write(list.Count);
                w.Write(0);

                w.Write(ArraySingleString);
                w.Write(arrayId);
                w.Write(list.Count);
                foreach (var s in list)
                {
                    if (s == null) { w.Write(ObjectNull); continue; }
                    w.Write(BinaryObjectString);
                    w.Write(nextId++);
                    w.Write(s);
                }
            }
            w.Write(MessageEnd);
        }
        // Read only after the writer's block has closed, so everything is flushed; leaveOpen keeps
        // the stream usable until here.
        return ms.ToArray();
    }
}
