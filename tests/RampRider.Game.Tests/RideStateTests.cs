/*
 * Sends events into the ride and checks the state, the page that is in and the time scale that
 * result. The table test brings a fresh ride to a starting state with PathTo, sends one more event
 * through Fire and compares; the other tests follow the timing of pausing, tweening and ride
 * counters. State and time scale are separate things here: the ride can be in GamePlay with time
 * still stopped, so the tests check them apart.
 */
using RampRider.Engine;
using static RampRider.Game.GameManager;

namespace RampRider.Game.Tests;

/// <summary>The ride's state machine: every event from every state it can meet, with the page it shows.</summary>
public sealed class RideStateTests
{
    /// <summary>
    /// What can happen to a ride, whether by a page button or by the bike; Fire turns each into a
    /// call.
    /// </summary>
    public enum Event { Pause, Resume, Tilt, Buttons, Obstacle, Continue, Cancel, Finish }

    /// <summary>
    /// Calls the handlers directly, without looking at the state or at whether the button is
    /// showing, so events can also be sent where they should be ignored. Continue uses the video
    /// button, which continues at once here and needs no cash.
    /// </summary>
    private static void Fire(RideEngine ride, Event e)
    {
        switch (e)
        {
            case Event.Pause: ride.Ui.OnBtnClick("Btn_Pause"); break;
            case Event.Resume: ride.Ui.OnBtnClick("Btn_Resume"); break;
            case Event.Tilt: ride.Ui.OnBtnClick("Btn_Tilt"); break;
            case Event.Buttons: ride.Ui.OnBtnClick("Btn_CntrolBtn"); break;
            case Event.Obstacle: ride.Player.Call_Life(); break;
            case Event.Continue: ride.Ui.OnBtnClick("Btn_Watch"); break;
            case Event.Cancel: ride.Ui.OnBtnClick("Btn_Cancel"); break;
            case Event.Finish: ride.Player.Call_LevelComplete(); break;
        }
    }

    /// <summary>Events that bring a fresh ride into <paramref name="state"/>.</summary>
    private static Event[] PathTo(e_GAMESTATE state) => state switch
    {
        e_GAMESTATE.GamePlay => [],
        e_GAMESTATE.Pause => [Event.Pause],
        e_GAMESTATE.Life => [Event.Obstacle],
        e_GAMESTATE.LevelComplete => [Event.Finish],
        e_GAMESTATE.LevelFail => [Event.Obstacle, Event.Cancel],
        _ => throw new ArgumentOutOfRangeException(nameof(state)),
    };

    /// <summary>
    /// The last column is a page number, and the pages other than that one must be out. With -1 no
    /// page matches, so all four must be out. The control choices lead to GamePlay but leave page 0
    /// in, unlike Resume.
    /// </summary>
    [Theory]
    // from            event            to                          page that is in afterwards (-1: none)
    [InlineData(e_GAMESTATE.GamePlay, Event.Pause, e_GAMESTATE.Pause, 0)]
    [InlineData(e_GAMESTATE.Pause, Event.Resume, e_GAMESTATE.GamePlay, -1)]
    [InlineData(e_GAMESTATE.Pause, Event.Tilt, e_GAMESTATE.GamePlay, 0)]
    [InlineData(e_GAMESTATE.Pause, Event.Buttons, e_GAMESTATE.GamePlay, 0)]
    [InlineData(e_GAMESTATE.GamePlay, Event.Obstacle, e_GAMESTATE.Life, 3)]
    [InlineData(e_GAMESTATE.Life, Event.Obstacle, e_GAMESTATE.Life, 3)]
    [InlineData(e_GAMESTATE.Life, Event.Continue, e_GAMESTATE.GamePlay, -1)]
    [InlineData(e_GAMESTATE.GamePlay, Event.Continue, e_GAMESTATE.GamePlay, -1)]
    [InlineData(e_GAMESTATE.Life, Event.Cancel, e_GAMESTATE.LevelFail, 1)]
    [InlineData(e_GAMESTATE.Life, Event.Finish, e_GAMESTATE.LevelComplete, 2)]
    [InlineData(e_GAMESTATE.GamePlay, Event.Finish, e_GAMESTATE.LevelComplete, 2)]
    [InlineData(e_GAMESTATE.LevelComplete, Event.Obstacle, e_GAMESTATE.LevelComplete, 2)]
    [InlineData(e_GAMESTATE.LevelComplete, Event.Finish, e_GAMESTATE.LevelComplete, 2)]
    [InlineData(e_GAMESTATE.LevelComplete, Event.Pause, e_GAMESTATE.LevelComplete, 2)]
    [InlineData(e_GAMESTATE.LevelFail, Event.Obstacle, e_GAMESTATE.LevelFail, 1)]
    [InlineData(e_GAMESTATE.LevelFail, Event.Finish, e_GAMESTATE.LevelFail, 1)]
    [InlineData(e_GAMESTATE.LevelFail, Event.Cancel, e_GAMESTATE.LevelFail, 1)]
    public void Each_event_moves_the_ride_as_the_table_says(e_GAMESTATE from, Event e, e_GAMESTATE to, int pageIn)
    {
        using var ride = new RideEngine().Start();
        Assert.Equal(e_GAMESTATE.GamePlay, ride.State);
        // LevelFail takes two steps, Obstacle and then Cancel, and each gets half a second to
        // settle. The check after the loop keeps a broken path from being mistaken for a wrong
        // answer to the event under test.
        foreach (var step in PathTo(from)) { Fire(ride, step); ride.Seconds(0.5f); }
        Assert.Equal(from, ride.State);

        Fire(ride, e);
        // Gives the old page time to shrink and the new one to grow; PageIn asks for a card scale
        // above 0.99, so a page still tweening counts as out.
        ride.Seconds(0.6f);

        Assert.Equal(to, ride.State);
        for (int page = 0; page < 4; page++)
            Assert.True(ride.PageIn(page) == (page == pageIn), $"page {page} {(page == pageIn ? "should" : "should not")} be in");
    }

    [Fact]
    public void Pause_stops_time_after_the_page_has_had_a_second_to_tween_in_and_resume_restarts_it()
    {
        using var ride = new RideEngine().Start();
        ride.Ui.OnBtnClick("Btn_Pause");
        ride.Seconds(0.9f);
        Assert.Equal(1f, Time.Scale);
        Assert.True(ride.PageIn(0));
        // 0.9 + 0.2 seconds carries the ride past the one-second mark at which time stops.
        ride.Seconds(0.2f);
        Assert.Equal(0f, Time.Scale);
        // A control-mode choice on the pause page goes back to riding but leaves time stopped.
        ride.Ui.OnBtnClick("Btn_Tilt");
        Assert.Equal(0f, Time.Scale);
        // The state is already GamePlay, yet Resume must still set the time scale back to 1.
        ride.Ui.OnBtnClick("Btn_Resume");
        Assert.Equal(1f, Time.Scale);
        Assert.Equal(e_GAMESTATE.GamePlay, ride.State);
    }

    [Fact]
    public void Pages_that_are_out_are_switched_off_and_on_only_while_asked_for()
    {
        using var ride = new RideEngine().Start();
        ride.Frames(1);
        Assert.All(ride.Ui._UIObject, p => Assert.False(p.mg_Object!.ActiveSelf));
        ride.Ui.OnBtnClick("Btn_Pause");
        // Uses the page constant as an index, while RideEngine.PageIn searches by mi_PageID; this
        // line needs the pause page to sit at that place in the list.
        Assert.True(ride.Ui._UIObject[UI_Handler.PausePage].mg_Object!.ActiveSelf);
        ride.Seconds(0.5f);
        ride.Ui.OnBtnClick("Btn_Resume");
        ride.Seconds(0.2f);
        Assert.True(ride.Ui._UIObject[UI_Handler.PausePage].mg_Object!.ActiveSelf, "still tweening out");
        // 0.7 seconds after the resume in all, by which time the tween is over and the page has
        // been switched off.
        ride.Seconds(0.5f);
        Assert.False(ride.Ui._UIObject[UI_Handler.PausePage].mg_Object!.ActiveSelf);
    }

    [Fact]
    public void A_resume_within_the_first_second_is_not_frozen_by_the_pending_stop()
    {
        using var ride = new RideEngine().Start();
        ride.Ui.OnBtnClick("Btn_Pause");
        ride.Seconds(0.3f);
        ride.Ui.OnBtnClick("Btn_Resume");
        // 0.3 + 1.5 seconds is well past the moment when the stop from the pause would have come.
        ride.Seconds(1.5f);
        Assert.Equal(1f, Time.Scale);
        Assert.Equal(e_GAMESTATE.GamePlay, ride.State);
    }

    [Fact]
    public void The_ride_counts_crashes_and_continues_and_only_riding_time()
    {
        using var ride = new RideEngine().Start();
        ride.Seconds(2f);
        ride.Player.Call_Life();
        ride.Player.Call_Life(); // the same offer again: one crash
        ride.Seconds(3f);        // the offer's time is not riding time
        ride.Ui.OnBtnClick("Btn_Watch");
        ride.Seconds(1f);
        Assert.Equal(1, ride.Gm.Crashes);
        Assert.Equal(1, ride.Gm.Continues);
        // 2 seconds before the crash and 1 after the continue make 3. Counting the offer's 3
        // seconds as well would give about 6; the margin of 0.1 covers the odd frame.
        Assert.InRange(ride.Gm.RideSeconds, 2.9, 3.1);
    }
}
