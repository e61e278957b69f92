using System.Numerics;
using Jitter2.Collision.Shapes;

namespace RampRider.Engine.Physics;

/// <summary>A cylinder centred on <see cref="Center"/> along <see cref="Direction"/>, <see cref="Height"/> long.</summary>
public sealed class CylinderCollider : Collider
{
    private Vector3 _center;
    private float _radius = 0.5f;
    private float _height = 1f;
    private ShapeAxis _direction = ShapeAxis.Y;

    public Vector3 Center { get => _center; set { _center = value; Changed(); } }
    public float Radius { get => _radius; set { _radius = value; Changed(); } }
    public float Height { get => _height; set { _height = value; Changed(); } }
    public ShapeAxis Direction { get => _direction; set { _direction = value; Changed(); } }

    internal override string? Validate()
    {
        if (!(_radius > 0) || !float.IsFinite(_radius)) return $"cylinder radius {_radius} must be above zero";
        if (!(_height > 0) || !float.IsFinite(_height)) return $"cylinder height {_height} must be above zero";
        return null;
    }

    internal override bool TryGetPlacement(out Vector3 center, out Quaternion axis)
    {
        center = _center;
        axis = CapsuleCollider.AxisRotation(_direction);
        return true;
    }

    internal override void CreateShapes(List<RigidBodyShape> into, Vector3 position, Quaternion rotation, Vector3 scale)
    {
        var (axisScale, radialScale) = CapsuleCollider.AxisScales(_direction, scale);
        var prim = new CylinderShape(_height * axisScale, _radius * radialScale);
        into.Add(Place(prim, _center, CapsuleCollider.AxisRotation(_direction), position, rotation, scale));
    }
}
