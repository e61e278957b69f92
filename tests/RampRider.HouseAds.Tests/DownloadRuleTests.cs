/*
 * Checks when the house-ad handlers ask the web for the menu picture and the video. Each case
 * writes a stored day and package into the preferences, runs the download routine in a HouseWorld,
 * and counts the requests that reached the fake web client. Both theories share one table, in
 * which only a download from the same day for the same game is left alone.
 */
using RampRider.Game;

namespace RampRider.HouseAds.Tests;

/// <summary>The menu picture and the video are fetched at most once a calendar day, and again when the advertised game changes.</summary>
public sealed class DownloadRuleTests
{
    // Days since the stored download (null: none stored), whether the stored game is the advertised one, and
    // whether a new download starts.
    public static TheoryData<int?, bool, bool> Cases => new()
    {
        { null, true, true },
        { 0, true, false },
        { 1, true, true },
        { 3, true, true },
        { 0, false, true },
    };

    /// <summary>
    /// Puts the preferences in the state an earlier download would have left; it writes no picture
    /// or video file.
    /// </summary>
    private static void Store(HouseWorld w, string dateKey, string pkgKey, int? daysAgo, string package)
    {
        // Null leaves both keys absent, as on a first start.
        if (daysAgo is not int days) return;
        // Days are counted back from the world's fake clock, which the handlers also see, so 0
        // means today whatever the machine's date is.
        w.Runtime.Preferences.SetString(dateKey, w.Now.Date.AddDays(-days).ToString(HouseAdFiles.DateFormat, System.Globalization.CultureInfo.InvariantCulture));
        w.Runtime.Preferences.SetString(pkgKey, package);
    }

    [Theory]
    [MemberData(nameof(Cases))]
    public void The_menu_picture_is_fetched_once_a_day_and_when_the_game_changes(int? daysAgo, bool sameGame, bool fetched)
    {
        using var w = new HouseWorld();
        Store(w, GameConstants_Quillon.MENUAD_DOWNLOADED, GameConstants_Quillon.PreviousAdPkg, daysAgo, sameGame ? HouseWorld.AdPackage : "com.quillon.oldgame");
        w.Web.AnswerBytes(HouseWorld.MenuPicture, HouseWorld.Png("menu"));
        var handler = QuillonAdHandler_Quillon.Instance!;
        // Cleared so that the check for true below proves this call set it.
        handler.isIntialized = false;

        w.Run(handler.Initialize());

        Assert.Equal(fetched ? 1 : 0, w.Web.CountOf(HouseWorld.MenuPicture));
        Assert.True(handler.isIntialized);
        // A skipped download has no file to look for, since Store wrote only preferences.
        if (!fetched) return;
        Assert.True(File.Exists(QuillonAdHandler_Quillon.PicturePath));
        Assert.Equal("2026-12-24", w.Runtime.Preferences.GetString(GameConstants_Quillon.MENUAD_DOWNLOADED));
        Assert.Equal(HouseWorld.AdPackage, w.Runtime.Preferences.GetString(GameConstants_Quillon.PreviousAdPkg));
    }

    [Theory]
    [MemberData(nameof(Cases))]
    public void The_video_is_fetched_once_a_day_and_when_the_game_changes(int? daysAgo, bool sameGame, bool fetched)
    {
        using var w = new HouseWorld();
        Store(w, GameConstants_Quillon.GifAD_DOWNLOADED, GameConstants_Quillon.PreviousGifAdPkg, daysAgo, sameGame ? HouseWorld.VideoPackage : "com.quillon.oldgame");
        w.Web.AnswerBytes(HouseWorld.Video, [0, 0, 0, 24, (byte)'f', (byte)'t', (byte)'y', (byte)'p']);
        var loader = GifAdLoadingHandler.Instance!;

        w.Run(loader.DownloadGifAd());

        Assert.Equal(fetched ? 1 : 0, w.Web.CountOf(HouseWorld.Video));
        // Expected in the skipped case too: a download recorded today counts as downloaded without
        // a request.
        Assert.True(loader.isDownloaded);
        if (fetched) Assert.Equal(HouseWorld.VideoPackage, w.Runtime.Preferences.GetString(GameConstants_Quillon.PreviousGifAdPkg));
    }

    [Fact]
    public void A_failed_download_stores_no_day_so_the_next_start_tries_again()
    {
        using var w = new HouseWorld();
        w.Web.Fail(HouseWorld.Video).Fail(HouseWorld.MenuPicture);
        var handler = QuillonAdHandler_Quillon.Instance!;

        w.Run(handler.Initialize());
        w.Run(GifAdLoadingHandler.Instance!.DownloadGifAd());

        Assert.True(handler.isIntialized); // start-up still moves on
        Assert.False(GifAdLoadingHandler.Instance.isDownloaded);
        // An absent key is the state of the null row in Cases, which leads to a fetch.
        Assert.False(w.Runtime.Preferences.HasKey(GameConstants_Quillon.MENUAD_DOWNLOADED));
        Assert.False(w.Runtime.Preferences.HasKey(GameConstants_Quillon.GifAD_DOWNLOADED));
        Assert.False(File.Exists(GifAdLoadingHandler.VideoPath));
    }
}
