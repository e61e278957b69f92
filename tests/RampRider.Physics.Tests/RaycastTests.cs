/*
 * Checks ray queries, and the layer masks that filter them, against boxes and a mesh whose faces
 * sit at distances worked out by hand. Each ray test opens a PhysicsScene before it creates any
 * object: the objects are not handed to the scene, yet its World finds them. Where an existing
 * collider is moved, a Step runs before the next ray is cast. The layer test needs no scene, but
 * it edits layer names held in static state and must restore them.
 */
using System.Numerics;
using RampRider.Engine;
using RampRider.Engine.Physics;

namespace RampRider.Physics.Tests;

public class RaycastTests
{
    /// <summary>
    /// The box is 0.5 thick along x, so a ray from x = 0 meets its face at x - 0.25: a wall at 5 is
    /// hit at 4.75.
    /// </summary>
    private static void Wall(string name, float x, int layer, bool trigger = false)
    {
        var o = new SceneObject(name) { Layer = layer, Tag = name };
        o.Transform.Position = new Vector3(x, 0f, 0f);
        var box = o.AddComponent<BoxCollider>();
        box.Size = new Vector3(0.5f, 4f, 4f);
        box.IsTrigger = trigger;
    }

    /// <summary>
    /// Each row drops the nearest remaining layer from the mask, so the next wall behind must
    /// answer. Mask 5 matches no wall, and a null name stands for a miss.
    /// </summary>
    [Theory]
    [InlineData(new[] { 0, 8, 9 }, "Near", 4.75f)]
    [InlineData(new[] { 8, 9 }, "Middle", 9.75f)]
    [InlineData(new[] { 9 }, "Far", 14.75f)]
    [InlineData(new[] { 5 }, null, 0f)]
    public void Ray_hits_only_colliders_on_layers_in_the_mask(int[] layers, string? expected, float distance)
    {
        using var s = new PhysicsScene();
        Wall("Near", 5f, 0);
        Wall("Middle", 10f, 8);
        Wall("Far", 15f, 9);
        // Its face at 1.75 is nearer than the others and its layer is in three of the masks, so it
        // would win those rows if triggers were not skipped by default.
        Wall("Sensor", 2f, 9, trigger: true);
        // The direction has length 2 on purpose: the expected distances stay in world units, so
        // 4.75 must not come back halved. No step has run, so new colliders have to be visible to
        // queries at once.
        bool hit = s.World.Raycast(new Vector3(0f, 0.3f, 0f), new Vector3(2f, 0f, 0f), out var h, 100f, LayerMasks.GetMask(layers));
        Assert.Equal(expected != null, hit);
        if (expected == null) return;
        Assert.Equal(expected, h.SceneObject.Name);
        Assert.Equal(expected, h.Tag);
        Assert.Equal(distance, h.Distance, 3);
        Assert.Equal(new Vector3(distance, 0.3f, 0f), h.Point);
        Assert.Equal(-1f, h.Normal.X, 3);
        // The walls carry a collider but no RigidBody.
        Assert.Null(h.Body);
    }

    [Fact]
    public void Max_distance_triggers_and_ray_all()
    {
        using var s = new PhysicsScene();
        Wall("Near", 5f, 0);
        Wall("Far", 15f, 9);
        Wall("Sensor", 2f, 9, trigger: true);
        var origin = new Vector3(0f, 0.3f, 0f);
        // The solid face at 4.75 lies beyond the limit of 4, and the sensor at 1.75 counts only
        // once hitTriggers is set.
        Assert.False(s.World.Raycast(origin, Vector3.UnitX, out _, 4f));
        Assert.True(s.World.Raycast(origin, Vector3.UnitX, out var t, 4f, hitTriggers: true));
        Assert.Equal("Sensor", t.SceneObject.Name);
        var all = s.World.RaycastAll(origin, Vector3.UnitX, 100f);
        // The comparison is ordered, nearest first, and the sensor is absent because RaycastAll
        // was not asked for triggers.
        Assert.Equal(["Near", "Far"], all.Select(h => h.SceneObject.Name));
        Assert.False(s.World.Raycast(origin, Vector3.Zero, out _), "a ray without a direction hits nothing");
    }

    [Fact]
    public void Ray_follows_a_collider_that_moved_and_reports_its_body()
    {
        using var s = new PhysicsScene();
        var crate = s.Box("Crate", new Vector3(0f, 0f, 5f), Vector3.One);
        // Without gravity the crate stays on the ray's line, and the write to its transform alone
        // decides where it is after the step.
        crate.GetComponent<RigidBody>()!.UseGravity = false;
        Assert.True(s.World.Raycast(Vector3.Zero, Vector3.UnitZ, out var h));
        Assert.Equal(4.5f, h.Distance, 3);
        Assert.Same(crate.GetComponent<RigidBody>(), h.Body);

        crate.Transform.Position = new Vector3(0f, 0f, 8f);
        s.Step();
        Assert.True(s.World.Raycast(Vector3.Zero, Vector3.UnitZ, out h));
        Assert.Equal(7.5f, h.Distance, 3);
    }

    /// <summary>
    /// The wall has no body, so nothing but its transform chain says where it is. Its front face is
    /// at carrier z + 5 - 0.5, which gives 4.5, 7.5, 2.5 and 5.5 for carrier z of 0, 3, -2 and 1.
    /// </summary>
    [Fact]
    public void Static_colliders_are_followed_when_their_parent_moves_after_idle_steps_and_when_they_come_back()
    {
        using var s = new PhysicsScene();
        var carrier = new SceneObject("Carrier");
        var wall = new SceneObject("Wall", carrier.Transform);
        wall.Transform.LocalPosition = new Vector3(0f, 0f, 5f);
        var box = wall.AddComponent<BoxCollider>();
        box.Size = new Vector3(4f, 4f, 1f);
        // A second collider on the same object, so following the parent and switching off and on
        // must work for more than one shape per object.
        var trigger = wall.AddComponent<BoxCollider>();
        trigger.IsTrigger = true;
        s.Step(50);
        Assert.True(s.World.Raycast(Vector3.Zero, Vector3.UnitZ, out var h));
        Assert.Equal(4.5f, h.Distance, 3);

        // Moved through its parent only, long after it last changed.
        carrier.Transform.Position = new Vector3(0f, 0f, 3f);
        s.Step();
        Assert.True(s.World.Raycast(Vector3.Zero, Vector3.UnitZ, out h));
        Assert.Equal(7.5f, h.Distance, 3);

        // Switched off, moved while off, switched on: found where it now stands.
        wall.SetActive(false);
        s.Step();
        Assert.False(s.World.Raycast(Vector3.Zero, Vector3.UnitZ, out _));
        carrier.Transform.Position = new Vector3(0f, 0f, -2f);
        wall.SetActive(true);
        s.Step();
        Assert.True(s.World.Raycast(Vector3.Zero, Vector3.UnitZ, out h));
        Assert.Equal(2.5f, h.Distance, 3);
        // Moves once more after the return, to show that the wall is tracked again and was not
        // merely placed once when it was switched on.
        carrier.Transform.Position = new Vector3(0f, 0f, 1f);
        s.Step();
        Assert.True(s.World.Raycast(Vector3.Zero, Vector3.UnitZ, out h));
        Assert.Equal(5.5f, h.Distance, 3);
    }

    [Fact]
    public void Ray_hits_the_front_of_a_static_mesh_and_a_moved_static_box()
    {
        using var s = new PhysicsScene();
        var ramp = new SceneObject("Ramp");
        var mesh = ramp.AddComponent<MeshCollider>();
        // A 10 m quad tilted up towards +z; its normal points up and back.
        mesh.SetMesh(
            [new Vector3(-5, 0, 0), new Vector3(5, 0, 0), new Vector3(5, 2, 10), new Vector3(-5, 2, 10)],
            [0, 2, 1, 0, 3, 2]);
        Assert.True(s.World.Raycast(new Vector3(1f, 10f, 5f), -Vector3.UnitY, out var h));
        // The quad climbs 2 over 10 in z, so at z = 5 its surface is at y = 1, 9 below the ray's
        // start.
        Assert.Equal(9f, h.Distance, 3);
        Assert.True(h.Normal.Y > 0.9f && h.Normal.Z < 0f, $"normal {h.Normal}");
        Assert.False(s.World.Raycast(new Vector3(1f, -10f, 5f), Vector3.UnitY, out _), "rays from behind pass through");

        var wall = new SceneObject("Wall");
        wall.AddComponent<BoxCollider>();
        wall.Transform.Position = new Vector3(0f, 20f, 0f);
        // Steps with the wall at y = 20 first, so that the next write moves a shape the simulation
        // has already seen. Its top then stands at 30.5, 9.5 below the ray's start.
        s.Step();
        wall.Transform.Position = new Vector3(0f, 30f, 0f);
        s.Step(2);
        Assert.True(s.World.Raycast(new Vector3(0f, 40f, 0f), -Vector3.UnitY, out h));
        Assert.Equal(9.5f, h.Distance, 2);
    }

    [Fact]
    public void Layer_names_and_masks()
    {
        using var log = new LogCapture();
        LayerMasks.SetLayerName(9, "Scenery");
        try
        {
            Assert.Equal(9, LayerMasks.NameToLayer("Scenery"));
            Assert.Equal("Scenery", LayerMasks.LayerToName(9));
            Assert.Equal(0, LayerMasks.NameToLayer("Default"));
            Assert.Equal(-1, LayerMasks.NameToLayer("Nowhere"));
            Assert.Equal((1 << 9) | 1, LayerMasks.GetMask("Scenery", "Default"));
            Assert.Equal(1 << 31, LayerMasks.GetMask(31));
            // Valid layers are 0 to 31; the two outside that range add no bit, and layer 4 is
            // still kept.
            Assert.Equal(1 << 4, LayerMasks.GetMask(4, 32, -1));
            Assert.Equal(0, LayerMasks.GetMask("Nowhere"));
            // Counts errors over the whole test, so another bad lookup added above changes this
            // number.
            Assert.Equal(3, log.Lines.Count(l => l.Level == LogLevel.Error));
            Assert.True(LayerMasks.Contains(LayerMasks.Everything, 31));
        }
        finally
        {
            // Names outlive the test, so layer 9 is cleared even when an assertion throws.
            LayerMasks.SetLayerName(9, null);
        }
    }
}
