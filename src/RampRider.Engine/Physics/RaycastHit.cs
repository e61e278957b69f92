using System.Numerics;

namespace RampRider.Engine.Physics;

/// <summary>Where a ray met a collider.</summary>
public struct RaycastHit
{
    /// <summary>World position of the hit.</summary>
    public Vector3 Point;

    /// <summary>Surface normal at the hit; zero when the ray started inside the collider.</summary>
    public Vector3 Normal;

    /// <summary>Distance from the ray's origin along its (unit) direction.</summary>
    public float Distance;

    /// <summary>The collider hit.</summary>
    public Collider Collider;

    /// <summary>The collider's scene object.</summary>
    public readonly SceneObject SceneObject => Collider.SceneObject;

    /// <summary>The rigid body the collider belongs to, or null for a static collider.</summary>
    public readonly RigidBody? Body => Collider.AttachedBody;

    /// <summary>The hit object's tag.</summary>
    public readonly string Tag => Collider.SceneObject.Tag;

    public readonly Transform Transform => Collider.SceneObject.Transform;
}
