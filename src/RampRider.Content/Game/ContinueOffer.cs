using System.Globalization;
using RampRider.Engine;
using RampRider.Engine.Interface;
using RampRider.Game;

namespace RampRider.Content.Game;

/// <summary>On the continue page: shows the cash the ride can spend, and says so when it is short of the price.</summary>
public sealed class ContinueOffer : Component
{
    public TextLabel? Cash;
    public SceneObject? Shortage;

    protected override void OnEnabled()
    {
        int cash = UI_Handler._instance?.mi_TotalCash ?? Prefs.GetInt(MyGamePrefs.TotalCash);
        if (Cash != null) Cash.Text = cash.ToString(CultureInfo.InvariantCulture);
        Shortage?.SetActive(cash < UI_Handler.ContinuePrice);
    }
}
