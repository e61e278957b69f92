/*
 * Supplies a sphere to the collider base: setters store a value and call Changed, Validate judges
 * the radius, and CreateShapes builds the Jitter shape from the current fields.
 */
using System.Numerics;
using Jitter2.Collision.Shapes;

namespace RampRider.Engine.Physics;

/// <summary>A sphere of <see cref="Radius"/> centred on <see cref="Center"/>; it scales with the largest axis.</summary>
public sealed class SphereCollider : Collider
{
    private Vector3 _center;
    private float _radius = 0.5f;

    public Vector3 Center { get => _center; set { _center = value; Changed(); } }
    public float Radius { get => _radius; set { _radius = value; Changed(); } }

    /// <summary>
    /// The setter stores any radius, so the range is checked here; NaN fails the first comparison,
    /// infinity the second.
    /// </summary>
    internal override string? Validate() =>
        _radius > 0 && float.IsFinite(_radius) ? null : $"sphere radius {_radius} must be above zero";

    internal override bool TryGetPlacement(out Vector3 center, out Quaternion axis)
    {
        center = _center;
        axis = Quaternion.Identity;
        return true;
    }

    internal override void CreateShapes(List<RigidBodyShape> into, Vector3 position, Quaternion rotation, Vector3 scale)
    {
        // A sphere has one radius, so a single factor scales it: 0.5 at scale (1, 2, 3) gives 1.5.
        into.Add(Place(new SphereShape(_radius * MaxAbs(scale)), _center, Quaternion.Identity, position, rotation, scale));
    }
}
