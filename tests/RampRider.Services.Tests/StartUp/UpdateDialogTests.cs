/*
 * Checks the update dialog that start-up shows when the published version differs from the
 * installed one. The dialog holds back the first ad, so the tests use the count of
 * "loadInterstitial" as the sign that start-up has gone on. Answers are sent as the native side
 * would send them, to "AlertCallback" on "PluginManager": "no" continues at once, while "yes"
 * opens the store and continues when the game is resumed. Either way the first ad must be
 * requested once.
 */
using RampRider.Game;

namespace RampRider.Services.Tests;

public sealed class UpdateDialogTests : IDisposable
{
    private readonly StartupWorld _w = new();

    public void Dispose() => _w.Dispose();

    /// <summary>
    /// The version and ad list are set before Start, which publishes them. ADMOB comes first so
    /// that moving on shows as an interstitial request. The two extra frames after the server data
    /// is in let the dialog or the ad request come out.
    /// </summary>
    private void StartWithPublishedVersion(string published)
    {
        _w.Base.version.armv7 = published;
        _w.Base.MenuAds = [ADS.ADMOB];
        _w.Start(online: true);
        _w.RunUntil(() => ServerDataHandler.Instance?.isInitilized == true);
        _w.Step(2);
    }

    /// <summary>
    /// Versions are compared as text for difference, not for order, so "1.4A" opens the dialog
    /// against "1.4".
    /// </summary>
    [Theory]
    [InlineData("1.4", false)]
    [InlineData("1.5", true)]
    [InlineData("1.4A", true)]
    [InlineData("", false)] // nothing published: nothing to update to
    public void The_dialog_opens_only_for_a_different_published_version(string published, bool opens)
    {
        // Must come before the start, which installs the settings on the platform.
        _w.Settings.VersionName = "1.4";
        StartWithPublishedVersion(published);
        Assert.Equal(opens ? 1 : 0, _w.Native.Count("showAlertDialog"));
        // Exactly one of the two happens: an open dialog keeps the first ad waiting.
        Assert.Equal(opens ? 0 : 1, _w.Ads.Count("loadInterstitial"));
    }

    [Fact]
    public void The_version_comparison_is_case_sensitive()
    {
        _w.Settings.VersionName = "1.4b";
        StartWithPublishedVersion("1.4B");
        Assert.Equal(1, _w.Native.Count("showAlertDialog"));
    }

    [Fact]
    public void The_dialog_asks_in_the_chosen_language_with_the_product_name_as_title()
    {
        // The dialog text is looked up when it opens, so the language is chosen before the start.
        _w.Runtime.Preferences.SetInt("LanguageIndex", 3);
        StartWithPublishedVersion("2.0");
        var call = Assert.Single(_w.Native.CallsOf("showAlertDialog"));
        Assert.Equal(new object?[] { "Ramp Rider Stunts", "Bitte aktualisiere das Spiel auf die neueste Version", "Aktualisieren", "Abbrechen", false }, call.Args);
        Assert.Equal(NativeDialogType.UPDATEPOPUP, QuillonLibHandler_Quillon.Instance!.nativeDialogType);
    }

    [Fact]
    public void Cancel_goes_on_with_the_first_ad_exactly_once()
    {
        StartWithPublishedVersion("2.0");
        // Two seconds without an answer must change nothing; start-up waits for the player.
        _w.Step(120);
        Assert.Equal("SampleScene", _w.ActiveScene);
        Assert.Equal(0, _w.Ads.Count("loadInterstitial"));

        _w.Native.SendAnswer("PluginManager", "AlertCallback", "no");
        _w.Step(3);
        Assert.Equal(1, _w.Ads.Count("loadInterstitial"));
        // The type is reset along with the answer, so a later "no" no longer belongs to an update
        // dialog.
        Assert.Equal(NativeDialogType.NONE, QuillonLibHandler_Quillon.Instance!.nativeDialogType);

        // A later resume or a stray second answer must not start the first ad again.
        _w.Runtime.SetPaused(true);
        _w.Runtime.SetPaused(false);
        _w.Native.SendAnswer("PluginManager", "AlertCallback", "no");
        _w.Step(3);
        Assert.Equal(1, _w.Ads.Count("loadInterstitial"));
    }

    [Fact]
    public void The_back_key_does_not_open_another_dialog_over_the_update_dialog()
    {
        StartWithPublishedVersion("2.0");
        QuillonLibHandler_Quillon.Instance!.OnBackButton();
        Assert.Equal(1, _w.Native.Count("showAlertDialog"));
        // The answer must still count for the update dialog, which shows that the back key left
        // the pending dialog type alone.
        _w.Native.SendAnswer("PluginManager", "AlertCallback", "no");
        _w.Step(3);
        Assert.Equal(1, _w.Ads.Count("loadInterstitial"));
    }

    [Fact]
    public void Update_opens_the_store_and_start_up_goes_on_when_the_player_comes_back()
    {
        StartWithPublishedVersion("2.0");
        _w.Native.SendAnswer("PluginManager", "AlertCallback", "yes");
        // A second passes after "yes" and the ad is still not requested: opening the store does
        // not continue start-up.
        _w.Step(60);
        Assert.Contains("market://details?id=" + StartupWorld.PackageId, _w.World.Platform.OpenedUrls);
        Assert.Equal(0, _w.Ads.Count("loadInterstitial"));

        _w.Runtime.SetPaused(true); // away in the store
        _w.Step(10);
        // Going to the background is not enough either; the resume below is what continues.
        Assert.Equal(0, _w.Ads.Count("loadInterstitial"));
        _w.Runtime.SetPaused(false);
        _w.Step(3);
        Assert.Equal(1, _w.Ads.Count("loadInterstitial"));
        Assert.Equal(NativeDialogType.NONE, QuillonLibHandler_Quillon.Instance!.nativeDialogType);

        // Even a failed load is an outcome, so the first scene is left and the update detour does
        // not block the rest of start-up.
        _w.Ads.SendAnswer("PluginManager", "InterstitialAdLoadFailedEvent", "no fill");
        Assert.True(_w.RunUntil(() => _w.HandedOver, 10));
    }
}
