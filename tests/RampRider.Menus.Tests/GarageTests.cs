/*
 * Opens the garage scene with chosen cash and unlocked bikes and checks browsing, buying, video
 * unlocks and the start of a ride. Garage stores the preferences first and loads the scene after
 * them, then hands back the world and the BikeSelectionHandler that the tests read. Presses go
 * through PressWhenReady where a player could make them, and straight to the handler where no
 * button could be pressed. Results are read from both the stored preferences and the visible
 * objects, since the two must agree.
 */
using RampRider.Engine;
using RampRider.Game;

namespace RampRider.Menus.Tests;

public class GarageTests
{
    /// <summary>
    /// The caller owns the returned world and must dispose it. With unlocked left null nothing is
    /// stored, so the garage supplies its own first value, "1000". Each character stands for one
    /// bike, 1 meaning unlocked: "1010" is bikes 0 and 2.
    /// </summary>
    private static (MenuWorld W, BikeSelectionHandler G) Garage(int cash = 0, string? unlocked = null)
    {
        var w = new MenuWorld();
        new SceneObject("Texts").AddComponent<RampRider.Game.Localization.TextReader>();
        Prefs.SetInt(MyGamePrefs.TotalCash, cash);
        if (unlocked != null) Prefs.SetString(MyGamePrefs.TotalUnlockedBikes, unlocked);
        w.Runtime.Scenes.Load("BikeSelection");
        w.Step(60);
        return (w, BikeSelectionHandler._instance!);
    }

    [Fact]
    public void A_fresh_garage_shows_bike_0_ready_to_ride_and_the_video_counts()
    {
        var (w, g) = Garage();
        using var _ = w;
        Assert.Equal(0, g._iBikeCount);
        Assert.Equal("1000", Prefs.GetString(MyGamePrefs.TotalUnlockedBikes));
        Assert.True(g.Btn_Play!.ActiveSelf);
        Assert.False(g.Btn_Prev!.ActiveSelf);
        Assert.True(g.Btn_Next!.ActiveSelf);
        Assert.Equal(["Watch 3", "Watch 5", "Watch 7"], g.Text_UpgradeVideoCount.Select(l => l!.Text));
    }

    [Theory]
    [InlineData(8000, true)]   // the price exactly
    [InlineData(7999, false)]  // one short
    public void Buying_a_bike_takes_its_price_or_opens_the_cash_page_and_changes_nothing(int cash, bool buys)
    {
        var (w, g) = Garage(cash);
        using var _ = w;
        w.PressWhenReady("Btn_Next");
        w.PressWhenReady("Btn_Next");
        Assert.Equal(2, g._iBikeCount);
        w.PressWhenReady("Btn_Buy");
        if (buys)
        {
            Assert.Equal(0, Prefs.GetInt(MyGamePrefs.TotalCash));
            Assert.Equal("1010", Prefs.GetString(MyGamePrefs.TotalUnlockedBikes));
            Assert.Equal("0", g.Text_Cash!.Text);
            Assert.True(g.Btn_Play!.ActiveSelf);
            Assert.Equal(0, Prefs.GetInt(MyGamePrefs.SelectedBike)); // buying does not select
        }
        else
        {
            Assert.Equal(7999, Prefs.GetInt(MyGamePrefs.TotalCash));
            Assert.Equal("1000", Prefs.GetString(MyGamePrefs.TotalUnlockedBikes));
            Assert.False(g.mg_UIObj!.ActiveSelf); // the cash page is open instead
            w.PressWhenReady("Btn_PacksBack");
            Assert.True(g.mg_UIObj.ActiveSelf);
            // Btn_Buy may not be pressable in the very frame its page returns, so it is looked for
            // at once and then for up to 120 more frames.
            Assert.NotNull(InterfacePress.Find("Btn_Buy") ?? (w.RunUntil(() => InterfacePress.Find("Btn_Buy") != null, 120) ? InterfacePress.Find("Btn_Buy") : null));
        }
    }

    [Fact]
    public void Three_watched_videos_unlock_and_select_bike_1_and_its_label_keeps_the_last_count()
    {
        var (w, g) = Garage();
        using var _ = w;
        w.PressWhenReady("Btn_Next");
        w.Step(40);
        Assert.True(g.Btn_VidoeUnlock[1]!.ActiveSelf);
        // The counter starts at 3: two videos bring the label to "Watch 2" and "Watch 1", and the
        // third unlocks the bike without rewriting it.
        for (int i = 0; i < 3; i++) g.WatchSuccess();
        Assert.Equal("1100", Prefs.GetString(MyGamePrefs.TotalUnlockedBikes));
        Assert.Equal(1, Prefs.GetInt(MyGamePrefs.SelectedBike));
        // This array starts at bike 1, so index 0 is its label, while Btn_VidoeUnlock is indexed
        // by the bike's own number.
        Assert.Equal("Watch 1", g.Text_UpgradeVideoCount[0]!.Text);
        Assert.True(g.Btn_Play!.ActiveSelf);
        Assert.False(g.Btn_VidoeUnlock[1]!.ActiveSelf);
    }

    [Fact]
    public void A_video_counter_that_is_missing_counts_from_5_and_next_on_the_last_bike_changes_nothing()
    {
        var (w, g) = Garage(unlocked: "1111");
        using var _ = w;
        // Removed after the garage has loaded, so WatchSuccess finds no value. It then counts from
        // 5 and stores 4; the 7 a fresh garage shows on its third label would have given 6.
        Prefs.DeleteKey("VideoForUpgrade3");
        for (int i = 0; i < 3; i++) w.PressWhenReady("Btn_Next");
        Assert.Equal(3, g._iBikeCount);
        g.WatchSuccess();
        Assert.Equal(4, Prefs.GetInt("VideoForUpgrade3"));
        // The handler is called directly because the button is hidden on the last bike and cannot
        // be pressed.
        g.On_BtnClick("Btn_Next");
        Assert.Equal(3, g._iBikeCount);
        Assert.False(g.Btn_Next!.ActiveSelf);
    }

    [Theory]
    [InlineData(1, "FinalScene")]
    [InlineData(2, "FinalScene_Night")]
    [InlineData(20, "FinalScene_Night")]
    [InlineData(21, "FinalScene")]
    public void Play_stores_the_bike_shown_and_rides_the_day_or_night_scene_of_the_stored_level(int level, string scene)
    {
        using var w = new MenuWorld();
        new SceneObject("Texts").AddComponent<RampRider.Game.Localization.TextReader>();
        Prefs.SetInt(MyGamePrefs.SelectedLevel, level);
        // Bike 1 must be unlocked already, or one press of Next would not lead to a bike that
        // offers Play.
        Prefs.SetString(MyGamePrefs.TotalUnlockedBikes, "1100");
        w.Runtime.Scenes.Load("BikeSelection");
        w.PressWhenReady("Btn_Next");
        w.PressWhenReady("Btn_Play");
        Assert.Equal(1, Prefs.GetInt(MyGamePrefs.SelectedBike));
        // The ride's scene is only named here; the loading scene is the one running, and it reads
        // this static name.
        Assert.Equal(scene, LoadingManager.SceneName);
        Assert.Equal("Loading", w.Scene);
    }
}
