/*
 * Steps a bike on the test track and compares body settings, wheel positions and speeds before and
 * after it leaves the ground or lifts its front. The session owns the bike, its input and the
 * clock, and values are read after a step because the controller applies them there. Wheel 0 is
 * the front and wheel 1 the rear, also in the recorder's arrays.
 */
using System.Numerics;
using RampRider.Content.TestTrack;

namespace RampRider.Bike.Tests.Controller;

/// <summary>Forces and drag in the air, and the front wheel that counts as airborne during a wheelie.</summary>
public sealed class AirAndWheelieTests
{
    [Fact]
    public void In_the_air_the_bike_gets_two_downward_pushes_a_high_centre_of_mass_and_low_angular_drag()
    {
        using var s = new TrackSession(2);
        s.Run(0.5f);
        Assert.Equal(10f, s.Body.AngularDrag);
        s.Place(new Vector3(0f, 30f, 20f));
        s.Step(2);
        Assert.False(s.Bike.grounded);
        Assert.Equal(1f, s.Body.AngularDrag);
        Assert.Equal(new Vector3(0f, 0.2f, 0f), s.Body.CenterOfMass);

        float vy = s.Body.Velocity.Y;
        s.Step();
        float accel = (s.Body.Velocity.Y - vy) / TrackSession.StepSeconds;
        // Gravity plus two pushes of 10000 N shared over the mass; a 200 kg body would give -(9.81
        // + 100) = -109.81. As the figure is negative, the 1.03 multiple is the lower bound of the
        // range.
        float expected = -(9.81f + 2f * 10000f / s.Body.Mass);
        Assert.InRange(accel, expected * 1.03f, expected * 0.97f);

        s.RunUntil(() => s.Bike.grounded, 5f);
        s.Step();
        Assert.Equal(10f, s.Body.AngularDrag);
        Assert.Equal(s.Bike.bikeSetting.shiftCentre, s.Body.CenterOfMass);
    }

    [Fact]
    public void During_a_wheelie_the_front_wheel_counts_as_airborne_and_hangs_at_full_travel()
    {
        using var s = new TrackSession(0);
        var recorder = new RecordingEffects();
        s.Bike.Effects = recorder;
        s.Run(1f);
        var front = s.Bike.wheels[0];
        // The axle's lowest point is its start height less the suspension travel. The next check
        // makes sure it is above that at rest, so that reaching it later means something.
        float hanging = front.startPos.Y - s.Bike.bikeWheels.setting.Distance;
        Assert.True(front.axle.Transform.LocalPosition.Y > hanging + 0.01f, "at rest the front axle rides on the ground");
        Assert.True(recorder.Grounded[0]);

        // Setting the wheelie by hand leaves the tyre on the ground, which separates real contact
        // from what the controller reports.
        s.Bike.stepWheelie = 10f;
        s.Step();
        Assert.True(front.collider.IsGrounded, "the tyre still touches the ground");
        Assert.True(recorder.Airborne[0]);
        Assert.False(recorder.Grounded[0]);
        Assert.Equal(hanging, front.axle.Transform.LocalPosition.Y, 4);
        Assert.True(recorder.Grounded[1], "the rear wheel is unaffected");
        Assert.True(s.Bike.grounded);
    }

    [Fact]
    public void Boost_lifts_the_front_and_the_bike_stays_upright()
    {
        using var s = new TrackSession(3);
        s.Input.Vertical = 1f;
        s.Input.Boost = true;
        // The extremes over all 300 steps are kept, since a brief tip would be missed by looking
        // only at the end.
        float most = 0f, leastUp = 1f;
        for (int i = 0; i < 300; i++)
        {
            s.Step();
            most = MathF.Max(most, s.Bike.Wheelie);
            leastUp = MathF.Min(leastUp, s.Uprightness);
        }
        Assert.True(most > 5f, $"wheelie only reached {most}");
        Assert.True(most <= s.Bike.bikeSetting.maxWheelie + 5f);
        Assert.True(leastUp > 0.95f, $"the body tipped to {leastUp}");
    }
}
