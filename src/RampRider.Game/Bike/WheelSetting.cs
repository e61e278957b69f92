namespace RampRider.Game;

/// <summary>Wheel-collider settings shared by both wheels of a bike.</summary>
public sealed class WheelSetting
{
    public float Radius = 0.3f;
    public float Weight = 1000f;
    /// <summary>Suspension travel.</summary>
    public float Distance = 0.2f;
}
