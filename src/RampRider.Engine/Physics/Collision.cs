using System.Numerics;

namespace RampRider.Engine.Physics;

/// <summary>
/// A touch between two colliders as one side sees it. The physics world reuses one instance (and its
/// contact array) for every call: copy what you keep beyond the call.
/// </summary>
public sealed class Collision
{
    private ContactPoint[] _contacts = [];

    /// <summary>The other side's collider (the one this object touched).</summary>
    public Collider Collider { get; internal set; } = null!;

    /// <summary>Same as <see cref="Collider"/>: the other side's collider.</summary>
    public Collider OtherCollider => Collider;

    /// <summary>This side's collider.</summary>
    public Collider ThisCollider { get; internal set; } = null!;

    /// <summary>The other side's scene object.</summary>
    public SceneObject SceneObject => Collider.SceneObject;

    /// <summary>The other side's tag.</summary>
    public string Tag => Collider.SceneObject.Tag;

    public Transform Transform => Collider.SceneObject.Transform;

    /// <summary>The other side's rigid body, or null when it is static.</summary>
    public RigidBody? Body => Collider.AttachedBody;

    /// <summary>Contact points, normals pointing towards this side. Empty on exit.</summary>
    public ContactPoint[] Contacts => _contacts;

    /// <summary>Velocity of this side relative to the other at the first contact point (or the centres of mass).</summary>
    public Vector3 RelativeVelocity { get; internal set; }

    public int ContactCount => _contacts.Length;

    public ContactPoint GetContact(int index) => _contacts[index];

    internal void SetContacts(ContactPoint[] contacts) => _contacts = contacts;
}
