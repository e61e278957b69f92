/*
 * Plays the game's menu and garage with real button presses and lets the desktop ad network answer
 * them. AdsWorld starts the game with a chosen fill rate, where 1 brings a video and 0 brings
 * none; a test then opens a page, presses a reward button and watches, closes or loses the ad.
 * What counts afterwards is the saved cash or video count, and that the game's time and sound are
 * held while an ad is up and released after it. Waits come before presses, because pages and ads
 * take some frames to be ready.
 */
using RampRider.Game;

namespace RampRider.Ads.Tests;

/// <summary>Each reward button of the game, end to end through the desktop ad network.</summary>
public sealed class DesktopNetworkTests
{
    /// <summary>
    /// Needs the menu to be up. It returns once the free cash button can be pressed, so callers may
    /// press it at once.
    /// </summary>
    private static void OpenCashPage(AdsWorld w)
    {
        w.Press("Btn_Packs");
        w.Require(() => w.CanPress("Btn_FreeCash"), 300, "the cash page");
    }

    [Fact]
    public void The_menus_free_cash_video_watched_to_the_end_pays_500_once_and_refreshes_the_cash_labels()
    {
        using var w = new AdsWorld(fillRate: 1f);
        // Starting from a balance other than zero shows that the reward is added to it: 1200 + 500
        // = 1700, and 2200 after the second video.
        w.Prefs.SetInt(MyGamePrefs.TotalCash, 1200);
        w.StartToMenu();
        OpenCashPage(w);
        w.Press("Btn_FreeCash");
        Assert.True(w.AdUp, "the video is up");
        Assert.True(w.GameHeld && w.SoundPaused, "the game's time and sound stop under the video");
        Assert.False(w.CanPress("Btn_FreeCash"), "the page under the video takes no press");
        w.Seconds(2f);
        Assert.Matches(@"Reward in \d s", w.Ads!.CountdownText);
        w.WatchVideoToTheEnd();
        Assert.False(w.AdUp);
        Assert.False(w.GameHeld || w.SoundPaused, "time and sound come back");
        Assert.Equal(1700, w.Cash);
        Assert.Equal("1700", MenuHandler._instance!.Text_PacksTotalCash!.Text);
        Assert.Equal("1700", MenuHandler._instance!.Text_TotalCash!.Text);
        Assert.Equal(BridgeManager_Quillon.CoinsToast, w.Toast);
        // Time runs on after the payment, so a second one arriving late would show up in the
        // balance.
        w.Seconds(3f);
        Assert.Equal(1700, w.Cash);
        // The next video loads by itself and the button pays again.
        w.Require(() => w.Facade.IsRewardedVideoReady, 300, "the next video");
        w.Press("Btn_FreeCash");
        w.WatchVideoToTheEnd();
        Assert.Equal(2200, w.Cash);
    }

    [Fact]
    public void A_video_closed_before_its_end_pays_nothing_and_the_next_one_loads()
    {
        using var w = new AdsWorld(fillRate: 1f);
        w.StartToMenu();
        OpenCashPage(w);
        w.Press("Btn_FreeCash");
        // Long enough for the video to be running, but short of the point where its reward is
        // earned.
        w.Seconds(2f);
        w.TapAdClose();
        w.Seconds(1f);
        Assert.False(w.AdUp);
        Assert.False(w.GameHeld || w.SoundPaused);
        Assert.Equal(0, w.Cash);
        w.Require(() => w.Facade.IsRewardedVideoReady, 300, "the next video");
    }

    [Fact]
    public void The_back_key_closes_a_video_early_and_pays_nothing()
    {
        using var w = new AdsWorld(fillRate: 1f);
        w.StartToMenu();
        OpenCashPage(w);
        w.Press("Btn_FreeCash");
        // The key is down for one frame and then released, which makes a single press; the ad
        // takes it, so the page below does not close as well.
        w.Input.SetKey(RampRider.Engine.Input.KeyCode.Escape, true);
        w.Frames(1);
        w.Input.SetKey(RampRider.Engine.Input.KeyCode.Escape, false);
        w.Seconds(6f);
        Assert.False(w.AdUp);
        Assert.False(w.GameHeld || w.SoundPaused);
        Assert.Equal(0, w.Cash);
        Assert.True(w.CanPress("Btn_FreeCash"), "the page is still there: the key went to the ad");
    }

    [Fact]
    public void With_no_fill_a_reward_button_asks_to_wait_and_shows_no_ad()
    {
        using var w = new AdsWorld(fillRate: 0f);
        // At a fill rate of 0 no video gets loaded, so the start must not wait for one.
        w.StartToMenu(waitForVideo: false);
        OpenCashPage(w);
        w.Seconds(2f);
        w.Press("Btn_FreeCash");
        w.Frames(5);
        Assert.False(w.AdUp);
        Assert.False(w.GameHeld);
        Assert.Equal(0, w.Cash);
        Assert.Equal("Please Wait Ad Loading", w.Toast);
    }

    [Theory]
    [InlineData(1f, false, 1)]
    [InlineData(1f, true, 0)]  // skipped: no video counted
    [InlineData(0f, false, 0)] // nothing to show: asked to wait
    public void A_garage_unlock_video_counts_one_video_for_the_bike_shown_only_when_watched(float fill, bool skip, int counted)
    {
        using var w = new AdsWorld(fill);
        w.StartToMenu(waitForVideo: fill > 0f);
        GameScenes.GoTo(GameScenes.Garage);
        w.Require(() => w.Scene == GameScenes.Garage && BikeSelectionHandler._instance != null, 1200, "the garage");
        w.Press("Btn_Next");
        w.Require(() => w.CanPress("Btn_WatchVideo1"), 600, "the locked bike's watch button");
        // The stored number is how many videos the bike still needs. It counts down, so a watched
        // video leaves one less than before and a skipped one leaves it as it was.
        int before = w.Prefs.GetInt(BikeSelectionHandler.videosKey[0]);
        w.Press("Btn_WatchVideo1");
        if (fill == 0f)
        {
            w.Frames(3);
            Assert.False(w.AdUp);
            Assert.Equal("Please Wait Ad Loading", w.Toast);
        }
        else if (skip)
        {
            w.Seconds(1f);
            w.TapAdClose();
        }
        else
        {
            w.WatchVideoToTheEnd();
        }
        // Gives a count that comes late time to arrive before the stored number is compared.
        w.Seconds(2f);
        Assert.Equal(before - counted, w.Prefs.GetInt(BikeSelectionHandler.videosKey[0]));
        Assert.False(w.AdUp || w.GameHeld || w.SoundPaused);
    }

    [Fact]
    public void A_video_that_finishes_while_the_next_scene_loads_is_paid_once_in_that_scene()
    {
        using var w = new AdsWorld(fillRate: 1f);
        w.Prefs.SetInt(MyGamePrefs.TotalCash, 300);
        w.StartToMenu();
        OpenCashPage(w);
        w.Press("Btn_FreeCash");
        // The move to the garage was asked for just before the video came up; it goes on under the video.
        GameScenes.GoTo(GameScenes.Garage);
        // Runs just past the video's length without closing it: a finished video stays up until
        // its close button is tapped, and the scene load has that time to go on beneath it.
        w.Seconds(w.Desktop.VideoSeconds + 0.2f);
        Assert.True(w.AdUp);
        w.TapAdClose();
        // Waits for the garage's cash label too, not just for the scene, because the label's text
        // is read below.
        w.Require(() => w.Scene == GameScenes.Garage && BikeSelectionHandler._instance?.Text_Cash != null, 1200, "the garage");
        w.Seconds(1f);
        // 300 + 500 = 800: paid once, although the page that asked for the video is gone.
        Assert.Equal(800, w.Cash);
        Assert.Equal("800", BikeSelectionHandler._instance!.Text_Cash!.Text.Trim());
        Assert.Equal(BridgeManager_Quillon.CoinsToast, w.Toast);
    }

    [Fact]
    public void No_ad_comes_over_an_ad()
    {
        using var w = new AdsWorld(fillRate: 1f);
        w.StartToMenu();
        w.Facade.RequestInterstitial();
        w.Require(() => w.Facade.LoadedAd == ADS.IRONSOURCE, 300, "an interstitial loaded");
        OpenCashPage(w);
        w.Press("Btn_FreeCash");
        Assert.True(w.Ads!.IsVideo);
        // Rules out the spacing between ads as the reason for the refusal, which leaves the video
        // on screen as what holds the interstitial back.
        w.Facade.lastShown = 1000f;
        w.Facade.ShowInterstialAd();
        w.Frames(2);
        Assert.True(w.Ads!.IsVideo, "the video stays the one ad up");
        w.WatchVideoToTheEnd();
        Assert.False(w.AdUp);
        Assert.Equal(500, w.Cash);
    }

    [Fact]
    public void An_interstitial_can_be_closed_only_once_its_close_button_is_up()
    {
        using var w = new AdsWorld(fillRate: 1f);
        w.StartToMenu();
        w.Facade.RequestInterstitial();
        w.Require(() => w.Facade.LoadedAd == ADS.IRONSOURCE, 300, "an interstitial loaded");
        // Puts the spacing between ads out of the way, so that the call below shows the ad at
        // once.
        w.Facade.lastShown = 1000f;
        w.Facade.ShowInterstialAd();
        w.Frames(1);
        Assert.True(w.AdUp && w.GameHeld && w.SoundPaused);
        Assert.False(w.Ads!.CanClose);
        w.Input.SetKey(RampRider.Engine.Input.KeyCode.Escape, true);
        w.Frames(1);
        w.Input.SetKey(RampRider.Engine.Input.KeyCode.Escape, false);
        w.Frames(1);
        Assert.True(w.AdUp, "the back key does not close it before its button is up");
        // The tenth of a second on top carries the wait safely past the moment the close button
        // appears.
        w.Seconds(w.Desktop.InterstitialCloseSeconds + 0.1f);
        w.TapAdClose();
        Assert.False(w.AdUp || w.GameHeld || w.SoundPaused);
    }

    [Fact]
    public void The_banner_is_up_on_the_menu_and_gone_in_other_scenes()
    {
        using var w = new AdsWorld(fillRate: 1f);
        w.StartToMenu();
        w.Require(() => w.Ads?.IsBannerShown == true, 300, "the banner on the menu");
        GameScenes.GoTo(GameScenes.Garage);
        w.Require(() => w.Scene == GameScenes.Garage, 1200, "the garage");
        // The banner follows a scene change a little later, so a few frames pass before it is
        // checked.
        w.Frames(2);
        Assert.False(w.Ads!.IsBannerShown);
        GameScenes.GoToMenu();
        w.Require(() => w.Scene == GameScenes.Menu, 1200, "the menu again");
        w.Frames(2);
        Assert.True(w.Ads!.IsBannerShown);
    }

    [Fact]
    public void A_video_that_goes_away_unfinished_gives_the_game_back_and_pays_nothing()
    {
        using var w = new AdsWorld(fillRate: 1f);
        w.StartToMenu();
        OpenCashPage(w);
        w.Press("Btn_FreeCash");
        Assert.True(w.AdUp && w.GameHeld && w.SoundPaused);
        // Destroying the overlay takes the ad away without any close tap, so time, sound and
        // presses must come back by some other way than the normal closing.
        RampRider.Engine.SceneObject.Destroy(w.Ads!.SceneObject);
        w.Frames(3);
        Assert.False(w.GameHeld || w.SoundPaused);
        Assert.True(w.CanPress("Btn_FreeCash"), "the page takes presses again");
        // Leaves room for a payment that would still come from the lost video.
        w.Seconds(6f);
        Assert.Equal(0, w.Cash);
        // The network makes a new overlay for the next video.
        w.Require(() => w.Facade.IsRewardedVideoReady, 300, "the next video");
        w.Press("Btn_FreeCash");
        w.WatchVideoToTheEnd();
        Assert.Equal(500, w.Cash);
    }
}
