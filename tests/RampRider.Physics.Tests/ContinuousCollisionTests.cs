/*
 * Compares a body with ContinuousCollision on and off in otherwise equal scenes. Each helper
 * builds its own PhysicsScene, steps it and returns the end position, so the two runs share no
 * bodies. The fast case needs the plain body to pass the wall, or the swept result would prove
 * nothing; the slow case needs both to end alike.
 */
using System.Numerics;
using RampRider.Engine.Physics;

namespace RampRider.Physics.Tests;

public class ContinuousCollisionTests
{
    /// <summary>A small box thrown at a thin wall in zero gravity; where it is after a second.</summary>
    private static float ThrowAtThinWall(bool continuous, float speed, float wallThickness)
    {
        using var s = new PhysicsScene();
        s.World.Gravity = Vector3.Zero;
        var wall = new Engine.SceneObject("Wall");
        wall.Transform.Position = new Vector3(0f, 0f, 10f);
        wall.AddComponent<BoxCollider>().Size = new Vector3(6f, 6f, wallThickness);
        var box = s.Box("Bullet", Vector3.Zero, new Vector3(0.4f, 0.4f, 0.4f), mass: 100f);
        var body = box.GetComponent<RigidBody>()!;
        body.ContinuousCollision = continuous;
        // At 60 m/s the box moves 1.2 m a step, from z = 9.6 to 10.8, and skips the 9.7 to 10.3
        // where it would overlap a 0.2 m wall. At 150 m/s it goes from 9 to 12, past the 9.3 to
        // 10.7 of the 1 m wall.
        body.Velocity = new Vector3(0f, 0f, speed);
        s.Step(50);
        return box.Transform.Position.Z;
    }

    [Theory]
    [InlineData(60f, 0.2f)]
    [InlineData(150f, 1f)]
    public void A_fast_body_with_continuous_collision_stops_at_a_thin_wall_it_would_pass_through_without(float speed, float thickness)
    {
        // The fixture first shows the fault: without the sweep the box is past the wall after a second.
        Assert.True(ThrowAtThinWall(false, speed, thickness) > 10f, "the plain body should tunnel through in this fixture");
        float z = ThrowAtThinWall(true, speed, thickness);
        Assert.True(z < 10f - thickness * 0.5f, $"the swept body ended at z {z}, past the wall's near face");
    }

    [Fact]
    public void A_slow_body_with_continuous_collision_still_rests_on_the_ground_and_moves_as_before()
    {
        float RollOff(bool continuous)
        {
            using var s = new PhysicsScene();
            s.Ground();
            var box = s.Box("Crate", new Vector3(0f, 1f, 0f), new Vector3(1f, 0.5f, 1f), mass: 10f);
            var body = box.GetComponent<RigidBody>()!;
            body.ContinuousCollision = continuous;
            body.Velocity = new Vector3(2f, 0f, 0f);
            s.Step(150);
            // Half of the 0.5 m height: resting, the centre is at 0.25.
            Assert.InRange(box.Transform.Position.Y, 0.2f, 0.3f);
            return box.Transform.Position.X;
        }
        Assert.Equal(RollOff(false), RollOff(true), 1);
    }
}
