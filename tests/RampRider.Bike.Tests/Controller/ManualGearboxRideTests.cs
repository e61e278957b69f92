/*
 * Rides a manual bike with scripted input and judges each gear by how far the bike moves along z
 * and by the torque on its rear wheel. Manual puts the session in neutral and lets it settle, and
 * the tests then shift with the page inputs. Reverse is engaged only after the bike has coasted
 * almost to a stop.
 */
using RampRider.Content.TestTrack;

namespace RampRider.Bike.Tests.Controller;

/// <summary>The manual gearbox in a ride: neutral revs but does not drive, first drives forward, reverse backward.</summary>
public sealed class ManualGearboxRideTests
{
    /// <summary>
    /// The caller must dispose the returned session. The bike settles for half a second so that
    /// later movement along z comes from the drive.
    /// </summary>
    private static TrackSession Manual(int bike)
    {
        var s = new TrackSession(bike);
        s.Bike.bikeSetting.automaticGear = false;
        s.Bike.currentGear = 0;
        s.Bike.NeutralGear = true; // as a manual bike starts
        s.Run(0.5f);
        return s;
    }

    [Fact]
    public void In_neutral_the_throttle_revs_the_engine_but_the_bike_stays_put_and_never_changes_gear_by_itself()
    {
        using var s = Manual(0);
        float z = s.Position.Z;
        s.Input.Vertical = 1f;
        s.Run(2f);
        Assert.True(s.Bike.NeutralGear);
        Assert.Equal(0, s.Bike.currentGear);
        Assert.True(s.Bike.motorRPM > 3000f, $"revs {s.Bike.motorRPM}");
        Assert.Equal(0f, s.Bike.wheels[1].collider.MotorTorque);
        Assert.True(MathF.Abs(s.Position.Z - z) < 0.05f, $"crept from {z} to {s.Position.Z}");
    }

    [Fact]
    public void Page_up_into_first_drives_forward_and_two_page_downs_into_reverse_drive_backwards()
    {
        using var s = Manual(1);
        s.Input.PageUp = true;
        s.Step();
        s.Input.PageUp = false;
        Assert.Equal(1, s.Bike.currentGear);
        Assert.False(s.Bike.NeutralGear);
        s.Input.Vertical = 1f;
        s.Run(2f);
        Assert.Equal(1, s.Bike.currentGear); // no automatic up-shift
        Assert.True(s.Position.Z > 3f);

        s.Input.Vertical = 0f;
        s.RunUntil(() => s.DisplaySpeed < 0.5f, 10f);
        s.Input.PageDown = true;
        s.Step();
        Assert.True(s.Bike.NeutralGear);
        // PageDown is still held: the first step took first to neutral, and once the 0.1 s lock
        // has run out the held input shifts again, into reverse.
        s.Run(0.12f);
        s.Step();
        s.Input.PageDown = false;
        Assert.False(s.Bike.NeutralGear);
        Assert.Equal(0, s.Bike.currentGear);

        // Measured afresh here, because the bike has rolled forward since the start.
        float z = s.Position.Z;
        s.Input.Vertical = -1f; // held back in reverse: the latch turns it into drive on the negative ratio
        s.Run(2f);
        Assert.True(s.Position.Z < z - 1f, $"from {z} to {s.Position.Z}");
    }
}
