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

    [Fact]
    public void A_crowd_of_bodies_outgrowing_the_small_pair_table_all_land_on_the_ground()
    {
        using var s = new PhysicsScene();
        s.Ground();
        // The world starts with a small table of overlapping pairs; a crowd makes it grow while pairs are in it.
        Assert.True(s.World.JitterWorld.DynamicTree.HashSetInfo.TotalSize <= 1024, $"table {s.World.JitterWorld.DynamicTree.HashSetInfo}");
        var boxes = new List<SceneObject>();
        for (int x = 0; x < 20; x++)
            for (int z = 0; z < 20; z++)
                boxes.Add(s.Box($"Box{x}_{z}", new Vector3(x * 1.2f - 12f, 0.26f + (x + z) % 3 * 0.02f, z * 1.2f - 12f), new Vector3(0.5f, 0.5f, 0.5f), 5f));
        s.Step(2);
        var (size, pairs) = s.World.JitterWorld.DynamicTree.HashSetInfo;
        Assert.True(pairs >= boxes.Count, $"{pairs} pairs in a table of {size}");
        Assert.True(size >= 2 * pairs, $"{pairs} pairs in a table of {size}");
        s.Step(120);
        foreach (var b in boxes) Assert.InRange(b.Transform.Position.Y, 0.2f, 0.3f);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_course_of_touching_pieces_leaves_the_pair_table_small_and_keeps_the_ride_on_it(bool kinematic)
    {
        using var s = new PhysicsScene();
        // Three hundred overlapping pieces in a row, put in at once as a level does: static pieces make no pairs
        // with each other; resting kinematic ones (props) grow the table, which shrinks again once they sleep.
        for (int i = 0; i < 300; i++)
        {
            var piece = new SceneObject($"Piece{i}");
            piece.Transform.Position = new Vector3(i * 0.9f, -0.5f, 0f);
            piece.AddComponent<BoxCollider>().Size = new Vector3(1f, 1f, 4f);
            if (kinematic) piece.AddComponent<RigidBody>().IsKinematic = true;
        }
        var box = s.Box("Crate", new Vector3(40f, 1.5f, 0f), new Vector3(1f, 1f, 1f), mass: 10f);
        s.Step(1);
        var first = s.World.JitterWorld.DynamicTree.HashSetInfo;
        if (kinematic) Assert.True(first.TotalSize >= 16384, $"table {first}");
        else Assert.True(first.Count < 16 && first.TotalSize <= 1024, $"table {first}");
        s.Step(200);
        var (size, pairs) = s.World.JitterWorld.DynamicTree.HashSetInfo;
        Assert.True(size <= 1024, $"{pairs} pairs in a table of {size}");
        // The crate's pairs with the pieces under it came through the rehash: it rests on them.
        Assert.InRange(box.Transform.Position.Y, 0.45f, 0.51f);
        Assert.InRange(box.Transform.Position.X, 39.9f, 40.1f);
    }

    /// <summary>The course's box (asked every step by the game, kept between changes) follows pieces added, rescaled and removed.</summary>
    [Fact]
    public void Static_bounds_follow_the_course_as_it_changes()
    {
        using var s = new PhysicsScene();
        SceneObject Piece(float x)
        {
            var o = new SceneObject("Piece");
            o.Transform.Position = new Vector3(x, 0f, 0f);
            o.AddComponent<BoxCollider>().Size = new Vector3(2f);
            return o;
        }
        float MaxX()
        {
            Assert.True(s.World.TryGetStaticBounds(out _, out var max));
            return max.X;
        }

        Assert.False(s.World.TryGetStaticBounds(out _, out _));
        Piece(0f);
        s.Step();
        Assert.Equal(1f, MaxX(), 3);
        var far = Piece(10f);
        s.Step();
        Assert.Equal(11f, MaxX(), 3);
        far.Transform.LocalScale = new Vector3(2f);
        s.Step();
        Assert.Equal(12f, MaxX(), 3);
        SceneObject.Destroy(far);
        s.Step(2);
        Assert.Equal(1f, MaxX(), 3);
    }
}
