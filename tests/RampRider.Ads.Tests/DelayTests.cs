/*
 * Checks when the facade lets a loaded interstitial through, by counting the showInterstitial
 * calls that reach the recorded plug-in. Loaded prepares a world with an ad ready and the spacing
 * out of the way; each test then asks for an ad, runs frames at 60 a second and counts again. An
 * ad that is shown uses up LoadedAd, while one that is held back leaves it set, so tests that need
 * several ads set it again.
 */
using RampRider.Engine;
using RampRider.Game;
using static RampRider.Game.ADSHOWINGTYPE;

namespace RampRider.Ads.Tests;

/// <summary>When an interstitial comes after a level ends, and how far apart ads are kept.</summary>
public sealed class DelayTests
{
    private static SchedulingWorld Loaded(BaseData data)
    {
        var w = new SchedulingWorld(data);
        w.Plugin.Returns("isInterstitialReady", true);
        w.Facade.LoadedAd = ADS.IRONSOURCE;
        // lastShown behaves as seconds gone by since the last ad, not as a clock time, so a large
        // value means that the spacing is long over.
        w.Facade.lastShown = 1000f;
        return w;
    }

    [Theory]
    [InlineData("complete", 2f, "LC_page")]
    [InlineData("fail", 1.5f, "LF_page")]
    [InlineData("pause", 2f, "Pause_To_Home")] // the pause page's way home waits as long as a completed level
    public void The_interstitial_after_a_level_waits_its_delay(string moment, float delay, string page)
    {
        // The delay not under test is 9 seconds, so a moment that read the wrong one would show
        // nothing within the frames run below.
        using var w = Loaded(SchedulingWorld.Config(NORMAL, 1, completed: moment == "fail" ? 9f : delay, failed: moment == "fail" ? delay : 9f));
        switch (moment)
        {
            case "complete": w.Facade.ShowLevelCompletedInterstitialAd(); break;
            case "fail": w.Facade.ShowLevelFailedInterstitialAd(); break;
            default: w.Facade.ShowPauseToHomeInterstitalAd(); break;
        }
        Assert.Equal(page, AnalyticsHandler_Quillon.Instance!.ReachedPage.ToString());
        // Looks six frames before and six frames after the due time: a delay of 2 seconds gives
        // 114 frames with no ad, then one by frame 126.
        w.Frames((int)(delay * 60) - 6);
        Assert.Equal(0, w.Plugin.Count("showInterstitial"));
        w.Frames(12);
        Assert.Equal(1, w.Plugin.Count("showInterstitial"));
        Assert.Equal(ADS.NONE, w.Facade.LoadedAd);
    }

    [Fact]
    public void Offline_the_delayed_show_never_comes()
    {
        using var w = Loaded(SchedulingWorld.Config(NORMAL, 1, completed: 0.5f));
        w.Facade.isInternetAvailable = false;
        w.Facade.ShowLevelCompletedInterstitialAd();
        // 120 frames are 2 seconds, four times the configured delay, so the ad is not merely late.
        w.Frames(120);
        Assert.Equal(0, w.Plugin.Count("showInterstitial"));
        Assert.Equal(ADS.IRONSOURCE, w.Facade.LoadedAd);
    }

    [Theory]
    [InlineData(true, "1 0 1 0")]  // every other fail, starting with the first
    [InlineData(false, "1 1 1 1")]
    public void Level_fails_show_an_interstitial_every_time_or_every_other_time(bool alterAds, string expected)
    {
        using var w = Loaded(SchedulingWorld.Config(NORMAL, 1, alterAds: alterAds, failed: 0.1f));
        var reports = new List<string>();
        using var sink = Log.AddSink((_, line) => { if (line.Contains("---- Reached page LF_page", StringComparison.Ordinal)) reports.Add(line); });
        var shown = new List<int>();
        for (int fail = 0; fail < 4; fail++)
        {
            int before = w.Plugin.Count("showInterstitial");
            int reportsBefore = reports.Count;
            // The ad shown in an earlier round is used up; without this a missing second ad would
            // say nothing about alternation.
            w.Facade.LoadedAd = ADS.IRONSOURCE;
            w.Facade.ShowLevelFailedInterstitialAd();
            w.Frames(20);
            int now = w.Plugin.Count("showInterstitial") - before;
            shown.Add(now);
            Assert.Equal(now, reports.Count - reportsBefore); // reported exactly when an ad is shown
        }
        Assert.Equal(expected, string.Join(" ", shown));
        // The counter goes up on each fail, also on those that show no ad.
        Assert.Equal(4, PluginManager.LevelFailCount);
    }

    [Fact]
    public void Interstitials_are_kept_apart_by_the_ad_to_ad_delay_and_one_held_back_stays_loaded()
    {
        using var w = Loaded(SchedulingWorld.Config(NORMAL, 1, adToAd: 30f));
        w.Facade.lastShown = 30f; // as the configuration seeds it: the first one may come at once
        w.Facade.ShowInterstialAd();
        Assert.Equal(1, w.Plugin.Count("showInterstitial"));

        w.Facade.LoadedAd = ADS.IRONSOURCE;
        w.Frames(60 * 20);
        w.Facade.ShowInterstialAd();
        Assert.Equal(1, w.Plugin.Count("showInterstitial"));
        Assert.Equal(ADS.IRONSOURCE, w.Facade.LoadedAd);

        // 20 and 11 seconds make 31, just past the 30 required. The refused attempt in between
        // must not restart the count, or 11 seconds would be too few.
        w.Frames(60 * 11);
        w.Facade.ShowInterstialAd();
        Assert.Equal(2, w.Plugin.Count("showInterstitial"));
    }

    [Fact]
    public void A_reward_video_restarts_the_spacing_too()
    {
        using var w = Loaded(SchedulingWorld.Config(NORMAL, 1, adToAd: 30f));
        w.Facade.LoadedRewardedAd = ADS.IRONSOURCE;
        w.Facade.ShowRewardedVideoAd(RewardType_Quillon.Coins);
        Assert.Equal(1, w.Plugin.Count("showRewardedVideo"));
        w.Frames(60 * 5);
        // Loaded set lastShown to 1000, so it is the video that brought it down: 5 seconds after
        // it, an interstitial still falls short of 30.
        w.Facade.ShowInterstialAd();
        Assert.Equal(0, w.Plugin.Count("showInterstitial"));
    }
}
