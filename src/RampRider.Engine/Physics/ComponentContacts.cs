using RampRider.Engine.Physics;

namespace RampRider.Engine;

// Contact calls, delivered by the physics world after each physics step (see PhysicsWorld): once per pair of
// colliders, to the components of the collider's object and of the object owning its rigid body. A trigger also
// reports other triggers when one of the two moves (is on a rigid body); two static colliders never report.
public abstract partial class Component
{
    /// <summary>First step in which one of this object's colliders touches another. The argument is reused: copy what you keep.</summary>
    protected internal virtual void OnCollisionEnter(Collision collision) { }

    /// <summary>Every later step while the touch lasts (not while both bodies sleep). The argument is reused.</summary>
    protected internal virtual void OnCollisionStay(Collision collision) { }

    /// <summary>First step after the touch ended. The argument is reused; it carries no contact points.</summary>
    protected internal virtual void OnCollisionExit(Collision collision) { }

    /// <summary>First step in which a trigger collider and another collider overlap; called on both sides with the other collider.</summary>
    protected internal virtual void OnTriggerEnter(Collider other) { }

    /// <summary>Every later step while the overlap lasts.</summary>
    protected internal virtual void OnTriggerStay(Collider other) { }

    /// <summary>First step after the overlap ended (not sent when either collider was disabled or destroyed).</summary>
    protected internal virtual void OnTriggerExit(Collider other) { }
}
