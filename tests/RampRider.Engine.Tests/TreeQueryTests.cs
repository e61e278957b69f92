/*
 * Compares the engine's TreeQueries with Jitter's own results on random input. The first test
 * fills a scene with static boxes, small meshes and moving crates, steps it, and runs both box
 * queries and both ray casts over the same broad-phase tree. The second leaves the tree out and
 * compares the ray against single boxes, down to the bits of the entry distance. The random
 * generators have fixed seeds, so a failure repeats on the next run, but adding or reordering a
 * draw changes all the input after it.
 */
using System.Numerics;
using Jitter2.Collision;
using Jitter2.LinearMath;
using RampRider.Engine.Physics;

namespace RampRider.Engine.Tests;

/// <summary>The engine's own walks of the broad-phase tree find what Jitter's queries find.</summary>
public class TreeQueryTests
{
    [Fact]
    public void Box_queries_and_rays_find_the_same_shapes_and_nearest_hits_as_jitter()
    {
        using var s = new TestEngine(0.02f);
        var ground = new SceneObject("Ground");
        // The box is 1 high and centred at -0.5, so its top face lies at y = 0, the lowest height
        // at which pieces are placed.
        ground.Transform.Position = new Vector3(0, -0.5f, 0);
        ground.AddComponent<BoxCollider>().Size = new Vector3(200f, 1f, 200f);
        var random = new Random(7);
        float R(float a, float b) => a + (float)random.NextDouble() * (b - a);
        for (int i = 0; i < 250; i++)
        {
            var o = new SceneObject($"Piece{i}");
            o.Transform.Position = new Vector3(R(-60, 60), R(0, 8), R(-60, 60));
            o.Transform.Rotation = Quaternion.CreateFromYawPitchRoll(R(0, 3), R(0, 0.5f), 0);
            // One piece in five is a 4 x 4 square of two triangles, giving 50 meshes among the 250
            // pieces.
            if (i % 5 == 0)
            {
                // Seams between two triangles, where nearest hits tie.
                o.AddComponent<MeshCollider>().SetMesh([new(-2, 0, -2), new(2, 0, -2), new(2, 0, 2), new(-2, 0, 2)], [0, 2, 1, 0, 3, 2]);
            }
            else o.AddComponent<BoxCollider>().Size = new Vector3(R(0.5f, 4), R(0.2f, 2), R(0.5f, 4));
        }
        for (int i = 0; i < 20; i++)
        {
            var crate = new SceneObject($"Crate{i}");
            crate.Transform.Position = new Vector3(R(-30, 30), R(2, 10), R(-30, 30));
            crate.AddComponent<BoxCollider>().Size = Vector3.One;
            crate.AddComponent<RigidBody>().Mass = 2f;
        }
        // 0.6 s of simulation lets the crates move, so the tree is queried after updates and not
        // just as first built.
        for (int i = 0; i < 30; i++) s.Runtime.Step(0.02f);

        var tree = PhysicsWorld.For(s.Runtime)!.JitterWorld.DynamicTree;
        var queries = new TreeQueries();
        var mine = new List<IDynamicTreeProxy>();
        var theirs = new List<IDynamicTreeProxy>();
        bool AcceptAll(IDynamicTreeProxy _) => true;
        int hits = 0;
        for (int i = 0; i < 500; i++)
        {
            var min = new JVector(R(-70, 60), R(-1, 8), R(-70, 60));
            var box = new JBoundingBox(min, min + new JVector(R(0.1f, 15), R(0.1f, 5), R(0.1f, 15)));
            mine.Clear();
            theirs.Clear();
            queries.Query(tree, in box, mine);
            tree.Query(theirs, in box);
            // List equality includes the order, so the walk must visit the tree's nodes in the
            // same sequence as Jitter, not merely find the same set.
            Assert.Equal(theirs, mine);

            var origin = new JVector(R(-60, 60), R(0, 12), R(-60, 60));
            // Straight down along seams now and then, else any way.
            var direction = i % 3 == 0 ? new JVector(0, -1, 0) : new JVector(R(-1, 1), R(-1, 0.3f), R(-1, 1));
            if (i % 7 == 0) origin = new JVector(MathF.Round(origin.X), origin.Y, MathF.Round(origin.Z));
            float max = R(1, 80);
            bool a = queries.RayCast(tree, in origin, in direction, max, AcceptAll, out var pa, out var na, out float la);
            bool b = tree.RayCast(origin, direction, max, AcceptAll, null, out var pb, out var nb, out float lb);
            Assert.Equal(b, a);
            // Where two shapes are hit at the same distance, both casts must choose the same one,
            // so the order in which candidates are tried and the way ties are settled matter. The
            // distance and normal below are compared without tolerance.
            Assert.Same(pb, pa);
            Assert.Equal(lb, la);
            Assert.Equal(nb, na);
            if (a) hits++;
        }
        Assert.True(hits > 100, $"only {hits} rays hit anything: the scene does not test the walk");
    }

    /// <summary>
    /// The ray's box test gives Jitter's answer and entry distance bit for bit, for rays any way, along axes (where
    /// Jitter's rule for an axis the ray does not move along applies), from inside boxes and grazing their faces.
    /// </summary>
    [Fact]
    public void The_ray_box_test_matches_jitters_exactly()
    {
        var random = new Random(11);
        float R(float a, float b) => a + (float)random.NextDouble() * (b - a);
        // Mixes four equally likely kinds of number: zero, a whole number, a value so small it is
        // nearly zero, and any value in the range. The first three produce the axis-aligned and
        // almost aligned rays that plain random numbers would practically never give.
        float Pick(float a, float b) => random.Next(4) switch { 0 => 0f, 1 => MathF.Round(R(a, b)), 2 => 1e-13f, _ => R(a, b) };
        int hits = 0;
        for (int i = 0; i < 20000; i++)
        {
            // X is a whole number, so an origin whose X was rounded by Pick can lie exactly in the
            // plane of a face. The box's height below is rounded too and can come out as 0, a flat
            // box.
            var min = new JVector(MathF.Round(R(-20, 20)), R(-20, 20), MathF.Round(R(-20, 20), 1));
            var box = new TreeBox(min, min + new JVector(R(0, 6), MathF.Round(R(0, 6)), R(0, 6)));
            // Every fourth ray starts exactly on the box's lowest corner.
            var origin = i % 4 == 0 ? min : new JVector(Pick(-25, 25), R(-25, 25), Pick(-25, 25));
            var direction = new JVector(Pick(-2, 2), Pick(-2, 2), Pick(-2, 2));
            bool theirs = box.RayIntersect(in origin, in direction, out float enterTheirs);
            bool mine = new TreeQueries.Ray(origin, direction).Enters(in box, out float enterMine);
            Assert.Equal(theirs, mine);
            // The entry distance is compared only when the ray meets the box.
            if (!theirs) continue;
            hits++;
            // The mask removes the sign bit, so 0 and -0 count as equal, while a difference in any
            // other bit fails the test.
            Assert.Equal(BitConverter.SingleToInt32Bits(enterTheirs) & int.MaxValue, BitConverter.SingleToInt32Bits(enterMine) & int.MaxValue);
        }
        // Guards against the test passing on misses alone, where no distance is ever compared.
        Assert.True(hits > 2000, $"only {hits} rays met their box");
    }
}
