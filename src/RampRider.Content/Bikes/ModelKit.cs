using System.Numerics;
using RampRider.Engine;
using RampRider.Engine.Rendering;

namespace RampRider.Content.Bikes;

/// <summary>
/// Puts flat-shaded primitives into a hierarchy; shared by the bikes and the test track. Parts added under one
/// parent are merged into a single vertex-coloured mesh on that parent when <see cref="Finish"/> runs, so a bike
/// is a handful of draws (one per moving part) instead of one per box.
/// </summary>
public sealed class ModelKit
{
    private readonly Dictionary<Transform, MeshBuilder> _batches = new();
    private readonly List<Transform> _order = new();
    private readonly Material _vertexColoured = new(Color.White, "vertex colours");

    public Mesh Cube { get; } = Primitives.Cube();
    public Mesh Cylinder { get; } = Primitives.Cylinder(14);
    public Mesh Sphere { get; } = Primitives.Sphere(10);

    /// <summary>A material of its own, for surfaces drawn as separate objects.</summary>
    public Material Paint(Color color) => new(color, "paint");

    public Material Glow(Color color, float strength = 1f) => new(color, "glow") { Emission = color * strength };

    public static SceneObject Empty(Transform parent, string name, Vector3 localPosition, Quaternion? localRotation = null)
    {
        var o = new SceneObject(name, parent);
        o.Transform.SetLocalPositionAndRotation(localPosition, localRotation ?? Quaternion.Identity);
        return o;
    }

    /// <summary>A box part from its centre and full size, merged into the parent's mesh.</summary>
    public void Box(Transform parent, string name, Vector3 centre, Vector3 size, Color color, Quaternion? rotation = null) =>
        Add(parent, Cube, color, centre, size, rotation);

    /// <summary>A glowing (emissive) box: a separate object with its own material.</summary>
    public SceneObject Box(Transform parent, string name, Vector3 centre, Vector3 size, Material material, Quaternion? rotation = null) =>
        Shape(parent, name, Cube, material, centre, size, rotation);

    /// <summary>A cylinder about the local y axis (diameter, length, diameter).</summary>
    public void Tube(Transform parent, string name, Vector3 centre, float diameter, float length, Color color, Quaternion? rotation = null) =>
        Add(parent, Cylinder, color, centre, new Vector3(diameter, length, diameter), rotation);

    /// <summary>A cylinder from one point to another.</summary>
    public void TubeBetween(Transform parent, string name, Vector3 from, Vector3 to, float diameter, Color color)
    {
        var d = to - from;
        float len = d.Length();
        var rot = len > 1e-6f ? FromTo(Vector3.UnitY, d / len) : Quaternion.Identity;
        Add(parent, Cylinder, color, (from + to) * 0.5f, new Vector3(diameter, len, diameter), rot);
    }

    public void Ball(Transform parent, string name, Vector3 centre, float diameter, Color color) =>
        Add(parent, Sphere, color, centre, new Vector3(diameter), null);

    private void Add(Transform parent, Mesh mesh, Color color, Vector3 centre, Vector3 scale, Quaternion? rotation)
    {
        if (!_batches.TryGetValue(parent, out var b))
        {
            b = new MeshBuilder();
            _batches[parent] = b;
            _order.Add(parent);
        }
        b.Transform = Matrix4x4.CreateScale(scale) * Matrix4x4.CreateFromQuaternion(rotation ?? Quaternion.Identity) * Matrix4x4.CreateTranslation(centre);
        b.AddMesh(mesh, color);
    }

    /// <summary>Gives every parent that received parts one renderer with their merged mesh.</summary>
    public void Finish()
    {
        foreach (var parent in _order)
        {
            var mesh = _batches[parent].ToMesh(parent.Name);
            var r = parent.SceneObject.GetComponent<MeshRenderer>() ?? parent.SceneObject.AddComponent<MeshRenderer>();
            r.Set(mesh, _vertexColoured);
        }
        _batches.Clear();
        _order.Clear();
    }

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
