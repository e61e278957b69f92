/*
 * Checks what gameConfigs.runActions does for a page, given the st attribute of the g1 node. World
 * serves a document with that attribute, and applying it fills one static action list per page;
 * runActions then works through the list of the page it is given. Results are read from the
 * plug-in recorder and from PageMessages, a component placed on the settings object. The timing
 * tests overwrite the interval fields after Settle and then run frames to move past them.
 */
using RampRider.Engine;
using RampRider.Game;

namespace RampRider.Legacy.Tests;

/// <summary>What each reached page runs, as the document's page keys configure it.</summary>
public sealed class PageActionTests
{
    /// <summary>Stands in for the page receivers and records which page messages arrived.</summary>
    public sealed class PageMessages : Component
    {
        /// <summary>
        /// Holds the messages in order of arrival. The handlers are found by method name, so the
        /// names must stay exactly as the game sends them.
        /// </summary>
        public readonly List<string> Received = new();
        public void onMenuPageAdEvent(string _) => Received.Add("menu");
        public void onIngamePageEvent(string _) => Received.Add("ingame");
        public void onLevelCompletePageAdEvent(string _) => Received.Add("levelcomplete");
        public void onLevelFailPageAdEvent(string _) => Received.Add("levelfail");
        public void onOthersPageAdEvent(string _) => Received.Add("others");
        public void myreferrer(string r) => Received.Add("referrer:" + r);
    }

    /// <summary>
    /// Builds a settled world for one st value. The plug-in answers are set before Settle, so they
    /// are already there for anything start-up asks.
    /// </summary>
    private static LegacyWorld World(string st, bool testing = false)
    {
        var w = new LegacyWorld(configure: c => c.testingBuild = testing, start: false);
        w.WebClient.Answer(LegacyWorld.Primary, LegacyWorld.With("g1", "st", st));
        w.Legacy.Returns("SHOWADMOB", "shown");
        w.Legacy.Returns("getReferrernow", "partner_banner");
        w.Legacy.Returns("getVersionName", "1.0");
        w.Settle();
        // Without this check a mistake in the st value could send the world to another source, and
        // the test would go on with settings it did not choose.
        Assert.Equal("primary", w.Configs.documentSource);
        return w;
    }

    [Theory]
    [InlineData("menupage", "menu")]
    [InlineData("ingamepage", "ingame")]
    [InlineData("levelcompletpage", "levelcomplete")]
    [InlineData("levelfailpage", "levelfail")]
    [InlineData("otherspage", "others")]
    public void Each_page_runs_its_own_list_and_sends_its_message(string page, string message)
    {
        // Interstitials on every page: each page is then the first eligible one.
        using var w = World("0_0_12345");
        var messages = w.Object.AddComponent<PageMessages>();
        w.Configs.runActions(page, 4);
        Assert.Equal(1, w.Legacy.Count("SHOWADMOB"));
        Assert.Contains(message, messages.Received);
        Assert.Equal(4, gameConfigs.currentLevelNumberU5);
    }

    [Fact]
    public void The_page_keys_fill_only_the_pages_they_name()
    {
        // The digits 1 and 3 fill the menu and level-complete lists, and the letter a turns
        // rotation on. The first field is 1, yet the chart action stays out of the menu because
        // this is not a testing build.
        using var w = World("1_0_13a");
        Assert.Equal([gameConfigs.ACTION_Admob], gameConfigs.MENUfs);
        Assert.Equal([gameConfigs.ACTION_Admob], gameConfigs.LEVELCOMPLETEfs);
        Assert.Empty(gameConfigs.INGAMEfs);
        Assert.Empty(gameConfigs.LEVELFAILfs);
        Assert.Empty(gameConfigs.OTHERSfs);
        Assert.True(w.Configs.needAdRotation);
        Assert.DoesNotContain(gameConfigs.ACTION_Chart, gameConfigs.MENUfs);

        w.Configs.runActions(gameConfigs.LEVELFAIL_page, 2);
        Assert.Equal(0, w.Legacy.Count("SHOWADMOB"));
    }

    [Fact]
    public void A_test_build_adds_the_chart_action_to_the_menu_even_when_field_one_is_zero()
    {
        using var w = World("0_0_2", testing: true);
        Assert.Contains(gameConfigs.ACTION_Chart, gameConfigs.MENUfs);
    }

    [Fact]
    public void The_menu_page_checks_the_store_version_and_sends_the_referrer_and_the_in_game_page_requests_the_first_ad_once()
    {
        using var w = World("0_0_1");
        var messages = w.Object.AddComponent<PageMessages>();
        var popup = new SceneObject("UpdatePopup");
        // Hidden beforehand, so that finding it active later proves that the menu page opened it:
        // the store version is 1.5 and the plug-in reports 1.0.
        popup.SetActive(false);
        w.Configs.updatePopup = popup;
        gameConfigs.playStoreVersion = "1.5";
        w.Configs.runActions(gameConfigs.MENU_page, 1);
        Assert.True(popup.ActiveSelf);
        // The order matters here: the referrer arrives before the menu page's own message.
        Assert.Equal(["referrer:partner_banner", "menu"], messages.Received.Where(m => m != "ingame"));

        w.Configs.runActions(gameConfigs.INGAME_page, 1);
        // The page is reached twice but only the first visit loads an ad, because that visit
        // clears firstTimeAdmob.
        w.Configs.runActions(gameConfigs.INGAME_page, 1);
        Assert.Equal(1, w.Legacy.Count("LOADADMOB"));
        Assert.False(gameConfigs.firstTimeAdmob);
    }

    [Fact]
    public void An_unknown_page_does_nothing_not_even_a_message()
    {
        using var w = World("0_0_12345");
        var messages = w.Object.AddComponent<PageMessages>();
        w.Configs.runActions("shoppage", 1);
        Assert.Empty(messages.Received);
        Assert.Equal(0, w.Legacy.Count("SHOWADMOB"));
    }

    [Fact]
    public void Ads_keep_their_interval_and_the_next_one_is_requested_after_it()
    {
        using var w = World("0_0_2");
        w.Configs.AdmobTimer = 30;
        w.Configs.requestAt = 15;
        // With the last ad set at -30 and an interval of 30, an ad is due as soon as game time
        // passes zero, so the first page can show one without a long wait.
        w.Configs.adshowenAt = -30;
        w.Frames(2);
        w.Configs.runActions(gameConfigs.INGAME_page, 1);
        Assert.Equal(1, w.Legacy.Count("SHOWADMOB"));
        Assert.True(w.Configs.firstTimeImpression);
        w.Configs.runActions(gameConfigs.INGAME_page, 1);
        Assert.Equal(1, w.Legacy.Count("SHOWADMOB")); // too early
        // Counted here because earlier steps may have loaded ads already; only the difference
        // matters.
        int loadsBefore = w.Legacy.Count("LOADADMOB");
        // Sixteen seconds pass requestAt (15) but not the interval (30), so the next ad is loaded
        // and not yet shown. Fifteen more make 31, and the page may show it.
        w.Frames(60 * 16);
        Assert.Equal(loadsBefore + 1, w.Legacy.Count("LOADADMOB"));
        w.Frames(60 * 15);
        w.Configs.runActions(gameConfigs.INGAME_page, 1);
        Assert.Equal(2, w.Legacy.Count("SHOWADMOB"));
    }

    [Fact]
    public void In_rotation_every_second_eligible_page_only_restarts_the_interval()
    {
        using var w = World("0_0_3a");
        w.Configs.AdmobTimer = 20;
        w.Configs.requestAt = 5;
        w.Configs.adshowenAt = -20;
        w.Frames(2);
        w.Configs.runActions(gameConfigs.LEVELCOMPLETE_page, 1);
        Assert.Equal(1, w.Legacy.Count("SHOWADMOB"));
        // nextRotAdIs swaps between 1 and 2 at each eligible page. An ad is shown on 1, while 2
        // lets the turn go by and swaps back.
        Assert.Equal(2, w.Configs.nextRotAdIs);
        w.Frames(60 * 21);
        w.Configs.runActions(gameConfigs.LEVELCOMPLETE_page, 2);
        Assert.Equal(1, w.Legacy.Count("SHOWADMOB"));
        Assert.Equal(1, w.Configs.nextRotAdIs);
        // The turn that showed nothing restarted the interval too, so another 21 seconds must pass
        // before the third page is eligible.
        w.Frames(60 * 21);
        w.Configs.runActions(gameConfigs.LEVELCOMPLETE_page, 3);
        Assert.Equal(2, w.Legacy.Count("SHOWADMOB"));
    }

    /// <summary>
    /// Null and an empty answer both bring the "out of date" toast, while "no" is a valid answer
    /// without one. In all three cases the rotation stays at 1 and no impression is recorded.
    /// </summary>
    [Theory]
    [InlineData(null, true)]
    [InlineData("", true)]
    [InlineData("no", false)]
    public void A_plug_in_that_shows_nothing_leaves_the_next_page_eligible(string? answer, bool outOfDateToast)
    {
        using var w = World("0_0_2");
        // Replaces the answer "shown" that World set, before any page has asked for an ad.
        w.Legacy.Returns("SHOWADMOB", answer);
        w.Frames(2);
        w.Configs.runActions(gameConfigs.INGAME_page, 1);
        Assert.Equal(outOfDateToast, w.ToastsOf(w.Legacy, "showUnityMsg").Any(t => t.Contains("out of date", StringComparison.Ordinal)));
        Assert.Equal(1, w.Configs.nextRotAdIs);
        Assert.False(w.Configs.firstTimeImpression);
    }

    [Fact]
    public void Too_early_for_an_ad_a_timed_rating_prompt_is_shown_until_the_player_rates()
    {
        using var w = World("0_0_2");
        w.Configs.ratingTimeInSec = 5;
        // An interval of 1000 seconds counted from 0 keeps the ad from being due, while six
        // seconds are enough for the rating time of 5. The page therefore takes the rating branch.
        w.Configs.AdmobTimer = 1000;
        w.Configs.adshowenAt = 0;
        w.Frames(60 * 6);
        w.Configs.runActions(gameConfigs.INGAME_page, 1);
        var prompt = Assert.Single(w.Legacy.CallsOf("SHOWRATING"));
        Assert.Equal("If you enjoy playing Ramp Rider Stunts, please take a moment to rate it. Thanks for the support!", prompt.Args[0]);
        w.Promo.OnRateClicked("yes");
        // Twenty seconds would bring the prompt round again; the count stays at one only because
        // the player has rated.
        w.Frames(60 * 20);
        w.Configs.runActions(gameConfigs.INGAME_page, 1);
        Assert.Single(w.Legacy.CallsOf("SHOWRATING"));
    }

    [Fact]
    public void Off_mobile_pages_run_nothing()
    {
        using var w = World("0_0_12345");
        // Switched off after the document was applied, so the menu list is filled and it is
        // runActions that holds back. The level number is still recorded, which the last check
        // relies on.
        gameConfigs.ForMobile = false;
        w.Configs.runActions(gameConfigs.MENU_page, 3);
        Assert.Equal(0, w.Legacy.Count("SHOWADMOB"));
        Assert.Equal(3, gameConfigs.currentLevelNumberU5);
    }
}
