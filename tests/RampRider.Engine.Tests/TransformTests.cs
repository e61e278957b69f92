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
}
