/*
 * Rides a bike on the test track through TrackSession and reads its roll in two places, the
 * physics body and the visible MainBody. One test forces a tilted rotation and lets two steps
 * correct it, and the other steers at speed and compares the two rolls. Near zero and for signs
 * the angle goes through Wrap180, so a roll just under 360 reads as slightly negative.
 */
using System.Numerics;
using RampRider.Content.TestTrack;
using RampRider.Engine;

namespace RampRider.Bike.Tests.Controller;

/// <summary>The physical bike never rolls; the visible body leans into turns instead.</summary>
public sealed class BodyPoseTests
{
    [Fact]
    public void A_rolled_bike_is_turned_back_to_roll_0_and_an_upside_down_one_to_180()
    {
        using var s = new TrackSession(0);
        s.Run(0.5f);
        s.Body.Rotation = MathX.Euler(0f, 30f, 25f);
        s.Body.MoveRotation(s.Body.Rotation);
        s.Step(2);
        var e = MathX.ToEuler(s.Body.Rotation);
        Assert.Equal(0f, MathX.Wrap180(e.Z), 1);
        Assert.Equal(30f, e.Y, 1);

        s.Place(new Vector3(0f, 20f, 30f));
        s.Body.Rotation = MathX.Euler(0f, 0f, 160f);
        s.Body.MoveRotation(s.Body.Rotation);
        s.Step(2);
        Assert.Equal(180f, s.Bike.flipRotate);
        // Read without Wrap180, since at the half turn a wrapped angle could come out as 180 or
        // -180.
        Assert.Equal(180f, MathX.ToEuler(s.Body.Rotation).Z, 1);
    }

    [Fact]
    public void Steering_at_speed_leans_the_visible_body_not_the_physical_one()
    {
        using var s = new TrackSession(1);
        s.Input.Vertical = 1f;
        s.RunUntil(() => s.Bike.speed > 100f, 20f);
        s.Input.Horizontal = 1f;
        s.Run(1f);
        Assert.True(s.Bike.MotorRotation < -20f, $"lean {s.Bike.MotorRotation}"); // right turn: lean right (negative z)
        float bodyRoll = MathX.Wrap180(MathX.ToEuler(s.Bike.bikeSetting.MainBody!.Transform.Rotation).Z);
        Assert.True(bodyRoll < -20f, $"visible roll {bodyRoll}");
        // Rounded to whole degrees, so the physical roll may stray by about half a degree.
        Assert.Equal(0f, MathX.Wrap180(MathX.ToEuler(s.Body.Rotation).Z), 0);
    }
}
