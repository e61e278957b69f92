using System.Numerics;
using Jitter2.Collision.Shapes;

namespace RampRider.Engine.Physics;

/// <summary>
/// A capsule centred on <see cref="AxialCollider.Center"/> along <see cref="AxialCollider.Direction"/>:
/// <see cref="AxialCollider.Height"/> is the full length with both caps, so a height below twice the radius makes a sphere.
/// </summary>
public sealed class CapsuleCollider : AxialCollider
{
    public CapsuleCollider() : base(2f) { }

    internal override string? Validate()
    {
        if (!(Radius > 0) || !float.IsFinite(Radius)) return $"capsule radius {Radius} must be above zero";
        if (!(Height >= 0) || !float.IsFinite(Height)) return $"capsule height {Height} must be zero or more";
        return null;
    }

    internal override void CreateShapes(List<RigidBodyShape> into, Vector3 position, Quaternion rotation, Vector3 scale)
    {
        var (axisScale, radialScale) = AxisScales(Direction, scale);
        float r = Radius * radialScale;
        float length = MathF.Max(0f, Height * axisScale - 2f * r);
        RigidBodyShape prim = length > 1e-5f ? new CapsuleShape(r, length) : new SphereShape(r);
        into.Add(Place(prim, Center, AxisRotation(Direction), position, rotation, scale));
    }
}
