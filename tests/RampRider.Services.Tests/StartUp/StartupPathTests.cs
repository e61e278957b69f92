/*
 * Follows start-up from the first scene to "BaseScene" and checks what it waits for on the way.
 * The first entry of Base.MenuAds picks the path: none moves on at once, the house ad waits for
 * its picture, and the interstitial waits for the ad plug-in's outcome or a time-out. Tests change
 * Base, Common and the web answers before Start, then step frames until HandedOver. The install
 * ping goes out when the first scene is left, so its count also shows whether that happened and
 * how often.
 */
using RampRider.Engine;
using RampRider.Game;

namespace RampRider.Services.Tests;

public sealed class StartupPathTests : IDisposable
{
    private readonly StartupWorld _w = new();

    public void Dispose() => _w.Dispose();

    [Fact]
    public void Offline_start_uses_the_packed_copies_and_the_device_time_and_moves_on_without_the_ping()
    {
        _w.Start(online: false);

        Assert.True(_w.RunUntil(() => _w.HandedOver), "the next scene should load offline");
        Assert.False(_w.Facade.isInternetAvailable);
        // With no connection the configuration addresses are not even tried; the packed copies
        // give the server and game data checked below.
        Assert.DoesNotContain(_w.Web.Requests, u => u.StartsWith(StartupWorld.Server + "/config", StringComparison.Ordinal));
        Assert.Equal(0, _w.Web.CountOf(_w.InstallPing));
        Assert.Equal(new DateTime(2026, 12, 23, 10, 0, 0), _w.Facade.currentDateTime);
        Assert.Empty(_w.Native.CallsOf("showAlertDialog"));
        Assert.Empty(_w.Native.CallsOf("showWebView")); // the exit page is preloaded online only
        Assert.True(ServerDataHandler.Instance!.isInitilized);
        Assert.NotNull(GameDataHandler.Instance!.GameData);
    }

    [Fact]
    public void Online_with_no_menu_ad_moves_on_at_once_after_starting_the_ping()
    {
        _w.Start(online: true);

        Assert.True(_w.RunUntil(() => _w.HandedOver));
        Assert.True(_w.Facade.isInternetAvailable);
        Assert.Equal(1, _w.Web.CountOf(_w.InstallPing));
        Assert.Empty(_w.Ads.CallsOf("loadInterstitial"));
        // The server's "07-03-2024#09:05:00" read day first, which shows that the device clock of
        // 2026 was not used.
        Assert.Equal(new DateTime(2024, 3, 7, 9, 5, 0), _w.Facade.currentDateTime);
        Assert.Equal(30f, _w.Facade.lastShown);
        var preload = Assert.Single(_w.Native.CallsOf("showWebView"));
        Assert.Equal(new object?[] { _w.Common.ExitPage.Landscape_Link, "PluginManager" }, preload.Args);

        // Start-up begins the ping without waiting for it, so its result is checked after two more
        // seconds of frames.
        _w.Step(120);
        Assert.True(TrackInstallsHandler.Instance!.isInitialized);
        Assert.Equal("Increased", Prefs.GetString("CountIncreasedOnInstall"));
    }

    [Fact]
    public void Online_with_the_house_ad_first_waits_for_its_picture_within_the_network_budget()
    {
        _w.Base.MenuAds = [ADS.QUILLON, ADS.ADMOB];
        // Replaces the picture answer set by the StartupWorld constructor with one that never
        // comes.
        _w.Web.Hang(StartupWorld.Server + "/pictures/menuad.png");
        _w.Start(online: true);

        // Two seconds in, the picture has been requested but the scene has not changed and the
        // ping has not gone out.
        _w.Step(120);
        Assert.Equal("SampleScene", _w.ActiveScene);
        Assert.Equal(1, _w.Web.CountOf(StartupWorld.Server + "/pictures/menuad.png"));
        Assert.Equal(0, _w.Web.CountOf(_w.InstallPing));

        // A picture that never comes costs the budget, not the run: start-up goes on without it and tries again next time.
        double budget = _w.Facade.startupNetworkSeconds;
        // The limit is the budget plus one second, in frames: a budget of 5 would allow 360.
        Assert.True(_w.RunUntil(() => _w.HandedOver, (int)((budget + 1) * 60)));
        Assert.False(File.Exists(QuillonAdHandler_Quillon.PicturePath));
        Assert.False(Prefs.HasKey("last_download_time"));
    }

    [Fact]
    public void The_menu_ad_link_is_fetched_with_the_scheme_the_document_gives()
    {
        const string secure = "https://publisher.test/pictures/menuad.png";
        _w.Base.MenuAds = [ADS.QUILLON];
        // Start turns Common into JSON, so the link has to be changed before it.
        _w.Common.MenuAd.QuillonAd.Landscape_Link = secure;
        _w.Web.AnswerBytes(secure, StartupWorld.TinyPng);
        _w.Start(online: true);

        Assert.True(_w.RunUntil(() => _w.HandedOver));
        Assert.Equal(1, _w.Web.CountOf(secure));
        Assert.DoesNotContain(_w.Web.Requests, u => u.StartsWith("http://publisher.test/pictures/", StringComparison.Ordinal));
        Assert.True(File.Exists(QuillonAdHandler_Quillon.PicturePath));
    }

    [Fact]
    public void Online_with_the_house_ad_first_moves_on_once_the_picture_is_in()
    {
        _w.Base.MenuAds = [ADS.QUILLON, ADS.ADMOB];
        _w.Start(online: true);

        Assert.True(_w.RunUntil(() => _w.HandedOver));
        // The date comes from the device clock, not from the server time, which is in 2024 here.
        Assert.Equal("2026-12-23", Prefs.GetString("last_download_time"));
        Assert.Equal(_w.Common.MenuAd.QuillonAd.PackageName, Prefs.GetString("previous_pkg"));
        Assert.True(File.Exists(QuillonAdHandler_Quillon.PicturePath));
        Assert.Empty(_w.Ads.CallsOf("loadInterstitial"));
    }

    [Fact]
    public void Online_with_a_current_house_ad_picture_moves_on_without_downloading()
    {
        _w.Base.MenuAds = [ADS.QUILLON];
        // The same package name and today's device date together mark the picture as current. The
        // test writes no picture file, so these two keys alone hold back the download.
        _w.Runtime.Preferences.SetString("previous_pkg", _w.Common.MenuAd.QuillonAd.PackageName);
        _w.Runtime.Preferences.SetString("last_download_time", "2026-12-23");
        _w.Start(online: true);

        Assert.True(_w.RunUntil(() => _w.HandedOver));
        Assert.Equal(0, _w.Web.CountOf(StartupWorld.Server + "/pictures/menuad.png"));
    }

    [Fact]
    public void A_failed_house_ad_download_does_not_keep_the_player_on_the_first_scene()
    {
        _w.Base.MenuAds = [ADS.QUILLON];
        _w.Web.Fail(StartupWorld.Server + "/pictures/menuad.png");
        _w.Start(online: true);

        Assert.True(_w.RunUntil(() => _w.HandedOver));
        // The date is stored for a download that worked, so a failed one is not taken for current
        // at the next start.
        Assert.False(_w.Runtime.Preferences.HasKey("last_download_time"));
    }

    /// <summary>
    /// The menu list says ADMOB, but a ready interstitial is reported as IRONSOURCE, the value for
    /// the mediation plug-in that loaded it.
    /// </summary>
    [Theory]
    [InlineData("InterstitialAdReadyEvent", ADS.IRONSOURCE)]
    [InlineData("InterstitialAdLoadFailedEvent", ADS.NONE)]
    public void Online_with_the_interstitial_first_waits_for_its_outcome(string outcome, ADS loaded)
    {
        _w.Base.MenuAds = [ADS.ADMOB, ADS.QUILLON];
        _w.Start(online: true);

        Assert.True(_w.RunUntil(() => _w.Ads.Count("loadInterstitial") == 1));
        // Five seconds without an outcome must leave the scene and the LOADING state as they are.
        _w.Step(300);
        Assert.Equal("SampleScene", _w.ActiveScene);
        Assert.Equal(ADS.LOADING, _w.Facade.LoadedAd);

        _w.Ads.SendAnswer("PluginManager", outcome, "");
        // Ten frames are enough once the outcome is in, so the hand-over follows the answer and
        // not the time-out.
        Assert.True(_w.RunUntil(() => _w.HandedOver, 10));
        Assert.Equal(loaded, _w.Facade.LoadedAd);
        Assert.Equal(1, _w.Ads.Count("loadInterstitial")); // no retry in the first scene
        Assert.Equal(1, _w.Web.CountOf(_w.InstallPing));

        var init = Assert.Single(_w.Ads.CallsOf("init"));
        Assert.Equal(new[] { "REWARDED_VIDEO", "INTERSTITIAL", "BANNER" }, (string[])init.Args[1]!);
    }

    [Fact]
    public void An_interstitial_the_plugin_already_holds_lets_start_up_move_on_without_a_load()
    {
        _w.Base.MenuAds = [ADS.ADMOB];
        // Set before Start, because start-up asks the plug-in this question before it decides
        // whether to load.
        _w.Ads.Returns("isInterstitialReady", true);
        _w.Start(online: true);

        Assert.True(_w.RunUntil(() => _w.HandedOver));
        Assert.Equal(ADS.IRONSOURCE, _w.Facade.LoadedAd);
        Assert.Equal(0, _w.Ads.Count("loadInterstitial"));
    }

    [Fact]
    public void An_interstitial_list_with_nothing_to_request_moves_on_at_once()
    {
        _w.Base.MenuAds = [ADS.ADMOB];
        // MenuAds still chooses the interstitial, but with no network listed no outcome could ever
        // arrive, so waiting would only use up the time-out.
        _w.Base.InterstitialAds = [];
        _w.Start(online: true);

        Assert.True(_w.RunUntil(() => _w.HandedOver));
        Assert.Equal(ADS.NONE, _w.Facade.LoadedAd);
    }

    [Fact]
    public void A_plugin_that_never_answers_is_given_up_on_after_the_time_out()
    {
        _w.Base.MenuAds = [ADS.ADMOB];
        _w.Start(online: true);
        Assert.True(_w.RunUntil(() => _w.Ads.Count("loadInterstitial") == 1));

        // Stops half a second short of the time-out: with firstAdTimeout at 10 that is 570 frames,
        // and RunUntil must return false. The next line then allows two seconds for the hand-over.
        Assert.False(_w.RunUntil(() => _w.HandedOver, (int)(_w.Facade.firstAdTimeout * 60) - 30));
        Assert.True(_w.RunUntil(() => _w.HandedOver, 120));
    }

    [Fact]
    public void The_first_scene_is_left_once_even_when_outcomes_keep_coming()
    {
        _w.Base.MenuAds = [ADS.ADMOB];
        _w.Start(online: true);
        Assert.True(_w.RunUntil(() => _w.Ads.Count("loadInterstitial") == 1));
        _w.Ads.SendAnswer("PluginManager", "InterstitialAdReadyEvent", "");
        _w.Step();
        // Calls two further outcomes straight on the facade after the ready event. A second
        // hand-over would send a second ping, which the count below would show.
        _w.Facade.OnAdmobInitialized();
        _w.Facade.OnQuillonAdLoaded();
        _w.Step(5);

        Assert.True(_w.HandedOver);
        Assert.Equal(1, _w.Web.CountOf(_w.InstallPing));
    }
}
