/*
 * Writes hand-made preferences.json contents into a temporary folder and checks that four good
 * values survive one bad entry or a byte order mark. The theory opens the file through a
 * GameRuntime, checks the values, the log and the copy set aside, steps one frame, and reads the
 * file again with a new PreferenceStore. AssertProgress is the shared check for each reading, so
 * its numbers have to match the Good text.
 */
using System.Text;
using RampRider.Engine;

namespace RampRider.Integration.Tests;

/// <summary>A preferences file with one bad entry among the player's progress: the progress stays, only the bad entry goes.</summary>
public class PreferenceValueTests
{
    /// <summary>
    /// The entries have no braces around them, so that a caller can append a further entry or stop
    /// in the middle. The float is stored as a string, the ints as bare numbers.
    /// </summary>
    private const string Good = """
        "TotalCashA": {"type": "int", "value": 12500},
        "TotalUnlockedLevelsA": {"type": "int", "value": 7},
        "TotalUnlockedBikesA": {"type": "string", "value": "1101"},
        "MusicVolume": {"type": "float", "value": "0.75"}
        """;

    /// <summary>
    /// Within this class the name hides System.IO.File, which is why the tests write that type out
    /// in full.
    /// </summary>
    private static byte[] File(string badEntry) =>
        Encoding.UTF8.GetBytes("{\"version\": 1, \"values\": {" + Good + ", " + badEntry + "}}");

    /// <summary>
    /// The bad entry comes last in each row. 4294967296 is 2^32, too large even for an unsigned
    /// 32-bit number. For invalid UTF-8 the single '@' is swapped for 0xC3, which opens a two-byte
    /// sequence, but the 'y' after it cannot continue one. The cut-short row has no closing braces
    /// at all.
    /// </summary>
    public static TheoryData<string, byte[]> BadEntries => new()
    {
        { "cash as a string", File("\"Bad\": {\"type\": \"int\", \"value\": \"500\"}") },
        { "too large for 32 bits", File("\"Bad\": {\"type\": \"int\", \"value\": 4294967296}") },
        { "a fraction for an int", File("\"Bad\": {\"type\": \"int\", \"value\": 2.5}") },
        { "a NaN literal", File("\"Bad\": {\"type\": \"float\", \"value\": NaN}") },
        { "an unknown type", File("\"Bad\": {\"type\": \"bool\", \"value\": true}") },
        { "no value", File("\"Bad\": {\"type\": \"int\"}") },
        { "invalid UTF-8", [.. File("\"Bad\": {\"type\": \"string\", \"value\": \"x@y\"}").Select(b => b == (byte)'@' ? (byte)0xC3 : b)] },
        { "cut short", Encoding.UTF8.GetBytes("{\"version\": 1, \"values\": {" + Good + ", \"Bad\": {\"type\": \"int\", \"val") },
    };

    [Theory]
    [MemberData(nameof(BadEntries))]
    public void One_bad_entry_is_dropped_and_logged_and_every_good_value_kept(string what, byte[] content)
    {
        using var dir = new TempFolder();
        var path = dir.File("preferences.json");
        System.IO.File.WriteAllBytes(path, content);
        using var log = new LogCapture();
        using (var runtime = new GameRuntime(new RuntimeOptions { DataDirectory = dir.Path }))
        {
            // No frame has been stepped yet, so the good values must be there as soon as the
            // constructor returns.
            AssertProgress(runtime.Preferences);
            Assert.False(runtime.Preferences.HasKey("Bad"), what);
            var line = Assert.Single(log.Lines, l => l.Text.Contains("preferences.json is damaged", StringComparison.Ordinal));
            Assert.Equal(LogLevel.Error, line.Level);
            // The entry has to be named even in the cut-short file, where it was begun but not
            // finished.
            Assert.Contains("'Bad'", line.Text, StringComparison.Ordinal);
            // The file as it was is kept aside; the good values are written back at the end of the first frame.
            Assert.Equal(content, System.IO.File.ReadAllBytes(Assert.Single(Directory.GetFiles(dir.Path, "preferences.json.damaged-*"))));
            runtime.Step(1f / 60f);
        }
        // A new store knows only what is on disk, so this fails if the good values were kept in
        // memory but not written back.
        AssertProgress(new PreferenceStore(path));
    }

    [Fact]
    public void A_byte_order_mark_is_read_as_text_and_nothing_is_set_aside()
    {
        using var dir = new TempFolder();
        var path = dir.File("preferences.json");
        // EF BB BF is the byte order mark in UTF-8.
        System.IO.File.WriteAllBytes(path, [0xEF, 0xBB, 0xBF, .. Encoding.UTF8.GetBytes("{\"version\": 1, \"values\": {" + Good + "}}")]);
        using var log = new LogCapture();
        AssertProgress(new PreferenceStore(path));
        Assert.Empty(log.Lines);
        Assert.Empty(Directory.GetFiles(dir.Path, "*.damaged-*"));
    }

    private static void AssertProgress(PreferenceStore store)
    {
        Assert.Equal(12500, store.GetInt("TotalCashA"));
        Assert.Equal(7, store.GetInt("TotalUnlockedLevelsA"));
        Assert.Equal("1101", store.GetString("TotalUnlockedBikesA"));
        // 0.75 has an exact binary form, so comparing without a tolerance is sound.
        Assert.Equal(0.75f, store.GetFloat("MusicVolume"));
    }
}
