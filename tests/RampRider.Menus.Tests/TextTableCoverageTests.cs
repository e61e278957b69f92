/*
 * Checks the embedded, tab-separated translation table from three sides: the keys the screens ask
 * for, the cells of the table itself, and the characters the fonts can draw. The first test runs
 * real scenes in a MenuWorld, gathers the keys of their Observer components and looks each one up
 * through the game's TextReader. The other two take the raw text from Table() and need no running
 * game. Problems in the raw checks are collected first and asserted once, so one failure names
 * them all.
 */
using RampRider.Engine;
using RampRider.Game;
using RampRider.Game.Localization;
using RampRider.Host.Rendering;

namespace RampRider.Menus.Tests;

public class TextTableCoverageTests
{
    /// <summary>
    /// The name must match the embedded resource exactly. If it does not, the stream is null and
    /// StreamReader throws, so the tests fail instead of passing on an empty table.
    /// </summary>
    private static string Table()
    {
        using var stream = typeof(RampRider.Content.SampleScene).Assembly.GetManifestResourceStream("MultiLanguageData.txt")!;
        using var reader = new StreamReader(stream);
        return reader.ReadToEnd();
    }

    [Fact]
    public void Every_text_the_menus_show_has_an_entry_in_every_language()
    {
        using var w = new MenuWorld();
        var reader = new SceneObject("Texts").AddComponent<RampRider.Game.Localization.TextReader>();
        Assert.True(reader.allLanguages.Count >= 14);
        Assert.Contains(reader.allLanguages, l => LanguageNames.IsRightToLeft(l.name));
        var keys = new HashSet<string>();
        foreach (var scene in new[] { "Menu", "BikeSelection", "Loading" })
        {
            w.Runtime.Scenes.Load(scene);
            w.Step();
            // Observers of the two excluded kinds add no key, so none is demanded of the table for
            // them.
            foreach (var o in w.Runtime.FindComponents<Observer>(true)) if (o is not (RightToLeftLayout or SelectLanguageHandler)) keys.Add(o.key);
        }
        // The ride's pages: their texts sit on pages that start out of sight, so the search takes inactive objects too.
        w.Runtime.Scenes.Load(GameScenes.Day);
        // Waits for the pause page's key, because a search made before the ride has built its
        // pages would silently miss their texts.
        Assert.True(w.RunUntil(() => w.Scene == GameScenes.Day && w.Runtime.FindComponents<Observer>(true).Any(o => o.key == "PAUSED")));
        foreach (var o in w.Runtime.FindComponents<Observer>(true)) if (o is not (RightToLeftLayout or SelectLanguageHandler)) keys.Add(o.key);
        keys.Add("Loading");
        keys.Add("Watch");
        // Texts the ride puts together from a word and a number, and the toggles' states.
        foreach (var k in new[] { "LEVEL", "Level", "Levels", "PAY", "REWARD", "VIDEO", "Buttons", "Tilt", "Sound On", "Sound Off" }) keys.Add(k);
        // Twelve keys are added by hand, so more than 20 means the scenes themselves gave at least
        // nine.
        Assert.True(keys.Count > 20);
        foreach (var language in reader.allLanguages)
            foreach (var key in keys)
                Assert.False(string.IsNullOrWhiteSpace(language.ValueOfKey(key)), $"'{key}' has no {language.name} text");
    }

    [Fact]
    public void Every_row_of_the_table_has_a_text_in_every_language()
    {
        // The reader falls back to English for an empty cell, so a missing translation shows no gap on screen.
        var rows = Table().Split('\n').Select(l => l.TrimEnd('\r')).Where(l => l.Length > 0).ToList();
        var header = rows[0].Split('\t');
        var gaps = new List<string>();
        foreach (var row in rows.Skip(1))
        {
            var cells = row.Split('\t');
            // Cell 0 is the key, so languages start at 1. A row shorter than the header counts as
            // a gap for each column it lacks.
            for (int i = 1; i < header.Length; i++)
                if (i >= cells.Length || string.IsNullOrWhiteSpace(cells[i])) gaps.Add($"'{cells[0]}' in {header[i]}");
        }
        Assert.True(gaps.Count == 0, "no text: " + string.Join(", ", gaps));
    }

    [Fact]
    public void The_shipped_fonts_draw_every_character_of_the_table_and_of_the_language_names()
    {
        var text = Table() + string.Concat(new[] { "ARABIC", "CHINESE", "JAPANESE", "KOREAN", "HEBREW", "RUSSIAN", "CZECH", "TURKISH" }.Select(LanguageNames.NativeName));
        var fonts = Path.Combine(AppContext.BaseDirectory, "assets", "fonts");
        // Spaces, tabs and line ends need no glyph. The text is taken char by char, so a character
        // beyond U+FFFF would arrive as two surrogate halves, which lie outside the ranges below.
        var wanted = text.Where(c => c > ' ' && !char.IsControl(c)).Select(c => (int)c).Distinct().ToList();
        var ranges = new[] { (0x20, 0x2FFF), (0x3000, 0x9FFF), (0xAC00, 0xD7AF), (0xFB00, 0xFFEF) };
        var main = TextShaper.CoveredCharacters(Path.Combine(fonts, "DejaVuSans-Bold.ttf"), ranges).ToHashSet();
        var cjk = TextShaper.CoveredCharacters(Path.Combine(fonts, "NotoSansCJKsc-Bold-Subset.otf"), ranges).ToHashSet();
        // One font of the two is enough for a character.
        var missing = wanted.Where(c => !main.Contains(c) && !cjk.Contains(c)).Select(c => $"U+{c:X4} '{(char)c}'").ToList();
        Assert.True(missing.Count == 0, "not drawn by any shipped font: " + string.Join(", ", missing));
    }
}
