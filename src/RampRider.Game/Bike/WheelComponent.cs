using System.Numerics;
using RampRider.Engine;
using RampRider.Engine.Physics;

namespace RampRider.Game;

/// <summary>One wheel of a bike as the controller drives it, built by <see cref="BikeControl.SetWheelComponent"/>.</summary>
public sealed class WheelComponent
{
    /// <summary>The visible wheel (spins).</summary>
    public SceneObject wheel = null!;
    /// <summary>The visible axle (moves with the suspension); the wheel is its child.</summary>
    public SceneObject axle = null!;
    public WheelCollider collider = null!;
    /// <summary>The axle's local position at creation.</summary>
    public Vector3 startPos;
    /// <summary>Spin angle of the visible wheel in degrees.</summary>
    public float rotation;
    public float maxSteer;
    /// <summary>Driven wheel.</summary>
    public bool drive;
    /// <summary>Local height of the collider object at creation.</summary>
    public float pos_y;
}
