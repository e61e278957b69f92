namespace RampRider.Engine.Input;

/// <summary>Maps locale codes ("de_DE.UTF-8", "pt-BR") to the English language names the game compares against.</summary>
public static class SystemLanguages
{
    private static readonly Dictionary<string, string> Names = new(StringComparer.OrdinalIgnoreCase)
    {
        ["en"] = "English", ["de"] = "German", ["fr"] = "French", ["es"] = "Spanish", ["it"] = "Italian",
        ["pt"] = "Portuguese", ["ru"] = "Russian", ["uk"] = "Ukrainian", ["el"] = "Greek", ["tr"] = "Turkish",
        ["pl"] = "Polish", ["nl"] = "Dutch", ["sv"] = "Swedish", ["da"] = "Danish", ["no"] = "Norwegian",
        ["nb"] = "Norwegian", ["fi"] = "Finnish", ["cs"] = "Czech", ["sk"] = "Slovak", ["hu"] = "Hungarian",
        ["ro"] = "Romanian", ["bg"] = "Bulgarian", ["sr"] = "SerboCroatian", ["hr"] = "SerboCroatian",
        ["ja"] = "Japanese", ["zh"] = "Chinese", ["ko"] = "Korean", ["ar"] = "Arabic", ["he"] = "Hebrew",
        ["hi"] = "Hindi", ["id"] = "Indonesian", ["ms"] = "Malay", ["th"] = "Thai", ["vi"] = "Vietnamese",
        ["be"] = "Belarusian", ["lt"] = "Lithuanian", ["lv"] = "Latvian", ["et"] = "Estonian", ["is"] = "Icelandic",
        ["ca"] = "Catalan", ["eu"] = "Basque", ["af"] = "Afrikaans", ["fa"] = "Persian",
    };

    /// <summary>The language name of a locale code; "English" for an empty, "C" or unknown code.</summary>
    public static string FromLocale(string? locale)
    {
        if (string.IsNullOrWhiteSpace(locale)) return "English";
        var code = locale.Trim();
        int cut = code.IndexOfAny(['_', '-', '.', '@']);
        if (cut >= 0) code = code[..cut];
        return Names.GetValueOrDefault(code, "English");
    }

    /// <summary>The language of this process's environment (LC_ALL, LC_MESSAGES, LANG).</summary>
    public static string FromEnvironment()
    {
        foreach (var v in new[] { "LC_ALL", "LC_MESSAGES", "LANG" })
        {
            var s = Environment.GetEnvironmentVariable(v);
            if (!string.IsNullOrEmpty(s)) return FromLocale(s);
        }
        return "English";
    }
}
