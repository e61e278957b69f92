using RampRider.Engine;

namespace RampRider.Game;

/// <summary>
/// Holds the chosen language (preference "LanguageIndex"), answers text look-ups by key (the English
/// text) and pushes the chosen language's texts to every registered observer.
/// </summary>
public sealed class LanguageHandler : Component
{
    public const string LanguageIndexKey = "LanguageIndex";

    public static List<Observer> observers = new();
    public static bool isSceneLoading = true;
    public static LanguageHandler? _instance;

    private SceneDirector? _listeningTo;
    private static int _reportedBadIndex = -1;

    public static LanguageHandler? Instance
    {
        get
        {
            if (_instance == null || _instance.IsDestroyed) _instance = SceneObject.FindComponent<LanguageHandler>(true);
            return _instance;
        }
    }

    public int currentLanguageIndex
    {
        get => Prefs.GetInt(LanguageIndexKey);
        set => Prefs.SetInt(LanguageIndexKey, value);
    }

    protected override void OnCreated() => _instance = this;

    protected override void OnDestroyed()
    {
        if (_instance != this) return;
        _instance = null;
        isSceneLoading = true;
        _reportedBadIndex = -1;
    }

    protected override void OnEnabled()
    {
        _listeningTo = GameRuntime.Current.Scenes;
        _listeningTo.SceneLoaded += OnSceneWasLoaded;
        _listeningTo.SceneUnloaded += OnSceneWasUnloaded;
    }

    protected override void OnDisabled()
    {
        if (_listeningTo == null) return;
        _listeningTo.SceneLoaded -= OnSceneWasLoaded;
        _listeningTo.SceneUnloaded -= OnSceneWasUnloaded;
        _listeningTo = null;
    }

    protected override void OnFirstRun() => SetLanguageIndex();

    public void SetLanguageIndex()
    {
        if (Prefs.HasKey(LanguageIndexKey)) UpdateLanguageText();
        else SetLanguageIndex(RampRider.Engine.Input.InputState.For(GameRuntime.Current).SystemLanguage);
    }

    public void SetLanguageIndex(string language)
    {
        var wanted = (language ?? "").ToUpperInvariant();
        var languages = Localization.TextReader.Instance?.allLanguages;
        if (languages != null)
        {
            for (int i = 0; i < languages.Count; i++)
            {
                if (languages[i].name == wanted)
                {
                    currentLanguageIndex = i;
                    break;
                }
            }
        }
        UpdateLanguageText();
    }

    public void SetLanguageIndex(int indx)
    {
        currentLanguageIndex = indx;
        UpdateLanguageText();
    }

    public string GetCurrentLanguageText(string key) => GetText(key);

    /// <summary>The key's text in the chosen language, or the key itself (its English text) when there is none.</summary>
    public static string GetTextOrKey(string key)
    {
        var text = GetText(key);
        return string.IsNullOrEmpty(text) ? key : text;
    }

    /// <summary>
    /// The key's text in the chosen language, or "" when the language lacks it. A stored index beyond the
    /// table (a table with fewer columns than before) reads the first column instead of failing.
    /// </summary>
    public static string GetText(string key)
    {
        var languages = Localization.TextReader.Instance?.allLanguages;
        if (languages == null || languages.Count == 0 || key == null) return "";
        int index = GameRuntime.CurrentOrNull?.Preferences.GetInt(LanguageIndexKey) ?? 0;
        if (index < 0 || index >= languages.Count)
        {
            if (_reportedBadIndex != index)
            {
                _reportedBadIndex = index;
                Log.Error($"Language index {index} is outside the text table's {languages.Count} languages; using {languages[0].name}.");
            }
            index = 0;
        }
        return languages[index].ValueOfKey(key);
    }

    public void UpdateLanguageText()
    {
        foreach (var o in observers.ToArray())
        {
            if (o.IsDestroyed) continue;
            o.OnLanguageChanged(GetCurrentLanguageText(o.key));
        }
    }

    public void OnLanguageChanged() => UpdateLanguageText();

    public void OnSceneWasLoaded(Scene scene)
    {
        UpdateLanguageText();
        isSceneLoading = false;
    }

    public void OnSceneWasUnloaded(Scene scene) => isSceneLoading = true;
}
