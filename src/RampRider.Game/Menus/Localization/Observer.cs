using RampRider.Engine;

namespace RampRider.Game;

/// <summary>
/// A component bound to one text-table key: it registers with the language handler while active and
/// shows the key's text whenever the language changes or a scene has loaded.
/// </summary>
public abstract class Observer : Component
{
    public string key = "";

    public virtual void OnLanguageChanged(string value) { }

    protected override void OnEnabled()
    {
        LanguageHandler.observers.Add(this);
        // Observers of a scene being loaded get their text from the update that follows the load.
        if (!LanguageHandler.isSceneLoading) OnLanguageChanged(LanguageHandler.GetText(key));
    }

    protected override void OnDisabled() => LanguageHandler.observers.Remove(this);
}
