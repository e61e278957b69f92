using System.Numerics;
using RampRider.Engine;
using RampRider.Engine.Physics;

namespace RampRider.Physics.Tests;

public class BodyTests
{
    [Fact]
    public void Box_dropped_on_a_plane_comes_to_rest_on_its_face()
    {
        using var s = new PhysicsScene();
        s.Ground();
        var box = s.Box("Crate", new Vector3(0.3f, 2f, -0.2f), new Vector3(1f, 0.5f, 1f), mass: 10f);
        var body = box.GetComponent<RigidBody>()!;
        s.Step(200);
        // The solver lets resting contacts sink by its allowed penetration (about a centimetre).
        Assert.InRange(box.Transform.Position.Y, 0.23f, 0.255f);
        Assert.True(body.Velocity.Length() < 0.01f, $"velocity {body.Velocity}");
        Assert.InRange(box.Transform.Position.X, 0.29f, 0.31f);
    }
}
