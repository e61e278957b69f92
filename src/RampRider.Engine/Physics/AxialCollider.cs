using System.Numerics;

namespace RampRider.Engine.Physics;

/// <summary>
/// A round collider along one local axis (a capsule or a cylinder): centre, radius, height and axis, with the
/// placement and scaling rules they share.
/// </summary>
public abstract class AxialCollider : Collider
{
    private Vector3 _center;
    private float _radius = 0.5f;
    private float _height;
    private ShapeAxis _direction = ShapeAxis.Y;

    protected AxialCollider(float height) => _height = height;

    public Vector3 Center { get => _center; set { _center = value; Changed(); } }
    public float Radius { get => _radius; set { _radius = value; Changed(); } }
    public float Height { get => _height; set { _height = value; Changed(); } }
    public ShapeAxis Direction { get => _direction; set { _direction = value; Changed(); } }

    internal override bool TryGetPlacement(out Vector3 center, out Quaternion axis)
    {
        center = _center;
        axis = AxisRotation(_direction);
        return true;
    }

    /// <summary>Turns the primitive's own y axis onto the chosen local axis.</summary>
    internal static Quaternion AxisRotation(ShapeAxis axis) => axis switch
    {
        ShapeAxis.X => Quaternion.CreateFromAxisAngle(Vector3.UnitZ, -MathF.PI / 2f),
        ShapeAxis.Z => Quaternion.CreateFromAxisAngle(Vector3.UnitX, MathF.PI / 2f),
        _ => Quaternion.Identity,
    };

    /// <summary>The object's scale along the axis and across it (the larger of the two other axes).</summary>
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
