/*
 * Checks a cylinder's radius and height, and builds one scaled Jitter shape from them, which is
 * added to the caller's list.
 */
using System.Numerics;
using Jitter2.Collision.Shapes;

namespace RampRider.Engine.Physics;

/// <summary>A cylinder centred on <see cref="AxialCollider.Center"/> along <see cref="AxialCollider.Direction"/>, <see cref="AxialCollider.Height"/> long.</summary>
public sealed class CylinderCollider : AxialCollider
{
    public CylinderCollider() : base(1f) { }

    internal override string? Validate()
    {
        // NaN and infinity are refused too, as well as zero and negatives.
        if (!(Radius > 0) || !float.IsFinite(Radius)) return $"cylinder radius {Radius} must be above zero";
        if (!(Height > 0) || !float.IsFinite(Height)) return $"cylinder height {Height} must be above zero";
        return null;
    }

    internal override void CreateShapes(List<RigidBodyShape> into, Vector3 position, Quaternion rotation, Vector3 scale)
    {
        var (axisScale, radialScale) = AxisScales(Direction, scale);
        // Scale goes into the dimensions: height 2 with axis scale 3 gives length 6, while one
        // shared radial factor keeps the section round.
        var prim = new CylinderShape(Height * axisScale, Radius * radialScale);
        into.Add(Place(prim, Center, AxisRotation(Direction), position, rotation, scale));
    }
}
