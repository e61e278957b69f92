using System.Globalization;

namespace RampRider.Game.Localization;

/// <summary>What the menus show for a language, and which languages are written from right to left.</summary>
public static class LanguageNames
{
    private static readonly HashSet<string> RightToLeft = new(StringComparer.Ordinal) { "ARABIC", "HEBREW", "PERSIAN", "URDU" };

    private static readonly Dictionary<string, string> Native = new(StringComparer.Ordinal)
    {
        ["ENGLISH"] = "English", ["SPANISH"] = "Español", ["FRENCH"] = "Français", ["GERMAN"] = "Deutsch",
        ["ITALIAN"] = "Italiano", ["PORTUGUESE"] = "Português", ["DUTCH"] = "Nederlands", ["POLISH"] = "Polski",
        ["TURKISH"] = "Türkçe", ["INDONESIAN"] = "Bahasa Indonesia", ["SWEDISH"] = "Svenska", ["CZECH"] = "Čeština",
        ["ROMANIAN"] = "Română", ["RUSSIAN"] = "Русский", ["ARABIC"] = "العربية", ["CHINESE"] = "中文",
        ["JAPANESE"] = "日本語", ["KOREAN"] = "한국어", ["HEBREW"] = "עברית",
    };

    /// <summary>Whether texts of the language read from right to left.</summary>
    public static bool IsRightToLeft(string languageName) => RightToLeft.Contains(languageName ?? "");

    /// <summary>The language's name as it calls itself (its table name where unknown).</summary>
    public static string NativeName(string languageName) =>
        Native.TryGetValue(languageName ?? "", out var n) ? n : Caption(languageName ?? "");

    /// <summary>The table's name in title case ("ENGLISH" reads "English"); choosing it by name finds the column again.</summary>
    public static string Caption(Language language) => Caption(language.name);

    public static string Caption(string name) =>
        name.Length == 0 ? name : CultureInfo.InvariantCulture.TextInfo.ToTitleCase(name.ToLowerInvariant());

    /// <summary>Whether the chosen language reads from right to left.</summary>
    public static bool CurrentIsRightToLeft()
    {
        var languages = TextReader.Instance?.allLanguages;
        if (languages == null || languages.Count == 0) return false;
        int i = RampRider.Engine.GameRuntime.CurrentOrNull?.Preferences.GetInt(LanguageHandler.LanguageIndexKey) ?? 0;
        if (i < 0 || i >= languages.Count) i = 0;
        return IsRightToLeft(languages[i].name);
    }
}
