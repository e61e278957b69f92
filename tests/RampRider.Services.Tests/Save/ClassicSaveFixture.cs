using System.Text;

namespace RampRider.Services.Tests;

/// <summary>
/// Builds, byte by byte from the MS-NRBF record tables, the file the classic .NET binary serializer writes for a
/// class "GameData" with a bool, a bool, a List&lt;string&gt; and an int: independent of the game's own writer, so a
/// test can tell whether files from the old serializer still load. The list's array is as long as its capacity,
/// the unused slots written as runs of nulls, and a repeated string as a reference to its first copy, as the
/// classic serializer does.
/// </summary>
public static class ClassicSaveFixture
{
    public const string ListType =
        "System.Collections.Generic.List`1[[System.String, mscorlib, Version=4.0.0.0, Culture=neutral, PublicKeyToken=b77a5c561934e089]]";

    public static byte[] Build(
        string libraryName,
        bool isPromoCodeApplied,
        bool isRated,
        IReadOnlyList<string?>? games,
        int version,
        int capacity = -1,
        bool withExtraMembers = false,
        string className = "GameData")
    {
        using var ms = new MemoryStream();
        using var w = new BinaryWriter(ms, new UTF8Encoding(false, true));
        // SerializedStreamHeader: root 1, header -1, version 1.0
        w.Write((byte)0x00); w.Write(1); w.Write(-1); w.Write(1); w.Write(0);
        // BinaryLibrary 2
        w.Write((byte)0x0C); w.Write(2); w.Write(libraryName);

        var members = new List<(string Name, byte Type, Action Info, Action Value)>();
        if (withExtraMembers)
        {
            members.Add(("playerName", 1, () => { }, () => { w.Write((byte)0x06); w.Write(90); w.Write("Rider"); }));
            members.Add(("coins", 0, () => w.Write((byte)8), () => w.Write(1234)));
        }
        members.Add(("isPromoCodeApplied", 0, () => w.Write((byte)1), () => w.Write(isPromoCodeApplied)));
        members.Add(("isRated", 0, () => w.Write((byte)1), () => w.Write(isRated)));
        members.Add(("miniMoregames", 3, () => w.Write(ListType), () =>
        {
            if (games == null) w.Write((byte)0x0A);
            else { w.Write((byte)0x09); w.Write(3); }
        }));
        members.Add(("miniMoregamesVersion", 0, () => w.Write((byte)8), () => w.Write(version)));
        if (withExtraMembers)
            members.Add(("lastSeen", 0, () => w.Write((byte)9), () => w.Write(638000000000000000L)));

        // ClassWithMembersAndTypes 1
        w.Write((byte)0x05); w.Write(1); w.Write(className); w.Write(members.Count);
        foreach (var m in members) w.Write(m.Name);
        foreach (var m in members) w.Write(m.Type);
        foreach (var m in members) m.Info();
        w.Write(2);
        foreach (var m in members) m.Value();

        if (games != null)
        {
            int cap = capacity < 0 ? Math.Max(4, games.Count) : capacity;
            // SystemClassWithMembersAndTypes 3: _items, _size, _version
            w.Write((byte)0x04); w.Write(3); w.Write(ListType); w.Write(3);
            w.Write("_items"); w.Write("_size"); w.Write("_version");
            w.Write((byte)6); w.Write((byte)0); w.Write((byte)0);
            w.Write((byte)8); w.Write((byte)8);
            w.Write((byte)0x09); w.Write(4);
            w.Write(games.Count);
            w.Write(games.Count + 7);

            // ArraySingleString 4, capacity slots
            w.Write((byte)0x11); w.Write(4); w.Write(cap);
            var firstId = new Dictionary<string, int>(StringComparer.Ordinal);
            int nextId = 5;
            foreach (var g in games)
            {
                if (g == null) { w.Write((byte)0x0A); continue; }
                if (firstId.TryGetValue(g, out var id)) { w.Write((byte)0x09); w.Write(id); continue; }
                firstId[g] = nextId;
                w.Write((byte)0x06); w.Write(nextId++); w.Write(g);
            }
            int nulls = cap - games.Count;
            if (nulls == 1) w.Write((byte)0x0A);
            else if (nulls is > 1 and < 256) { w.Write((byte)0x0D); w.Write((byte)nulls); }
            else if (nulls >= 256) { w.Write((byte)0x0E); w.Write(nulls); }
        }
        w.Write((byte)0x0B);
        w.Flush();
        return ms.ToArray();
    }
}
