using System.Globalization;
using RampRider.Engine;
using RampRider.Engine.Interface;
using RampRider.Game;

namespace RampRider.Content.Ride;

/// <summary>On the continue page: shows the cash the ride can spend, and says so when it is short of the price.</summary>
public sealed class ContinueOffer : Component
{
    public TextLabel? Cash;
    public SceneObject? Shortage;

    private int _shown = int.MinValue;

    // Refreshed when the figure changes only, so a steady frame makes no garbage.
    protected override void OnFrame()
    {
        int cash = UI_Handler._instance?.mi_TotalCash ?? Prefs.GetInt(MyGamePrefs.TotalCash);
        if (cash == _shown) return;
        _shown = cash;
        if (Cash != null) Cash.Text = cash.ToString(CultureInfo.InvariantCulture);
        Shortage?.SetActive(cash < UI_Handler.ContinuePrice);
    }
}
