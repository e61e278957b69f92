using System.Numerics;
using RampRider.Engine;

namespace RampRider.Game;

/// <summary>One bike's tuning and the parts of its model the controller moves; set by the scene.</summary>
public sealed class BikeSetting
{
    /// <summary>Editor preview only; no effect in play.</summary>
    public bool showNormalGizmos;
    /// <summary>Ground surfaces known to the wheel effects.</summary>
    public HitGround[] hitGround = [];
    /// <summary>The rider's body, looked at by the camera after a crash.</summary>
    public SceneObject? bikerMan;
    /// <summary>Extra fixed camera viewpoints.</summary>
    public List<SceneObject> cameraSwitchView = new();
    /// <summary>The visible body: leans and wheelies; the rider is parented to it.</summary>
    public SceneObject? MainBody;
    /// <summary>The handlebar and fork.</summary>
    public SceneObject? bikeSteer;
    public float maxWheelie = 40f;
    public float speedWheelie = 30f;
    /// <summary>Rear-grip divisor reached in a power slide.</summary>
    public float slipBrake = 3f;
    public float springs = 35000f;
    public float dampers = 4000f;
    /// <summary>Base torque without boost.</summary>
    public float bikePower = 120f;
    /// <summary>Base torque with boost.</summary>
    public float shiftPower = 150f;
    public float brakePower = 8000f;
    /// <summary>Centre of mass while riding.</summary>
    public Vector3 shiftCentre = new(0f, -0.6f, 0f);
    /// <summary>Handlebar angle scale and steering speed scale.</summary>
    public float maxSteerAngle = 30f;
    /// <summary>Lean factor.</summary>
    public float maxTurn = 1.5f;
    public float shiftDownRPM = 1500f;
    public float shiftUpRPM = 4000f;
    public float idleRPM = 700f;
    /// <summary>Tyre friction stiffness.</summary>
    public float stiffness = 1f;
    public bool automaticGear = true;
    /// <summary>Gear ratios; index 0 is reverse (negative ratio).</summary>
    public float[] gears = [-10f, 9f, 6f, 4.5f, 3f, 2.5f];
    public float LimitBackwardSpeed = 60f;
    public float LimitForwardSpeed = 220f;
}
