/*
 * Crashes the bike with Call_Life, presses the cash button of the continue page and checks what is
 * left: stored cash, state, log, page and position. Each test builds its own RideEngine, writes
 * the opening cash before Start loads the scene, and disposes of the engine at the end. The
 * position test uses one ride for two continues, so its second half depends on the first having
 * put the bike back into play.
 */
using RampRider.Content.Ride;
using RampRider.Engine.Physics;
using static RampRider.Game.GameManager;

namespace RampRider.Game.Tests;

/// <summary>The continue offer after a crash: paid with cash, refused when short, and back at the save point.</summary>
public sealed class ContinueTests
{
    /// <summary>
    /// Rows one and two sit on either side of the price: 499 is refused, 500 is just enough and
    /// leaves 0. In the third, 1700 - 500 - 500 leaves 700.
    /// </summary>
    [Theory]
    [InlineData(499, 1, 499, e_GAMESTATE.Life, true)]
    [InlineData(500, 1, 0, e_GAMESTATE.GamePlay, false)]
    [InlineData(1700, 2, 700, e_GAMESTATE.GamePlay, false)]
    [InlineData(900, 2, 400, e_GAMESTATE.Life, true)] // the second continue is refused: 400 left
    public void A_paid_continue_costs_500_and_is_refused_without_changing_anything_when_cash_is_short(int cash, int continues, int cashAfter, e_GAMESTATE stateAfter, bool refused)
    {
        using var ride = new RideEngine(p => p.SetInt(MyGamePrefs.TotalCash, cash)).Start();
        // A new crash can only open a new offer once the last continue has brought the ride back
        // to GamePlay; the half seconds let the page tween in and out.
        for (int i = 0; i < continues; i++)
        {
            ride.Player.Call_Life();
            ride.Seconds(0.5f);
            ride.Ui.OnBtnClick("Btn_CashDeduct");
            ride.Seconds(0.5f);
        }
        Assert.Equal(cashAfter, ride.Prefs.GetInt(MyGamePrefs.TotalCash));
        Assert.Equal(stateAfter, ride.State);
        Assert.Equal(refused, ride.Logged("---- Sorry,, You Dont Have Enough Cash"));
        Assert.Equal(refused, ride.PageIn(UI_Handler.ContinuePage));
    }

    [Fact]
    public void Cash_earned_during_the_ride_survives_a_paid_continue()
    {
        using var ride = new RideEngine(p => p.SetInt(MyGamePrefs.TotalCash, 600)).Start();
        // 1100 - 500 leaves 600. A continue that charged against the 600 read at the start would
        // store 100 instead.
        ride.Prefs.SetInt(MyGamePrefs.TotalCash, 1100); // a coins reward delivered mid-ride
        ride.Player.Call_Life();
        ride.Ui.OnBtnClick("Btn_CashDeduct");
        Assert.Equal(600, ride.Prefs.GetInt(MyGamePrefs.TotalCash));
    }

    [Fact]
    public void A_continue_before_any_save_point_restarts_at_the_start_and_after_one_at_that_save_point()
    {
        using var ride = new RideEngine(p => p.SetInt(MyGamePrefs.TotalCash, 5000)).Start();
        var course = LevelCourse.Active!.Course!;
        var start = course.StartPoint.Transform.Position;
        var save = course.SavePoints[0].Transform.Position;
        var body = ride.Gm.mg_Player!.GetComponent<RigidBody>()!;
        // Moves the bike well away from the start, so that finding it there later proves the
        // continue moved it.
        body.Position += new System.Numerics.Vector3(0f, 0f, 40f);
        ride.Frames(1);
        ride.Player.Call_Life();
        Assert.True(body.IsKinematic, "the crash freezes the bike");
        ride.Ui.OnBtnClick("Btn_CashDeduct");
        ride.Frames(2);
        Assert.False(body.IsKinematic);
        Assert.True(System.Numerics.Vector3.Distance(start, body.Position) < 0.5f, $"back at the start {start}, not {body.Position}");

        // Into the save point's gate: its trigger makes it the current one.
        body.Position = save + new System.Numerics.Vector3(0f, 0.3f, 0f);
        // The trigger fires from the physics step, so frames must run before the save point counts
        // as reached.
        ride.Frames(3);
        Assert.True(ride.Logged("---- SavePoint Setting"));
        Assert.Same(course.SavePoints[0], SavePointHandler._instance!.mg_CurrentSavepoint);
        body.Position = save + new System.Numerics.Vector3(0f, 0.3f, 30f);
        ride.Frames(1);
        ride.Player.Call_Life();
        ride.Ui.OnBtnClick("Btn_CashDeduct");
        ride.Frames(2);
        Assert.True(System.Numerics.Vector3.Distance(save, body.Position) < 0.5f, $"back at the save point {save}, not {body.Position}");
        Assert.Equal(5000 - 2 * UI_Handler.ContinuePrice, ride.Prefs.GetInt(MyGamePrefs.TotalCash));
    }
}
