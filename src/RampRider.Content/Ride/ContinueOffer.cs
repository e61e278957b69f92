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
    /// <summary>The watch button, greyed while no reward video is loaded (a press then says to wait).</summary>
    public ButtonWidget? WatchButton;

    private static readonly Engine.Rendering.Color Greyed = new(0.55f, 0.55f, 0.6f, 1f);

    private int _shown = int.MinValue;
    private int _video = -1;

    // Refreshed when the figure changes only, so a steady frame makes no garbage.
    protected override void OnFrame()
    {
        int video = PluginManager.Instance?.IsRewardedVideoReady == true ? 1 : 0;
        if (video != _video && WatchButton != null) WatchButton.NormalTint = video == 1 ? Engine.Rendering.Color.White : Greyed;
        _video = video;
        int cash = UI_Handler._instance?.mi_TotalCash ?? Prefs.GetInt(MyGamePrefs.TotalCash);
        if (cash == _shown) return;
        _shown = cash;
        if (Cash != null) Cash.Text = cash.ToString(CultureInfo.InvariantCulture);
        bool shortOfCash = cash < UI_Handler.ContinuePrice;
        Shortage?.SetActive(shortOfCash);
        if (PayButton != null) PayButton.NormalTint = shortOfCash ? Greyed : Engine.Rendering.Color.White;
    }
}
