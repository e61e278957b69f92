using RampRider.Engine;
using RampRider.Engine.Interface;

namespace RampRider.Game;

/// <summary>
/// The drop-down language picker: its options are the language names; choosing one selects that language. It hears
/// language changes like a text does, so a language chosen elsewhere (the language page) shows here too.
/// </summary>
public sealed class SelectLanguageHandler : Observer
{
    public DropdownWidget? dropDownListMultiLanguage;

    protected override void OnCreated()
    {
        dropDownListMultiLanguage ??= GetComponent<DropdownWidget>();
        if (dropDownListMultiLanguage == null) return;
        dropDownListMultiLanguage.ValueChanged += _ => SelectLanguage();
        int count = dropDownListMultiLanguage.Options.Count;
        if (count > 0) dropDownListMultiLanguage.Value = Math.Clamp(Prefs.GetInt(LanguageHandler.LanguageIndexKey), 0, count - 1);
    }

    public override void OnLanguageChanged(string value)
    {
        var list = dropDownListMultiLanguage;
        if (list == null || list.Options.Count == 0) return;
        int index = Math.Clamp(Prefs.GetInt(LanguageHandler.LanguageIndexKey), 0, list.Options.Count - 1);
        if (list.Value != index) list.Value = index;
    }

    public void SelectLanguage()
    {
        if (dropDownListMultiLanguage == null) return;
        LanguageHandler.Instance?.SetLanguageIndex(dropDownListMultiLanguage.SelectedText);
    }
}
