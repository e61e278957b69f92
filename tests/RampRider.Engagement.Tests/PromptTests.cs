/*
 * Tests the prompts for rating, sharing, promo codes and more games: when they open, what each
 * answer does and what is paid. Rating has two forms, a native dialog opened through the facade
 * and a star pop-up opened through RatePopHandler, and both respect the isRated mark in the save
 * record. Native dialogs are read from the recorder and answered with AlertCallback, while the
 * pop-up is worked by pressing its buttons. The prompts after a completed level also depend on
 * time, so those tests count frames.
 */
using RampRider.Engine;
using RampRider.Engine.Interface;
using RampRider.Game;

namespace RampRider.Engagement.Tests;

public sealed class PromptTests
{
    /// <summary>
    /// The rows change one condition at a time from the first: disabled, a level not in the list 3,
    /// 7, 10, and a listed level with the game already rated.
    /// </summary>
    [Theory]
    [InlineData(7, true, false, true)]
    [InlineData(7, false, false, false)]
    [InlineData(8, true, false, false)]
    [InlineData(3, true, true, false)]
    public void The_rate_dialog_opens_only_at_a_listed_level_while_enabled_and_not_yet_rated(int level, bool enabled, bool rated, bool opens)
    {
        using var w = new EngagementWorld();
        w.Base.RatePopUp.isEnabled = enabled;
        w.Start();
        // Set after Start, because the save record exists only once the scene has loaded; the
        // switch above is configuration and must come before.
        w.Save.isRated = rated;
        w.Facade.ShowRatePopUp(level);
        var calls = w.Native!.CallsOf("showAlertDialog");
        Assert.Equal(opens ? 1 : 0, calls.Count);
        // The title is skipped. The closing false means a dialog without a text field; the promo
        // page passes true there.
        if (opens) Assert.Equal(["Please Rate this game", "Rate US", "Cancel", false], calls[0].Args.Skip(1));
    }

    [Fact]
    public void The_share_dialog_opens_at_every_listed_level_each_time_and_at_no_other()
    {
        using var w = new EngagementWorld();
        w.Base.SharePopUp.levelNumbers = [5, 8];
        w.Base.SharePopUp.message = "Share it";
        w.Start();
        w.Facade.ShowSharePopUp(5);
        w.Facade.ShowSharePopUp(5);
        w.Facade.ShowSharePopUp(6);
        w.Facade.ShowSharePopUp(8);
        var calls = w.Native!.CallsOf("showAlertDialog");
        // Level 5 twice and level 8 once. Unlike the rate dialog, an earlier showing does not hold
        // the share dialog back.
        Assert.Equal(3, calls.Count);
        Assert.All(calls, c => Assert.Equal("Share it", c.Args[1]));
        Assert.Equal(NativeDialogType.SHAREPOPUP, w.Bridge.nativeDialogType);
    }

    [Fact]
    public void The_promo_page_opens_the_dialog_with_a_text_field()
    {
        using var w = new EngagementWorld().Start();
        w.Facade.ShowPromoPage("Enter PromoCode", "Apply", "Cancel");
        Assert.Equal([w.Plugins.Platform.ProductName, "Enter PromoCode", "Apply", "Cancel", true], Assert.Single(w.Native!.CallsOf("showAlertDialog")).Args);
        Assert.Equal(NativeDialogType.PROMOPAGE, w.Bridge.nativeDialogType);
    }

    private static SceneObject Star(int index) => RatePopUp_Quillon.Instance!.Stars[index];

    /// <summary>
    /// Clicks the widget directly, without looking for what lies under a screen position; the tap
    /// test below covers that path.
    /// </summary>
    private static void Press(SceneObject o) => o.GetComponent<ButtonWidget>()!.Click();

    /// <summary>
    /// A star counts as lit when its first child, the star drawn over the button, is active.
    /// </summary>
    private static bool Lit(int index) => Star(index).Transform.Children[0].SceneObject.ActiveSelf;

    [Fact]
    public void Stars_light_up_to_the_one_pressed_and_four_or_more_offer_the_store()
    {
        using var w = new EngagementWorld().Start();
        Assert.True(RatePopHandler.Instance!.ShowRatePopUp(3));
        w.Step();
        var popUp = RatePopUp_Quillon.Instance!;
        // Indexes start at 0, so pressing Star(2) selects three stars, which is still below the
        // four that offer the store.
        Press(Star(2));
        Assert.Equal(3, popUp.selectedStars);
        Assert.Equal([true, true, true, false, false], Enumerable.Range(0, 5).Select(Lit));
        Assert.True(popUp.ThankYouButton!.ActiveSelf);
        Assert.False(popUp.RateButton!.ActiveSelf);
        // A later press replaces the earlier choice, so the buttons must swap and not both stay
        // visible.
        Press(Star(4));
        Assert.All(Enumerable.Range(0, 5), i => Assert.True(Lit(i)));
        Assert.True(popUp.RateButton.ActiveSelf);
        Assert.False(popUp.ThankYouButton.ActiveSelf);

        Press(popUp.RateButton);
        Assert.True(w.Save.isRated);
        Assert.False(RatePopHandler.Instance.RatePopObj!.ActiveSelf);
        Assert.Contains("market://details?id=" + EngagementWorld.PackageId, w.Plugins.Platform.OpenedUrls);
        // The attribution recorder also holds other page reports, so the test looks for this one
        // among them and does not count.
        Assert.Contains(w.Attribution.CallsOf("trackEvent"), c => (string)c.Args[0]! == "New_RatePop_Rate_Button_Clicked");
        // Rated: neither prompt comes again.
        Assert.False(RatePopHandler.Instance.ShowRatePopUp(7));
        w.Facade.ShowRatePopUp(7);
        Assert.Empty(w.Native!.CallsOf("showAlertDialog"));
    }

    [Theory]
    // the prompt, the answer -> coins paid the first time, again
    [InlineData("rate", "yes", 100)]
    [InlineData("rate", "no", 0)]
    [InlineData("share", "yes", 100)]
    [InlineData("share", "no", 0)]
    [InlineData("stars", "rate", 100)]
    [InlineData("stars", "thanks", 0)]
    public void The_coins_the_rate_and_share_messages_promise_are_paid_once_for_rating_or_sharing(string prompt, string answer, int paid)
    {
        using var w = new EngagementWorld();
        w.Base.RatePopUp.Coins = 100;
        w.Base.SharePopUp.Coins = 100;
        w.Start();
        // A balance other than zero shows that coins are added and not set: a paid row ends at
        // 140, the others at 40.
        Prefs.SetInt(MyGamePrefs.TotalCash, 40);
        for (int round = 0; round < 2; round++)
        {
            if (prompt == "stars")
            {
                // Rated or thanked, the star prompt does not come again.
                Assert.Equal(round == 0, RatePopHandler.Instance!.ShowRatePopUp(3));
                if (round > 0) break;
                w.Step();
                var popUp = RatePopUp_Quillon.Instance!;
                // Five stars bring the rate button and two stars the thank-you button; the one
                // pressed next must be the one that is showing.
                Press(Star(answer == "rate" ? 4 : 1));
                Press(answer == "rate" ? popUp.RateButton! : popUp.ThankYouButton!);
            }
            else
            {
                if (prompt == "rate") w.Facade.ShowRatePopUp();
                else w.Facade.ShowSharePopUp();
                w.Answer("AlertCallback", answer);
            }
        }
        // The native dialogs, asked again (as the settings page's buttons may), pay only the first time.
        Assert.Equal(40 + paid, Prefs.GetInt(MyGamePrefs.TotalCash));
    }

    [Fact]
    public void A_tap_on_a_star_reaches_its_button_through_the_star_drawn_on_it()
    {
        using var w = new EngagementWorld().Start();
        Assert.True(RatePopHandler.Instance!.ShowRatePopUp(3));
        w.Step(2);
        var ui = InterfaceSystem.For(w.Runtime);
        // Taps the centre of the fourth star, where the drawn star covers the button, so the touch
        // must pass through the drawing. It also checks the lowest choice that offers the store.
        ui.Tap(Star(3).GetComponent<LayoutRect>()!.ScreenRect.Center);
        w.Step();
        Assert.Equal(4, RatePopUp_Quillon.Instance!.selectedStars);
        Assert.True(RatePopUp_Quillon.Instance.RateButton!.ActiveSelf);
    }

    [Fact]
    public void Later_leaves_the_prompt_due_at_the_next_listed_level_and_thank_you_ends_it()
    {
        using var w = new EngagementWorld();
        // The later button appears because of this setting, which must be in the configuration
        // before Start.
        w.Base.RatePopUp.isNotNowButton = true;
        w.Start();
        var handler = RatePopHandler.Instance!;
        Assert.False(handler.ShowRatePopUp(4));
        Assert.True(handler.ShowRatePopUp(3));
        w.Step();
        var popUp = RatePopUp_Quillon.Instance!;
        Assert.True(popUp.LaterButton!.ActiveSelf);
        Press(popUp.LaterButton);
        Assert.False(w.Save.isRated);
        // Later leaves isRated unset, so the next listed level opens the prompt again.
        Assert.True(handler.ShowRatePopUp(7));
        w.Step();
        // The same pop-up object is used again, so the earlier choice must be cleared each time it
        // opens.
        Assert.Equal(0, popUp.selectedStars);
        Assert.All(Enumerable.Range(0, 5), i => Assert.False(Lit(i)));
        Press(Star(0));
        Press(popUp.ThankYouButton!);
        // Thank you sets the same mark as a real rating, even after a single star, and that is why
        // level 10 is refused.
        Assert.True(w.Save.isRated);
        Assert.False(handler.ShowRatePopUp(10));
    }

    [Fact]
    public void After_a_listed_level_the_level_complete_page_brings_the_rate_prompt_and_after_a_share_level_the_share_dialog()
    {
        using var w = new EngagementWorld();
        w.Base.SharePopUp.levelNumbers = [5];
        w.Start();
        w.Facade.ShowLevelCompletePrompts("5");
        w.Facade.ShowLevelCompletePrompts("3");
        // The prompts wait for a delay in seconds, divided here by the frame length to give
        // frames, with five more as a margin for rounding.
        w.Step((int)(w.Facade.levelCompletePromptDelay / EngagementWorld.Frame) + 5);
        Assert.Equal(NativeDialogType.SHAREPOPUP, w.Bridge.nativeDialogType);
        Assert.True(RatePopHandler.Instance!.RatePopObj!.ActiveSelf);
    }

    [Fact]
    public void The_share_dialog_waits_for_the_level_complete_interstitial_to_come_and_close()
    {
        using var w = new EngagementWorld();
        w.Base.SharePopUp.levelNumbers = [5];
        w.Base.AdsDelay.LevelCompletedDelay = 3f; // the ad comes after the prompt's own delay
        w.Start();
        // Uses the scene's ad handler if there is one and makes one otherwise, since the test has
        // to raise its events by hand.
        var ads = AdMediationHandler.Instance ?? new SceneObject("Ads").AddComponent<AdMediationHandler>();
        w.Facade.ShowLevelCompletedInterstitialAd();
        w.Facade.ShowLevelCompletePrompts("5");
        int second = (int)(1f / EngagementWorld.Frame);
        // About two seconds: past the prompt's own delay but short of the ad's three, so the ad
        // still on its way is what holds the dialog back.
        w.Step(2 * second);
        Assert.NotEqual(NativeDialogType.SHAREPOPUP, w.Bridge.nativeDialogType); // the interstitial is still to come
        w.Step(second + 3);
        // The ad plug-in is only a recorder and opens nothing, so the test reports the opening
        // itself, and the closing further down.
        ads.InterstitialAdOpenedEvent("");
        w.Step(3 * second);
        Assert.NotEqual(NativeDialogType.SHAREPOPUP, w.Bridge.nativeDialogType); // not over the open ad
        ads.InterstitialAdClosedEvent("");
        // Once the ad is closed the dialog must come within two frames, without waiting out its
        // delay again.
        w.Step(2);
        Assert.Equal(NativeDialogType.SHAREPOPUP, w.Bridge.nativeDialogType);
    }

    /// <summary>
    /// A package name leads to that app's page, while a publisher's name becomes a store search
    /// with its space left as it is.
    /// </summary>
    [Theory]
    [InlineData("com.quillon.moregame", "market://details?id=com.quillon.moregame")]
    [InlineData("Quillon Games", "market://search?q=pub:Quillon Games")]
    public void More_games_opens_one_app_or_the_publishers_search(string setting, string url)
    {
        using var w = new EngagementWorld();
        w.Common.MoreGames = setting;
        w.Start();
        w.Facade.MoreGames();
        Assert.Contains(url, w.Plugins.Platform.OpenedUrls);
    }
}
