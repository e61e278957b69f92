/*
 * Lets code that holds only a Jitter shape get back to the collider that made it, through Owner,
 * set once at construction.
 */
using Jitter2.Collision.Shapes;
using Jitter2.LinearMath;

namespace RampRider.Engine.Physics;

/// <summary>A primitive placed in its body's frame.</summary>
internal sealed class ColliderShape : TransformedShape, IColliderShape
{
    public ColliderShape(Collider owner, RigidBodyShape shape, JVector translation, JMatrix rotation)
        : base(shape, translation, rotation)
    {
        Owner = owner;
    }

    public Collider Owner { get; }
}
