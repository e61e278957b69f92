/*
 * Feeds physics components impossible settings, and uses them after the runtime is gone, to show
 * that both are survived. Bad values are either refused by the setter, which keeps the previous
 * value, or leave a collider without a shape and log an error that names the object. The log
 * capture must be open before the first bad value is set, since the assertions read the collected
 * lines.
 */
using System.Numerics;
using RampRider.Engine;
using RampRider.Engine.Physics;

namespace RampRider.Physics.Tests;

public class SetupErrorTests
{
    [Fact]
    public void Impossible_settings_are_logged_and_refused_without_a_crash()
    {
        using var s = new PhysicsScene();
        using var log = new LogCapture();
        var o = new SceneObject("Crate");
        var body = o.AddComponent<RigidBody>();
        body.Mass = 5f;
        body.Mass = -2f;
        // NaN needs its own case because every ordering comparison with it is false, so a plain
        // "not positive" test would let it through.
        body.Mass = float.NaN;
        Assert.Equal(5f, body.Mass);
        Assert.Equal(2, log.Lines.Count(l => l.Level == LogLevel.Error && l.Text.Contains("mass")));

        var ball = new SceneObject("Ball");
        ball.Transform.Position = new Vector3(0f, 0f, 5f);
        ball.AddComponent<SphereCollider>().Radius = 0f;
        var ramp = new SceneObject("Ramp");
        ramp.AddComponent<MeshCollider>().SetMesh([Vector3.Zero, Vector3.UnitX, Vector3.UnitZ], []);
        var broken = new SceneObject("Broken");
        // Index 2 points past the two vertices given.
        broken.AddComponent<MeshCollider>().SetMesh([Vector3.Zero, Vector3.UnitX], [0, 1, 2]);
        var wheel = new SceneObject("Wheel").AddComponent<WheelCollider>();
        wheel.Radius = 0f;
        wheel.Mass = -1f;

        s.Step(3);
        Assert.Contains(log.Lines, l => l.Level == LogLevel.Error && l.Text.Contains("'Ball'") && l.Text.Contains("radius 0"));
        Assert.Contains(log.Lines, l => l.Level == LogLevel.Error && l.Text.Contains("'Ramp'") && l.Text.Contains("at least one triangle"));
        Assert.Contains(log.Lines, l => l.Level == LogLevel.Error && l.Text.Contains("'Broken'") && l.Text.Contains("outside"));
        // Three steps have run, yet the ball is reported once and not once per step.
        Assert.Equal(1, log.Lines.Count(l => l.Text.Contains("'Ball'")));
        Assert.Equal(0.5f, wheel.Radius);
        Assert.Equal(20f, wheel.Mass);
        Assert.False(s.World.Raycast(new Vector3(0f, 0f, -5f), Vector3.UnitZ, out _), "a shapeless collider blocks nothing");

        // Fixing the setting brings the shape in.
        ball.GetComponent<SphereCollider>()!.Radius = 1f;
        // No step runs in between, so the new radius must take effect by the next query. The
        // ball's front is at z = 5 - 1 = 4, 9 from the start at -5.
        Assert.True(s.World.Raycast(new Vector3(0f, 0f, -5f), Vector3.UnitZ, out var hit));
        Assert.Equal(9f, hit.Distance, 3);
    }

    [Fact]
    public void Components_touched_after_the_engine_ended_do_not_reach_freed_physics_memory()
    {
        using var s = new PhysicsScene();
        s.Ground();
        var crate = s.Box("Crate", new Vector3(0f, 2f, 0f), Vector3.One);
        var body = crate.GetComponent<RigidBody>()!;
        var box = crate.GetComponent<BoxCollider>()!;
        var wheel = new SceneObject("Wheel", crate.Transform).AddComponent<WheelCollider>();
        // Lets the crate fall for a moment, so the zero velocity read after disposal cannot be
        // just its last simulated value.
        s.Step(5);
        // From here on reads must give neutral values, and writes must do nothing harmful.
        s.Runtime.Dispose();
        Assert.Equal(Vector3.Zero, body.Velocity);
        body.AddForce(Vector3.UnitY);
        body.IsKinematic = true;
        box.Enabled = false;
        wheel.Enabled = false;
        Assert.False(wheel.IsGrounded);
        Assert.False(body.IsSleeping);
    }
}
