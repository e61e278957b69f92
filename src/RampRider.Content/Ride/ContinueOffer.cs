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
    /// <summary>The pay button, greyed while the cash is short (a press still only logs the refusal).</summary>
    public ButtonWidget? PayButton;

    private static readonly Engine.Rendering.Color Greyed = new(0.55f, 0.55f, 0.6f, 1f);

    private int _shown = int.MinValue;

    // Refreshed when the figure changes only, so a steady frame makes no garbage.
    protected override void OnFrame()
    {
        int cash = UI_Handler._instance?.mi_TotalCash ?? Prefs.GetInt(MyGamePrefs.TotalCash);
        if (cash == _shown) return;
        _shown = cash;
        if (Cash != null) Cash.Text = cash.ToString(CultureInfo.InvariantCulture);
        bool shortOfCash = cash < UI_Handler.ContinuePrice;
        Shortage?.SetActive(shortOfCash);
        if (PayButton != null) PayButton.NormalTint = shortOfCash ? Greyed : Engine.Rendering.Color.White;
    }
}
