/*
 * Runs the older loader next to the settings and watches when the scene "LegacyMenu" becomes
 * active, either after the loader's normal delay or through the ten-second safety load. The static
 * LoadedNextScene flag tells the two paths apart: true after the normal one, false after the
 * safety load. The last test leaves the loader out and calls LegacyPages as the game's screens do,
 * checking the ad requests, the level number, the share prompt and the cash label.
 */
using RampRider.Engine;
using RampRider.Engine.Interface;
using RampRider.Game;

namespace RampRider.Legacy.Tests;

/// <summary>The older first-scene loader's hand-over to the menu, and the pages the game's screens report.</summary>
public sealed class LoaderAndPagesTests
{
    /// <summary>
    /// The loader is added from the configure callback, so it exists before the first frame. The
    /// menu scene and the document are set up afterwards, but still before the caller runs Settle.
    /// </summary>
    private static (LegacyWorld, ImageLoader) WithLoader(string document)
    {
        var w = new LegacyWorld(start: false, configure: c =>
        {
            var loader = c.SceneObject.AddComponent<ImageLoader>();
            loader.menuLevelName = "LegacyMenu";
            loader.gamePackageName = "com.quillon.rampriderstunts";
        });
        w.Runtime.Scenes.Register("LegacyMenu", 1, _ => new SceneObject("MenuMarker"));
        w.WebClient.Answer(LegacyWorld.Primary, document);
        return (w, w.Object.GetComponent<ImageLoader>()!);
    }

    private static bool MenuLoaded(LegacyWorld w) => w.Runtime.Scenes.Active.Name == "LegacyMenu";

    [Fact]
    public void A_menu_ad_switched_on_without_a_picture_leaves_the_menu_to_the_ten_second_safety_load()
    {
        // Each call takes the text returned by the one before, so the three changes add up in one
        // document.
        var text = LegacyWorld.With("mpad", "need", "true");
        text = LegacyWorld.With("mpad", "img2", "ab", text);
        text = LegacyWorld.With("g1", "st", "1_0_1", text);
        var (w, loader) = WithLoader(text);
        using var _w = w;
        w.Settle();
        Assert.True(w.Configs.needMenuAd);
        // After nine seconds the menu must still be waiting; the three seconds allowed below take
        // the run past the ten-second mark.
        w.Frames(60 * 9);
        Assert.False(MenuLoaded(w));
        Assert.Null(loader.www2);
        Assert.True(w.RunUntil(() => MenuLoaded(w), 60 * 3));
        Assert.False(gameConfigs.LoadedNextScene);
    }

    [Fact]
    public void Without_a_menu_ad_the_menu_loads_once_after_the_loader_s_delay()
    {
        var (w, _) = WithLoader(LegacyWorld.Document);
        using var _w = w;
        int loads = 0;
        w.Runtime.Scenes.SceneLoaded += s => { if (s.Name == "LegacyMenu") loads++; };
        w.Settle();
        Assert.True(w.RunUntil(() => MenuLoaded(w), 60 * 3));
        // Twelve more seconds go beyond the safety load, which must not load the menu a second
        // time.
        w.Frames(60 * 12);
        Assert.Equal(1, loads);
        Assert.True(gameConfigs.LoadedNextScene);
    }

    [Fact]
    public void The_screens_reports_reach_their_pages_and_the_menu_s_labels_show_paid_coins()
    {
        using var w = new LegacyWorld(start: false);
        w.WebClient.Answer(LegacyWorld.Primary, LegacyWorld.With("g1", "st", "0_0_2345"));
        // The answer "no" means that no ad was shown, so the interval does not start and all four
        // pages below can ask within the same frame.
        w.Legacy.Returns("SHOWADMOB", "no");
        w.Settle();
        Prefs.SetInt(MyGamePrefs.SelectedLevel, 5);
        LegacyPages.InGame();
        LegacyPages.LevelComplete();
        LegacyPages.LevelFail();
        LegacyPages.Other();
        Assert.Equal(4, w.Legacy.Count("SHOWADMOB"));
        Assert.Equal(5, gameConfigs.currentLevelNumberU5);
        w.Frames(60 * 2);
        Assert.Contains(w.Log.Lines, l => l.Text.StartsWith("Share prompt:", StringComparison.Ordinal));

        var menu = new SceneObject("Menu").AddComponent<PageActionTests.PageMessages>();
        var label = new SceneObject("Cash").AddComponent<TextLabel>();
        LegacyPages.Menu(menu, label, null);
        // The label was handed over by LegacyPages.Menu, with null for the other one, and is
        // rewritten when the promo code pays its coins.
        w.Promo.onPromoCode("yes");
        Assert.Equal("1000", label.Text);
    }
}
