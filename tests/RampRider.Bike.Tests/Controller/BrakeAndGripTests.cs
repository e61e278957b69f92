/*
 * Checks the brake torque and tyre stiffness that the controller writes to the wheel colliders,
 * where index 0 is the front wheel and 1 the rear. Each test gets a moving bike from Rolling,
 * changes one input and steps the session before reading the colliders. The throttle is still open
 * when Rolling returns, so a test that wants coasting has to close it.
 */
using RampRider.Content.TestTrack;

namespace RampRider.Bike.Tests.Controller;

/// <summary>Engine braking, the rear-only hand brake and the power slide's rear grip.</summary>
public sealed class BrakeAndGripTests
{
    /// <summary>
    /// Hands back a running session that the caller must dispose, with the throttle held at 1.
    /// </summary>
    private static TrackSession Rolling(int bike, float displaySpeed)
    {
        var s = new TrackSession(bike);
        s.Input.Vertical = 1f;
        Assert.True(s.RunUntil(() => s.Bike.speed >= displaySpeed, 20f), "never got up to speed");
        return s;
    }

    [Fact]
    public void Releasing_the_throttle_puts_3000_on_both_wheels_and_slows_the_bike()
    {
        using var s = Rolling(0, 60f);
        s.Input.Vertical = 0f;
        s.Step();
        Assert.Equal(3000f, s.Bike.wheels[0].collider.BrakeTorque);
        Assert.Equal(3000f, s.Bike.wheels[1].collider.BrakeTorque);
        Assert.Equal(0f, s.Bike.wheels[1].collider.MotorTorque);
        float v = s.DisplaySpeed;
        s.Run(1f);
        Assert.True(s.DisplaySpeed < v - 10f, $"coasting from {v} only fell to {s.DisplaySpeed}");
    }

    [Fact]
    public void The_hand_brake_alone_holds_only_the_rear_wheel()
    {
        using var s = Rolling(2, 50f);
        s.Input.Jump = true;
        s.Step();
        Assert.Equal(s.Bike.bikeSetting.brakePower, s.Bike.wheels[1].collider.BrakeTorque);
        Assert.Equal(0f, s.Bike.wheels[0].collider.BrakeTorque); // left as the throttle had it
        Assert.Equal(0f, s.Bike.wheels[1].collider.MotorTorque);
    }

    [Fact]
    public void Hand_brake_with_throttle_lowers_rear_grip_towards_a_third_and_letting_go_restores_it()
    {
        using var s = Rolling(1, 50f);
        var rear = s.Bike.wheels[1].collider;
        var front = s.Bike.wheels[0].collider;
        float stiffness = s.Bike.bikeSetting.stiffness;
        Assert.Equal(stiffness, rear.SidewaysFriction.Stiffness, 3);

        s.Input.Jump = true; // throttle still full: a power slide
        s.Run(4f);
        float slideGrip = rear.SidewaysFriction.Stiffness;
        // Slip starts at 1 and heads for 3: after 4 s, or 200 steps, 0.99^200 = 0.13 of the gap of
        // 2 is left, which gives about 2.73. Rear stiffness is the base value divided by slip,
        // hence the bounds of a third and 1/2.6 below.
        Assert.InRange(s.Bike.slip, 2.6f, 3f); // 1 % of the way per step at full throttle
        Assert.InRange(slideGrip, stiffness / 3f, stiffness / 2.6f);
        Assert.Equal(slideGrip, rear.ForwardFriction.Stiffness, 4);
        Assert.Equal(stiffness, front.SidewaysFriction.Stiffness, 4); // the front keeps its grip

        s.Input.Jump = false;
        s.Run(4f);
        Assert.True(rear.SidewaysFriction.Stiffness > 0.95f * stiffness, $"grip came back only to {rear.SidewaysFriction.Stiffness}");
    }
}
