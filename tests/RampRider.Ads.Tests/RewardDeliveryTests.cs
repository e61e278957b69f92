/*
 * Feeds reward events straight into the adapter, with no real ad, and reads the saved cash to see
 * what was paid. A reward event alone pays nothing: it marks the video as earned, and the close
 * event that follows turns the mark into one payment. Showing a video clears an old mark, so the
 * order show, rewarded, closed matters. Some tests skip the events and call
 * MainThreadOnRewardedFinished directly, to look at the payment by itself.
 */
using RampRider.Engine;
using RampRider.Game;
using static RampRider.Game.ADSHOWINGTYPE;

namespace RampRider.Ads.Tests;

/// <summary>How the adapter's reward events turn into one payment, or none.</summary>
public sealed class RewardDeliveryTests
{
    private static SchedulingWorld WithVideo()
    {
        var w = new SchedulingWorld(SchedulingWorld.Config(NORMAL, 1));
        // Marks a reward video as loaded, so that ShowRewardedVideoAd has one to show.
        w.Facade.LoadedRewardedAd = ADS.IRONSOURCE;
        return w;
    }

    [Theory]
    [InlineData("rewarded closed", 500)]
    [InlineData("closed", 0)]                      // closed early: nothing
    [InlineData("rewarded closed closed", 500)]    // a second close without a new reward pays nothing
    [InlineData("rewarded rewarded closed", 500)]  // one video pays once, however often the plug-in says so
    public void A_coins_video_pays_500_once_only_after_its_reward_event(string events, int paid)
    {
        using var w = WithVideo();
        w.Prefs().SetInt(MyGamePrefs.TotalCash, 1000);
        // The show comes before the events, because it sets the placement to be paid and drops any
        // earlier reward mark.
        w.Facade.ShowRewardedVideoAd(RewardType_Quillon.Coins);
        foreach (var e in events.Split(' '))
        {
            if (e == "rewarded") w.Adapter.RewardedVideoAdRewardedEvent("DefaultRewardedVideo");
            else w.Adapter.RewardedVideoAdClosedEvent("");
        }
        // A few frames run before the balance is read, so a payment handed over to a later frame
        // is counted too.
        w.Frames(3);
        Assert.Equal(1000 + paid, w.Prefs().GetInt(MyGamePrefs.TotalCash));
    }

    [Fact]
    public void A_reward_flag_left_over_cannot_pay_the_next_video_closed_early()
    {
        using var w = WithVideo();
        w.Adapter.RewardedVideoAdRewardedEvent("DefaultRewardedVideo"); // stray, before any show
        w.Facade.ShowRewardedVideoAd(RewardType_Quillon.Coins);
        w.Adapter.RewardedVideoAdClosedEvent("");
        w.Frames(3);
        // The cash was not set in this test, so an unpaid total reads as 0.
        Assert.Equal(0, w.Prefs().GetInt(MyGamePrefs.TotalCash));
    }

    [Theory]
    [InlineData(RewardType_Quillon.Coins, 500)]
    [InlineData(RewardType_Quillon.Revive, 0)]
    [InlineData(RewardType_Quillon.DoubleReward, 0)]
    [InlineData(RewardType_Quillon.Unlock, 0)]
    public void Coins_pay_500_and_resume_a_paused_game_and_other_placements_pay_nothing_here(RewardType_Quillon placement, int paid)
    {
        using var w = WithVideo();
        // No video is shown here, so the placement that a show would have set is given by hand.
        w.Facade.RewardPlacement = placement;
        // Stands for a paused game. The time scale must be back at 1 for all four placements, also
        // for the three that pay nothing here.
        Time.Scale = 0f;
        BridgeManager_Quillon.Instance!.MainThreadOnRewardedFinished();
        Assert.Equal(1f, Time.Scale);
        Assert.Equal(paid, w.Prefs().GetInt(MyGamePrefs.TotalCash));
    }

    [Fact]
    public void Coins_show_on_both_of_the_garages_cash_labels()
    {
        using var w = WithVideo();
        w.Prefs().SetInt(MyGamePrefs.TotalCash, 2100);
        // A bare handler with just its two labels is enough. It comes after the balance is saved,
        // and both labels must then read 2100 + 500 = 2600.
        var garage = new SceneObject("BikeSelectionHandler").AddComponent<BikeSelectionHandler>();
        garage.Text_Cash = new SceneObject("Text_Cash").AddComponent<Engine.Interface.TextLabel>();
        garage.Text_PacksCash = new SceneObject("Text_PacksCash").AddComponent<Engine.Interface.TextLabel>();
        w.Facade.RewardPlacement = RewardType_Quillon.Coins;
        BridgeManager_Quillon.Instance!.MainThreadOnRewardedFinished();
        // The not-enough-cash page, where this video is watched, kept the old balance.
        Assert.Equal("2600", garage.Text_Cash.Text);
        Assert.Equal("2600", garage.Text_PacksCash.Text);
    }

    [Fact]
    public void A_video_that_cannot_be_shown_asks_for_the_next_one()
    {
        using var w = WithVideo();
        w.Facade.ShowRewardedVideoAd(RewardType_Quillon.Coins);
        Assert.Equal(ADS.NONE, w.Facade.LoadedRewardedAd);
        // Showing the video already set the state to NONE; the failure event moves it to LOADING,
        // which means that a new request is under way.
        w.Adapter.RewardedVideoAdShowFailedEvent("no video loaded");
        Assert.Equal(ADS.LOADING, w.Facade.LoadedRewardedAd);
    }

    [Fact]
    public void The_banner_loads_once_then_only_shows_and_hides()
    {
        using var w = WithVideo();
        w.Adapter.ShowBanner(false, BannerPosition.BOTTOM);
        // Hiding a banner that was not loaded yet must not reach the plug-in.
        Assert.Empty(w.Plugin.Calls);
        w.Adapter.ShowBanner(true, BannerPosition.BOTTOM);
        w.Adapter.ShowBanner(true, BannerPosition.BOTTOM);
        w.Adapter.ShowBanner(false, BannerPosition.BOTTOM);
        // The first show loads the banner, the second displays the loaded one. Loading again would
        // appear here as a second loadBanner call.
        Assert.Equal("loadBanner(BANNER, BOTTOM) displayBanner() hideBanner()",
            string.Join(" ", w.Plugin.Calls.Select(c => $"{c.Method}({string.Join(", ", c.Args)})")));
    }
}

internal static class WorldPrefs
{
    public static PreferenceStore Prefs(this SchedulingWorld w) => w.Runtime.Preferences;
}
