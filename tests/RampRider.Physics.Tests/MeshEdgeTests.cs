/*
 * Checks that rays and wheels find a mesh ground where its triangles meet, at edges and corners
 * that a strict inside test could miss on both sides. SplitGround takes no scene, so each test
 * opens its PhysicsScene before calling it.
 */
using System.Numerics;
using RampRider.Engine;
using RampRider.Engine.Physics;

namespace RampRider.Physics.Tests;

public class MeshEdgeTests
{
    /// <summary>Flat ground of four triangles round the origin: shared edges run along x = 0, the line a bike rides on.</summary>
    private static void SplitGround()
    {
        var ground = new SceneObject("Road") { Tag = "street" };
        // Vertex 0 is the origin and belongs to all four triangles, which together form a diamond
        // reaching 50 m along each axis.
        ground.AddComponent<MeshCollider>().SetMesh(
            [Vector3.Zero, new Vector3(50, 0, 0), new Vector3(0, 0, 50), new Vector3(-50, 0, 0), new Vector3(0, 0, -50)],
            [0, 2, 1, 0, 3, 2, 0, 4, 3, 0, 1, 4]);
    }

    [Theory]
    [InlineData(0f, 10f)]     // on a shared edge
    [InlineData(0f, 0f)]      // on the corner four triangles share
    [InlineData(0.2f, 3f)]    // inside a triangle
    public void Rays_find_the_ground_on_shared_edges_and_corners(float x, float z)
    {
        using var s = new PhysicsScene();
        SplitGround();
        Assert.True(s.World.Raycast(new Vector3(x, 5f, z), -Vector3.UnitY, out var hit, 10f));
        Assert.Equal(5f, hit.Distance, 2);
        Assert.Equal("Road", hit.SceneObject.Name);
    }

    [Fact]
    public void Wheels_riding_along_a_shared_edge_stay_grounded()
    {
        using var s = new PhysicsScene();
        SplitGround();
        var rig = new WheelRig(new Vector3(0f, 0.7f, -20f));
        s.Step(150);
        Assert.True(rig.Front.IsGrounded && rig.Rear.IsGrounded);
        Assert.InRange(rig.Root.Transform.Position.Y, 0.55f, 0.65f);
        rig.Rear.MotorTorque = 100f;
        // Grounding is checked after each step, since a wheel that lost the ground for one step
        // could have it back by the end.
        for (int i = 0; i < 100; i++)
        {
            s.Step();
            Assert.True(rig.Front.IsGrounded && rig.Rear.IsGrounded, $"step {i}");
        }
        // An edge contact with a tilted normal would push the rig sideways off x = 0.
        Assert.Equal(0f, rig.Root.Transform.Position.X, 2);
    }
}
