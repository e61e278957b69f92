using RampRider.Engine;
using RampRider.Engine.Plugins;

namespace RampRider.Game.Localization;

/// <summary>
/// Reads the tab-separated text table once: a header line naming the languages, then one line per key
/// with its text in each language. The first line of a key wins; keys and texts are taken as they stand.
/// </summary>
public sealed class TextReader : Component
{
    public string? multiLanguageTextAsset;
    public string allLangCombinedText = "";
    public string[] splitTextsIntoLines = [];
    public List<Language> allLanguages = new();
    public static int numberOfLanguages;
    public string resourceFileName = "MultiLanguageData";
    public static TextReader? Instance;

    // A reader made live by ReadNow in a scene that never went live gets no OnDestroyed; the engine's end forgets it.
    static TextReader() => ClassState.ResetWhenEngineEnds(static () =>
    {
        Instance = null;
        numberOfLanguages = 0;
    });

    protected override void OnDestroyed()
    {
        if (Instance != this) return;
        Instance = null;
        numberOfLanguages = 0;
    }

    protected override void OnCreated()
    {
        SceneObject.KeepAcrossLoads();
        if (Instance == this && allLanguages.Count > 0) return; // read already, by ReadNow
        ReadNow();
    }

    /// <summary>
    /// Reads the table at once and becomes the instance. A scene built in the background starts its components only
    /// when it goes live, but its builder (a scene started straight from the command line) needs the texts now.
    /// </summary>
    public void ReadNow()
    {
        Instance = this;
        multiLanguageTextAsset = PluginRegistry.Current.Platform.ReadTextResource(resourceFileName);
        if (multiLanguageTextAsset == null)
        {
            Log.Error($"Text table '{resourceFileName}' is missing; every text will be empty.");
            allLanguages = new List<Language>();
            numberOfLanguages = 0;
            return;
        }
        Read(multiLanguageTextAsset);
    }

    /// <summary>Fills the languages from the table's text (also used by tools and tests).</summary>
    public void Read(string text)
    {
        allLangCombinedText = text ?? "";
        splitTextsIntoLines = allLangCombinedText.Split('\n');
        allLanguages = new List<Language>();
        var header = splitTextsIntoLines[0].Split('\t');
        numberOfLanguages = header.Length - 1;
        for (int i = 1; i < header.Length; i++) allLanguages.Add(new Language(header[i]));

        for (int line = 1; line < splitTextsIntoLines.Length; line++)
        {
            var raw = splitTextsIntoLines[line];
            if (raw.Length == 0 || raw == "\r") continue; // the blank line after the last line feed
            var fields = raw.Split('\t');
            if (fields.Length < numberOfLanguages + 1)
            {
                // A short line would leave some languages without the key; keep what is there and say so.
                Log.Error($"Text table '{resourceFileName}' line {line + 1} has {fields.Length} fields, expected {numberOfLanguages + 1}.");
            }
            var key = fields[0];
            for (int i = 0; i < numberOfLanguages && i + 1 < fields.Length; i++)
            {
                if (!allLanguages[i].HasKey(key)) allLanguages[i].SetKeyValue(key, fields[i + 1]);
            }
        }
    }
}
