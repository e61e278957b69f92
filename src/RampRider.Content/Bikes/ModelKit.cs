using System.Numerics;
using RampRider.Engine;
using RampRider.Engine.Rendering;

namespace RampRider.Content.Bikes;

/// <summary>Small helpers that put flat-shaded primitives into a hierarchy; shared by the bikes and the test track.</summary>
public sealed class ModelKit
{
    private readonly Dictionary<Color, Material> _materials = new();

    public Mesh Cube { get; } = Primitives.Cube();
    public Mesh Cylinder { get; } = Primitives.Cylinder(14);
    public Mesh Sphere { get; } = Primitives.Sphere(10);

    public Material Paint(Color color)
    {
        if (!_materials.TryGetValue(color, out var m))
        {
            m = new Material(color, "paint");
            _materials[color] = m;
        }
        return m;
    }

    public Material Glow(Color color, float strength = 1f) => new(color, "glow") { Emission = color * strength };

    public static SceneObject Empty(Transform parent, string name, Vector3 localPosition, Quaternion? localRotation = null)
    {
        var o = new SceneObject(name, parent);
        o.Transform.SetLocalPositionAndRotation(localPosition, localRotation ?? Quaternion.Identity);
        return o;
    }

    /// <summary>A box part from its centre and full size.</summary>
    public SceneObject Box(Transform parent, string name, Vector3 centre, Vector3 size, Color color, Quaternion? rotation = null) =>
        Shape(parent, name, Cube, Paint(color), centre, size, rotation);

    public SceneObject Box(Transform parent, string name, Vector3 centre, Vector3 size, Material material, Quaternion? rotation = null) =>
        Shape(parent, name, Cube, material, centre, size, rotation);

    /// <summary>A cylinder about the local y axis (diameter, length, diameter).</summary>
    public SceneObject Tube(Transform parent, string name, Vector3 centre, float diameter, float length, Color color, Quaternion? rotation = null) =>
        Shape(parent, name, Cylinder, Paint(color), centre, new Vector3(diameter, length, diameter), rotation);

    /// <summary>A cylinder from one point to another.</summary>
    public SceneObject TubeBetween(Transform parent, string name, Vector3 from, Vector3 to, float diameter, Color color)
    {
        var d = to - from;
        float len = d.Length();
        var rot = len > 1e-6f ? FromTo(Vector3.UnitY, d / len) : Quaternion.Identity;
        return Shape(parent, name, Cylinder, Paint(color), (from + to) * 0.5f, new Vector3(diameter, len, diameter), rot);
    }

    public SceneObject Ball(Transform parent, string name, Vector3 centre, float diameter, Color color) =>
        Shape(parent, name, Sphere, Paint(color), centre, new Vector3(diameter), null);

    public static SceneObject Shape(Transform parent, string name, Mesh mesh, Material material, Vector3 centre, Vector3 scale, Quaternion? rotation)
    {
        var o = new SceneObject(name, parent);
        o.Transform.SetLocalPositionAndRotation(centre, rotation ?? Quaternion.Identity);
        o.Transform.LocalScale = scale;
        o.AddComponent<MeshRenderer>().Set(mesh, material);
        return o;
    }

    /// <summary>The shortest rotation turning unit vector <paramref name="a"/> onto unit vector <paramref name="b"/>.</summary>
    public static Quaternion FromTo(Vector3 a, Vector3 b)
    {
        float dot = Vector3.Dot(a, b);
        if (dot > 0.99999f) return Quaternion.Identity;
        if (dot < -0.99999f)
        {
            var axis = Vector3.Cross(a, Vector3.UnitX);
            if (axis.LengthSquared() < 1e-6f) axis = Vector3.Cross(a, Vector3.UnitZ);
            return Quaternion.CreateFromAxisAngle(Vector3.Normalize(axis), MathF.PI);
        }
        var c = Vector3.Cross(a, b);
        return Quaternion.Normalize(new Quaternion(c, 1f + dot));
    }
}
