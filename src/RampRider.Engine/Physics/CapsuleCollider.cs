using System.Numerics;
using Jitter2.Collision.Shapes;

namespace RampRider.Engine.Physics;

/// <summary>
/// A capsule centred on <see cref="Center"/> along <see cref="Direction"/>: <see cref="Height"/> is the full length
/// with both caps, so a height below twice the radius makes a sphere.
/// </summary>
public sealed class CapsuleCollider : Collider
{
    private Vector3 _center;
    private float _radius = 0.5f;
    private float _height = 2f;
    private ShapeAxis _direction = ShapeAxis.Y;

    public Vector3 Center { get => _center; set { _center = value; Changed(); } }
    public float Radius { get => _radius; set { _radius = value; Changed(); } }
    public float Height { get => _height; set { _height = value; Changed(); } }
    public ShapeAxis Direction { get => _direction; set { _direction = value; Changed(); } }

    internal override string? Validate()
    {
        if (!(_radius > 0) || !float.IsFinite(_radius)) return $"capsule radius {_radius} must be above zero";
        if (!(_height >= 0) || !float.IsFinite(_height)) return $"capsule height {_height} must be zero or more";
        return null;
    }

    internal override bool TryGetPlacement(out Vector3 center, out Quaternion axis)
    {
        center = _center;
        axis = AxisRotation(_direction);
        return true;
    }

    internal override void CreateShapes(List<RigidBodyShape> into, Vector3 position, Quaternion rotation, Vector3 scale)
    {
        var (axisScale, radialScale) = AxisScales(_direction, scale);
        float r = _radius * radialScale;
        float length = MathF.Max(0f, _height * axisScale - 2f * r);
        RigidBodyShape prim = length > 1e-5f ? new CapsuleShape(r, length) : new SphereShape(r);
        into.Add(Place(prim, _center, AxisRotation(_direction), position, rotation, scale));
    }

    /// <summary>Turns the primitive's own y axis onto the chosen local axis.</summary>
    internal static Quaternion AxisRotation(ShapeAxis axis) => axis switch
    {
        ShapeAxis.X => Quaternion.CreateFromAxisAngle(Vector3.UnitZ, -MathF.PI / 2f),
        ShapeAxis.Z => Quaternion.CreateFromAxisAngle(Vector3.UnitX, MathF.PI / 2f),
        _ => Quaternion.Identity,
    };

    internal static (float Axis, float Radial) AxisScales(ShapeAxis axis, Vector3 scale)
    {
        var s = Vector3.Abs(scale);
        return axis switch
        {
            ShapeAxis.X => (s.X, MathF.Max(s.Y, s.Z)),
            ShapeAxis.Z => (s.Z, MathF.Max(s.X, s.Y)),
            _ => (s.Y, MathF.Max(s.X, s.Z)),
        };
    }
}
