/*
 * Exercises the bridge between the game and the native side in both directions: calls going out
 * with their arguments, and answers coming back through named callbacks. Most tests use the
 * world's native recorder and act out the plug-in with w.Answer, then read toasts, the save
 * record, opened addresses or the quit request. The desktop tests turn that recorder off and
 * register DesktopServices on the runtime before Start. Configuration has to be changed before
 * Start, because Start serialises it for the fake publisher.
 */
using RampRider.Game;
using RampRider.Host.Plugins;

namespace RampRider.Engagement.Tests;

public sealed class BridgeTests
{
    [Fact]
    public void Promo_codes_are_checked_online_in_any_letter_case_and_once_per_save_record_even_after_a_restart()
    {
        // The folder belongs to the test, not to either world, so the save record survives the
        // first world's disposal and the second world reads it like a restarted game.
        using var folder = new TempFolder("rr-promo");
        using (var w = new EngagementWorld(folder.Path).Start())
        {
            // An unknown code and an empty one are treated alike: each gives the invalid toast and
            // leaves the record unmarked.
            w.Answer("PromoCallback", "nothing");
            w.Answer("PromoCallback", "");
            Assert.False(w.Save.isPromoCodeApplied);
            int cash = w.Runtime.Preferences.GetInt(MyGamePrefs.TotalCash);
            // Differs from the configured "RampUp50" only in letter case, and must still be
            // accepted and pay PromoCoins on top of the balance read just before.
            w.Answer("PromoCallback", "rAMPup50");
            Assert.True(w.Save.isPromoCodeApplied);
            Assert.Equal(cash + w.Base.Promo.PromoCoins, w.Runtime.Preferences.GetInt(MyGamePrefs.TotalCash));
            w.Answer("PromoCallback", "RampUp50");
            Assert.Equal(["Invalid PromoCode", "Invalid PromoCode", "Promo Code Applied Successfully", "Promo Code is valid for one time"], w.Toasts);
        }
        using (var again = new EngagementWorld(folder.Path).Start())
        {
            Assert.True(again.Save.isPromoCodeApplied);
            // The new world's toast list starts empty, so the single toast shows that the refusal
            // comes from the stored record and not from the first session.
            again.Answer("PromoCallback", "rampup50");
            Assert.Equal(["Promo Code is valid for one time"], again.Toasts);
        }
    }

    [Fact]
    public void Offline_the_promo_check_and_sharing_say_there_is_no_internet()
    {
        using var w = new EngagementWorld().Start(online: false);
        w.Answer("PromoCallback", "RampUp50");
        w.Bridge.NativeSharing(NativeShare.FACEBOOK);
        Assert.Equal(["Internet Not Available", "Internet Not Available"], w.Toasts);
        // The offline check has to come before the native call: a toast alone would not prove that
        // sharing was held back.
        Assert.Empty(w.Native!.CallsOf("nativeShare"));
        Assert.False(w.Save.isPromoCodeApplied);
    }

    /// <summary>
    /// Share is given three texts here, and Instagram has none of its own: its row expects the
    /// Facebook text with Instagram's package.
    /// </summary>
    [Theory]
    [InlineData(NativeShare.FACEBOOK, "com.facebook.katana", "fb")]
    [InlineData(NativeShare.TWITTER, "com.twitter.android", "tw")]
    [InlineData(NativeShare.WHATSAPP, "com.whatsapp", "wa")]
    [InlineData(NativeShare.INSTAGRAM, "com.instagram.android", "fb")]
    public void Sharing_with_an_app_sends_its_package_and_the_configured_text(NativeShare target, string package, string text)
    {
        using var w = new EngagementWorld();
        w.Base.Share = new Share { FacebookShare = "fb", TwitterShare = "tw", WhatsAppShare = "wa" };
        w.Start();
        w.Bridge.NativeSharing(target);
        var call = Assert.Single(w.Native!.CallsOf("nativeShare"));
        Assert.Equal([package, text], call.Args);
    }

    [Fact]
    public void Set_to_the_house_exit_page_the_back_key_asks_with_the_exit_dialog_where_the_scene_has_no_such_page()
    {
        using var w = new EngagementWorld();
        // Set before Start, since the game receives this value through the downloaded
        // configuration.
        w.Base.exitPageAdType = 2;
        w.Start();
        // A ride or the garage: no exit page in the scene.
        w.Bridge.OnBackButton();
        var call = Assert.Single(w.Native!.CallsOf("showAlertDialog"));
        Assert.Equal("Do you want to exit", call.Args[1]);
        Assert.Equal(NativeDialogType.EXITPAGE, w.Bridge.nativeDialogType);

        // The menu's exit page, where there is one, is shown instead.
        var page = new Engine.SceneObject("ExitGamePage");
        // Hidden first, so that finding it active after the key press proves the bridge opened it.
        page.SetActive(false);
        new Engine.SceneObject("ExitPageHost").AddComponent<ExitPageHost>().page = page;
        w.Bridge.OnBackButton();
        Assert.True(page.ActiveSelf);
        // Still the one dialog from the first press: showing the scene's page replaces the dialog
        // and does not add to it.
        Assert.Single(w.Native.CallsOf("showAlertDialog"));
    }

    [Fact]
    public void Yes_to_the_share_dialog_opens_the_share_sheet_with_the_store_link_and_no_does_nothing()
    {
        using var w = new EngagementWorld();
        // The message carries entities as the configuration document may hold them: "&#10;" must
        // reach the dialog as a line break and "&amp;" as a plain ampersand.
        w.Base.SharePopUp.message = "Show your friends.&#10;Share it &amp; earn!";
        w.Start();
        w.Facade.ShowSharePopUp();
        // The document's line break shows as one, not as its entity.
        Assert.Equal("Show your friends.\nShare it & earn!", (string)Assert.Single(w.Native!.CallsOf("showAlertDialog")).Args[1]!);
        w.Answer("AlertCallback", "no");
        Assert.Empty(w.Native!.CallsOf("nativeIntentShare"));
        // The dialog is not opened again between the two answers. The bridge still takes this one
        // as meant for the share dialog, because a "no" does not reset which dialog it is waiting
        // on.
        w.Answer("AlertCallback", "yes");
        var call = Assert.Single(w.Native.CallsOf("nativeIntentShare"));
        Assert.Equal("https://play.google.com/store/apps/details?id=" + EngagementWorld.PackageId, call.Args[0]);
    }

    [Fact]
    public void Yes_to_the_rate_dialog_opens_the_store_and_marks_the_record_while_no_changes_nothing()
    {
        using var w = new EngagementWorld().Start();
        w.Facade.ShowRatePopUp();
        w.Answer("AlertCallback", "no");
        Assert.False(w.Save.isRated);
        // AlertCallback carries only the answer, so nativeDialogType tells which dialog it belongs
        // to. It stays at RATEPOPUP after "no", which lets the "yes" below count as a rating.
        Assert.Equal(NativeDialogType.RATEPOPUP, w.Bridge.nativeDialogType);
        w.Answer("AlertCallback", "yes");
        Assert.True(w.Save.isRated);
        Assert.Contains("market://details?id=" + EngagementWorld.PackageId, w.Plugins.Platform.OpenedUrls);
    }

    [Theory]
    [InlineData("com.facebook.katana", "Facebook App Not Installed")]
    [InlineData("com.whatsapp", "WhatsApp Not Installed")]
    [InlineData("com.twitter.android", "Twitter App Not Installed")]
    [InlineData("com.instagram.android", "Instagram App Not Installed")]
    [InlineData("com.example.other", null)]
    public void A_missing_share_app_is_told_by_name(string package, string? toast)
    {
        using var w = new EngagementWorld().Start();
        w.Answer("OnShareAppNotFound", package);
        // A package without a message of its own, as in the last row, must produce no toast at
        // all, not a general one.
        Assert.Equal(toast == null ? [] : [toast], w.Toasts);
    }

    [Fact]
    public void The_web_page_answers_hide_it_rate_or_open_an_app_in_the_store_and_close_quits()
    {
        using var w = new EngagementWorld().Start();
        // Set by hand because no web page is opened in this test; "no" must then both clear the
        // flag and call hideWebView.
        w.Bridge.isWebViewShown = true;
        w.Answer("WebViewCallback", "no");
        Assert.False(w.Bridge.isWebViewShown);
        Assert.Single(w.Native!.CallsOf("hideWebView"));
        // An answer that is a package name opens that app's store page and leaves the game
        // running, whereas "close" requests the quit.
        w.Answer("WebViewCallback", "com.quillon.othergame");
        Assert.Contains("market://details?id=com.quillon.othergame", w.Plugins.Platform.OpenedUrls);
        Assert.False(w.Runtime.QuitRequested);
        w.Answer("WebViewCallback", "close");
        Assert.True(w.Runtime.QuitRequested);
    }

    [Fact]
    public void The_bridge_passes_icon_notification_and_installed_app_calls_with_their_arguments()
    {
        using var w = new EngagementWorld().Start();
        // The recorder is given a canned result, so the next line proves that the bridge hands the
        // plug-in's answer back to the caller.
        w.Native!.Returns("isAppInstalled", true);
        Assert.True(w.Bridge.IsGameAlreadyInstalled("com.whatsapp"));
        w.Bridge.HideIcon(5, 60);
        w.Bridge.SetLocalNotification(1001, 86_400_000L, "Ride again");
        w.Bridge.CancelNotification(1001);
        Assert.Equal(["com.whatsapp"], w.Native.CallsOf("isAppInstalled")[0].Args);
        Assert.Equal([5, 60], w.Native.CallsOf("hideIcon")[0].Args);
        // The bridge adds to the caller's id, delay and text: the product name goes before the
        // text, and the icons, package and channel follow it. The order matters because the
        // plug-in receives them by position. The delay is in milliseconds, 86,400,000 being one
        // day.
        Assert.Equal([1001, 86_400_000L, w.Plugins.Platform.ProductName, "Ride again", QuillonLibHandler_Quillon.LargeIconName,
            QuillonLibHandler_Quillon.SmallIconName, EngagementWorld.PackageId, "channel_id"], w.Native.CallsOf("SetNotification")[0].Args);
        Assert.Equal([1001], w.Native.CallsOf("CancelNotification")[0].Args);
    }

    [Fact]
    public void On_the_desktop_the_processor_and_installed_apps_are_answered_for_this_machine()
    {
        // Without the native recorder DesktopServices can answer the bridge itself. Native is null
        // in such a world, so Toasts cannot be used.
        using var w = new EngagementWorld(recordNative: false);
        var desktop = new DesktopServices { Headless = true };
        desktop.Register(w.Runtime);
        w.Start();
        // X64 and Arm64 have fixed names; any other architecture gives the first three letters of
        // its name in capitals, for example Wasm gives "WAS".
        string expected = System.Runtime.InteropServices.RuntimeInformation.ProcessArchitecture switch
        {
            System.Runtime.InteropServices.Architecture.X64 => "AMD",
            System.Runtime.InteropServices.Architecture.Arm64 => "AAR",
            var a => a.ToString().ToUpperInvariant()[..3],
        };
        Assert.Equal(expected, w.Bridge.GetArchitecture());
        Assert.False(w.Bridge.IsGameAlreadyInstalled("com.whatsapp"));
    }

    [Fact]
    public void Desktop_sharing_copies_the_text_and_opens_the_services_share_page_through_the_address_gate()
    {
        using var w = new EngagementWorld(recordNative: false);
        var copied = new List<string>();
        // The clipboard is replaced by a list, so the test records copies without touching the
        // machine's own clipboard.
        var desktop = new DesktopServices { Headless = true, CopyToClipboard = copied.Add };
        desktop.Register(w.Runtime);
        w.Base.Share = new Share { FacebookShare = "https://publisher.test/share/fb", TwitterShare = "Jump with me", WhatsAppShare = "wa" };
        w.Start();
        w.Bridge.NativeSharing(NativeShare.FACEBOOK);
        w.Bridge.NativeSharing(NativeShare.TWITTER);
        w.Bridge.NativeSharing(NativeShare.COMMON);
        // Sharing copies the text in each of the three cases. COMMON has no configured text and
        // copies the store link.
        Assert.Equal(["https://publisher.test/share/fb", "Jump with me", "https://play.google.com/store/apps/details?id=" + EngagementWorld.PackageId], copied);
        // The shared text travels inside a query, so it must be escaped: ":" becomes %3A, "/"
        // becomes %2F and a space becomes %20.
        Assert.Contains("https://www.facebook.com/sharer/sharer.php?u=https%3A%2F%2Fpublisher.test%2Fshare%2Ffb", w.Plugins.Platform.OpenedUrls);
        Assert.Contains("https://twitter.com/intent/tweet?text=Jump%20with%20me", w.Plugins.Platform.OpenedUrls);
    }

    [Fact]
    public void The_desktop_promo_dialog_sends_what_was_typed_and_the_code_is_accepted()
    {
        using var w = new EngagementWorld(recordNative: false);
        // Not headless, because this test needs the overlay with its text field.
        var desktop = new DesktopServices { Headless = false };
        desktop.Register(w.Runtime);
        w.Start();
        w.Facade.ShowPromoPage("Enter PromoCode", "Apply", "Cancel");
        var overlay = desktop.Overlay!;
        Assert.True(overlay.IsFieldShown);
        // The line break typed at the end must not enter the field, or the text would no longer
        // match the code.
        overlay.TypeText("rampup50\n");
        Assert.Equal("rampup50", overlay.FieldText);
        overlay.Answer(true);
        // The answer comes through the overlay and not through w.Answer, which steps by itself, so
        // the frames are run here before the record is read.
        w.Step(2);
        Assert.True(w.Save.isPromoCodeApplied);
        Assert.Equal("Promo Code Applied Successfully", overlay.ToastText);
    }
}
