/*
 * Drives the settings page as a player would, through scripted button presses, keys, gamepad
 * buttons and a tap, and checks both what it shows and what PlayerSettings.Current then holds. The
 * first class starts on the menu scene; Walk presses named buttons in order and then leaves two
 * frames for the page to settle. Pressing a binding's button puts the page into a wait, which the
 * next fitting key or button, a delete or a cancel ends. The second class starts the game from its
 * first scene, so that the back key passes through the services' stack.
 */
using RampRider.Content;
using RampRider.Content.Menus;
using RampRider.Engine.Audio;
using RampRider.Engine.Input;
using RampRider.Engine.Net;
using RampRider.Game;
using RampRider.Game.Settings;

namespace RampRider.Settings.Tests;

/// <summary>The menu offline, started on its own scene as `--scene Menu` does, with the page reached by scripted presses.</summary>
public sealed class SettingsPageTests : IDisposable
{
    private readonly TestEngine _engine = new();

    /// <summary>
    /// Runs before each test, as xUnit makes a new instance for each. The fake web client goes in
    /// before the menu loads, so requests made while the scene starts already meet it.
    /// </summary>
    public SettingsPageTests()
    {
        Input.SetScreenSize(1280, 720);
        Web.Use(_engine.Runtime, new FakeWebClient());
        SceneCatalog.RegisterAll(_engine.Runtime);
        _engine.Runtime.Scenes.Load(MenuScene.Name);
    }

    public void Dispose() => _engine.Dispose();

    private InputState Input => InputState.For(_engine.Runtime);

    /// <summary>
    /// Inactive objects are searched too, so a closed page is still found; Single fails if there is
    /// none or more than one.
    /// </summary>
    private PlayerSettingsPage Page => _engine.Runtime.FindComponents<PlayerSettingsPage>(includeInactive: true).Single();

    /// <summary>
    /// Presses the named buttons one after another and fails if they are not done within the limit
    /// of 1200. The names carry on from wherever the menu stands, so a later call may name just one
    /// button of the open page.
    /// </summary>
    private void Walk(params string[] names)
    {
        var walk = ScriptedPresses.Install(names, gapSeconds: 0.3f);
        _engine.Require(() => walk.Finished, 1200, "the scripted presses " + string.Join(", ", names));
        _engine.Frames(2);
    }

    [Fact]
    public void Scripted_presses_open_the_page_from_the_settings_page_and_a_pressed_binding_waits_for_the_next_key()
    {
        Walk("Btn_Settings", PlayerSettingsPageBuilder.OpenButton, PlayerSettingsPage.ControlsTabButton, "Btn_Key_Boost");
        var page = Page;
        Assert.True(page.IsActiveAndEnabled);
        Assert.True(page.IsWaiting);
        var boost = page.Rows.Single(r => r.Action == RideAction.Boost);
        Assert.Equal("Press a key", boost.Captions[0]!.Text);
        // The prompt names the action and both ways out of the wait, as the keys for cancelling
        // and clearing cannot be bound from here.
        Assert.Contains("Press a key for Boost (Escape cancels, Delete clears)", page.Prompt!.Text, StringComparison.Ordinal);
        // The focus keys and a gamepad reach the page's buttons, not those of the page underneath.
        var focus = _engine.Runtime.FindComponents<FocusNavigator>(false).Single();
        Assert.Contains(focus.Candidates, w => w.Name == "Btn_Key2_Pause");
        Assert.DoesNotContain(focus.Candidates, w => w.Name == "Btn_Home");

        // The tapped key ends the wait, and the change must show in the settings and in the row's
        // caption alike.
        _engine.TapKey(KeyCode.B);
        Assert.False(page.IsWaiting);
        Assert.Equal(KeyCode.B, PlayerSettings.Current.Binding(RideAction.Boost).Key);
        Assert.Equal("B", boost.Captions[0]!.Text);
        // Kept in the data folder a moment later.
        _engine.Frames(40);
        Assert.Equal(KeyCode.B, PlayerSettings.Load(Path.Combine(_engine.DataDir, PlayerSettings.FileName)).Binding(RideAction.Boost).Key);
    }

    [Fact]
    public void Escape_cancels_the_wait_without_leaving_the_page_and_a_second_escape_closes_it()
    {
        Walk("Btn_Settings", PlayerSettingsPageBuilder.OpenButton, PlayerSettingsPage.ControlsTabButton, "Btn_Key_Pause");
        var page = Page;
        // This Escape belongs to the wait: it must end it without being taken a second time as the
        // key that closes the page.
        _engine.TapKey(KeyCode.Escape);
        Assert.False(page.IsWaiting);
        Assert.True(page.IsActiveAndEnabled, "the Escape that cancelled the wait also closed the page");
        Assert.Equal(MenuHandler.SettingsPage, UIAnimHandler._instance!.currentPage);
        Assert.Equal(RideActions.Default(RideAction.Pause), PlayerSettings.Current.Binding(RideAction.Pause));
        // A cancelled wait must also give up listening, or the next key would still be caught as a
        // binding.
        Assert.False(Input.IsListening);

        // With no wait left, the same key now closes the page.
        _engine.TapKey(KeyCode.Escape);
        Assert.False(page.SceneObject.ActiveSelf);
        // The controls page lies over the menu's settings page, so closing it uncovers that one
        // and leaves currentPage unchanged.
        Assert.Equal(MenuHandler.SettingsPage, UIAnimHandler._instance!.currentPage);
    }

    [Fact]
    public void A_gamepad_binding_waits_for_a_pad_button_passes_keys_over_and_b_cancels()
    {
        Walk("Btn_Settings", PlayerSettingsPageBuilder.OpenButton, PlayerSettingsPage.ControlsTabButton, "Btn_Pad_Restart");
        var page = Page;
        _engine.TapKey(KeyCode.K);
        // While a gamepad button is awaited, K neither binds nor cancels.
        Assert.True(page.IsWaiting, "a key ended the wait for a gamepad button");
        // The button is held for one frame and released for another, so the press is seen and does
        // not linger into the next step.
        Input.SetPadButton(PadButton.DPadDown, true);
        _engine.Frames(1);
        Input.SetPadButton(PadButton.DPadDown, false);
        _engine.Frames(1);
        Assert.False(page.IsWaiting);
        Assert.Equal(PadButton.DPadDown, PlayerSettings.Current.Binding(RideAction.Restart).Pad);
        // The keyboard half of the same binding stays as it was.
        Assert.Equal(KeyCode.R, PlayerSettings.Current.Binding(RideAction.Restart).Key);

        // Delete empties a place: here the restart's gamepad button, then the boost's second key.
        Walk("Btn_Pad_Restart");
        // Delete works in both kinds of wait: here it clears a gamepad button although other keys
        // are passed over.
        _engine.TapKey(KeyCode.Delete);
        Assert.Equal(PadButton.None, PlayerSettings.Current.Binding(RideAction.Restart).Pad);
        Walk("Btn_Key2_Boost");
        _engine.TapKey(KeyCode.Delete);
        // Only the second place is emptied; the first key and the gamepad button keep their
        // defaults.
        Assert.Equal(new ActionBinding(KeyCode.LeftShift, KeyCode.None, PadButton.X), PlayerSettings.Current.Binding(RideAction.Boost));
        Assert.Equal("—", page.Rows.Single(r => r.Action == RideAction.Boost).Captions[1]!.Text);

        Walk("Btn_Pad_Lights");
        // B cancels the wait for a gamepad button as Escape does for a key, so it is not bound to
        // the lights and the page stays open.
        Input.SetPadButton(PadButton.B, true);
        _engine.Frames(1);
        Input.SetPadButton(PadButton.B, false);
        _engine.Frames(1);
        Assert.False(page.IsWaiting);
        Assert.True(page.IsActiveAndEnabled);
        Assert.Equal(RideActions.Default(RideAction.Lights), PlayerSettings.Current.Binding(RideAction.Lights));
    }

    [Fact]
    public void A_key_taken_twice_marks_both_rows_and_reset_clears_the_marks()
    {
        Walk("Btn_Settings", PlayerSettingsPageBuilder.OpenButton, PlayerSettingsPage.ControlsTabButton, "Btn_Key2_Boost");
        var page = Page;
        // C is already the camera's first key, so it now stands in the boost's second place as
        // well.
        _engine.TapKey(KeyCode.C);
        var boost = page.Rows.Single(r => r.Action == RideAction.Boost);
        var camera = page.Rows.Single(r => r.Action == RideAction.CameraView);
        foreach (var row in new[] { boost, camera })
        {
            Assert.Equal("!", row.Marker!.Text);
            Assert.Equal(PlayerSettingsPage.Clash, row.Label!.Color);
        }
        // Just the cells that share the key are checked for the clash colour: index 0 is an
        // action's first key and index 1 its second, so the boost's mark is on 1 and the camera's
        // on 0.
        Assert.Equal(PlayerSettingsPage.Clash, boost.Cells[1]!.TargetImage!.Color);
        Assert.Equal(PlayerSettingsPage.Clash, camera.Cells[0]!.TargetImage!.Color);
        Assert.Contains("also Camera View", page.Prompt!.Text, StringComparison.Ordinal);
        // A row that shares nothing keeps an empty marker, which shows that the marks are not put
        // on the whole list.
        Assert.Equal("", page.Rows.Single(r => r.Action == RideAction.Throttle).Marker!.Text);

        Walk(PlayerSettingsPage.ResetButton);
        Assert.All(page.Rows, r => Assert.Equal("", r.Marker!.Text));
        Assert.Equal(RideActions.Default(RideAction.Boost), PlayerSettings.Current.Binding(RideAction.Boost));
    }

    [Fact]
    public void Every_fixed_text_of_the_page_is_in_the_text_table_for_the_languages_the_fonts_can_draw_it_in()
    {
        Walk("Btn_Settings", PlayerSettingsPageBuilder.OpenButton);
        var languages = RampRider.Game.Localization.TextReader.Instance!.allLanguages;
        // Captions without a letter, such as bare signs, need no translation and are left out;
        // repeated texts are looked up once.
        var keys = Page.Texts.Select(t => t.Key).Where(k => k.Any(char.IsLetter)).Distinct().ToList();
        // These two checks guard the loop below: with an empty or incomplete list of texts it
        // would pass without proving much.
        Assert.Contains("Music Volume", keys);
        Assert.Contains(RideActions.Label(RideAction.Unstick), keys);
        // Most of these words need characters the shipped Chinese, Japanese and Korean font lacks: English stands there.
        foreach (var language in languages.Where(l => l.name.ToUpperInvariant() is not ("CHINESE" or "JAPANESE" or "KOREAN")))
            foreach (var key in keys)
                Assert.False(string.IsNullOrWhiteSpace(language.ValueOfKey(key)), $"'{key}' has no {language.name} text");
    }

    [Fact]
    public void The_display_tab_changes_apply_at_once()
    {
        // Two presses take the music from 1 to 0.8 in steps of 0.1, and the others are one press
        // each: ghost off, the next window size, and the field of view up to 65.
        Walk("Btn_Settings", PlayerSettingsPageBuilder.OpenButton, "Btn_MusicDown", "Btn_MusicDown", "Btn_Ghost", "Btn_WindowSize", "Btn_FovUp");
        var s = PlayerSettings.Current;
        Assert.Equal(0.8f, s.MusicVolume, 3);
        // The mixer is asked as well as the settings, so a value that is stored but not passed on
        // would fail.
        Assert.Equal(0.8f, AudioMixer.For(_engine.Runtime).MusicVolume, 3);
        Assert.False(s.ShowGhost);
        Assert.Equal((1600, 900), s.WindowSize);
        Assert.Equal(65f, s.FieldOfView);
        var page = Page;
        Assert.Equal("80%", page.Values[nameof(PlayerSettings.MusicVolume)].Text);
        Assert.Equal("Off", page.Values[nameof(PlayerSettings.ShowGhost)].Text);
        Assert.Equal("1600 x 900", page.Values[nameof(PlayerSettings.WindowSize)].Text);
        Assert.Equal(0.8f, page.Bars[nameof(PlayerSettings.MusicVolume)].FillAmount, 3);

        // A press on the bar sets the value from where it lands.
        var bar = page.Bars[nameof(PlayerSettings.EffectsVolume)].Transform.Parent!.SceneObject.GetComponent<RampRider.Engine.Interface.LayoutRect>()!.ScreenRect;
        // The rectangle is that of the fill's parent, which keeps its width whatever the volume. A
        // tap a quarter of the way along, at X + Width × 0.25, therefore sets 0.25.
        RampRider.Engine.Interface.InterfaceSystem.For(_engine.Runtime).Tap(new System.Numerics.Vector2(bar.X + bar.Width * 0.25f, bar.Center.Y));
        _engine.Frames(2);
        Assert.Equal(0.25f, s.EffectsVolume, 2);
        Assert.Equal(0.25f, AudioMixer.For(_engine.Runtime).EffectsVolume, 2);
    }
}

/// <summary>The whole game from its first scene, offline, with the services and their back-handler stack.</summary>
public sealed class SettingsPageWithServicesTests : IDisposable
{
    private readonly TestEngine _engine = new();

    public void Dispose() => _engine.Dispose();

    [Fact]
    public void The_back_key_leaves_the_page_through_the_services_back_stack_one_layer_at_a_time()
    {
        var runtime = _engine.Runtime;
        var input = InputState.For(runtime);
        input.SetScreenSize(1280, 720);
        Web.Use(runtime, new FakeWebClient());
        var plugins = RampRider.Engine.Plugins.PluginRegistry.For(runtime);
        // The plugin names and the unreachable network are set before the first scene loads, so
        // the services find them in place as they start.
        plugins.Record(QuillonLibHandler_Quillon.NativeClassName);
        plugins.Record(AdMediationHandler.PluginClassName);
        plugins.Platform.Reachability = RampRider.Engine.Plugins.NetworkReachability.NotReachable;
        SceneCatalog.RegisterAll(runtime);
        runtime.Scenes.Load(0);
        // The sign-in scene may or may not come up; if it does, it is passed as a guest, and
        // otherwise the next wait alone decides whether the menu was reached.
        if (_engine.RunUntil(() => runtime.Scenes.Active.Name == RampRider.Content.SignIn.LoginScene.Name, 3000)) RampRider.Content.SignIn.LoginScene.AgreeAndEnterAsGuest();
        // The scene's name is not enough: the play button must exist too, so the menu's interface
        // has been built before the walk begins.
        _engine.Require(() => runtime.Scenes.Active.Name == MenuScene.Name && InterfacePress.Find("Btn_Play") != null, 3000, "the menu");
        // Without a stack manager the Escapes below would not go through the services, and the
        // test would prove nothing about them.
        Assert.NotNull(QuillonLibHandler_Quillon.Instance?.StackManager);

        var walk = ScriptedPresses.Install(["Btn_Settings", PlayerSettingsPageBuilder.OpenButton, PlayerSettingsPage.ControlsTabButton, "Btn_Key_Lights"], gapSeconds: 0.3f);
        _engine.Require(() => walk.Finished, 1200, "the walk to the page");
        _engine.Frames(2);
        var page = runtime.FindComponents<PlayerSettingsPage>(includeInactive: true).Single();
        Assert.True(page.IsWaiting);

        // Holds the key for one frame, then gives the pages thirty frames to move, so each call
        // counts as one press and lands on a settled page.
        void Escape()
        {
            input.SetKey(KeyCode.Escape, true);
            _engine.Frames(1);
            input.SetKey(KeyCode.Escape, false);
            _engine.Frames(30);
        }

        // Three presses take off three layers in turn: the wait for a key, the controls page, and
        // the menu's settings page, which ends on the home page.
        Escape();
        Assert.False(page.IsWaiting);
        Assert.True(page.IsActiveAndEnabled, "the Escape that ended the wait closed the page too");
        Escape();
        Assert.False(page.SceneObject.ActiveSelf);
        Assert.Equal(MenuHandler.SettingsPage, UIAnimHandler._instance!.currentPage);
        Escape();
        Assert.Equal(MenuHandler.HomePage, UIAnimHandler._instance!.currentPage);
    }
}
