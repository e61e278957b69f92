namespace RampRider.Engine.Physics;

/// <summary>Surface of a collider. Where two meet, the friction is the mean and the bounciness the larger.</summary>
public sealed class PhysicsMaterial
{
    public PhysicsMaterial() { }

    public PhysicsMaterial(float friction, float bounciness)
    {
        Friction = friction;
        Bounciness = bounciness;
    }

    /// <summary>Coulomb friction coefficient, 0 or more.</summary>
    public float Friction { get; set; } = 0.6f;

    /// <summary>
    /// How much of a tyre's grip this surface allows: 1 for a dry road, less on a slippery one. A wheel collider
    /// scales both its friction curves by the factor of the ground under it; other contacts use <see cref="Friction"/>.
    /// Negative values count as 0.
    /// </summary>
    public float TyreGrip { get; set; } = 1f;

    /// <summary>Restitution, 0 (no bounce) to 1.</summary>
    public float Bounciness { get; set; }

    public static PhysicsMaterial Default { get; } = new();
}
