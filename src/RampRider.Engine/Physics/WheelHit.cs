using System.Numerics;

namespace RampRider.Engine.Physics;

/// <summary>A wheel's contact with the ground after the last physics step.</summary>
public struct WheelHit
{
    /// <summary>World point where the tyre touches the ground.</summary>
    public Vector3 Point;

    /// <summary>Ground normal at <see cref="Point"/>.</summary>
    public Vector3 Normal;

    /// <summary>The ground's collider.</summary>
    public Collider Collider;

    /// <summary>Rolling direction on the ground (steer included).</summary>
    public Vector3 ForwardDir;

    /// <summary>Direction to the wheel's right on the ground.</summary>
    public Vector3 SidewaysDir;

    /// <summary>Suspension force in newtons.</summary>
    public float Force;

    /// <summary>Longitudinal slip ratio; negative while driving harder than the ground speed, positive while braking.</summary>
    public float ForwardSlip;

    /// <summary>Slip angle in radians, positive when the contact slides to the wheel's right.</summary>
    public float SidewaysSlip;

    public readonly SceneObject SceneObject => Collider.SceneObject;
    public readonly string Tag => Collider.SceneObject.Tag;
}
