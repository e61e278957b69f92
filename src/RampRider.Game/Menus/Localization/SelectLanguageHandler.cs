using RampRider.Engine;
using RampRider.Engine.Interface;

namespace RampRider.Game;

/// <summary>The drop-down language picker: its options are the language names; choosing one selects that language.</summary>
public sealed class SelectLanguageHandler : Component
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

    public void SelectLanguage()
    {
        if (dropDownListMultiLanguage == null) return;
        LanguageHandler.Instance?.SetLanguageIndex(dropDownListMultiLanguage.SelectedText);
    }
}
