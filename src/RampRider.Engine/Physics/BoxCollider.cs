/*
 * Turns a local centre and edge lengths into one Jitter box; each setter calls Changed, which
 * marks the shape for rebuilding before the next step or query.
 */
using System.Numerics;
using Jitter2.Collision.Shapes;

namespace RampRider.Engine.Physics;

/// <summary>A box of <see cref="Size"/> (full edge lengths) centred on <see cref="Center"/>.</summary>
public sealed class BoxCollider : Collider
{
    private Vector3 _center;
    private Vector3 _size = Vector3.One;

    public Vector3 Center { get => _center; set { _center = value; Changed(); } }
    public Vector3 Size { get => _size; set { _size = value; Changed(); } }

    internal override string? Validate()
    {
        // The negated test also rejects NaN edges, and the sum turns non-finite when an edge is
        // infinite.
        if (!(_size.X > 0 && _size.Y > 0 && _size.Z > 0) || !float.IsFinite(_size.X + _size.Y + _size.Z))
            return $"box size {_size} must be above zero on every axis";
        return null;
    }

    internal override bool TryGetPlacement(out Vector3 center, out Quaternion axis)
    {
        center = _center;
        axis = Quaternion.Identity;
        return true;
    }

    internal override void CreateShapes(List<RigidBodyShape> into, Vector3 position, Quaternion rotation, Vector3 scale)
    {
        // Abs keeps edges positive under a mirrored scale: size 2 at scale -3 gives 6.
        var s = Vector3.Abs(_size * scale);
        into.Add(Place(new BoxShape(s.X, s.Y, s.Z), _center, Quaternion.Identity, position, rotation, scale));
    }
}
