/*
 * Feeds small tables to TextReader and LanguageHandler and checks parsing, the choice of language,
 * look-ups and the notice to observers. Load registers the table as a text resource, adds both
 * components and steps the world, which makes the start-up choice of language. Preferences and the
 * device language therefore have to be set before Load is called. The last test skips Load and
 * hands damaged text straight to the reader.
 */
using RampRider.Engine;
using RampRider.Game;
using TextReader = RampRider.Game.Localization.TextReader;

namespace RampRider.Services.Tests;

public sealed class TextTableTests : IDisposable
{
    private readonly ServicesWorld _world = new();

    public void Dispose() => _world.Dispose();

    /// <summary>
    /// The resource is registered before the components exist, because they look for it by name
    /// when the step starts them.
    /// </summary>
    private (TextReader Reader, LanguageHandler Handler) Load(string table)
    {
        _world.Platform.AddTextResource("MultiLanguageData", table);
        var o = new SceneObject("Language");
        var reader = o.AddComponent<TextReader>();
        var handler = o.AddComponent<LanguageHandler>();
        _world.Step();
        return (reader, handler);
    }

    /// <summary>
    /// Holds the awkward cases together: header names with spaces and mixed case, a second "Yes"
    /// line, and a carriage return at the very end.
    /// </summary>
    private const string Table =
        "KEY\t english \tGerman\n" +
        "Yes\tYes\tJa\n" +
        "Cancel\tCancel\tAbbrechen\n" +
        "Yes\tYES AGAIN\tJA NOCHMAL\n" +
        "Last\tLast\tLetzte\r\n";

    [Fact]
    public void Header_names_are_upper_case_and_trimmed_and_the_first_line_of_a_key_wins()
    {
        var (reader, handler) = Load(Table);
        Assert.Equal(new[] { "ENGLISH", "GERMAN" }, reader.allLanguages.Select(l => l.name));
        Assert.Equal(2, TextReader.numberOfLanguages);
        Assert.Equal("Yes", handler.GetCurrentLanguageText("Yes"));
        // Indexes count languages from zero, leaving out the key column, so 1 is German.
        handler.SetLanguageIndex(1);
        Assert.Equal("Ja", handler.GetCurrentLanguageText("Yes"));
        Assert.Equal("Letzte\r", handler.GetCurrentLanguageText("Last")); // texts are taken as they stand
    }

    [Fact]
    public void A_missing_key_reads_as_empty_never_as_the_key()
    {
        var (_, handler) = Load(Table);
        // The result is an empty string and not null, so a caller can show it without a check.
        Assert.Equal("", handler.GetCurrentLanguageText("Not In The Table"));
    }

    [Theory]
    [InlineData("English", 0)]
    [InlineData("german", 1)]
    [InlineData("Klingon", 0)]
    public void The_device_language_picks_the_column_on_the_first_start(string system, int chosen)
    {
        RampRider.Engine.Input.InputState.For(_world.Runtime).SystemLanguage = system;
        Load(Table);
        // GetInt also gives 0 for a key that was never stored, so "Klingon" and "English" look
        // alike here; only the HasKey check below tells the fallback from a real choice.
        Assert.Equal(chosen, _world.Runtime.Preferences.GetInt("LanguageIndex"));
        // A language the table lacks stores nothing, so the device language is tried again next time.
        Assert.Equal(system != "Klingon", _world.Runtime.Preferences.HasKey("LanguageIndex"));
    }

    [Fact]
    public void A_stored_choice_wins_over_the_device_language()
    {
        // Stored before Load, since the start-up step is where the stored index and the device
        // language compete.
        _world.Runtime.Preferences.SetInt("LanguageIndex", 1);
        RampRider.Engine.Input.InputState.For(_world.Runtime).SystemLanguage = "English";
        var (_, handler) = Load(Table);
        Assert.Equal("Abbrechen", handler.GetCurrentLanguageText("Cancel"));
    }

    [Fact]
    public void A_short_line_or_a_stored_index_beyond_the_table_is_logged_not_fatal()
    {
        using var log = new LogCapture();
        // The header has three fields, but the "Yes" line only two, so that line is reported while
        // the full "No" line after it still loads.
        var (_, handler) = Load("KEY\tEnglish\tGerman\nYes\tYes\nNo\tNo\tNein\n");
        Assert.True(log.Contains("line 2 has 2 fields"));
        handler.SetLanguageIndex(1);
        Assert.Equal("Nein", handler.GetCurrentLanguageText("No"));
        Assert.Equal("", handler.GetCurrentLanguageText("Yes")); // the short line gave German nothing
        // Only indexes 0 and 1 exist. With 7 the look-up falls back to the first language, so "No"
        // reads as "No" and not "Nein".
        handler.SetLanguageIndex(7);
        Assert.Equal("No", handler.GetCurrentLanguageText("No"));
        Assert.True(log.Contains("Language index 7 is outside"));
    }

    [Fact]
    public void Observers_get_their_text_when_the_language_changes()
    {
        var (_, handler) = Load(Table);
        // The flag is static, so a value left by earlier code would otherwise carry over into this
        // test.
        LanguageHandler.isSceneLoading = false;
        var o = new SceneObject("Label");
        // The object stays inactive until the key is set, so the label has its key when activation
        // gives it its first text.
        o.SetActive(false);
        var label = o.AddComponent<RecordingObserver>();
        label.key = "Cancel";
        o.SetActive(true);
        Assert.Equal("Cancel", label.Last);
        handler.SetLanguageIndex(1);
        Assert.Equal("Abbrechen", label.Last);
    }

    [Fact]
    public void Damaged_tables_from_a_fixed_seed_never_throw_and_every_look_up_answers()
    {
        // The fixed seed repeats the same 2000 tables on each run, so a failure can be reproduced.
        var random = new Random(7);
        const string alphabet = "ab \t\t\n\r\nYesNo0é";
        var reader = new SceneObject("Reader").AddComponent<TextReader>();
        bool console = Log.ConsoleEnabled;
        Log.ConsoleEnabled = false; // thousands of refused lines are expected here
        try
        {
            for (int i = 0; i < 2000; i++)
            {
                // Every third case damages the valid table; the others grow from nothing, one
                // random character at a time, and stay very short.
                var chars = (i % 3 == 0 ? Table : "").ToCharArray().ToList();
                int edits = random.Next(1, 12);
                for (int e = 0; e < edits; e++)
                {
                    // The upper bound is Count + 1 so that an insert can also append. A removal
                    // clamps the position to the last character.
                    int at = random.Next(chars.Count + 1);
                    if (chars.Count > 0 && random.Next(2) == 0) chars.RemoveAt(Math.Min(at, chars.Count - 1));
                    else chars.Insert(at, alphabet[random.Next(alphabet.Length)]);
                }
                reader.Read(new string(chars.ToArray()));
                // Next excludes its upper bound, so the index runs from -2 to 3 and covers
                // negative values as well as ones past the last column.
                _world.Runtime.Preferences.SetInt("LanguageIndex", random.Next(-2, 4));
                foreach (var key in new[] { "Yes", "Cancel", "", "Missing" })
                    Assert.NotNull(LanguageHandler.GetText(key));
            }
        }
        finally
        {
            // Console logging is a static setting, so it is put back even when an assertion fails.
            Log.ConsoleEnabled = console;
        }
    }

    /// <summary>
    /// Last stays null until the first notice, so a matching text also proves that the observer was
    /// called.
    /// </summary>
    private sealed class RecordingObserver : Observer
    {
        public string? Last;
        public override void OnLanguageChanged(string value) => Last = value;
    }
}
