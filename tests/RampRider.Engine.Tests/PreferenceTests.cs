/*
 * Checks that preferences survive the end of a process, a kill during a write and a damaged file,
 * and that they are written no more often than needed. Child processes write into the test's data
 * directory, and the test then opens its own PreferenceStore on the same file to see what reached
 * the disk. The damage test puts prepared bytes in place before a runtime starts. The last test
 * watches the write count of a live engine's store.
 */
using System.Text;

namespace RampRider.Engine.Tests;

public class PreferenceTests
{
    [Fact]
    public void Values_written_by_one_process_are_read_by_the_next()
    {
        using var e = new TestEngine();
        // The child has to finish before the store below is opened, so the values can only have
        // come from the file.
        ChildProcess.RunToEnd("prefs-set", e.DataDir);

        var store = new PreferenceStore(Path.Combine(e.DataDir, "preferences.json"));
        Assert.Equal(ChildProcess.StoredInt, store.GetInt("int"));
        Assert.Equal(ChildProcess.StoredFloat, store.GetFloat("float"));
        Assert.Equal(ChildProcess.StoredString, store.GetString("string"));
        // A stored empty string counts as present, so GetString returns it rather than the
        // default.
        Assert.True(store.HasKey("empty"));
        Assert.Equal("", store.GetString("empty", "default"));
        Assert.False(store.HasKey("deleted"));
        // A key holds one type: read as another it gives the default.
        Assert.Equal(7, store.GetInt("string", 7));
    }

    [Fact]
    public void A_process_killed_while_writing_leaves_the_previous_or_the_new_values_whole()
    {
        using var e = new TestEngine();
        var path = Path.Combine(e.DataDir, "preferences.json");
        // A fixed seed repeats the same sequence of kill counts from run to run.
        var random = new Random(1234);
        // The rounds share one data directory, so the counter carries on from round to round and
        // must not fall back.
        int lastSeen = 0;
        for (int round = 0; round < 6; round++)
        {
            // Kill right after a write is reported: the next one is then most likely under way.
            int killAfter = random.Next(2, 25);
            // Next(2, 25) gives 2 to 24, as its upper bound is exclusive. The result is the last
            // write the child reported before it was killed.
            int seen = ChildProcess.RunAndKill(killAfter, "prefs-loop", e.DataDir);

            // Opened before the store, so a complaint made while reading the file is captured.
            using var log = new LogCapture();
            var store = new PreferenceStore(path);
            Assert.False(log.Contains("damaged"), $"round {round}: " + string.Join(" | ", log.Lines.Select(l => l.Text)));
            int n = store.GetInt("counter");
            // The counter may be ahead of the last report, since a further write can complete
            // before the kill, but it may not be behind it.
            Assert.True(n >= seen && n >= lastSeen, $"round {round}: counter {n} is older than the last reported write {seen}");
            // The other two values are derived from the counter, so a mixture of two writes would
            // show. Counter 7, for example, must come with 3.5 and the payload for 7.
            Assert.Equal(n * 0.5f, store.GetFloat("half"));
            Assert.Equal(ChildProcess.Payload(n), store.GetString("payload"));
            lastSeen = n;
        }
        Assert.Empty(Directory.GetFiles(e.DataDir, "preferences.json.damaged-*"));
    }

    [Theory]
    [InlineData("half-written")]
    [InlineData("before-rename")]
    public void A_process_killed_inside_a_write_leaves_the_previous_values_whole(string stage)
    {
        using var e = new TestEngine();
        var path = Path.Combine(e.DataDir, "preferences.json");
        // Three writes complete; the fourth stops at the stage and is killed there.
        int last = ChildProcess.RunAndKillAt(100, "stopped", "prefs-stop-at", stage, e.DataDir);
        Assert.Equal(3, last);
        // Proves that the kill landed inside the fourth write; without the leftover file the
        // checks below would say nothing about an interrupted write.
        Assert.True(Directory.GetFiles(e.DataDir, "preferences.json.*.tmp").Length == 1, "the write was cut short with its temporary file in place");

        using var log = new LogCapture();
        var store = new PreferenceStore(path);
        Assert.False(log.Contains("damaged"));
        Assert.Equal(3, store.GetInt("counter"));
        Assert.Equal(1.5f, store.GetFloat("half"));
        Assert.Equal(ChildProcess.Payload(3), store.GetString("payload"));

        // The next run writes over the leftover temporary file.
        ChildProcess.RunAndKill(2, "prefs-loop", e.DataDir);
        // The loop continues from the stored 3, so two more reported writes bring the counter to
        // at least 5.
        Assert.True(new PreferenceStore(path).GetInt("counter") >= 5);
    }

    /// <summary>
    /// The damage ranges from bytes that are not JSON, through valid JSON of the wrong shape, to a
    /// single bad entry. One bad entry is enough to condemn the file: 99999999999, for example, is
    /// above the int maximum of 2147483647.
    /// </summary>
    public static TheoryData<string, byte[]> DamagedFiles => new()
    {
        { "not JSON", Encoding.UTF8.GetBytes("{ this is not json") },
        { "empty", [] },
        { "zeros", new byte[64] },
        { "a list", Encoding.UTF8.GetBytes("[1, 2, 3]") },
        { "no values", Encoding.UTF8.GetBytes("{\"version\":1}") },
        { "int as text", Encoding.UTF8.GetBytes("{\"values\":{\"a\":{\"type\":\"int\",\"value\":\"x\"}}}") },
        { "int too large", Encoding.UTF8.GetBytes("{\"values\":{\"a\":{\"type\":\"int\",\"value\":99999999999}}}") },
        { "float null", Encoding.UTF8.GetBytes("{\"values\":{\"a\":{\"type\":\"float\",\"value\":null}}}") },
        { "unknown type", Encoding.UTF8.GetBytes("{\"values\":{\"a\":{\"type\":\"bool\",\"value\":true}}}") },
        { "entry not an object", Encoding.UTF8.GetBytes("{\"values\":{\"a\":3}}") },
        { "cut short", Encoding.UTF8.GetBytes("{\"version\":1,\"values\":{\"a\":{\"type\":\"int\",\"val") },
    };

    [Theory]
    [MemberData(nameof(DamagedFiles))]
    public void A_damaged_file_is_set_aside_with_a_log_line_and_the_game_starts_fresh(string what, byte[] content)
    {
        using var folder = new TempFolder();
        string dir = folder.Path;
        var path = Path.Combine(dir, "preferences.json");
        File.WriteAllBytes(path, content);
        using var log = new LogCapture();
        // The block disposes the runtime before the file is read again at the end.
        using (var runtime = new GameRuntime(new RuntimeOptions { DataDirectory = dir }))
        {
            Assert.Empty(runtime.Preferences.Keys);
            var line = Assert.Single(log.Lines, l => l.Text.Contains("preferences.json is damaged", StringComparison.Ordinal));
            Assert.Equal(LogLevel.Error, line.Level);
            var aside = Assert.Single(Directory.GetFiles(dir, "preferences.json.damaged-*"));
            // The file set aside keeps its content byte for byte, and the log line must give its
            // name so it can be found.
            Assert.Equal(content, File.ReadAllBytes(aside));
            Assert.Contains(Path.GetFileName(aside), line.Text, StringComparison.Ordinal);

            // Shows that the store is usable after the damage: the step writes a new file under
            // the usual name.
            Prefs.SetInt("fresh", 1);
            runtime.Step(0.02f);
        }
        Assert.Equal(1, new PreferenceStore(path).GetInt("fresh"));
    }

    [Fact]
    public void Changes_are_written_once_at_the_end_of_the_frame_and_not_when_nothing_changed()
    {
        using var e = new TestEngine();
        var store = e.Runtime.Preferences;
        e.Runtime.Step(0.02f);
        // A frame without changes writes nothing, not even a first empty file.
        Assert.Equal(0, store.WriteCount);
        Prefs.SetInt("a", 1);
        Prefs.SetInt("a", 2);
        Prefs.SetFloat("b", 1.5f);
        // Setting a value changes memory only; the file appears when the step ends.
        Assert.False(File.Exists(store.FilePath));
        e.Runtime.Step(0.02f);
        // Three calls on two keys are gathered into one write.
        Assert.Equal(1, store.WriteCount);
        Prefs.SetInt("a", 2); // same value: nothing to write
        e.Runtime.Step(0.02f);
        Assert.Equal(1, store.WriteCount);
        Prefs.DeleteKey("b");
        e.Runtime.SetPaused(true); // pause writes at once
        Assert.Equal(2, store.WriteCount);
        // A new store has only the file to read, so this confirms both the last value of "a" and
        // the deletion of "b".
        var reread = new PreferenceStore(store.FilePath);
        Assert.Equal(2, reread.GetInt("a"));
        Assert.False(reread.HasKey("b"));
    }
}
