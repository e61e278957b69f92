using RampRider.Content.TestTrack;

namespace RampRider.Bike.Tests.Controller;

/// <summary>The boost reserve: it drains at 20 and refills at 10 units a second, and once empty it stays locked until past 20.</summary>
public sealed class BoostTests
{
    [Fact]
    public void Boost_drains_locks_when_empty_and_comes_back_only_past_20()
    {
        using var s = new TrackSession(0);
        var recorder = new RecordingEffects();
        s.Bike.Effects = recorder;
        s.Input.Vertical = 1f;
        Assert.True(s.RunUntil(() => s.Bike.speed > 40f && s.Bike.currentGear >= 2, 20f));
        Assert.Equal(100f, s.Bike.powerShift);
        Assert.True(s.Bike.shifmotor);

        s.Input.Boost = true;
        s.Step();
        Assert.True(s.Bike.shifting);
        Assert.Equal(s.Bike.bikeSetting.shiftPower, s.Bike.curTorque);
        Assert.Equal(100f - 2 * 10f * 0.02f, s.Bike.powerShift, 3);

        Assert.True(s.RunUntil(() => !s.Bike.shifmotor, 6f), "the reserve never ran out");
        Assert.Equal(0f, s.Bike.powerShift, 3);
        Assert.Equal(s.Bike.bikeSetting.bikePower, s.Bike.curTorque); // the empty step already runs on base torque
        s.Step();
        Assert.False(s.Bike.shifting);

        // Still holding boost: it refills at 2 x 5 a second but stays locked up to 20.
        s.Run(1.9f);
        Assert.InRange(s.Bike.powerShift, 18.5f, 19.5f);
        Assert.False(s.Bike.shifting);
        Assert.False(s.Bike.shifmotor);

        Assert.True(s.RunUntil(() => s.Bike.shifting, 0.5f), "boost did not come back past 20");
        Assert.True(s.Bike.powerShift > 19.5f);
    }

    [Fact]
    public void Boost_needs_second_gear_and_display_speed_above_30()
    {
        using var s = new TrackSession(3);
        s.Input.Boost = true;
        s.Input.Vertical = 1f;
        Assert.True(s.RunUntil(() => s.Bike.shifting, 10f), "boost never engaged");
        Assert.True(s.Bike.currentGear >= 2);
        Assert.True(s.Bike.speed > 30f);
    }
}
