/*
 * Steps a bike and checks two numbers the controller works out again while running: engine revs,
 * cut back to 5200 once they pass 5500, and display speed, which is body velocity times a factor
 * chosen by the stored bike index. The tests write revs or velocity directly before a step to
 * reach a case at once.
 */
using System.Numerics;
using RampRider.Content.TestTrack;
using RampRider.Game;

namespace RampRider.Bike.Tests.Controller;

/// <summary>The rev limiter and the display-speed factor.</summary>
public sealed class RevsAndSpeedTests
{
    [Fact]
    public void Revs_above_5500_drop_to_5200_in_the_same_step()
    {
        using var s = new TrackSession(0);
        s.Run(0.5f);
        s.Bike.motorRPM = 6000f; // 0.95 x 6000 alone is over the limit
        s.Step();
        Assert.Equal(5200f, s.Bike.motorRPM);
    }

    [Fact]
    public void A_wheelspinning_launch_never_shows_more_than_5500_revs_and_hits_the_limiter()
    {
        using var s = new TrackSession(0);
        s.Input.Vertical = 1f;
        int drops = 0;
        float last = 0f;
        for (int i = 0; i < 200; i++)
        {
            s.Step();
            Assert.True(s.Bike.motorRPM <= 5500f, $"revs {s.Bike.motorRPM} at step {i}");
            // Counts only arrivals at exactly 5200, so revs that stay there over several steps
            // count as one cut.
            if (s.Bike.motorRPM == 5200f && last != 5200f) drops++;
            last = s.Bike.motorRPM;
        }
        Assert.True(drops > 0, "the limiter never cut in");
    }

    [Theory]
    [InlineData(0, 1.5f)]
    [InlineData(1, 2.15f)]
    [InlineData(2, 2.7f)]
    [InlineData(3, 2.7f)]
    public void Display_speed_is_velocity_times_the_selected_bikes_factor(int bike, float factor)
    {
        using var s = new TrackSession(bike);
        s.Run(0.5f);
        var v = new Vector3(0f, 0f, 20f);
        // Set right before the single step, so drag has little time to alter it; for bike 0 the
        // display then reads 20 x 1.5 = 30.
        s.Body.Velocity = v;
        s.Step();
        Assert.Equal(20f * factor, s.Bike.speed, 3);
    }

    [Fact]
    public void The_factor_follows_the_stored_choice_not_the_model()
    {
        using var s = new TrackSession(0);
        s.Run(0.5f);
        // The model is still bike 0, whose factor of 1.5 would give 15 instead of 27.
        s.Runtime.Preferences.SetInt(MyGamePrefs.SelectedBike, 7); // any index past 1 reads 2.7
        s.Body.Velocity = new Vector3(0f, 0f, 10f);
        s.Step();
        Assert.Equal(27f, s.Bike.speed, 3);
    }
}
