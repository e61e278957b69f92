namespace RampRider.Engine.Physics;

/// <summary>The spring of a wheel's suspension.</summary>
public struct SuspensionSpring
{
    public SuspensionSpring(float spring, float damper, float targetPosition)
    {
        Spring = spring;
        Damper = damper;
        TargetPosition = targetPosition;
    }

    /// <summary>Stiffness in newtons per metre of compression.</summary>
    public float Spring;

    /// <summary>Damping in newton-seconds per metre.</summary>
    public float Damper;

    /// <summary>Rest point along the travel: 0 fully extended, 1 fully compressed.</summary>
    public float TargetPosition;

    public static SuspensionSpring Default => new(35000f, 4500f, 0.5f);
}
