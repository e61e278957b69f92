namespace RampRider.Game.Localization;

/// <summary>One column of the text table: the language's name and its texts by key.</summary>
public sealed class Language
{
    public string name;
    public Dictionary<string, string> keyValuePair = new(StringComparer.Ordinal);

    public Language(string languageName)
    {
        name = (languageName ?? "").ToUpperInvariant().Trim();
    }

    /// <summary>The text of <paramref name="key"/>, or the empty string: a missing key never shows as itself.</summary>
    public string ValueOfKey(string key) => key != null && keyValuePair.TryGetValue(key, out var v) ? v : "";

    public void SetKeyValue(string key, string value) => keyValuePair[key] = value;

    public bool HasKey(string key) => keyValuePair.ContainsKey(key);
}
