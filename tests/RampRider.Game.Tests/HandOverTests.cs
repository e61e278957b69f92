/*
 * Checks what happens at the edges of a ride: the scene it hands over to, the keys that work its
 * pages, the settings opened over the pause, and the adverts it asks for. The tests drive the ride
 * either through its handlers, with OnBtnClick and OnBtn_CLick, or through real buttons and keys,
 * with Press, InterfacePress and TapKey. Several of them depend on the pause stopping time only
 * about a second after it is asked for, so the waits are chosen to fall before or after that
 * moment.
 */
using RampRider.Content.Menus;

namespace RampRider.Game.Tests;

/// <summary>Leaving a ride in a build with the loading scene, the menu and the garage.</summary>
public sealed class HandOverTests
{
    /// <summary>
    /// The RideEngine constructor registers the game scenes alone; the menu scenes have to be added
    /// before Start so that leaving the ride finds them. The caller owns the returned engine and
    /// disposes of it.
    /// </summary>
    private static RideEngine WithMenus(int level)
    {
        var ride = new RideEngine(p => p.SetInt(MyGamePrefs.SelectedLevel, level));
        MenuScenes.Register(ride.Runtime);
        return ride.Start();
    }

    [Fact]
    public void Next_level_goes_through_the_loading_scene_to_the_next_levels_scene()
    {
        using var ride = WithMenus(1);
        ride.Player.Call_LevelComplete();
        ride.Seconds(0.5f);
        ride.Press("Btn_Next");
        ride.Frames(2);
        Assert.Equal(GameScenes.Loading, ride.Runtime.Scenes.Active.Name);
        // The limit is 600 frames, ten seconds at 60 a second, for the loading scene to hand over.
        ride.Require(() => ride.Runtime.Scenes.Active.Name == GameScenes.Night, 60 * 10, "the night scene of level 2");
        ride.Frames(1);
        Assert.Equal(2, LevelManager._instance!.mi_SelectedLevel);
    }

    [Theory]
    [InlineData("Btn_Menu", 0)]
    [InlineData("Btn_Levels", 3)]
    public void The_level_complete_page_leaves_through_the_loading_scene_for_the_menu(string button, int page)
    {
        using var ride = WithMenus(3);
        ride.Player.Call_LevelComplete();
        ride.Lc.OnBtn_CLick(button);
        ride.Frames(2);
        Assert.Equal(GameScenes.Loading, ride.Runtime.Scenes.Active.Name);
        // The page number travels in a static, so it outlives the scene change and can already be
        // read while the loading scene is up.
        Assert.Equal(page, MyGamePrefs.si_CurrentPageID);
        ride.Require(() => ride.Runtime.Scenes.Active.Name == GameScenes.Menu, 60 * 10, "the menu");
    }

    [Fact]
    public void Retry_goes_straight_to_the_garage()
    {
        using var ride = WithMenus(2);
        ride.Ui.OnBtnClick("Btn_Pause");
        // Long enough for the pause to have stopped time, so the scale of 1 checked at the end
        // shows that leaving by Retry started it again.
        ride.Seconds(1.2f);
        ride.Ui.OnBtnClick("Btn_Retry");
        ride.Frames(2);
        Assert.Equal(GameScenes.Garage, ride.Runtime.Scenes.Active.Name);
        Assert.Equal(1f, Engine.Time.Scale);
    }
}

/// <summary>The pages from a keyboard.</summary>
public sealed class PageKeyTests
{
    [Fact]
    public void P_pauses_and_enter_presses_resume_while_riding_keys_never_press_a_page()
    {
        using var ride = new RideEngine().Start();
        ride.TapKey(Engine.Input.KeyCode.Enter); // riding: Enter is no page's
        Assert.Equal(GameManager.e_GAMESTATE.GamePlay, ride.State);
        ride.TapKey(Engine.Input.KeyCode.P);
        Assert.Equal(GameManager.e_GAMESTATE.Pause, ride.State);
        // Half a second is too short for the pending stop, so time is still running when Enter
        // resumes.
        ride.Seconds(0.5f);
        ride.TapKey(Engine.Input.KeyCode.Enter);
        Assert.Equal(GameManager.e_GAMESTATE.GamePlay, ride.State);
        Assert.Equal(1f, Engine.Time.Scale);
    }

    [Fact]
    public void R_on_the_paused_ride_restarts_it_running()
    {
        using var ride = new RideEngine().Start();
        ride.TapKey(Engine.Input.KeyCode.P);
        ride.Seconds(1.2f);
        Assert.Equal(0f, Engine.Time.Scale); // the pause has stopped time
        // Gm reads the static instance at each call, so the old manager is kept here to compare
        // with the one after the restart.
        var before = ride.Gm;
        ride.TapKey(Engine.Input.KeyCode.R);
        ride.Seconds(1f);
        Assert.False(ReferenceEquals(before, ride.Gm)); // the level built anew
        Assert.Equal(GameManager.e_GAMESTATE.GamePlay, ride.State);
        Assert.Equal(1f, Engine.Time.Scale);
    }
}

/// <summary>The player's settings over the paused ride.</summary>
public sealed class PauseSettingsTests
{
    /// <summary>
    /// Searches afresh at each call; the tests take null to mean that the settings are closed.
    /// </summary>
    private static Settings.PlayerSettingsPage? Open() => Engine.SceneObject.FindComponent<Settings.PlayerSettingsPage>();

    [Theory]
    [InlineData(Engine.Input.KeyCode.P, false)]
    [InlineData(Engine.Input.KeyCode.Escape, false)]
    [InlineData(Engine.Input.KeyCode.Escape, true)] // the back key through the services' stack, as in a game started from the menu
    public void The_pause_key_and_escape_close_the_settings_before_the_ride_resumes(Engine.Input.KeyCode key, bool services)
    {
        using var ride = new RideEngine().Start();
        // Just the third row comes here, so Escape is tried both with and without these two
        // components.
        if (services)
        {
            new Engine.SceneObject("Quillon").AddComponent<QuillonLibHandler_Quillon>();
            new Engine.SceneObject("Stack").AddComponent<StackManager>();
        }
        ride.TapKey(Engine.Input.KeyCode.P);
        ride.Seconds(1.2f); // time stopped under the pause page
        Assert.Equal(0f, Engine.Time.Scale);
        Assert.Null(Open());
        Assert.True(InterfacePress.Press(RampRider.Content.Ride.RideInterfaceBuilder.SettingsButton));
        ride.Frames(2);
        Assert.NotNull(Open());
        Assert.Null(InterfacePress.Find("Btn_Resume")); // the pause page lies under the settings

        // Changes show behind the page at once, with time stopped.
        var camera = Engine.Rendering.Camera.Main!;
        // Both values are read before the presses, so the checks compare against them and hold
        // whatever the defaults are. Frames still run at a time scale of 0, which is why one is
        // enough for the change to show.
        float fov = camera.FieldOfView;
        float music = Engine.Audio.AudioMixer.For(ride.Runtime).MusicVolume;
        Assert.True(InterfacePress.Press("Btn_FovUp"));
        Assert.True(InterfacePress.Press("Btn_MusicDown"));
        ride.Frames(1);
        Assert.Equal(fov + 5f, camera.FieldOfView, 2);
        Assert.True(Engine.Audio.AudioMixer.For(ride.Runtime).MusicVolume < music);

        // The first key closes the settings and nothing else: the state stays Pause and the scale
        // 0. A key that also reached the pause page would resume the ride here.
        ride.TapKey(key);
        Assert.Null(Open());
        Assert.Equal(GameManager.e_GAMESTATE.Pause, ride.State);
        Assert.Equal(0f, Engine.Time.Scale);
        Assert.NotNull(InterfacePress.Find("Btn_Resume")); // back on the pause page

        // The pause page's own buttons work as before: the key resumes now.
        ride.TapKey(Engine.Input.KeyCode.P);
        Assert.Equal(GameManager.e_GAMESTATE.GamePlay, ride.State);
        Assert.Equal(1f, Engine.Time.Scale);
    }
}

/// <summary>What the ride asks of the services facade.</summary>
public sealed class FacadeCallTests
{
    /// <summary>
    /// Takes the place of the services facade and writes down the requests in the order they come,
    /// so comparing the whole list checks order, count and placement names together. It delivers no
    /// reward, which lets the tests see what the ride does on its own. Both tests put it on an
    /// object named PluginManager.
    /// </summary>
    public sealed class FacadeRecorder : Engine.Component
    {
        public readonly List<string> Calls = new();
        public void ShowRewardedVideoAd(string placement) => Calls.Add("video " + placement);
        public void ShowLevelCompletedInterstitialAd() => Calls.Add("complete");
        public void ShowLevelFailedInterstitialAd() => Calls.Add("fail");
    }

    [Fact]
    public void The_watch_button_asks_for_the_resume_video_and_giving_up_for_the_fail_interstitial()
    {
        using var ride = new RideEngine().Start();
        var facade = new Engine.SceneObject("PluginManager").AddComponent<FacadeRecorder>();
        ride.Frames(1);
        ride.Player.Call_Life();
        ride.Seconds(0.5f);
        ride.Press("Btn_Watch");
        Assert.Equal(GameManager.e_GAMESTATE.Life, ride.State); // the video's delivery continues the ride, not the press
        // The offer is still open because asking for the video left the state at Life, so giving
        // up remains possible.
        ride.Press("Btn_Cancel");
        Assert.Equal(["video WatchToResume", "fail"], facade.Calls);
    }

    [Fact]
    public void The_finish_asks_for_its_interstitial_and_the_bonus_for_a_coins_video()
    {
        using var done = new RideEngine().Start();
        var second = new Engine.SceneObject("PluginManager").AddComponent<FacadeRecorder>();
        done.Frames(1);
        done.Player.Call_LevelComplete();
        done.Seconds(0.5f);
        done.Press("Btn_WatchVideo");
        Assert.Equal(["complete", "video Coins"], second.Calls);
        // Level 1 pays its 100 and the video press adds nothing while the facade only records the
        // request. In RewardTests, where no recorder is added, the same button pays 500 at once.
        Assert.Equal(100, done.Prefs.GetInt(MyGamePrefs.TotalCash)); // the bonus is the delivery's to pay
    }
}
