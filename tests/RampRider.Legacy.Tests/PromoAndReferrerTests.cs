/*
 * Checks promo codes, referrer reports and e-mail reports by driving LegacyWorld with scripted web
 * answers and plug-in calls. Ready applies the standard document and leaves 700 coins in Prefs, so
 * a paid code of 1000 coins shows up as 1700. The answer for a report's address is set before the
 * call that requests it, and frames are then run so the request can finish. The tests read back
 * the balance and markers in Prefs, the toasts on MoreGames and the requests that WebClient
 * recorded.
 */
using RampRider.Engine;
using RampRider.Game;

namespace RampRider.Legacy.Tests;

/// <summary>Both promo-code flows, the referrer report and the e-mail report.</summary>
public sealed class PromoAndReferrerTests
{
    private static LegacyWorld Ready()
    {
        // The world is created unstarted so that the document's answer is in place before Settle
        // makes the game ask for it.
        var w = new LegacyWorld(start: false);
        w.WebClient.Answer(LegacyWorld.Primary, LegacyWorld.Document);
        w.Settle();
        // Set after the document has been applied, so every test that calls Ready starts from a
        // balance of 700.
        Prefs.SetInt(MyGamePrefs.TotalCash, 700);
        return w;
    }

    [Fact]
    public void The_first_flow_pays_the_configured_coins_once()
    {
        using var w = Ready();
        w.Promo.onPromoCode("yes");
        Assert.Equal(1700, Prefs.GetInt(MyGamePrefs.TotalCash));
        Assert.True(GameConfigs2015.PromoCodeActivated);
        // The repeated code finds PromoCodeActivated set, so the balance stays at 1700 instead of
        // reaching 2700.
        w.Promo.onPromoCode("yes");
        Assert.Equal(1700, Prefs.GetInt(MyGamePrefs.TotalCash));
        w.Promo.onPromoCode("no");
        Assert.Equal(["Successfully Promo Code activated..!", "Promo Code already used..!", "Promo Code Invalid..!"], w.ToastsOf(w.MoreGames, "showToastMessage"));
    }

    [Fact]
    public void The_second_flow_compares_without_case_pays_once_and_refreshes_the_cash_labels()
    {
        using var w = Ready();
        var label = new SceneObject("Cash").AddComponent<RampRider.Engine.Interface.TextLabel>();
        // The label is registered before the code is entered; it can then show the new total
        // without any frame being run.
        w.Object.AddComponent<GameCashUpdate>().Text_CashArray.Add(label);
        w.Promo.OnPromoCodeCallFromNative("ride2015");
        Assert.Equal(1700, Prefs.GetInt(MyGamePrefs.TotalCash));
        Assert.Equal("1700", label.Text);
        // The used marker is stored under the upper-case code although "ride2015" was typed, which
        // is why "RIDE2015" on the next call counts as used.
        Assert.Equal("UsedPromo", Prefs.GetString("RIDE2015"));
        w.Promo.OnPromoCodeCallFromNative("RIDE2015");
        w.Promo.OnPromoCodeCallFromNative("WRONG");
        Assert.Equal(1700, Prefs.GetInt(MyGamePrefs.TotalCash));
        Assert.Equal(["PromoCode is Correct!\n1000 Coins Succesfully Added!!", "PromoCode used already", "PromoCode is incorrect.."], w.ToastsOf(w.MoreGames, "showToastMessage"));
    }

    [Fact]
    public void The_promo_button_opens_the_dialog_that_answers_the_second_flow()
    {
        using var w = Ready();
        w.Object.GetComponent<BtnAct_AdsRelated>()!.Call_Promo();
        var call = Assert.Single(w.MoreGames.CallsOf("showPromo"));
        Assert.Equal(["Ramp Rider Stunts", "GameConfigs2015", "OnPromoCodeCallFromNative", "Enter Promo Code to get Coins, worth 1000 Coins"], call.Args);
        // The answer goes to the object and method named in the dialog call itself, so a wrong
        // callback name in showPromo would leave the balance at 700.
        w.MoreGames.SendAnswer((string)call.Args[1]!, (string)call.Args[2]!, "Ride2015");
        w.Frames(2);
        Assert.Equal(1700, Prefs.GetInt(MyGamePrefs.TotalCash));
    }

    [Fact]
    public void Promo_coins_that_are_not_a_number_pay_nothing()
    {
        using var w = Ready();
        w.Promo.PromoCoins = "lots";
        w.Promo.onPromoCode("yes");
        Assert.Equal(700, Prefs.GetInt(MyGamePrefs.TotalCash));
    }

    /// <summary>
    /// The referrer is split at the underscore: "partner_banner" gives download_from=partner and
    /// d_type=banner, while "organic" has no second part and the d_type parameter is left out.
    /// </summary>
    [Theory]
    [InlineData("partner_banner", "download_from=partner&download_to=com.quillon.rampriderstunts&d_type=banner")]
    [InlineData("organic", "download_from=organic&download_to=com.quillon.rampriderstunts")]
    public void A_referrer_is_reported_once_and_then_marked_sent(string referrer, string query)
    {
        using var w = Ready();
        var url = LegacyWorld.Server + "/gamedownload/download.php?" + query;
        w.WebClient.Answer(url, "ok");
        w.Promo.myreferrer(referrer);
        Assert.True(w.RunUntil(() => Prefs.GetString("sentref") == "yes", 60));
        Assert.Equal(referrer, GameConfigs2015.myrefff);
        // With "yes" stored, the second call must send nothing; five frames give a stray request
        // time to appear before the count is taken.
        w.Promo.myreferrer(referrer);
        w.Frames(5);
        Assert.Equal(1, w.WebClient.CountOf(url));
    }

    [Fact]
    public void A_failed_referrer_report_is_sent_again_from_the_stored_value()
    {
        using var w = Ready();
        var url = LegacyWorld.Server + "/gamedownload/download.php?download_from=partner&download_to=com.quillon.rampriderstunts&d_type=banner";
        w.WebClient.Fail(url);
        w.Promo.myreferrer("partner_banner");
        Assert.True(w.RunUntil(() => !w.Promo.processingRef, 60));
        // After a failure the raw referrer stays in "sentref" in place of "yes", and that is what
        // a later call picks up.
        Assert.Equal("partner_banner", Prefs.GetString("sentref"));
        w.WebClient.Answer(url, "ok");
        // The empty argument proves that the second request is built from the stored value;
        // together with the failed one it makes two.
        w.Promo.myreferrer("");
        Assert.True(w.RunUntil(() => Prefs.GetString("sentref") == "yes", 60));
        Assert.Equal(2, w.WebClient.CountOf(url));
    }

    [Fact]
    public void A_short_referrer_with_nothing_stored_sends_nothing()
    {
        using var w = Ready();
        w.Promo.myreferrer("ab");
        w.Frames(5);
        Assert.DoesNotContain(w.WebClient.Requests, r => r.Contains("download.php", StringComparison.Ordinal));
        Assert.True(w.Promo.processingRef);
    }

    [Theory]
    [InlineData("rider@example.com", "emailid=rider%40example.com&gameno=1")]
    [InlineData("rider@example.xml.com", "emailid=rider%40example&gameno=1")]
    public void An_e_mail_address_is_reported_with_the_game_number(string email, string query)
    {
        using var w = Ready();
        w.Promo.OnEmail(email);
        w.Frames(3);
        Assert.Contains(LegacyWorld.Server + "/apps/parvek_emailid.php?" + query, w.WebClient.Requests);
        // "no" is not reported as an address, so the single request found below is still the first
        // one.
        w.Promo.OnEmail("no");
        w.Frames(3);
        Assert.Single(w.WebClient.Requests, r => r.Contains("parvek_emailid", StringComparison.Ordinal));
    }

    [Fact]
    public void The_menu_page_sends_the_plug_in_s_referrer_to_the_report()
    {
        using var w = Ready();
        // The plug-in's answers are scripted before runActions, because opening the menu page is
        // what asks for the referrer.
        w.Legacy.Returns("getReferrernow", "site_video");
        w.Legacy.Returns("getVersionName", "1.0");
        var url = LegacyWorld.Server + "/gamedownload/download.php?download_from=site&download_to=com.quillon.rampriderstunts&d_type=video";
        w.WebClient.Answer(url, "ok");
        w.Configs.runActions(gameConfigs.MENU_page, 1);
        Assert.True(w.RunUntil(() => Prefs.GetString("sentref") == "yes", 60));
    }
}
