/*
 * Finishes levels through Call_LevelComplete, or once by really riding, and checks the stored
 * cash, the unlocked level, the labels on the page and the scene that follows. The stored
 * preferences are both input and result: the selected level must be written before Start, which
 * picks the scene from it, and the totals are read back from the same store. The buttons of the
 * page are mostly pressed through OnBtn_CLick by name, which needs no visible button.
 */
namespace RampRider.Game.Tests;

/// <summary>The level-complete page: the reward per level, the unlock, the bonus and the doubled reward, the next level.</summary>
public sealed class RewardTests
{
    /// <summary>
    /// The reward is 100 times the level. Level 5 with 40 in hand gives 500 + 40 = 540, and since 5
    /// is also the highest unlocked, 6 opens. Level 2 with 5 unlocked pays 200 on top of 100 and
    /// leaves the 5 alone.
    /// </summary>
    [Theory]
    // level, unlocked, cash before -> reward, unlocked after, cash after
    [InlineData(3, 3, 0, 300, 4, 300)]
    [InlineData(5, 5, 40, 500, 6, 540)]
    [InlineData(2, 5, 100, 200, 5, 300)]  // replaying an older level unlocks nothing
    [InlineData(20, 20, 0, 2000, 21, 2000)] // the last level still counts up
    [InlineData(20, 21, 0, 2000, 21, 2000)]
    public void Finishing_pays_level_times_reward_and_unlocks_the_next_level_only_from_the_highest(int level, int unlocked, int cash, int reward, int unlockedAfter, int cashAfter)
    {
        using var ride = new RideEngine(p =>
        {
            p.SetInt(MyGamePrefs.SelectedLevel, level);
            p.SetInt(MyGamePrefs.TotalUnlockedLevels, unlocked);
            p.SetInt(MyGamePrefs.TotalCash, cash);
        }).Start();
        ride.Player.Call_LevelComplete();
        // The ride is already in LevelComplete, so this call must change nothing; paying again
        // would show up in the cash and perhaps the unlock below.
        ride.Player.Call_LevelComplete(); // a second finish pays nothing more

        Assert.Equal(reward, ride.Lc.mi_LevelReward);
        Assert.Equal(unlockedAfter, ride.Prefs.GetInt(MyGamePrefs.TotalUnlockedLevels));
        Assert.Equal(cashAfter, ride.Prefs.GetInt(MyGamePrefs.TotalCash));
        Assert.Equal("Level : " + level, ride.Lc.Text_CurrentLevelNum!.Text);
        Assert.Equal(" " + reward, ride.Lc.Text_Reward!.Text);
        Assert.Equal(" " + cashAfter, ride.Lc.Text_TotalReward!.Text);
        Assert.Equal(" " + cashAfter, ride.Lc.Text_TotalCash!.Text);
        Assert.Equal("Levels : " + level + "/20", ride.Lc.Text_LevelInfo!.Text);
    }

    [Fact]
    public void Riding_level_1_through_its_finish_gate_completes_it_pays_and_unlocks_level_2()
    {
        using var ride = new RideEngine().Start();
        Content.Autopilot.AutopilotRider.Install();
        // No level is stored, so Start falls back to level 1. The limit of 7200 frames is two
        // minutes, the same upper bound as the ride time checked below.
        ride.Require(() => ride.State == GameManager.e_GAMESTATE.LevelComplete, 60 * 120, "the finish");
        ride.Seconds(1f);
        Assert.Equal(100, ride.Prefs.GetInt(MyGamePrefs.TotalCash));
        Assert.Equal(2, ride.Prefs.GetInt(MyGamePrefs.TotalUnlockedLevels));
        Assert.True(ride.PageIn(UI_Handler.LevelCompletePage));
        Assert.InRange(ride.Gm.RideSeconds, 20, 120);
    }

    [Fact]
    public void The_doubled_reward_shows_twice_the_reward_pays_it_once_and_hides_its_button_while_the_bonus_has_no_limit()
    {
        using var ride = new RideEngine(p => p.SetInt(MyGamePrefs.SelectedLevel, 3)).Start();
        ride.Player.Call_LevelComplete();
        // Level 3 has already paid 300 on finishing. The doubled reward adds 600 on top, so the
        // label reads 600 while the stored cash becomes 900.
        ride.Lc.OnBtn_CLick("Btn_DoubleReward");
        Assert.Equal(" 600", ride.Lc.Text_Reward!.Text);
        Assert.Equal(900, ride.Prefs.GetInt(MyGamePrefs.TotalCash));
        Assert.False(ride.Lc.mg_BtnDbleReward!.ActiveSelf);

        // Two presses add 500 each: 900, 1400, 1900.
        ride.Lc.OnBtn_CLick("Btn_WatchVideo");
        ride.Lc.OnBtn_CLick("Btn_WatchVideo");
        Assert.Equal(1900, ride.Prefs.GetInt(MyGamePrefs.TotalCash));
        Assert.Equal(" 1900", ride.Lc.Text_TotalCash!.Text);
        Assert.True(ride.Logged("---- Total Reward after Video Success :::: 1900"));
        ride.Lc.OnBtn_CLick("btn_watchvideo"); // names are compared whole and case-sensitively
        Assert.Equal(1900, ride.Prefs.GetInt(MyGamePrefs.TotalCash));
    }

    [Theory]
    [InlineData(4, 5, GameScenes.Night)]
    [InlineData(5, 6, GameScenes.Day)]
    [InlineData(19, 20, GameScenes.Night)]
    public void Next_level_stores_the_following_level_and_rides_it_in_its_scene(int level, int next, string scene)
    {
        using var ride = new RideEngine(p => p.SetInt(MyGamePrefs.SelectedLevel, level)).Start();
        ride.Player.Call_LevelComplete();
        ride.Seconds(0.5f);
        // Press also finds buttons that are switched off, so this check is what shows that a
        // player could use it.
        Assert.True(ride.Find<Engine.Interface.ButtonWidget>("Btn_Next").IsActiveAndEnabled);
        ride.Press("Btn_Next");
        ride.Frames(2);
        Assert.Equal(next, ride.Prefs.GetInt(MyGamePrefs.SelectedLevel));
        Assert.Equal(scene, ride.Runtime.Scenes.Active.Name);
        Assert.Equal(next, LevelManager._instance!.mi_SelectedLevel);
        Assert.Equal(GameManager.e_GAMESTATE.GamePlay, ride.State);
    }

    [Fact]
    public void After_the_last_level_there_is_no_next_level_button()
    {
        using var ride = new RideEngine(p => p.SetInt(MyGamePrefs.SelectedLevel, 20)).Start();
        // The lookup includes inactive objects, so the button is found even though it is off. No
        // finish is needed: it is off from the start of the ride.
        Assert.False(ride.Find<Engine.Interface.ButtonWidget>("Btn_Next").SceneObject.ActiveSelf);
    }

    [Theory]
    [InlineData("Btn_Levels", 3)]
    [InlineData("Btn_NextLevel", 3)]
    [InlineData("Btn_Menu", 0)]
    public void The_page_leaves_for_the_menu_at_the_asked_page_and_a_build_without_the_menu_rides_again(string button, int menuPage)
    {
        using var ride = new RideEngine(p => p.SetInt(MyGamePrefs.SelectedLevel, 2)).Start();
        // 7 is none of the expected pages, so the check below can only pass if the button wrote
        // the page itself.
        MyGamePrefs.si_CurrentPageID = 7;
        ride.Player.Call_LevelComplete();
        ride.Lc.OnBtn_CLick(button);
        ride.Frames(2);
        Assert.Equal(menuPage, MyGamePrefs.si_CurrentPageID);
        // Without a registered menu the ride falls back to the scene of the stored level, here
        // level 2.
        Assert.Equal(GameScenes.Night, ride.Runtime.Scenes.Active.Name);
        Assert.Equal(GameManager.e_GAMESTATE.GamePlay, ride.State);
    }
}
