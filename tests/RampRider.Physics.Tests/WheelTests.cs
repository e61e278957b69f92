using System.Numerics;
using RampRider.Engine;
using RampRider.Engine.Physics;

namespace RampRider.Physics.Tests;

public class WheelTests
{
    private static (PhysicsScene Scene, WheelRig Rig) Settled()
    {
        var s = new PhysicsScene();
        s.Ground(600f);
        var rig = new WheelRig(new Vector3(0f, 0.7f, 0f));
        s.Step(250); // 5 s: the suspension is damped near critically, so this is long settled
        return (s, rig);
    }

    [Fact]
    public void Rig_settles_at_the_compression_the_springs_predict()
    {
        var (s, rig) = Settled();
        using var scene = s;
        Assert.True(rig.Front.GetGroundHit(out var front));
        Assert.True(rig.Rear.GetGroundHit(out var rear));
        // Statics: the ground carries the weight under the centre of mass, shared by the lever rule between
        // the two contact points (measured, so the small nose-down pitch is accounted for).
        float weight = WheelRig.Mass * 9.81f;
        var com = rig.Body.WorldCenterOfMass;
        float frontShare = (com.Z - rear.Point.Z) / (front.Point.Z - rear.Point.Z);
        float sprung = rig.Front.SprungMass;
        Assert.Equal(WheelRig.Mass / 2f, sprung);
        float expectFront = WheelRig.PredictedCompression(weight * frontShare, sprung);
        float expectRear = WheelRig.PredictedCompression(weight * (1f - frontShare), sprung);
        // Tolerance: 0.3 mm, 0.15 % of the travel. What remains is float rounding and the hub damping's
        // slow roll; a wrong load share (centre of mass ignored) would be off by 12 mm, a missing weight term by 28 mm.
        Assert.InRange(rig.Front.Compression, expectFront - 3e-4f, expectFront + 3e-4f);
        Assert.InRange(rig.Rear.Compression, expectRear - 3e-4f, expectRear + 3e-4f);
        Assert.Equal(weight, front.Force + rear.Force, 0);
        Assert.True(rig.Body.Velocity.Length() < 0.002f, $"a parked rig stays put, velocity {rig.Body.Velocity}");
        Assert.Equal(0f, rig.Root.Transform.EulerAngles.Z, 2);
    }

    [Fact]
    public void Motor_torque_accelerates_brake_torque_stops_and_the_brake_never_reverses_the_wheel()
    {
        var (s, rig) = Settled();
        using var scene = s;
        rig.Rear.MotorTorque = 100f; // below the grip limit of the lightly loaded rear wheel
        s.Step(100);
        // 100 N·m / 0.3 m over the body and the two wheels' rotating mass (200 + 2 × 10 kg) gives 1.5 m/s².
        Assert.InRange(rig.ForwardSpeed, 2.6f, 3.2f);
        Assert.True(rig.Rear.GetGroundHit(out var hit));
        // Within its grip the tyre rolls with the ground: no slip either way, the rim as fast as the ground.
        Assert.InRange(hit.ForwardSlip, -0.02f, 0.02f);
        Assert.InRange(MathF.Abs(hit.SidewaysSlip), 0f, 0.02f);
        float rim = rig.Rear.Rpm * 2f * MathF.PI / 60f * rig.Rear.Radius;
        Assert.Equal(rig.ForwardSpeed, rim, 1);
        Assert.True(rig.Root.Transform.Position.Z > 2.5f);

        rig.Rear.MotorTorque = 0f;
        rig.Front.BrakeTorque = 600f;
        rig.Rear.BrakeTorque = 600f;
        s.Step(100);
        Assert.True(MathF.Abs(rig.ForwardSpeed) < 0.01f, $"speed {rig.ForwardSpeed}");
        Assert.Equal(0f, rig.Rear.Rpm);
        Assert.Equal(0f, rig.Front.Rpm);
        var parked = rig.Root.Transform.Position;
        s.Step(50);
        Assert.True(Vector3.Distance(parked, rig.Root.Transform.Position) < 0.005f, "a braked rig does not creep");
    }

    [Theory]
    [InlineData(12f)]
    [InlineData(-12f)]
    public void Steer_angle_turns_the_rig_towards_its_sign(float steer)
    {
        var (s, rig) = Settled();
        using var scene = s;
        rig.Body.Velocity = new Vector3(0f, 0f, 5f);
        rig.Front.SteerAngle = steer;
        s.Step(75);
        float yaw = MathX.Wrap180(rig.Root.Transform.EulerAngles.Y);
        // A rigid two-wheeler would turn at v tan(steer) / wheelbase = 43°/s; tyre slip takes some of that.
        Assert.True(MathF.Sign(yaw) == MathF.Sign(steer) && MathF.Abs(yaw) > 25f, $"yaw {yaw}");
        Assert.True(MathF.Sign(rig.Root.Transform.Position.X) == MathF.Sign(steer), $"x {rig.Root.Transform.Position.X}");
        // Roll is frozen about the body's own axis; yawing while pitched a degree leans the frame a little.
        Assert.InRange(MathX.Wrap180(rig.Root.Transform.EulerAngles.Z), -2f, 2f);
    }

    [Fact]
    public void Sideways_slide_reads_as_a_skid_and_straight_riding_does_not()
    {
        var (s, rig) = Settled();
        using var scene = s;
        rig.Body.Velocity = new Vector3(0f, 0f, 8f);
        s.Step(25);
        Assert.True(rig.Rear.GetGroundHit(out var straight));
        Assert.InRange(MathF.Abs(straight.SidewaysSlip), 0f, 0.02f);

        rig.Body.Velocity += new Vector3(6f, 0f, 0f); // a slide to the right
        s.Step(1);
        Assert.True(rig.Rear.GetGroundHit(out var rear));
        Assert.True(rig.Front.GetGroundHit(out var front));
        Assert.True(rear.SidewaysSlip > 0.5f && front.SidewaysSlip > 0.5f, $"slips {rear.SidewaysSlip} / {front.SidewaysSlip}");
        Assert.Equal(1f, Vector3.Dot(rear.SidewaysDir, Vector3.UnitX), 2);
        s.Step(50);
        Assert.True(rig.Rear.GetGroundHit(out var after));
        Assert.True(MathF.Abs(after.SidewaysSlip) < 0.1f, $"the tyres end the slide, slip {after.SidewaysSlip}");
    }

    [Fact]
    public void Airborne_or_disabled_wheels_report_no_ground_and_push_nothing()
    {
        var (s, rig) = Settled();
        using var scene = s;
        rig.Root.Transform.Position = new Vector3(0f, 20f, 0f);
        s.Step(2);
        Assert.False(rig.Front.IsGrounded);
        Assert.False(rig.Rear.GetGroundHit(out var none));
        Assert.Null(none.Collider);
        rig.Front.GetWorldPose(out var hang, out _);
        Assert.Equal(rig.Front.Transform.Position.Y - WheelRig.Travel, hang.Y, 3);

        rig.Front.Enabled = false;
        rig.Rear.Enabled = false;
        s.Step(150);
        // Without its wheels the rig lies on its own box (0.3 m tall).
        Assert.InRange(rig.Root.Transform.Position.Y, 0.13f, 0.16f);
        Assert.False(rig.Front.IsGrounded);
    }

    [Theory]
    [InlineData(0f, 0f)]
    [InlineData(0.2f, 0.75f)]      // halfway up the rise: t(2 - t) with t = 0.5
    [InlineData(0.4f, 1f)]         // extremum
    [InlineData(0.6f, 0.75f)]      // halfway down: smoothstep(0.5) = 0.5 of the way to 0.5
    [InlineData(0.8f, 0.5f)]       // asymptote
    [InlineData(3f, 0.5f)]         // flat after it
    [InlineData(-0.4f, -1f)]       // odd
    public void Friction_curve_rises_to_the_extremum_falls_to_the_asymptote_and_stays(float slip, float expected)
    {
        var curve = new WheelFrictionCurve(0.4f, 1f, 0.8f, 0.5f, 2f);
        Assert.Equal(expected * 2f, curve.Evaluate(slip), 4);
    }

    [Fact]
    public void Friction_curve_has_no_bumps_between_its_points()
    {
        var curve = WheelFrictionCurve.DefaultSideways;
        float last = 0f;
        for (int i = 0; i <= 200; i++)
        {
            float v = curve.Evaluate(curve.ExtremumSlip * i / 200f);
            Assert.True(v >= last - 1e-6f, $"rise dips at step {i}");
            last = v;
        }
        for (int i = 0; i <= 200; i++)
        {
            float v = curve.Evaluate(curve.ExtremumSlip + (curve.AsymptoteSlip - curve.ExtremumSlip) * i / 200f);
            Assert.True(v <= last + 1e-6f && v >= curve.AsymptoteValue - 1e-6f, $"fall bumps at step {i}");
            last = v;
        }
    }

    [Fact]
    public void Braked_rig_holds_on_a_slope_and_rolls_down_without_brakes()
    {
        using var s = new PhysicsScene();
        var ramp = new SceneObject("Ramp");
        ramp.Transform.Rotation = MathX.Euler(-10f, 0f, 0f); // rises towards +z
        ramp.Transform.Position = new Vector3(0f, -0.5f, 0f);
        ramp.AddComponent<BoxCollider>().Size = new Vector3(40f, 1f, 200f);
        var rig = new WheelRig(new Vector3(0f, 0.75f, 0f));
        rig.Root.Transform.Rotation = MathX.Euler(-10f, 0f, 0f);
        rig.Front.BrakeTorque = 500f;
        rig.Rear.BrakeTorque = 500f;
        s.Step(150);
        var parked = rig.Root.Transform.Position;
        s.Step(100);
        Assert.True(Vector3.Distance(parked, rig.Root.Transform.Position) < 0.005f,
            $"held on the slope, moved {Vector3.Distance(parked, rig.Root.Transform.Position)}");

        rig.Front.BrakeTorque = 0f;
        rig.Rear.BrakeTorque = 0f;
        s.Step(100);
        Assert.True(rig.ForwardSpeed < -1f, $"rolls back down, speed {rig.ForwardSpeed}");
        Assert.True(rig.Rear.Rpm < 0f);
    }

    [Theory]
    [InlineData(1500f, 0f, -1000f, -0.3f)] // wheelspin: the rear tyre turns much faster than the ground passes
    [InlineData(0f, 3000f, 0.5f, 1f)]     // locked by the brake at speed: the ground slides under it
    public void Beyond_its_grip_the_tyre_reports_its_forward_slip(float motor, float brake, float lo, float hi)
    {
        var (s, rig) = Settled();
        using var scene = s;
        rig.Body.Velocity = new Vector3(0f, 0f, 6f);
        s.Step(20);
        rig.Rear.MotorTorque = motor;
        rig.Rear.BrakeTorque = brake;
        s.Step(10);
        Assert.True(rig.Rear.GetGroundHit(out var hit));
        Assert.InRange(hit.ForwardSlip, lo, hi);
        Assert.InRange(MathF.Abs(hit.SidewaysSlip), 0f, 0.05f);
    }

    /// <summary>Mean deceleration over half a second of the rig at 8 m/s with both wheels locked, on ground of the given tyre grip.</summary>
    private static float LockedDeceleration(float tyreGrip)
    {
        using var s = new PhysicsScene();
        s.Ground(600f).GetComponent<BoxCollider>()!.Material = new PhysicsMaterial { TyreGrip = tyreGrip };
        var rig = new WheelRig(new Vector3(0f, 0.7f, 0f));
        s.Step(100);
        rig.Body.Velocity = new Vector3(0f, 0f, 8f);
        s.Step(5);
        float v0 = rig.ForwardSpeed;
        rig.Front.BrakeTorque = rig.Rear.BrakeTorque = 5000f;
        s.Step(25);
        Assert.True(rig.ForwardSpeed > 0.5f, "still sliding at the end of the window");
        return (v0 - rig.ForwardSpeed) / 0.5f;
    }

    [Fact]
    public void The_grounds_tyre_grip_scales_how_hard_a_locked_wheel_stops()
    {
        float road = LockedDeceleration(1f);
        float ice = LockedDeceleration(0.35f);
        // A locked tyre slides at the curve's asymptote times its load, so the deceleration follows the factor.
        Assert.InRange(road, 3f, 12f);
        Assert.InRange(ice / road, 0.3f, 0.4f);
        Assert.Equal(0f, LockedDeceleration(-1f), 1);
    }

    /// <summary>Loads on the two wheels one step after the settled rig is pitched and given a speed along flat ground.</summary>
    private static (float Front, float Rear) LoadsPitched(float pitchDegrees, float speed)
    {
        var (s, rig) = Settled();
        using var scene = s;
        var pose = rig.Root.Transform.Rotation;
        rig.Root.Transform.Rotation = MathX.Euler(pitchDegrees, 0f, 0f) * pose;
        rig.Body.Velocity = new Vector3(0f, 0f, speed);
        s.Step();
        Assert.True(rig.Front.GetGroundHit(out var front));
        Assert.True(rig.Rear.GetGroundHit(out var rear));
        return (front.Force, rear.Force);
    }

    [Theory]
    [InlineData(3f)]   // nose down
    [InlineData(-3f)]  // nose up
    public void Speed_along_flat_ground_does_not_read_as_compression_on_a_pitched_body(float pitch)
    {
        // The body's axis is tilted, the ground is not: the contacts do not close on the ground, so the dampers
        // must not push. Read along the tilted axis, 25 m/s at 3 degrees is 1.3 m/s of false compression rate,
        // over 5,000 N of damper force on each wheel against a weight of about 1,000 N per wheel.
        var still = LoadsPitched(pitch, 0f);
        var moving = LoadsPitched(pitch, 25f);
        Assert.InRange(moving.Front, still.Front - 150f, still.Front + 150f);
        Assert.InRange(moving.Rear, still.Rear - 150f, still.Rear + 150f);
    }
}
