using RampRider.Engine;

namespace RampRider.Game;

/// <summary>The garage's back key: it closes the cash page while that is open, and otherwise leaves for level selection.</summary>
public sealed class GarageBackKeys : Component
{
    private CallMethod? _entry;
    private bool _packsOpen;

    protected override void OnFirstRun() => Push();

    protected override void OnFrame()
    {
        var garage = BikeSelectionHandler._instance;
        if (garage == null) return;
        bool open = garage.mg_UIObj != null && !garage.mg_UIObj.ActiveSelf;
        if (open == _packsOpen) return;
        _packsOpen = open;
        Push();
    }

    private void Push()
    {
        var entries = GetComponent<BackKeyEntries>();
        if (entries == null) return;
        entries.Remove(_entry);
        _entry = _packsOpen
            ? entries.Push(() => BikeSelectionHandler._instance?.Btn_BackClick())
            : entries.Push(() => BikeSelectionHandler._instance?.On_BtnClick("Btn_Back"));
    }
}
