/*
 * Drives the components on the settings object directly and checks what comes out at the edges:
 * log lines for prompts, recorded plug-in calls, calls on a fake services facade, saved
 * preferences and web requests. The ad, share and reward tests start from Ready, which applies the
 * full document before adding the facade. The analytics tests use a bare engine with their own
 * fake web client, since the wrapper needs none of the settings. Delayed effects are checked by
 * running frames, where 60 frames stand for about one second.
 */
using RampRider.Engine;
using RampRider.Engine.Input;
using RampRider.Game;

namespace RampRider.Legacy.Tests;

/// <summary>The page-level ad glue, the older prompts, the reward buttons, the web-analytics wrapper and the helpers.</summary>
public sealed class GlueTests
{
    /// <summary>Stands in for the services facade and records what it was asked.</summary>
    public sealed class FacadeRecorder : Component
    {
        /// <summary>
        /// Each call is kept with the game time at which it arrived, so that a test can measure the
        /// delay and not only the order.
        /// </summary>
        public readonly List<(string, double)> Calls = new();
        private void Add(string what) => Calls.Add((what, GameRuntime.Current.Time.GameSeconds));
        /// <summary>
        /// The game code has no type or interface through which to know this class, so its methods
        /// are reached by name. Renaming one, or changing its single string parameter, would lose
        /// the call.
        /// </summary>
        public void ShowLevelCompletedInterstitialAd(string _) => Add("complete");
        public void ShowLevelFailedInterstitialAd(string _) => Add("fail");
        public void ShowRewardedVideoAd(string placement) => Add("video:" + placement);
    }

    /// <summary>
    /// Returns a world with the primary document applied and the recorder on an object named
    /// "PluginManager". The caller owns the world and must dispose of it.
    /// </summary>
    private static (LegacyWorld, FacadeRecorder) Ready(bool android = false)
    {
        var w = new LegacyWorld(start: false);
        w.WebClient.Answer(LegacyWorld.Primary, LegacyWorld.Document);
        w.Settle();
        // The platform changes only after Settle, so start-up itself has run on the default
        // platform in both variants.
        if (android) InputState.For(w.Runtime).Platform = DevicePlatform.Android;
        var facade = new SceneObject("PluginManager").AddComponent<FacadeRecorder>();
        return (w, facade);
    }

    private static AdsManager Ads(LegacyWorld w) => w.Object.GetComponent<AdsManager>()!;

    [Fact]
    public void A_level_listed_twice_schedules_two_rate_prompts_and_a_rated_player_gets_none()
    {
        var (w, _) = Ready();
        // A deconstructed variable cannot be declared with using, so this second name is what
        // disposes of the world when the test ends.
        using var _w = w;
        // The list is not a set: level 5 stands in it twice, and CheckRate schedules one prompt
        // for each entry.
        GameConfigs2015.RateLevels_ex.Add(5);
        GameConfigs2015.RateLevels_ex.Add(5);
        Ads(w).CheckRate(5, 2f);
        // About one second has passed, short of the delay of 2. The 70 frames further down bring
        // it to 130, about 2.17 seconds, when both prompts must be out.
        w.Frames(60);
        Assert.DoesNotContain(w.Log.Lines, l => l.Text.StartsWith("Rate prompt:", StringComparison.Ordinal));
        w.Frames(70);
        Assert.Equal(2, w.Log.Lines.Count(l => l.Text.StartsWith("Rate prompt: Enjoying Ramp Rider?", StringComparison.Ordinal)));

        Prefs.SetString(MyGamePrefs.Is_Rated, "true");
        Ads(w).CheckRate(5, 0.1f);
        // Half a second is well past the delay of 0.1, so an unchanged count of 2 means that no
        // prompt was scheduled, not that it is still waiting.
        w.Frames(30);
        Assert.Equal(2, w.Log.Lines.Count(l => l.Text.StartsWith("Rate prompt:", StringComparison.Ordinal)));
    }

    [Fact]
    public void The_share_prompt_follows_the_share_levels_and_falls_back_to_its_own_text()
    {
        var (w, _) = Ready();
        using var _w = w;
        // Emptied after the document was applied, so that the prompt has to use its built-in
        // wording.
        GameConfigs2015.Share_text = "";
        // Both levels are tried with the same delay, and Assert.Single shows that just one of them
        // is a share level.
        Ads(w).CheckShare(12, 0.5f);
        Ads(w).CheckShare(13, 0.5f);
        w.Frames(60);
        Assert.Single(w.Log.Lines, l => l.Text == "Share prompt: Love Ramp Rider Stunts ?\nPlease Share with your friends..!");
    }

    [Fact]
    public void On_android_the_ride_endings_ask_for_the_interstitial_after_the_configured_delays()
    {
        var (w, facade) = Ready(android: true);
        using var _w = w;
        double start = w.Runtime.Time.GameSeconds;
        Ads(w).LevelFailAd(3);
        Ads(w).LevelCompAd(4);
        // LevelCount holds the level of the later call, 4 from LevelCompAd, at once and without a
        // frame being run.
        Assert.Equal(4, Ads(w).LevelCount);
        w.Frames(60 * 3);
        var fail = Assert.Single(facade.Calls, c => c.Item1 == "fail");
        var complete = Assert.Single(facade.Calls, c => c.Item1 == "complete");
        // The allowance of 0.02 seconds is a little more than one frame (about 0.017), because a
        // delayed call can only land on a frame. The three seconds run above cover the longer
        // delay of 2.3.
        Assert.InRange(fail.Item2 - start, 0.95 - 0.02, 0.95 + 0.02);
        Assert.InRange(complete.Item2 - start, 2.3 - 0.02, 2.3 + 0.02);
    }

    [Fact]
    public void On_the_desktop_the_android_only_glue_does_nothing()
    {
        var (w, facade) = Ready();
        using var _w = w;
        Ads(w).MenuAd(2);
        Ads(w).LevelFailAd(2);
        // Two seconds would be enough for the failure interstitial, which comes after 0.95 on
        // Android, so an empty list is not just a matter of waiting too briefly.
        w.Frames(120);
        Assert.Empty(facade.Calls);
        Assert.Equal(0, w.Legacy.Count("getReferrernow"));
    }

    [Theory]
    [InlineData(0, "video:Coins")]
    [InlineData(1, "video:BikeUnlock")]
    [InlineData(2, "video:WatchToResume")]
    [InlineData(3, null)]
    [InlineData(-1, null)]
    public void The_reward_buttons_ask_for_their_placement(int count, string? expected)
    {
        var (w, facade) = Ready();
        using var _w = w;
        w.Object.GetComponent<BtnAct_AdsRelated>()!.Call_RewardVideo(count);
        // Comparing the whole list also rules out a second call. No frame runs in between, so the
        // button must reach the facade at once, and numbers outside 0 to 2 must leave the list
        // empty.
        Assert.Equal(expected == null ? [] : [expected], facade.Calls.Select(c => c.Item1));
    }

    [Fact]
    public void Share_and_feedback_reach_the_plug_ins_with_the_configured_texts()
    {
        var (w, _) = Ready();
        using var _w = w;
        var buttons = w.Object.GetComponent<BtnAct_AdsRelated>()!;
        buttons.Call_Share();
        var share = Assert.Single(w.MoreGames.CallsOf("nativeshare"));
        Assert.Equal(["https://www.facebook.com/rampriderstunts", "Ramp Rider Stunts\nStunts, ramps and twenty levels: ride with me!"], share.Args);
        buttons.Call_Feedback();
        var mail = Assert.Single(w.Legacy.CallsOf("sendGmail"));
        Assert.Equal(["Feedback Ramp Rider Stunts", "", "support@ramprider.example"], mail.Args);

        // From here the plug-in throws. The exception must end as a log line, since one that
        // escaped Call_Share would fail the test.
        w.MoreGames.Answers("nativeshare", _ => throw new InvalidOperationException("no share sheet"));
        buttons.Call_Share();
        Assert.True(w.Log.Contains("Share failed"));
    }

    [Fact]
    public void The_rate_answer_pays_and_marks_the_player_as_rated()
    {
        var (w, _) = Ready();
        using var _w = w;
        // A known starting sum makes the rewards visible: 50 becomes 250 after the rating, so
        // rating pays 200. The two share clicks then add 300 and 5000, which gives 5550.
        Prefs.SetInt(MyGamePrefs.TotalCash, 50);
        var popup = w.Object.GetComponent<NativePopUp>()!;
        popup.Yes_Show_Rate1();
        Assert.Equal(250, Prefs.GetInt(MyGamePrefs.TotalCash));
        Assert.Equal("true", Prefs.GetString(MyGamePrefs.Is_Rated));
        Assert.Contains("market://details?id=com.quillon.rampriderstunts", RampRider.Engine.Plugins.PluginRegistry.Current.Platform.OpenedUrls);
        popup.Share_Click();
        popup.FBRewardShare_Click();
        Assert.Equal(250 + 300 + 5000, Prefs.GetInt(MyGamePrefs.TotalCash));
    }

    [Theory]
    [InlineData("")]
    [InlineData("abcdefg")]
    public void A_short_analytics_client_id_is_replaced_by_a_sixteen_character_one(string stored)
    {
        using var engine = new TestEngine();
        // Stored before the scene loads, because the wrapper settles its client id while it starts
        // up.
        Prefs.SetString(Analytics.ClientIdKey, stored);
        var web = new RampRider.Engine.Net.FakeWebClient();
        RampRider.Engine.Net.Web.Use(engine.Runtime, web);
        engine.LoadScene(_ =>
        {
            var a = new SceneObject("Analytics").AddComponent<Analytics>();
            a.collectUrl = "http://publisher.test/legacy/collect";
            a.trackingID = "UA-1";
        });
        engine.Frames(3);
        var id = Prefs.GetString(Analytics.ClientIdKey);
        // Eight upper-case hex digits followed by eight lower-case ones make the sixteen
        // characters. The case of each half is part of what is checked.
        Assert.Matches("^[0-9A-F]{8}[0-9a-f]{8}$", id);
        Assert.Contains(web.Requests, r => r.Contains("t=appview", StringComparison.Ordinal) && r.Contains("cid=" + id, StringComparison.Ordinal) && r.Contains("cd=mylevel-Test", StringComparison.Ordinal));
        Assert.Contains(web.Requests, r => r.Contains("ec=SystemInfo_since_v001", StringComparison.Ordinal) && r.Contains("ea=processorCount", StringComparison.Ordinal));
        Assert.True(Prefs.HasKey(Analytics.SystemInfoKey));
    }

    [Fact]
    public void An_opted_out_player_sends_no_hits_and_a_second_wrapper_removes_itself()
    {
        using var engine = new TestEngine();
        var web = new RampRider.Engine.Net.FakeWebClient();
        RampRider.Engine.Net.Web.Use(engine.Runtime, web);
        // The opt-out has to be saved before the wrapper starts, otherwise its start-up hits would
        // already be in the request list.
        Prefs.SetInt(Analytics.OptOutKey, 1);
        SceneObject? second = null;
        engine.LoadScene(_ =>
        {
            new SceneObject("Analytics").AddComponent<Analytics>().collectUrl = "http://publisher.test/legacy/collect";
            second = new SceneObject("Analytics2");
            second.AddComponent<Analytics>();
        });
        engine.Frames(3);
        Assert.Empty(web.Requests);
        Assert.True(second!.IsDestroyed);
        // Opting back in takes effect on the running wrapper. The surviving instance is the first
        // one, the one given a collect address, so the screen change below produces exactly one
        // hit.
        Analytics.instance!.setPlayerPref_disableAnalyticsByUserOptOut(false);
        Analytics.instance.changeScreen("Garage");
        engine.Frames(2);
        Assert.Single(web.Requests, r => r.Contains("t=screenview", StringComparison.Ordinal) && r.Contains("cd=Garage", StringComparison.Ordinal));
    }

    [Fact]
    public void The_shuffle_keeps_every_string()
    {
        string[] names = ["a", "b", "c", "d", "e", "f", "g", "h"];
        var shuffled = KestrelUtils.RandomizeStrings(names);
        // Sorting both sides compares the contents without relying on the random order; the next
        // check shows that a new array is returned.
        Assert.Equal(names.Order(), shuffled.Order());
        Assert.NotSame(names, shuffled);
    }

    /// <summary>
    /// The package is split at its dots: "com.quillon.citytaxi" gives "citytaxi". With only two
    /// parts the name is empty and the result is ".jpg", not an exception.
    /// </summary>
    [Theory]
    [InlineData("com.quillon.citytaxi", "https://cdn.test/mg/citytaxi.jpg")]
    [InlineData("com.quillon", "https://cdn.test/mg/.jpg")]
    public void A_more_games_picture_is_named_after_the_third_part_of_the_package(string package, string expected)
    {
        using var engine = new TestEngine();
        GameConfigs2015.MoreGamesPngLocation = "https://cdn.test/mg/";
        Assert.Equal(expected, GameConfigs2015.getPngUrl(package));
    }

    /// <summary>
    /// The referrer is this game's package followed by "_menuad". A link that already has a
    /// referrer comes back unchanged, so it is not added twice.
    /// </summary>
    [Theory]
    [InlineData("market://details?id=com.a.b", "market://details?id=com.a.b&referrer=com.me.game_menuad")]
    [InlineData("market://details?id=com.a.b&referrer=x", "market://details?id=com.a.b&referrer=x")]
    public void The_menu_ad_link_names_this_game_as_the_referrer_unless_it_has_one(string link, string expected) =>
        Assert.Equal(expected, ImageLoader.WithReferrer(link, "com.me.game"));
}
