using System.Numerics;

namespace RampRider.Engine.Tests;

public class TransformTests
{
    private static void Near(Vector3 expected, Vector3 actual, float tolerance = 1e-4f) =>
        Assert.True(Vector3.Distance(expected, actual) < tolerance, $"expected {expected}, got {actual}");

    [Theory]
    // Euler angles (degrees), a local direction, where it points in the world (y up, x right, z forward)
    [InlineData(0, 90, 0, 0, 0, 1, 1, 0, 0)] // turning right by 90 about y: forward becomes right
    [InlineData(0, -90, 0, 0, 0, 1, -1, 0, 0)]
    [InlineData(90, 0, 0, 0, 0, 1, 0, -1, 0)] // pitching by 90 about x: forward points down
    [InlineData(0, 0, 90, 1, 0, 0, 0, 1, 0)] // leaning by 90 about z: right points up
    [InlineData(90, 90, 0, 0, 0, 1, 0, -1, 0)] // x before y: pitched down, then turning about the world y changes nothing
    [InlineData(0, 90, 90, 1, 0, 0, 0, 1, 0)] // z before y: leaned up, then the turn leaves up alone
    [InlineData(90, 0, 90, 1, 0, 0, 0, 0, 1)] // z, then x: right leans to up, then pitches to forward
    public void Euler_angles_apply_z_then_x_then_y_about_fixed_axes(float x, float y, float z, float lx, float ly, float lz, float wx, float wy, float wz)
    {
        var q = MathX.Euler(x, y, z);
        Near(new Vector3(wx, wy, wz), Vector3.Transform(new Vector3(lx, ly, lz), q));
    }

    [Theory]
    [InlineData(10, 20, 30)]
    [InlineData(350, 180, 5)]
    [InlineData(80, 270, 359)]
    [InlineData(0, 0, 0)]
    public void Euler_angles_read_back_as_they_were_set(float x, float y, float z)
    {
        var back = MathX.ToEuler(MathX.Euler(x, y, z));
        var again = MathX.Euler(back);
        Assert.True(MathF.Abs(Quaternion.Dot(MathX.Euler(x, y, z), again)) > 0.99999f);
        Near(new Vector3(x, y, z), back, 1e-2f);
    }

    [Fact]
    public void A_child_follows_its_parent_and_can_be_placed_in_world_space()
    {
        using var e = new TestEngine();
        SceneObject? parent = null, child = null;
        e.LoadScene(_ =>
        {
            parent = new SceneObject("parent");
            child = new SceneObject("child", parent.Transform);
        });
        parent!.Transform.Position = new Vector3(1, 2, 3);
        parent.Transform.EulerAngles = new Vector3(0, 90, 0);
        parent.Transform.LocalScale = new Vector3(2, 2, 2);
        child!.Transform.LocalPosition = new Vector3(1, 0, 0);
        Near(new Vector3(1, 2, 1), child.Transform.Position);
        Near(Vector3.Transform(new Vector3(1, 0, 0), child.Transform.LocalToWorld), child.Transform.TransformPoint(new Vector3(1, 0, 0)));
        Near(new Vector3(1, 0, 0), child.Transform.Forward); // the parent's turn to the right

        int version = child.Transform.Version;
        parent.Transform.Position = new Vector3(0, 0, 0);
        Assert.True(child.Transform.Version > version, "a parent's move changes its children too");
        Near(new Vector3(0, 0, -2), child.Transform.Position);

        child.Transform.Position = new Vector3(5, 5, 5);
        Near(new Vector3(5, 5, 5), child.Transform.Position);
        Near(new Vector3(-2.5f, 2.5f, 2.5f), child.Transform.LocalPosition);

        // Re-parenting keeps the world pose unless asked otherwise.
        var rotation = child.Transform.Rotation;
        child.Transform.SetParent(null);
        Near(new Vector3(5, 5, 5), child.Transform.Position);
        Assert.True(MathF.Abs(Quaternion.Dot(rotation, child.Transform.Rotation)) > 0.99999f);
        Near(new Vector3(2, 2, 2), child.Transform.LocalScale);
        Assert.Contains(child, e.Runtime.Scenes.Active.RootObjects);
        var grandchild = new SceneObject("grandchild", child.Transform);
        Assert.Throws<InvalidOperationException>(() => child.Transform.SetParent(grandchild.Transform));
    }
    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    public void Versions_and_world_poses_follow_every_change_in_a_tree_whatever_was_read_in_between(int seed)
    {
        // Changes that nobody reads may share a version step; a reader must still see a new version (and the right
        // world pose) after any change above or at the transform since its last read, however the changes nest.
        using var e = new TestEngine();
        var rng = new Random(seed);
        var nodes = new List<Transform>();
        e.LoadScene(_ =>
        {
            nodes.Add(new SceneObject("n0").Transform);
            for (int i = 1; i < 24; i++) nodes.Add(new SceneObject("n" + i, nodes[rng.Next(nodes.Count)]).Transform);
        });
        var seen = new Dictionary<Transform, int>();
        var changedSinceRead = new HashSet<Transform>();
        for (int op = 0; op < 3000; op++)
        {
            var t = nodes[rng.Next(nodes.Count)];
            switch (rng.Next(6))
            {
                case 0:
                case 1:
                    t.LocalPosition = new Vector3(rng.Next(-5, 6), rng.Next(-5, 6), rng.Next(-5, 6));
                    Below(t, changedSinceRead);
                    break;
                case 2:
                    t.LocalRotation = MathX.Euler(rng.Next(0, 360), rng.Next(0, 360), 0);
                    Below(t, changedSinceRead);
                    break;
                case 3:
                    int v = t.Version;
                    if (seen.TryGetValue(t, out int before))
                        Assert.Equal(changedSinceRead.Contains(t), v != before);
                    seen[t] = v;
                    changedSinceRead.Remove(t);
                    break;
                case 4:
                    Near(Expected(t), t.Position, 1e-3f);
                    break;
                default:
                    var p = nodes[rng.Next(nodes.Count)];
                    if (p.IsChildOf(t) || p == t.Parent) break;
                    t.SetParent(p, keepWorld: false);
                    Below(t, changedSinceRead);
                    break;
            }
        }

        static void Below(Transform t, HashSet<Transform> into)
        {
            into.Add(t);
            for (int i = 0; i < t.ChildCount; i++) Below(t.GetChild(i), into);
        }

        static Vector3 Expected(Transform t)
        {
            if (t.Parent == null) return t.LocalPosition;
            var q = Quaternion.Identity;
            for (var a = t.Parent; a != null; a = a.Parent) q = a.LocalRotation * q;
            return Expected(t.Parent) + Vector3.Transform(t.LocalPosition, q);
        }
    }
}
