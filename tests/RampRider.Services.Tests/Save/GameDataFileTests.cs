/*
 * Checks GameDataFile's Encode and TryDecode from three sides. Records must survive a round trip,
 * the bytes must follow the layout of the classic serializer, and damaged or foreign input must be
 * refused with a reason. NrbfDecoder and ClassicSaveFixture serve as independent judges of the
 * format, so an error that the writer and reader share would still show.
 */
using System.Formats.Nrbf;
using RampRider.Game;

namespace RampRider.Services.Tests;

public class GameDataFileTests
{
    /// <summary>
    /// A null list and an empty one are separate rows because they must stay distinct after
    /// reading. The 300-character name needs a length prefix of two bytes, as one byte reaches only
    /// 127.
    /// </summary>
    public static TheoryData<bool, bool, string[]?, int> Records => new()
    {
        { false, false, null, 0 },
        { true, false, [], 3 },
        { false, true, ["com.quillon.offroadjeep", "com.quillon.citytaxi"], 7 },
        { true, true, ["", "ünïcødé ✓ 🏍", new string('x', 300)], int.MinValue },
    };

    [Theory]
    [MemberData(nameof(Records))]
    public void A_record_written_by_our_writer_reads_back_the_same(bool promo, bool rated, string[]? games, int version)
    {
        var record = new GameData { isPromoCodeApplied = promo, isRated = rated, miniMoregames = games?.ToList(), miniMoregamesVersion = version };
        var bytes = GameDataFile.Encode(record);
        Assert.True(GameDataFile.TryDecode(bytes, out var back, out var error), error);
        // The JSON compares the whole record at once; the list is compared again below as an
        // array, where null and empty differ.
        Assert.Equal(record.ToJson(), back.ToJson());
        Assert.Equal(games, back.miniMoregames?.ToArray());
    }

    [Fact]
    public void Our_writer_produces_one_class_record_named_GameData_with_a_generic_string_list()
    {
        var bytes = GameDataFile.Encode(new GameData { miniMoregames = ["a.b"], miniMoregamesVersion = 2 });
        var root = (ClassRecord)NrbfDecoder.Decode(new MemoryStream(bytes));
        Assert.Equal("GameData", root.TypeName.FullName);
        Assert.Equal(["isPromoCodeApplied", "isRated", "miniMoregames", "miniMoregamesVersion"], root.MemberNames);
        var list = root.GetClassRecord("miniMoregames")!;
        Assert.True(list.TypeNameMatches(typeof(List<string>)));
        Assert.Equal(1, list.GetInt32("_size"));
    }

    [Fact]
    public void Our_writer_lays_the_records_out_as_the_classic_serializer_does()
    {
        // With the same library name and a list filled to capacity, the hand-built classic layout and ours agree byte for byte
        // (the classic writer's _version counter aside, which the fixture sets to size + 7 and ours to 0).
        var games = new[] { "com.a.one", "com.b.two" };
        var ours = GameDataFile.Encode(new GameData { isRated = true, miniMoregames = [.. games], miniMoregamesVersion = 5 });
        // Capacity equals the count, so the fixture writes no null slots; its default of at least
        // 4 would add a run of nulls and change the length.
        var classic = ClassicSaveFixture.Build(GameDataFile.LibraryName, false, true, games, 5, capacity: games.Length);
        Assert.Equal(classic.Length, ours.Length);
        int differing = classic.Zip(ours).Count(p => p.First != p.Second);
        // For two names the fixture writes 2 + 7 = 9, stored as 09 00 00 00 against 00 00 00 00.
        Assert.Equal(1, differing); // the low byte of _version
    }

    /// <summary>
    /// The number is the list's capacity and picks how the fixture writes unused slots: 2 names in
    /// 4 slots give a short run of 2 nulls, 3 in 300 a long run of 297, and 3 in 3 none. The third
    /// row also holds a null and a repeated name, which is written as a reference.
    /// </summary>
    public static TheoryData<string, string?[]?, int, bool> ClassicFiles => new()
    {
        { "Assembly-Game, Version=0.0.0.0, Culture=neutral, PublicKeyToken=null", ["com.x.one", "com.x.two"], 4, false },
        { "Publisher.Services, Version=2.1.0.0, Culture=neutral, PublicKeyToken=null", [], 0, false },
        { "Quillon.Lib", ["com.x.one", null, "com.x.one"], 3, true },
        { "Some.Other.Library, Version=1.0.0.0, Culture=neutral, PublicKeyToken=0123456789abcdef", null, 0, true },
        { "Big.Capacity", ["a", "b", "c"], 300, false },
    };

    [Theory]
    [MemberData(nameof(ClassicFiles))]
    public void A_file_from_the_classic_serializer_loads_from_any_library_name(string library, string?[]? games, int capacity, bool extraMembers)
    {
        var bytes = ClassicSaveFixture.Build(library, isPromoCodeApplied: true, isRated: false, games, version: 9, capacity: capacity < games?.Length ? -1 : capacity, withExtraMembers: extraMembers);
        Assert.True(GameDataFile.TryDecode(bytes, out var data, out var error), error);
        Assert.True(data.isPromoCodeApplied);
        Assert.False(data.isRated);
        Assert.Equal(9, data.miniMoregamesVersion);
        // A null entry loads as an empty string, while a null list stays null.
        Assert.Equal(games?.Select(g => g ?? "").ToArray(), data.miniMoregames?.ToArray());
    }

    public static TheoryData<string, byte[]> DamagedFiles()
    {
        // Each damaged case starts from this valid file, and the edited ones work on a clone, so a
        // case holds only its own damage.
        var good = GameDataFile.Encode(new GameData { isRated = true, miniMoregames = ["com.a.b", "com.c.d"], miniMoregamesVersion = 2 });
        var data = new TheoryData<string, byte[]>
        {
            { "empty", [] },
            { "truncated header", good[..10] },
            { "truncated in the list", good[..(good.Length - 12)] },
            { "no message end", good[..^1] },
            { "text", System.Text.Encoding.UTF8.GetBytes("{\"isRated\":true}") },
            { "another class", ClassicSaveFixture.Build("Lib", true, true, ["x"], 1, className: "PlayerProgress") },
            { "zeros", new byte[200] },
            { "too large", new byte[GameDataFile.MaxFileBytes + 1] },
        };
        var wrongType = (byte[])good.Clone();
        // The first member's type info: Boolean (1) becomes Int32 (8), so the record no longer has the layout we read.
        int infoAt = IndexOf(good, [0x00, 0x00, 0x03, 0x00, 0x01, 0x01]) + 4;
        wrongType[infoAt] = 8;
        data.Add("a member of another type", wrongType);
        var badSize = (byte[])good.Clone();
        // The pattern is the reference to object 4, the list's array. It takes five bytes, and
        // _size follows directly.
        int sizeAt = IndexOf(good, [0x09, 0x04, 0x00, 0x00, 0x00]) + 5;
        badSize[sizeAt] = 9; // _size 9 in an array of 2
        data.Add("list size beyond its array", badSize);
        var badUtf8 = (byte[])good.Clone();
        int s = IndexOf(good, System.Text.Encoding.UTF8.GetBytes("com.a.b"));
        // 0xC3 opens a two-byte UTF-8 sequence, but 0x28 is no continuation byte. The length stays
        // the same, so only the text decoding can object.
        badUtf8[s] = 0xC3; badUtf8[s + 1] = 0x28;
        data.Add("invalid UTF-8 in a name", badUtf8);
        return data;
    }

    [Theory]
    [MemberData(nameof(DamagedFiles))]
    public void A_damaged_or_foreign_file_is_refused_with_a_reason_and_never_throws(string what, byte[] bytes)
    {
        Assert.False(GameDataFile.TryDecode(bytes, out var data, out var error), what);
        Assert.Null(data);
        Assert.False(string.IsNullOrWhiteSpace(error));
    }

    /// <summary>
    /// Returns the first match, so a pattern must be long enough not to occur earlier in the file.
    /// A miss fails the test at once instead of giving a wrong offset.
    /// </summary>
    internal static int IndexOf(byte[] haystack, byte[] needle)
    {
        int i = haystack.AsSpan().IndexOf(needle);
        Assert.True(i >= 0, "pattern not found in the fixture");
        return i;
    }
}
