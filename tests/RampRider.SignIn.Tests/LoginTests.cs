/*
 * Plays the login screen through its real buttons and checks what a player would see and what is
 * stored. A test builds a LoginWorld, ticks the two agreement boxes, presses a button by name and
 * then looks at the scene, the toasts, the preferences and the calls made to the scripted account
 * service. EventLog adds the order in which LoginHandler raised its events. It is created after
 * the world, so start-up events are not recorded and it unsubscribes before the world is disposed.
 */
using RampRider.Engine;
using RampRider.Engine.Rendering;
using RampRider.Game;

namespace RampRider.SignIn.Tests;

public sealed class LoginTests
{
    /// <summary>
    /// Records LoginHandler's static events as text. It must be disposed, because a static event
    /// would otherwise keep calling this log during later tests.
    /// </summary>
    private sealed class EventLog : IDisposable
    {
        public readonly List<string> Seen = new();
        /// <summary>
        /// The delegates are kept in fields so that Dispose removes the very instances that were
        /// added. A lambda written again at the -= would be a different delegate and remove
        /// nothing.
        /// </summary>
        private readonly Action _auth, _failed;
        private readonly Action<string> _name;
        private readonly Action<Sprite?> _picture;

        public EventLog()
        {
            _auth = () => Seen.Add("authenticated");
            _failed = () => Seen.Add("failed");
            _name = n => Seen.Add("name " + n);
            _picture = p => Seen.Add(p == null ? "picture none" : "picture");
            LoginHandler.Authenticated += _auth;
            LoginHandler.AuthenticateFailed += _failed;
            LoginHandler.LoadName += _name;
            LoginHandler.LoadPicture += _picture;
        }

        public void Dispose()
        {
            LoginHandler.Authenticated -= _auth;
            LoginHandler.AuthenticateFailed -= _failed;
            LoginHandler.LoadName -= _name;
            LoginHandler.LoadPicture -= _picture;
        }
    }

    [Fact]
    public void Guest_login_raises_its_three_events_in_order_stores_the_name_and_enters_the_menu()
    {
        using var w = new LoginWorld();
        using var events = new EventLog();
        // The boxes must be ticked before the press. Press then runs two frames, enough for the
        // menu scene to be active below.
        w.Tick(true, true);
        w.Press("Btn_Guest");

        Assert.Equal(["authenticated", "name Guest", "picture none"], events.Seen);
        Assert.Equal("Guest", Prefs.GetString(LoginHandler.PlayerNameKey));
        // A guest raises the authenticated event and still does not count as authenticated: the
        // stored type is 0, while a social sign-in stores 1.
        Assert.False(LoginHandler.isAuthenticated());
        Assert.Equal(0, LoginHandler.getAuthenticatedType());
        Assert.Equal("Menu", w.Scene);
        Assert.Empty(w.Accounts.Calls);
    }

    /// <summary>
    /// With both boxes empty the privacy toast is expected, so that box is checked first. The
    /// agreement toast appears when privacy is ticked and the agreement is not.
    /// </summary>
    [Theory]
    [InlineData(false, true, "Btn_Guest", "Please Agree Privacy Policy")]
    [InlineData(false, false, "Btn_Facebook", "Please Agree Privacy Policy")]
    [InlineData(true, false, "Btn_Guest", "Please Agree User Agreement")]
    [InlineData(true, false, "Btn_Twitter", "Please Agree User Agreement")]
    [InlineData(false, true, "Btn_Facebook", "Please Agree Privacy Policy")]
    public void An_unticked_agreement_box_blocks_every_sign_in_button_with_its_toast(bool privacy, bool agreement, string button, string toast)
    {
        using var w = new LoginWorld();
        using var events = new EventLog();
        w.Tick(privacy, agreement);
        w.Press(button);

        Assert.Equal(toast, Assert.Single(w.Toasts));
        Assert.Empty(events.Seen);
        Assert.Empty(w.Accounts.Calls);
        // A blocked press must leave no trace: no event, no account call, no stored name and no
        // change of scene.
        Assert.False(Prefs.HasKey(LoginHandler.PlayerNameKey));
        Assert.Equal("Login", w.Scene);
    }

    [Fact]
    public void Social_sign_in_stores_type_one_and_the_name_whatever_type_is_reported_then_sign_out_clears_both()
    {
        using var w = new LoginWorld();
        using var events = new EventLog();
        w.Tick(true, true);
        w.Press("Btn_Facebook");
        w.Step(2);

        Assert.Equal(["signin social"], w.Accounts.Calls);
        // Unlike the guest path, no picture event follows the name here.
        Assert.Equal(["authenticated", "name Ada Rider"], events.Seen);
        Assert.True(LoginHandler.isAuthenticated());
        Assert.Equal(1, LoginHandler.getAuthenticatedType());
        Assert.Equal("Ada Rider", Prefs.GetString(LoginHandler.PlayerNameKey));
        Assert.Equal("Menu", w.Scene);

        // A plug-in reporting another type still counts as the social sign-in.
        w.Handler.OnFacebookAuthenticated(LoginHandler.LoginType.TWITTER);
        Assert.Equal(1, LoginHandler.getAuthenticatedType());

        w.Handler.SignOut();
        // The last entry is checked because the earlier sign-in is still in the list.
        Assert.Equal("signout social", w.Accounts.Calls[^1]);
        Assert.False(LoginHandler.isAuthenticated());
        Assert.False(Prefs.HasKey(LoginHandler.PlayerNameKey));
    }

    [Fact]
    public void Sign_out_after_a_guest_login_clears_the_keys_without_the_social_adapter()
    {
        using var w = new LoginWorld();
        w.Tick(true, true);
        w.Press("Btn_Guest");
        w.Handler.SignOut();
        // The sign-out path depends on the stored type: a guest has no social session, so the
        // account service is not called, but both keys are removed all the same.
        Assert.Empty(w.Accounts.Calls);
        Assert.False(Prefs.HasKey(LoginHandler.PlayerNameKey));
        Assert.False(Prefs.HasKey(LoginHandler.AuthenticationTypeKey));
    }

    [Fact]
    public void A_failed_social_sign_in_toasts_and_still_enters_the_game()
    {
        using var w = new LoginWorld();
        using var events = new EventLog();
        // Set before the press, since the scripted service answers inside the call.
        w.Accounts.Answer = SignInResult.Failed("refused");
        w.Tick(true, true);
        w.Press("Btn_Facebook");
        w.Step(2);

        Assert.Equal(["failed"], events.Seen);
        Assert.Contains("Authentication Failed", w.Toasts);
        Assert.False(LoginHandler.isAuthenticated());
        // A failure does not hold the player back: the menu opens although nobody is
        // authenticated.
        Assert.Equal("Menu", w.Scene);
    }

    [Fact]
    public void Offline_social_sign_in_toasts_and_stays_while_twitter_only_records_the_type()
    {
        using var w = new LoginWorld(online: false);
        using var events = new EventLog();
        w.Tick(true, true);
        w.Press("Btn_Facebook");
        Assert.Equal(["Network Not Available"], w.Toasts);
        Assert.Empty(w.Accounts.Calls);

        // The agreement boxes are still ticked, so this press gets past them. It sets loginType on
        // the handler and nothing else: no event, no session and no scene change, even though the
        // Facebook press before it did raise a toast.
        w.Press("Btn_Twitter");
        Assert.Equal(LoginHandler.LoginType.TWITTER, w.Handler.loginType);
        Assert.Empty(events.Seen);
        Assert.False(LoginHandler.isAuthenticated());
        Assert.Equal("Login", w.Scene);
    }

    [Fact]
    public void Document_links_open_the_publisher_pages_and_the_language_button_opens_the_language_page()
    {
        using var w = new LoginWorld();
        w.Press("Btn_PrivacyPolicy");
        w.Press("Btn_UserAgreement");
        Assert.Equal([LoginWorld.Server + "/legal/privacy-policy.html", LoginWorld.Server + "/legal/user-agreement.html"], w.Opened);

        // Checked before the press to show that the button, and not the scene's initial state,
        // opens the page.
        Assert.False(w.Screen.LanguageSelection!.ActiveSelf);
        w.Press("Btn_Language");
        Assert.True(w.Screen.LanguageSelection.ActiveSelf);
    }

    [Fact]
    public void A_returning_player_finds_both_boxes_ticked_only_after_agreeing_once()
    {
        // Shared by three worlds to imitate three starts of the game. A world deletes just the
        // folder it made itself, so this one survives until the test ends.
        using var folder = new TempFolder("rr-signin-again");
        // Closed before the next world opens, so the second start sees what was saved and not a
        // running game.
        using (var first = new LoginWorld(dataDirectory: folder.Path))
        {
            Assert.False(first.Screen.privacyPolicyCheckbox!.IsOn);
            // Refused sign-ins record no agreement.
            first.Tick(true, false);
            first.Press("Btn_Guest");
            Assert.Equal("Login", first.Scene);
        }
        using (var second = new LoginWorld(dataDirectory: folder.Path))
        {
            // The blocked attempt had privacy ticked, and still that box comes back empty: ticks
            // are remembered after an accepted login, not when they are set.
            Assert.False(second.Screen.privacyPolicyCheckbox!.IsOn);
            Assert.False(second.Screen.userAgreementCheckbox!.IsOn);
            second.Tick(true, true);
            second.Press("Btn_Guest");
            Assert.Equal("Menu", second.Scene);
        }
        using var third = new LoginWorld(dataDirectory: folder.Path);
        Assert.True(third.Screen.privacyPolicyCheckbox!.IsOn);
        Assert.True(third.Screen.userAgreementCheckbox!.IsOn);
        // One key away: Enter, with nothing focused yet, plays as a guest.
        var input = Engine.Input.InputState.For(third.Runtime);
        // The key is held for one frame and then released, which makes a single key press. The two
        // frames after it leave time for the change of scene.
        input.SetKey(Engine.Input.KeyCode.Enter, true);
        third.Step();
        input.SetKey(Engine.Input.KeyCode.Enter, false);
        third.Step(2);
        Assert.Equal("Menu", third.Scene);
    }

    [Fact]
    public void An_unloaded_login_scene_no_longer_hears_sign_in_results()
    {
        using var w = new LoginWorld();
        w.Runtime.Scenes.Load("Menu");
        w.Step(2);
        // Raised by hand after the login scene is gone. A handler left subscribed would show the
        // failure toast in the menu, which the empty list rules out.
        w.Handler.OnFacebookAuthenticationFailed();
        w.Step(2);
        Assert.Empty(w.Toasts);
        Assert.Equal("Menu", w.Scene);
    }
}
