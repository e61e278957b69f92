/*
 * Plays through the menu-ad page and the exit page on the services of a HouseWorld. For the
 * menu-ad page, a test first sets the picture file, the ad list and the interstitial state, then
 * opens the scene and watches whether it stays or moves on to "Menu". For the exit page, the test
 * builds a small page with its host and follows the number of entries on the back stack as the
 * page is shown, hidden and cancelled.
 */
using RampRider.Content.HouseAds;
using RampRider.Engine;
using RampRider.Engine.Net;
using RampRider.Game;

namespace RampRider.HouseAds.Tests;

/// <summary>The menu-ad page and the exit page as the player meets them.</summary>
public sealed class PagesTests
{
    /// <summary>
    /// Everything the page decides by must be set before this call, as the three frames may already
    /// carry it on to the next scene. Tests that expect that ignore the returned page.
    /// </summary>
    private static MenuAdHandler_Quillon OpenMenuAdPage(HouseWorld w)
    {
        // One test opens the page twice in the same world, so the scene is registered only the
        // first time.
        if (!w.Runtime.Scenes.Exists(BaseScene.Name)) w.Runtime.Scenes.Register(BaseScene.Name, BaseScene.BuildIndex, BaseScene.Build);
        w.Runtime.Scenes.Load(BaseScene.Name);
        w.Frames(3);
        return MenuAdHandler_Quillon.Instance!;
    }

    [Fact]
    public void The_house_picture_opens_its_store_page_and_coming_back_closes_the_page()
    {
        using var w = new HouseWorld();
        File.WriteAllBytes(QuillonAdHandler_Quillon.PicturePath, HouseWorld.Png("menu", 128, 72));
        var page = OpenMenuAdPage(w);
        Assert.True(page.MenuAd!.ActiveSelf);
        // A width of 128 ties the texture to the file written above.
        Assert.Equal(128, page.menuAdTexture!.Width);
        Assert.Equal("Menu", w.Facade.NextScene);

        page.OnAdClick();
        Assert.Equal("market://details?id=" + HouseWorld.AdPackage, w.Platform.OpenedUrls[^1]);
        // Pausing and resuming stands for the player leaving for the store and coming back.
        w.Runtime.SetPaused(true);
        w.Runtime.SetPaused(false);
        w.Frames(3);
        Assert.Equal("Menu", w.Scene);

        // The same run does not show the picture again.
        OpenMenuAdPage(w);
        w.Frames(3);
        Assert.Equal("Menu", w.Scene);
    }

    [Theory]
    [InlineData(ADS.NONE, false, "Menu")]
    [InlineData(ADS.ADMOB, false, "Menu")]             // no interstitial loaded: straight on
    [InlineData(ADS.QUILLON, true, "Menu")]            // this app is excluded: no house picture
    [InlineData(ADS.QUILLON, false, BaseScene.Name)]   // the picture is shown
    public void The_page_goes_on_or_shows_its_ad_by_the_first_entry(ADS first, bool excluded, string scene)
    {
        using var w = new HouseWorld();
        File.WriteAllBytes(QuillonAdHandler_Quillon.PicturePath, HouseWorld.Png("menu", 128, 72));
        w.Base.MenuAds = [first];
        if (excluded) w.Common.MenuAd.excludeMenuAds.Add(w.Platform.PackageIdentifier);
        // With NONE the ADMOB row has nothing to wait for; LOADING would hold the page, as the
        // next test shows.
        w.Facade.LoadedAd = ADS.NONE;
        OpenMenuAdPage(w);
        w.Frames(3);
        Assert.Equal(scene, w.Scene);
    }

    [Fact]
    public void An_interstitial_still_loading_keeps_the_page_until_it_loads_or_the_wait_is_over()
    {
        using var w = new HouseWorld();
        w.Base.MenuAds = [ADS.ADMOB];
        w.Facade.LoadedAd = ADS.LOADING;
        // The test leaves LoadedAd at LOADING from here on, so it is the end of this wait that
        // lets the page go.
        w.Facade.firstAdTimeout = 2f;
        OpenMenuAdPage(w);
        w.Frames(30);
        Assert.Equal(BaseScene.Name, w.Scene);
        w.RunUntil(() => w.Scene == "Menu", 600);
        Assert.Equal("Menu", w.Scene);
    }

    [Fact]
    public void A_kept_picture_that_no_longer_decodes_is_deleted_and_logged_and_the_page_goes_on()
    {
        using var w = new HouseWorld();
        var whole = HouseWorld.Png("menu", 128, 72);
        // Half the bytes still begin like a PNG, but the image data breaks off, so the file exists
        // and fails only on decoding.
        File.WriteAllBytes(QuillonAdHandler_Quillon.PicturePath, whole[..(whole.Length / 2)]);
        OpenMenuAdPage(w);
        w.Frames(3);

        Assert.Equal("Menu", w.Scene);
        Assert.False(File.Exists(QuillonAdHandler_Quillon.PicturePath));
        Assert.Equal(1, w.LogCount("quillon_ad.jpg does not decode"));
    }

    [Fact]
    public void The_loading_bar_reads_whole_percents()
    {
        // The percentage is cut, not rounded: 0.456 gives 45, where rounding would give 46.
        Assert.Equal("Loading...45%", MenuAdHandler_Quillon.ProgressText(0.456f));
        Assert.Equal("Loading...100%", MenuAdHandler_Quillon.ProgressText(1f));
    }

    private static ExitGamePage BuildExitPage(HouseWorld w)
    {
        var root = new SceneObject("Root");
        var page = new SceneObject("ExitGamePage");
        // Switched off before the component is added, so building the page does not show it or add
        // a back entry.
        page.SetActive(false);
        var exit = page.AddComponent<ExitGamePage>();
        // The host sits on a separate, active object, since the page itself starts inactive.
        root.AddComponent<ExitPageHost>().page = page;
        w.Frames(1);
        return exit;
    }

    [Fact]
    public void The_exit_page_keeps_one_back_entry_while_shown_and_the_back_key_cancels_it()
    {
        using var w = new HouseWorld();
        w.Facade.gameExitTexture = new Picture(4, 2, new byte[4 * 2 * 4]);
        var exit = BuildExitPage(w);
        // Entries are compared with this count, so the test does not depend on what the stack
        // already holds.
        int before = w.Stack.pages.Count;

        w.Facade.ExitPage(); // the back key's exit page behaviour
        Assert.True(exit.SceneObject.ActiveSelf);
        Assert.Equal(before + 1, w.Stack.pages.Count);
        // Hiding the page this way leaves its entry on the stack; showing it again must reuse that
        // entry, not push a second.
        exit.SceneObject.SetActive(false);
        exit.SceneObject.SetActive(true); // shown again with its entry still on top
        Assert.Equal(before + 1, w.Stack.pages.Count);

        QuillonLibHandler_Quillon.Instance!.OnBackButton();
        Assert.False(exit.SceneObject.ActiveSelf);
        Assert.Equal(before, w.Stack.pages.Count);

        ExitGamePage.Show();
        Assert.Equal(before + 1, w.Stack.pages.Count);
        // Cancelling by the button must remove the entry just as the back key did.
        exit.cancleQuit();
        Assert.Equal(before, w.Stack.pages.Count);

        exit.openExitgameURL();
        Assert.Equal("market://details?id=" + w.Base.ExitGame.gamePackage, w.Platform.OpenedUrls[^1]);
    }
}
