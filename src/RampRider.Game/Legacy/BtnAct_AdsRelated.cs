/*
 * Gives the menu's buttons one handler each and passes the press on to LegacyFacade, gameConfigs,
 * AdsManager or RideServices. It keeps no state of a press; where the service's static instance is
 * missing, the press is logged or ignored.
 */
using RampRider.Engine;
using RampRider.Engine.Plugins;

namespace RampRider.Game;

/// <summary>Handlers of the older generation's menu buttons: share, more games, feedback, promo, reward videos.</summary>
public sealed class BtnAct_AdsRelated : Component
{
    public static BtnAct_AdsRelated? myScript;

    /// <summary>The publisher's Facebook page (a setting).</summary>
    public string facebookPage = "";
    /// <summary>The worth of the promo code as the promo dialog tells it (a setting).</summary>
    public string promoCoinsText = "1000 Coins";

    static BtnAct_AdsRelated() => ClassState.ResetWhenEngineEnds(static () => myScript = null);

    protected override void OnCreated() => myScript = this;

    protected override void OnDestroyed()
    {
        // The static is cleared only by the instance that still holds it, so a successor created
        // earlier stays reachable.
        if (myScript == this) myScript = null;
    }

    public void Call_Authenticate() => LegacyFacade.Send("GoogleSignIn");

    public void Call_Share()
    {
        var configs = gameConfigs.mee;
        if (configs == null)
        {
            Log.Warning("Share: the older services are not running.");
            return;
        }
        try
        {
            // Missing texts go out as empty strings. A PluginException is logged and the menu
            // carries on; other exceptions pass through.
            configs.ShareNativePopup(gameConfigs.FBShareURL ?? "", configs.gameName ?? "", configs.FBCaption ?? "");
        }
        catch (PluginException ex)
        {
            Log.Error("Share failed: " + ex.Message);
        }
    }

    public void Call_MoreGames() => LegacyFacade.Send("MoreGames");

    public void Call_Like()
    {
        if (facebookPage.Length > 0) LegacyPlugins.Open(facebookPage);
    }

    public void Call_FbShare() => LegacyFacade.Send("NativeShare", "FACEBOOK");

    public void Call_Feedback()
    {
        var configs = gameConfigs.mee;
        // With no gameConfigs the whole call is skipped, its arguments included.
        configs?.sendGmailFeebBack("Feedback " + configs.gameName, "");
    }

    public void Call_AchShow() => LegacyFacade.Send("ShowAcheivments");

    public void Call_LbShow() => LegacyFacade.Send("ShowLeaderboard");

    /// <summary>
    /// The text only describes the reward; the amount paid is GameConfigs2015.PromoCoins, so the
    /// two settings have to be changed together. The player's entry returns to
    /// GameConfigs2015.OnPromoCodeCallFromNative.
    /// </summary>
    public void Call_Promo() => AdsManager.myScript?.ShowPromoPopup("Enter Promo Code to get Coins, worth " + promoCoinsText);

    public void Call_RewardVideo(int Count)
    {
        // The number comes from the button and picks the reward; a number outside 0 to 2 shows no
        // video.
        switch (Count)
        {
            case 0: RideServices.ShowRewardedVideo(RewardType_Quillon.Coins); break;
            case 1: RideServices.ShowRewardedVideo(RewardType_Quillon.BikeUnlock); break;
            case 2: RideServices.ShowRewardedVideo(RewardType_Quillon.WatchToResume); break;
        }
    }

    public void Call_FBWithOutId() { }
}
