using System.Collections;
using System.Globalization;
using RampRider.Engine;

namespace RampRider.Game;

/// <summary>The receiver's reward members: what a watched reward video pays, applied on the main thread.</summary>
public sealed partial class BridgeManager_Quillon
{
    public const int CoinsReward = 500;
    public const string CoinsToast = "Congratulations you got 500 Coins..";

    /// <summary>Rewards for a screen of their own (the level-complete page's doubled reward) hear of every paid video here.</summary>
    public event Action<RewardType_Quillon>? RewardDelivered;

    /// <summary>
    /// Pays the reward of the video that was just watched. While the loading scene stands between two scenes the
    /// screen that asked for the reward is not there yet, so the payment waits for the scene after it.
    /// </summary>
    public void MainThreadOnRewardedFinished()
    {
        var placement = PluginManager.Instance?.RewardPlacement ?? RewardType_Quillon.Revive;
        if (GameRuntime.Current.Scenes.Active.Name == GameScenes.Loading && !IsDestroyed)
        {
            StartRoutine(DeliverAfterLoading(placement));
            return;
        }
        Deliver(placement);
    }

    private IEnumerator DeliverAfterLoading(RewardType_Quillon placement)
    {
        while (GameRuntime.Current.Scenes.Active.Name == GameScenes.Loading) yield return Wait.OneFrame;
        Deliver(placement);
    }

    private void Deliver(RewardType_Quillon placement)
    {
        if (Time.Scale == 0f) Time.Scale = 1f;
        PluginManager.Instance?.RequestRewardedVideoAd();
        switch (placement)
        {
            case RewardType_Quillon.BikeUnlock:
                BikeSelectionHandler._instance?.WatchSuccess();
                break;
            case RewardType_Quillon.WatchToResume:
                var gm = GameManager._instance;
                // Only a ride waiting on the continue offer goes on; a video paid for any other moment changes nothing.
                if (gm != null && gm.m_GameState == GameManager.e_GAMESTATE.Life) gm.Call_VideoSuccessEvent();
                else if (gm != null) Log.Info("---- Continue video finished, but the ride is not waiting for a continue.");
                break;
            case RewardType_Quillon.Coins:
                int cash = Prefs.GetInt(MyGamePrefs.TotalCash) + CoinsReward;
                Prefs.SetInt(MyGamePrefs.TotalCash, cash);
                PluginManager.Instance?.ShowToast(CoinsToast);
                RefreshCashLabels(cash);
                break;
        }
        try
        {
            RewardDelivered?.Invoke(placement);
        }
        catch (Exception ex)
        {
            Log.Error($"A screen's reward for {placement} failed: {ex}");
        }
    }

    /// <summary>Writes the stored total into every cash label whose screen exists.</summary>
    internal static void RefreshCashLabels(int cash)
    {
        string text = cash.ToString(CultureInfo.InvariantCulture);
        var garage = BikeSelectionHandler._instance;
        if (garage?.Text_Cash != null) garage.Text_Cash.Text = text;
        // The garage's not-enough-cash page, where its video is watched, shows the balance too.
        if (garage?.Text_PacksCash != null) garage.Text_PacksCash.Text = text;
        var menu = MenuHandler._instance;
        if (menu != null)
        {
            if (menu.Text_TotalCash != null) menu.Text_TotalCash.Text = text;
            if (menu.Text_SetTotalCash != null) menu.Text_SetTotalCash.Text = text;
            if (menu.Text_LSTotalCash != null) menu.Text_LSTotalCash.Text = text;
            if (menu.Text_StoreTotalCash != null) menu.Text_StoreTotalCash.Text = text;
            if (menu.Text_PacksTotalCash != null) menu.Text_PacksTotalCash.Text = text;
        }
        var done = LCPropertiesHandler._instance;
        if (done?.Text_TotalCash != null) done.Text_TotalCash.Text = text;
        var ride = GameManager._instance;
        if (ride?.Text_LFTotalCash != null) ride.Text_LFTotalCash.Text = text;
    }

    /// <summary>A video closed before its end: nothing is paid; the next video is asked for.</summary>
    public void OnRewardVideoMiddleClosed() => PluginManager.Instance?.RequestRewardedVideoAd();

    /// <summary>A reward button pressed while no video is loaded (the facade has shown its toast).</summary>
    public void OnNoRewardedVideoAdsFound() { }
}
