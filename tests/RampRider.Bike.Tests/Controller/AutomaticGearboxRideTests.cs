using System.Numerics;
using RampRider.Content.TestTrack;

namespace RampRider.Bike.Tests.Controller;

/// <summary>The automatic gearbox as the physics step runs it, and the reverse latch with its speed limit.</summary>
public sealed class AutomaticGearboxRideTests
{
    [Fact]
    public void Full_throttle_walks_up_one_gear_at_a_time_at_least_a_second_apart_and_closing_it_walks_down()
    {
        using var s = new TrackSession(1);
        s.Run(0.5f);
        Assert.Equal(0, s.Bike.currentGear); // the automatic gearbox rests in reverse
        s.Input.Vertical = 1f;
        var changes = new List<(float T, int Gear)>();
        int gear = s.Bike.currentGear;
        for (int i = 0; i < 900; i++)
        {
            s.Step();
            if (s.Bike.currentGear != gear)
            {
                gear = s.Bike.currentGear;
                changes.Add((s.Seconds, gear));
            }
        }
        Assert.Equal([1, 2, 3, 4, 5], changes.Select(c => c.Gear));
        Assert.True(changes[0].T < 0.6f, "reverse is left in the first steps of throttle");
        for (int i = 1; i < changes.Count; i++)
            Assert.True(changes[i].T - changes[i - 1].T >= 1f - 1e-3f, $"up-shift {i} came {changes[i].T - changes[i - 1].T:0.00} s after the last");

        // Throttle closed: engine braking brings the revs under the down-shift point, gear by gear to first.
        s.Input.Vertical = 0f;
        s.RunUntil(() => s.Bike.currentGear == 1, 20f);
        Assert.Equal(1, s.Bike.currentGear);
    }

    [Fact]
    public void At_a_standstill_in_first_the_held_back_throttle_latches_reverse_and_drives_backwards()
    {
        using var s = new TrackSession(0);
        s.Input.Vertical = 1f;
        s.RunUntil(() => s.Bike.currentGear == 1, 2f);
        s.Input.Vertical = 0f;
        s.RunUntil(() => s.DisplaySpeed < 0.5f, 10f);
        s.Run(1.2f); // past the up-shift delay
        Assert.Equal(1, s.Bike.currentGear);

        s.Input.Vertical = -1f;
        s.Step();
        Assert.Equal(0, s.Bike.currentGear);
        Assert.True(s.Bike.Backward);
        float z0 = s.Position.Z;
        s.Run(0.3f);
        Assert.True(s.Bike.wheels[1].collider.MotorTorque < 0f, "reverse ratio gives backward torque");
        s.Run(2.7f);
        Assert.True(s.Bike.Backward);
        Assert.True(s.Position.Z < z0 - 2f, $"moved from {z0} to {s.Position.Z}");
        // Reverse is a crawl: it holds at the bike's backward limit.
        Assert.InRange(s.DisplaySpeed, s.Bike.bikeSetting.LimitBackwardSpeed - 4f, s.Bike.bikeSetting.LimitBackwardSpeed + 3f);
    }

    [Fact]
    public void Reversing_faster_than_the_backward_limit_brakes_the_driven_wheel()
    {
        using var s = new TrackSession(3);
        s.Input.Vertical = -1f;
        s.Run(1f);
        Assert.Equal(0, s.Bike.currentGear);
        Assert.True(s.Bike.Backward);

        // Pushed backwards a little over the bike's limit (and under the reverse latch's), still holding back.
        float limit = s.Bike.bikeSetting.LimitBackwardSpeed;
        Assert.True(limit + 3f < s.Bike.bikeSetting.gears[0] * -10f, "the fixture needs a speed between the limit and the latch");
        s.Body.Velocity = new Vector3(0f, 0f, -(limit + 3f) / 2.7f);
        s.Step();
        var rear = s.Bike.wheels[1].collider;
        Assert.Equal(0f, rear.MotorTorque);
        Assert.Equal(2000f, rear.BrakeTorque);

        // Below the limit the same throttle drives again.
        s.Body.Velocity = new Vector3(0f, 0f, -limit * 0.5f / 2.7f);
        s.Step();
        Assert.True(rear.MotorTorque < 0f);
        Assert.Equal(0f, rear.BrakeTorque);
    }
}
