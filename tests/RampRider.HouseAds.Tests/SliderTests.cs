/*
 * Checks the more-games icon and its sliding panel on the menu, inside a simulated HouseWorld that
 * each test makes and disposes. The tests start from Menu, which puts a set of two games on the
 * device, builds the house-ad pages and hands back the slider. They then call the handlers
 * directly and step a few frames before reading the scene again, so what they see is the state
 * after the game's own updates.
 */
using RampRider.Content.HouseAds;
using RampRider.Game;

namespace RampRider.HouseAds.Tests;

/// <summary>The more-games icon and panel on the menu, from the set on the device.</summary>
public sealed class SliderTests
{
    /// <summary>
    /// The record, the switch and the picture files must all be in place before HouseAdPages.Build
    /// and the three frames, because the returned slider is read by the tests as already set up
    /// from them.
    /// </summary>
    private static SliderMenuAdHandler Menu(HouseWorld w, int versionOnDevice, bool enabled)
    {
        w.Record.miniMoregames = ["com.quillon.race", "com.quillon.truck"];
        w.Record.miniMoregamesVersion = versionOnDevice;
        w.Common.MiniMoreGames.isEnabled = enabled;
        for (int i = 0; i < 2; i++)
        {
            // The sizes tell the two kinds of picture apart: a sprite 12 wide can only come from
            // an icon file, one 86 wide from a page.
            File.WriteAllBytes(w.DataFile(DownloadMiniGamesTask.PictureFile(i)), HouseWorld.Png("page" + i, 86, 47));
            File.WriteAllBytes(w.DataFile(DownloadMiniGamesTask.IconFile(i)), HouseWorld.Png("icon" + i, 12, 12));
        }
        HouseAdPages.Build();
        w.Frames(3);
        return SliderMenuAdHandler.Instance!;
    }

    /// <summary>
    /// The icon is hidden only when the slider is on and the versions differ. With version 2
    /// configured, 2 and on shows, 1 and on hides, 1 and off shows.
    /// </summary>
    [Theory]
    [InlineData(2, true, true)]   // the configured set is on the device
    [InlineData(1, true, false)]  // online, slider on: only the configured version shows
    [InlineData(1, false, true)]  // slider off: the set already on the device still shows
    public void The_icon_shows_a_game_of_the_set_on_the_device_by_the_version_rule(int onDevice, bool enabled, bool shown)
    {
        using var w = new HouseWorld();
        var slider = Menu(w, onDevice, enabled);
        Assert.Equal(shown, slider.SliderMenuAdIcon!.ActiveSelf);
        if (shown) Assert.Equal(12, slider.SliderMenuAdIcon.GetComponentInChildren<Engine.Interface.ImageWidget>(true)!.Sprite!.Width);
    }

    [Fact]
    public void The_icon_and_the_video_frame_stand_on_the_home_page_only()
    {
        using var w = new HouseWorld();
        Menu(w, 2, true);
        var pages = new Engine.SceneObject("UIAnimHandler").AddComponent<UIAnimHandler>();
        w.Frames(2);
        var homeAds = Engine.SceneObject.Find("HomePageAds")!;
        Assert.NotNull(InterfacePress.Find("Btn_MoreGamesIcon"));
        Assert.NotNull(homeAds.Transform.Find("GifAdFrame"));

        // Over level selection (and every other page) they would cover the cards.
        foreach (int page in new[] { MenuHandler.LevelSelectionPage, MenuHandler.SettingsPage, MenuHandler.CashPage })
        {
            // The old page is disabled before the next is enabled, and each pass ends back on the
            // home page, so the next pass starts from the same state.
            pages.Call_DisablePage(MenuHandler.HomePage);
            pages.Call_EnablePage(page);
            w.Frames(2);
            Assert.False(homeAds.ActiveInHierarchy, $"house ads shown on page {page}");
            Assert.Null(InterfacePress.Find("Btn_MoreGamesIcon"));
            pages.Call_DisablePage(page);
            pages.Call_EnablePage(MenuHandler.HomePage);
            w.Frames(2);
            Assert.NotNull(InterfacePress.Find("Btn_MoreGamesIcon"));
        }
    }

    [Fact]
    public void The_icon_opens_the_panel_at_its_game_and_the_back_key_closes_it_and_its_entry()
    {
        using var w = new HouseWorld();
        var slider = Menu(w, 2, true);
        // Opening the panel must add one entry to the page stack and the back key must take it off
        // again, so the depth is compared with this value.
        int before = w.Stack.pages.Count;

        slider.OnIconClick();
        w.Frames(2);
        var view = SliderView_Quillon.Instance!;
        Assert.True(slider.SliderMenuAd!.ActiveSelf);
        Assert.Equal(2, view.items.Count);
        Assert.Equal(slider.iconIndex, view.ShowingItem);
        Assert.Equal(before + 1, w.Stack.pages.Count);
        // Two games, two dots, centred under the pages (they stood where the first two of eight would).
        var shown = slider.Dots.Where(d => d.SceneObject.ActiveSelf).Select(d => d.Rect.AnchoredPosition.X).ToArray();
        Assert.Equal(2, shown.Length);
        // Positions are offsets from the centre, so two centred dots cancel out, as -10 and 10
        // would; the sum is compared to three decimals.
        Assert.Equal(0f, shown[0] + shown[1], 3);
        Assert.True(shown[1] > shown[0]);

        view.Arrow("Right");
        // The button pressed belongs to item 0 whatever page the arrow led to, while the expected
        // link is built from the showing item.
        view.items[0].GetComponent<SliderView_Item_quillon>()!.DownloadNow();
        Assert.Equal("market://details?id=" + slider.pkgs[view.ShowingItem], w.Platform.OpenedUrls[^1]);

        QuillonLibHandler_Quillon.Instance!.OnBackButton();
        Assert.False(slider.SliderMenuAd.ActiveSelf);
        Assert.Equal(before, w.Stack.pages.Count);
    }
}
