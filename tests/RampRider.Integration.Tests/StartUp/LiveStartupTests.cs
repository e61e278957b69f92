/*
 * Plays the game's start-up against a local publisher server and checks where it ends up. A test
 * starts LiveStartup, optionally edits a document or sets server faults, calls Begin, and then
 * advances frames until a condition holds. Edits, faults and settings have to be in place before
 * Begin, which installs the settings and loads the first scene. The ad network is played by the
 * test through SendAnswer.
 */
using System.Text.RegularExpressions;
using RampRider.Game;
using RampRider.PublisherServer;

namespace RampRider.Integration.Tests;

public sealed class LiveStartupTests
{
    /// <summary>
    /// Swaps the whole MenuAds list in the JSON text. The pattern ends at the first closing
    /// bracket, so it suits a flat list, and a text without a match comes back unchanged.
    /// </summary>
    private static string MenuAds(string json, string list) => Regex.Replace(json, "\"MenuAds\"\\s*:\\s*\\[[^\\]]*\\]", "\"MenuAds\": " + list);

    [Fact]
    public async Task Online_start_reads_the_server_documents_and_time_and_counts_the_install()
    {
        // The value 8 is read back as ADS.NONE below, so start-up has no ad to wait for and hands
        // over without an answer from the ad network.
        await using var live = await LiveStartup.StartAsync(b => MenuAds(b, "[8]"));
        live.Begin();

        Assert.True(live.RunUntil(() => live.HandedOver), "start-up should reach the next scene");
        Assert.True(live.Facade.isInternetAvailable);
        Assert.Equal([ADS.NONE], ServerDataHandler.Instance!.BaseData!.MenuAds); // the edited server copy, not the packed one
        Assert.True(live.RunUntil(() => TrackInstallsHandler.Instance!.isInitialized, 600));
        // This is the server's clock as set by LiveStartup; the device clock is set to 2030, so
        // the two sources cannot be confused.
        Assert.Equal(new DateTime(2024, 3, 7, 9, 5, 0), live.Facade.currentDateTime);
        // Single also fails on a second report, so the install must be counted exactly once.
        var install = Assert.Single(live.Server.Reports.OfKind("install"));
        Assert.Equal(LiveStartup.PackageId, install.Query["gamesid"]);
        Assert.Equal("Increased", live.Runtime.Preferences.GetString("CountIncreasedOnInstall"));
    }

    [Fact]
    public async Task Online_start_with_the_interstitial_first_waits_for_the_ad_network()
    {
        await using var live = await LiveStartup.StartAsync(b => MenuAds(b, "[2, 0]"));
        live.Begin();

        Assert.True(live.RunUntil(() => live.Ads.Count("loadInterstitial") == 1));
        // Two seconds of frames pass without an answer, and the next scene must not appear before
        // the ad is ready.
        Assert.False(live.RunUntil(() => live.HandedOver, 120));
        live.Ads.SendAnswer("PluginManager", "InterstitialAdReadyEvent", "");
        Assert.True(live.RunUntil(() => live.HandedOver, 10));
        Assert.Equal(ADS.IRONSOURCE, live.Facade.LoadedAd);
    }

    [Fact]
    public async Task Broken_documents_and_time_fall_back_and_start_up_still_moves_on()
    {
        await using var live = await LiveStartup.StartAsync();
        // Three kinds of failure at once: an error status, a dropped connection and an answer that
        // is not JSON.
        live.Server.Faults.Add(new Fault { Route = "/config/base.json", Status = 500, NotJson = true });
        live.Server.Faults.Add(new Fault { Route = "/config/common.json", Drop = true });
        live.Server.Faults.Add(new Fault { Route = "/time", NotJson = true });
        live.Begin();

        // Instance can still be null in the first frames; comparing with true counts that as not
        // ready.
        Assert.True(live.RunUntil(() => ServerDataHandler.Instance?.isInitilized == true));
        // The packed copies took over: their menu ads start with the interstitial.
        Assert.Equal(ADS.ADMOB, ServerDataHandler.Instance!.BaseData!.MenuAds[0]);
        Assert.NotEmpty(ServerDataHandler.Instance.CommonData!.MenuAd.excludeMenuAds);
        // With no usable server time, the date comes from the device clock that LiveStartup fixes
        // in its constructor.
        Assert.Equal(new DateTime(2030, 1, 2, 3, 4, 5), live.Facade.currentDateTime);
        // The packed list still asks for an interstitial, so start-up waits until the ad network
        // reports success or failure.
        live.Ads.SendAnswer("PluginManager", "InterstitialAdLoadFailedEvent", "no fill");
        Assert.True(live.RunUntil(() => live.HandedOver, 600));
        Assert.Equal(ADS.NONE, live.Facade.LoadedAd);
    }

    [Fact]
    public async Task The_probe_against_a_closed_port_goes_offline_at_once()
    {
        await using var live = await LiveStartup.StartAsync();
        live.Settings.ProbeURL = LiveStartup.ClosedPortUrl("/probe");
        live.Begin();

        // 300 frames are 5 s of game time, half the probe's time-out, so reaching the next scene
        // here cannot be the time-out's doing.
        Assert.True(live.RunUntil(() => live.HandedOver, 300), "a refused connection must not wait for the time-out");
        Assert.False(live.Facade.isInternetAvailable);
        Assert.True(InternetHandler.Instance!.timer < 2f);
    }

    [Fact]
    public async Task The_probe_against_a_server_slower_than_the_time_out_goes_offline_after_it()
    {
        await using var live = await LiveStartup.StartAsync();
        // The delay is twice the 10 s time-out, so the answer cannot arrive first.
        live.Server.Faults.Add(new Fault { Route = "/probe", DelayMs = 20_000 });
        live.Begin();

        // The probe's 10 s time-out is counted in game time: while the server sits on it, frames do not wait.
        Assert.False(live.RunUntilInGameTime(() => live.HandedOver || InternetHandler.Instance?.failed == true, 590));
        // The first 590 frames end at about 9.8 s and these 30 reach about 10.3 s, which brackets
        // the time-out from both sides.
        Assert.True(live.RunUntilInGameTime(() => InternetHandler.Instance?.failed == true, 30));
        Assert.True(live.RunUntil(() => live.HandedOver, 300));
        Assert.False(live.Facade.isInternetAvailable);
        Assert.True(InternetHandler.Instance!.failed);
        Assert.True(InternetHandler.Instance.timer > InternetHandler.Instance.timeOut);
    }
}
