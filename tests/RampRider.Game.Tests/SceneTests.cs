/*
 * Checks what a ride switches on for the level held in the prefs: the day or night scene, one
 * level object, the bike, the lights, the control buttons, the language and the layout of the
 * level-complete page. A test builds a RideEngine, in most cases with a callback that seeds the
 * prefs, calls Start, then reads the running scene through ride.Gm, ride.Ui or static holders such
 * as LevelManager._instance. Those statics point at the scene in play, so they are read only after
 * Start. Time moves only through Frames and Seconds, which is why they stand between an action and
 * the check of its result.
 */
using RampRider.Content.Ride;
using RampRider.Engine.Rendering;

namespace RampRider.Game.Tests;

/// <summary>Which scene rides which level, and what a game scene switches on.</summary>
public sealed class SceneTests
{
    [Theory]
    [InlineData(1, GameScenes.Day)]
    [InlineData(2, GameScenes.Night)]
    [InlineData(3, GameScenes.Day)]
    [InlineData(4, GameScenes.Day)]
    [InlineData(5, GameScenes.Night)]
    [InlineData(8, GameScenes.Night)]
    [InlineData(11, GameScenes.Night)]
    [InlineData(13, GameScenes.Day)]
    [InlineData(14, GameScenes.Night)]
    [InlineData(17, GameScenes.Night)]
    [InlineData(19, GameScenes.Day)]
    [InlineData(20, GameScenes.Night)]
    [InlineData(21, GameScenes.Day)]
    [InlineData(23, GameScenes.Day)] // every third level from 2 stops at 20
    [InlineData(0, GameScenes.Day)]
    public void Night_rides_every_third_level_from_2_up_to_20(int level, string scene) =>
        Assert.Equal(scene, GameScenes.ForLevel(level));

    [Fact]
    public void Exactly_the_twenty_night_and_day_levels_split_seven_to_thirteen()
    {
        // IsNight is run over the whole range, so a level that wrongly turned to night or day
        // shows up even if no row above names it. Seven matches out of twenty leave thirteen day
        // levels.
        var night = Enumerable.Range(1, 20).Where(GameScenes.IsNight).ToArray();
        Assert.Equal([2, 5, 8, 11, 14, 17, 20], night);
    }

    [Theory]
    [InlineData(null, 1, "Bike0")]
    [InlineData(7, 7, "Bike0")]
    [InlineData(2, 2, "Bike0")]
    public void The_scene_switches_on_the_stored_level_alone_and_the_stored_bike(int? stored, int active, string bike)
    {
        // A null row writes nothing, so the key stays absent and the ride has to choose and store
        // level 1 by itself.
        using var ride = new RideEngine(p => { if (stored is int l) p.SetInt(MyGamePrefs.SelectedLevel, l); }).Start();
        Assert.Equal(GameScenes.ForLevel(active), ride.Runtime.Scenes.Active.Name);
        Assert.Equal(active, ride.Prefs.GetInt(MyGamePrefs.SelectedLevel)); // an absent level is stored as 1
        var levels = LevelManager._instance!.mg_Levels;
        Assert.Equal(20, levels.Length);
        // Single proves that just one level object is on, and the next line that it is the right
        // one: levels count from 1 but the array from 0, so level 7 sits at index 6.
        Assert.Single(levels, l => l!.ActiveSelf);
        Assert.True(levels[active - 1]!.ActiveSelf);
        Assert.Equal(active, LevelCourse.Active!.Number);
        Assert.Equal(active, LevelCourse.ActiveFile!.Number); // built from the level's own file
        Assert.Equal(bike, ride.Gm.mg_Player!.Name);
        // Compared by reference: before the first checkpoint the rider must come back at the very
        // start point of the course that is active.
        Assert.Same(SavePointHandler._instance!.mg_CurrentSavepoint, LevelCourse.Active.Course!.StartPoint);
    }

    [Theory]
    [InlineData(0)]
    [InlineData(21)]
    public void A_stored_level_with_no_level_object_leaves_every_level_off(int stored)
    {
        // 0 and 21 lie just outside the twenty levels and would be indices -1 and 20. The ride
        // must still start, with a logged line in place of an exception.
        using var ride = new RideEngine(p => p.SetInt(MyGamePrefs.SelectedLevel, stored)).Start();
        Assert.All(LevelManager._instance!.mg_Levels, l => Assert.False(l!.ActiveSelf));
        Assert.Null(LevelCourse.Active);
        Assert.True(ride.Logged($"No level object for level {stored}"));
    }

    [Fact]
    public void Every_level_is_present_and_built_and_switching_to_another_turns_the_first_off()
    {
        using var ride = new RideEngine(p => p.SetInt(MyGamePrefs.SelectedLevel, 4)).Start();
        var manager = LevelManager._instance!;
        Assert.All(manager.mg_Levels, l => Assert.True(l!.GetComponent<LevelCourse>()!.IsBuilt));
        // Writing the pref changes no level object by itself. Activate_Level reads it, so the
        // write has to come first; level 9 is then index 8 and level 4, at index 3, must go off
        // without a scene load.
        ride.Prefs.SetInt(MyGamePrefs.SelectedLevel, 9);
        manager.Activate_Level();
        Assert.True(manager.mg_Levels[8]!.ActiveSelf);
        Assert.False(manager.mg_Levels[3]!.ActiveSelf);
        Assert.Single(manager.mg_Levels, l => l!.ActiveSelf);
        Assert.Equal(9, LevelCourse.ActiveFile!.Number);
    }

    [Fact]
    public void The_night_scene_is_dark_and_lit_by_lamps_and_the_headlight()
    {
        using var ride = new RideEngine(p => p.SetInt(MyGamePrefs.SelectedLevel, 5)).Start();
        // Level 5 is a night level (2 + 3), so the active scene's lighting is the night set.
        var lighting = SceneLighting.Of(ride.Runtime.Scenes.Active);
        Assert.True(lighting.AmbientSky.R < 0.3f && lighting.SkyTop.B < 0.2f, "the night sky and ambient are dark");
        var lights = Engine.SceneObject.FindComponents<Light>();
        Assert.True(lights.Count(l => l.Kind == LightKind.Point) >= 4, "street lamps light the course");
        Assert.Contains(lights, l => l.Kind == LightKind.Spot && l.Name == "HeadlightBeam");
        // Single hands back the light it matched, so this both rules out a second directional
        // light and gives the moon whose strength is checked next.
        var moon = Assert.Single(lights, l => l.Kind == LightKind.Directional);
        Assert.True(moon.Intensity < 0.5f);
    }

    [Fact]
    public void Absent_input_mode_shows_the_ride_buttons_and_the_toggle_stores_buttons()
    {
        // No callback, so the input mode is absent: the ride must fall back to 2, the ride
        // buttons, and write that value back.
        using var ride = new RideEngine().Start();
        Assert.All(ride.Gm.mg_ConrolBtns, g => Assert.True(g!.ActiveSelf));
        Assert.Equal(2, ride.Prefs.GetInt(MyGamePrefs.InputMode));
        var toggle = ride.Find<ControlHandler>("Btn_Controls");
        Assert.Equal("Buttons", toggle.Text_Status!.Text);
        Assert.Same(toggle.Tilt_On, toggle.Btn_Controls!.Sprite);

        ride.Ui.OnBtnClick("Btn_Pause"); // the toggle stands on the pause page
        ride.Seconds(0.5f);
        ride.Press("Btn_Controls");
        // Mode 1 is tilt and hides the ride buttons, mode 2 shows them. Pressing twice proves that
        // the toggle goes both ways and not just off.
        Assert.Equal(1, ride.Prefs.GetInt(MyGamePrefs.InputMode));
        Assert.Equal("Tilt", toggle.Text_Status.Text);
        Assert.All(ride.Gm.mg_ConrolBtns, g => Assert.False(g!.ActiveSelf));
        ride.Press("Btn_Controls");
        Assert.Equal(2, ride.Prefs.GetInt(MyGamePrefs.InputMode));
        Assert.All(ride.Gm.mg_ConrolBtns, g => Assert.True(g!.ActiveSelf));
    }

    [Fact]
    public void Retry_and_menu_restart_time_and_without_those_scenes_ride_the_stored_level_again()
    {
        using var ride = new RideEngine(p => p.SetInt(MyGamePrefs.SelectedLevel, 8)).Start();
        ride.Ui.OnBtnClick("Btn_Pause");
        // Seconds goes on stepping the engine while the game's time scale is 0, so the pause page
        // can finish coming in.
        ride.Seconds(1.2f);
        Assert.Equal(0f, Engine.Time.Scale);
        // Kept so that the check after the retry can tell a newly loaded scene from the old one
        // carrying on.
        var first = ride.Gm;
        ride.Ui.OnBtnClick("Btn_Retry");
        // The scene change is given two frames to take effect before anything is read from the new
        // scene.
        ride.Frames(2);
        Assert.Equal(1f, Engine.Time.Scale);
        Assert.NotSame(first, ride.Gm);
        // With no bike selection scene to go to, the retry rides the stored level 8 again, which
        // is a night level.
        Assert.Equal(GameScenes.Night, ride.Runtime.Scenes.Active.Name);
        Assert.True(ride.Logged("'BikeSelection' is not in this build"));

        // Set to something other than 0 first, or the check below would pass even if the menu
        // button never reset the page.
        MyGamePrefs.si_CurrentPageID = 4;
        ride.Ui.OnBtnClick("Btn_Menu");
        ride.Frames(2);
        Assert.Equal(0, MyGamePrefs.si_CurrentPageID);
        Assert.True(ride.Logged("'Menu' is not in this build"));
    }
}

/// <summary>The ride's pages in the stored language, as a ride started straight from the command line shows them.</summary>
public sealed class RideLanguageTests
{
    [Fact]
    public void The_level_chip_and_the_reward_buttons_speak_the_stored_language_and_captions_shrink_instead_of_breaking_a_word()
    {
        // Spanish is the table's second language; no earlier scene has read the table.
        using var ride = new RideEngine(p =>
        {
            p.SetInt(LanguageHandler.LanguageIndexKey, 1);
            p.SetInt(MyGamePrefs.SelectedLevel, 3);
        }).Start();
        ride.Frames(2);
        Assert.Equal("NIVEL 3", ride.Find<Engine.Interface.TextLabel>("LevelText").Text);
        var doubled = ride.Find<Engine.Interface.ButtonWidget>("Btn_DoubleReward");
        // The true lets the search reach inactive objects, since the reward button's page is not
        // open at this point of the ride.
        Assert.Equal("2x RECOMPENSA", doubled.SceneObject.GetComponentInChildren<Engine.Interface.TextLabel>(true)!.Text);
        foreach (var name in new[] { "Btn_Retry", "Btn_Restart", "Btn_Next", "Btn_WatchVideo" })
        {
            var caption = ride.Find<Engine.Interface.ButtonWidget>(name).SceneObject.GetComponentInChildren<Engine.Interface.TextLabel>(true)!;
            Assert.False(caption.Wrap, name);
            Assert.True(caption.ShrinkToFit, name);
        }
    }
}

/// <summary>The level-complete page laid out so that nothing on it lies over anything else.</summary>
public sealed class ResultsLayoutTests
{
    [Theory]
    [InlineData(3)]
    [InlineData(20)] // the last level: no next-level button, its neighbours move in
    public void The_results_pages_buttons_and_lines_stand_apart(int level)
    {
        using var ride = new RideEngine(p => p.SetInt(MyGamePrefs.SelectedLevel, level)).Start();
        ride.Player.Call_LevelComplete();
        ride.Seconds(1f);
        var page = ride.Ui._UIObject.First(p => p.mi_PageID == UI_Handler.LevelCompletePage).mg_Object!;
        // The false leaves out inactive buttons, so the next-level button that level 20 does not
        // show cannot count as an overlap.
        var rects = page.GetComponentsInChildren<Engine.Interface.ButtonWidget>(false).Select(b => (b.Name, b.Rect.ScreenRect)).ToList();
        // Single also fails the test when one of these lines is missing or is there twice, so a
        // renamed object cannot slip out of the comparison.
        foreach (var name in new[] { "Text_CurrentLevelNum", "Text_BestTime", "Results" })
            rects.Add((name, page.GetComponentsInChildren<Engine.Interface.LayoutRect>(false).Single(r => r.Name == name).ScreenRect));
        // Starting j at i + 1 compares each pair once and never a rectangle with itself.
        for (int i = 0; i < rects.Count; i++)
            for (int j = i + 1; j < rects.Count; j++)
            {
                var (a, ra) = rects[i];
                var (b, rb) = rects[j];
                // Two rectangles overlap only if they do so on both axes. The comparisons are
                // strict, so shared edges pass: one ending at x = 100 and one starting at 100 give
                // 100 < 100, which is false.
                bool overlap = ra.X < rb.XMax && rb.X < ra.XMax && ra.Y < rb.YMax && rb.Y < ra.YMax;
                Assert.False(overlap, $"'{a}' lies over '{b}'");
            }
    }
}
