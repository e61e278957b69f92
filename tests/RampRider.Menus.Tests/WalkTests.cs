using RampRider.Engine;
using RampRider.Game;

namespace RampRider.Menus.Tests;

public class WalkTests
{
    [Fact]
    public void From_start_up_through_the_menu_and_the_garage_to_a_finished_ride_and_back_refusing_a_locked_level_and_a_dear_bike()
    {
        using var w = new MenuWorld();
        RampRider.Content.Autopilot.AutopilotRider.Install(); // rides level 1 through the bike's own input
        w.StartToMenu();
        Assert.Equal(0, UIAnimHandler._instance!.currentPage);

        w.PressWhenReady("Btn_Play");
        Assert.Equal(MenuHandler.LevelSelectionPage, UIAnimHandler._instance!.currentPage);

        // The carousel opens on the last card and glides to the only unlocked level; level 2 is refused.
        Assert.True(w.RunUntil(() => MathF.Abs(SwipeControl.mee!.smoothValue) < 0.01f, 240), "the carousel did not settle on level 1");
        SwipeControl.mee!.Step(1);
        w.PressWhenReady("Btn_Select");
        w.Step(30);
        Assert.Equal("Menu", w.Scene);
        Assert.False(Prefs.HasKey(MyGamePrefs.SelectedLevel));

        SwipeControl.mee!.Step(-1);
        w.Press("Btn_Select");
        Assert.Equal("Loading", w.Scene);
        Assert.True(w.RunUntil(() => w.Scene == "BikeSelection", 600));
        Assert.Equal(1, Prefs.GetInt(MyGamePrefs.SelectedLevel));

        // 200 cash will not buy bike 1: the cash page opens and nothing changes.
        Prefs.SetInt(MyGamePrefs.TotalCash, 200);
        w.PressWhenReady("Btn_Next");
        w.PressWhenReady("Btn_Buy");
        Assert.Equal(200, Prefs.GetInt(MyGamePrefs.TotalCash));
        Assert.Equal("1000", Prefs.GetString(MyGamePrefs.TotalUnlockedBikes));
        w.PressWhenReady("Btn_PacksBack");
        w.PressWhenReady("Btn_Prev");

        w.PressWhenReady("Btn_Play");
        Assert.Equal("Loading", w.Scene);
        Assert.True(w.RunUntil(() => w.Scene == "FinalScene", 600));
        Assert.Equal(0, Prefs.GetInt(MyGamePrefs.SelectedBike));

        // The ride to the finish (the autopilot rides it where the level has its riding line; otherwise the finish
        // trigger's own handler ends it), then the level-complete page's way back to level selection.
        w.Step(120);
        if (RampRider.Content.Autopilot.AutopilotRider.LineFor(w.Runtime.Scenes.Active) == null)
            w.Runtime.FindComponents<PlayerHandler>(false).Single().Call_LevelComplete();
        Assert.True(w.RunUntil(() => GameManager._instance?.m_GameState == GameManager.e_GAMESTATE.LevelComplete, 30000), $"level 1 was not completed: {GameManager._instance?.m_GameState} in {w.Scene} after {w.Runtime.Time.SceneSeconds:0.0} s");
        w.PressWhenReady("Btn_Levels", 900);
        Assert.True(w.RunUntil(() => w.Scene == "Menu" && InterfacePress.Find("Btn_Select") != null, 900), $"not back on level selection; at '{w.Scene}'");
        Assert.Equal(MenuHandler.LevelSelectionPage, UIAnimHandler._instance!.currentPage);
        Assert.Equal(2, Prefs.GetInt(MyGamePrefs.TotalUnlockedLevels));
        Assert.True(w.RunUntil(() => MathF.Abs(SwipeControl.mee!.smoothValue - 1f) < 0.01f, 600), "the carousel should settle on level 2");
    }
}
