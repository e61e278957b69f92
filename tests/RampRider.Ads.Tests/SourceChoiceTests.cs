using RampRider.Game;
using static RampRider.Game.ADSHOWINGTYPE;

namespace RampRider.Ads.Tests;

/// <summary>
/// Which list position each request tries, under each showing type and pattern of failed loads. A pattern is
/// one letter per attempt, x a failed load and o a loaded ad; | starts a new request once the ad was shown.
/// </summary>
public sealed class SourceChoiceTests
{
    public static TheoryData<ADSHOWINGTYPE, int, int, string, string> Cases => new()
    {
        { NORMAL, 0, 3, "o|o|o", "0 0 0" },
        { NORMAL, 0, 3, "xo|o", "0 1 0" },          // a failure moves on, the next request starts at 0 again
        { NORMAL, 0, 3, "xxxo", "0 1 2 0" },        // and wraps at the end of the list
        { ROTATIONAL, 0, 3, "o|o|o|o", "0 1 2 0" },
        { ROTATIONAL, 0, 3, "xo|o", "0 1 2" },      // the rotation goes on from where the failure left it
        { ROTATIONAL, 0, 3, "xxxxo", "0 1 2 0 1" },
        { BACKUP_ROTATIONAL, 2, 4, "o|o|o", "0 1 0" },            // only the first two rotate
        { BACKUP_ROTATIONAL, 2, 4, "xxxxxxxo", "0 1 2 3 0 1 2 3" }, // a cycle from 0: primaries, then backups
        { BACKUP_ROTATIONAL, 2, 4, "o|xxxxxxxo", "0 1 0 2 3 0 1 2 3" }, // a cycle from 1: 1 0 2 3, then 0 1 2 3
        { BACKUP_ROTATIONAL, 1, 3, "xxxo", "0 1 2 0" },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void Interstitial_requests_try_the_positions_of_the_showing_type(ADSHOWINGTYPE type, int backups, int sources, string pattern, string expected)
    {
        using var w = new SchedulingWorld(SchedulingWorld.Config(type, sources, backups));
        var tried = new List<int>();
        w.Plugin.Answers("loadInterstitial", _ => { tried.Add(w.Facade.RequestInterstitialIndex); return null; });
        foreach (var request in pattern.Split('|'))
        {
            w.Facade.RequestInterstitial();
            foreach (char outcome in request)
            {
                w.Frames(2);
                Assert.Equal(ADS.LOADING, w.Facade.LoadedAd);
                if (outcome == 'x') w.Adapter.InterstitialAdLoadFailedEvent("no fill");
                else w.Adapter.InterstitialAdReadyEvent("");
            }
            Assert.Equal(ADS.IRONSOURCE, w.Facade.LoadedAd);
            w.Facade.ShowInterstialAd();
            Assert.Equal(ADS.NONE, w.Facade.LoadedAd);
        }
        Assert.Equal(expected, string.Join(" ", tried));
    }

    [Theory]
    [MemberData(nameof(Cases))]
    public void Reward_video_requests_try_the_positions_of_the_showing_type(ADSHOWINGTYPE type, int backups, int sources, string pattern, string expected)
    {
        using var w = new SchedulingWorld(SchedulingWorld.Config(type, sources, backups));
        var tried = new List<int>();
        var answers = new Queue<bool>();
        // The adapter asks the plug-in once a frame until a video is there.
        w.Plugin.Answers("isRewardedVideoAvailable", _ =>
        {
            tried.Add(w.Facade.RewardedVideoAdIndex);
            return answers.Count > 0 && answers.Dequeue();
        });
        foreach (var request in pattern.Split('|'))
        {
            foreach (char outcome in request) answers.Enqueue(outcome == 'o');
            w.Facade.RequestRewardedVideoAd();
            w.RunUntil(() => w.Facade.LoadedRewardedAd == ADS.IRONSOURCE, request.Length + 5);
            Assert.Equal(ADS.IRONSOURCE, w.Facade.LoadedRewardedAd);
            w.Facade.ShowRewardedVideoAd(RewardType_Quillon.Revive);
            Assert.Equal(ADS.NONE, w.Facade.LoadedRewardedAd);
        }
        Assert.Equal(expected, string.Join(" ", tried));
    }

    [Fact]
    public void A_request_while_one_is_pending_changes_nothing_and_a_show_leaves_the_pending_one_alone()
    {
        using var w = new SchedulingWorld(SchedulingWorld.Config(ROTATIONAL, 3));
        w.Facade.RequestInterstitial();
        w.Facade.RequestInterstitial();
        w.Frames(2);
        Assert.Equal(1, w.Plugin.Count("loadInterstitial"));
        w.Facade.ShowInterstialAd();
        Assert.Equal(ADS.LOADING, w.Facade.LoadedAd);
        w.Adapter.InterstitialAdReadyEvent("");
        Assert.Equal(ADS.IRONSOURCE, w.Facade.LoadedAd);
    }

    [Fact]
    public void An_interstitial_the_plugin_already_holds_is_taken_a_frame_later_without_a_load()
    {
        using var w = new SchedulingWorld(SchedulingWorld.Config(NORMAL, 2));
        w.Plugin.Returns("isInterstitialReady", true);
        w.Facade.RequestInterstitial();
        Assert.Equal(ADS.LOADING, w.Facade.LoadedAd);
        w.Frames(2);
        Assert.Equal(ADS.IRONSOURCE, w.Facade.LoadedAd);
        Assert.Equal(0, w.Plugin.Count("loadInterstitial"));
    }

    [Fact]
    public void Offline_no_reward_video_is_requested_and_a_reward_button_says_so()
    {
        using var w = new SchedulingWorld(SchedulingWorld.Config(NORMAL, 2));
        w.Facade.isInternetAvailable = false;
        w.Facade.RequestRewardedVideoAd();
        w.Frames(3);
        Assert.Equal(ADS.NONE, w.Facade.LoadedRewardedAd);
        Assert.Equal(0, w.Plugin.Count("isRewardedVideoAvailable"));
        w.Facade.ShowRewardedVideoAd(RewardType_Quillon.Coins);
        Assert.Equal(0, w.Plugin.Count("showRewardedVideo"));
    }
}
