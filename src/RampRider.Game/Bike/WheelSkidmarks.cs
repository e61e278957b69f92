using System.Numerics;
using RampRider.Engine;
using RampRider.Engine.Physics;

namespace RampRider.Game;

/// <summary>
/// The skid-mark emitter on one wheel collider's object. While the tyre slides (sideways slip above
/// <see cref="startSlipValue"/>, or a locked wheel's forward slip above it) it lays one section per physics
/// step into the scene's <see cref="Skidmarks"/>, darker the harder it slides; below the threshold, in the
/// air or when disabled, the open strip ends.
/// </summary>
public sealed class WheelSkidmarks : Component
{
    /// <summary>The topmost object above the wheel (the bike).</summary>
    public SceneObject? skidCaller;
    /// <summary>Sideways slip below which the wheel is not skidding.</summary>
    public float startSlipValue = 0.4f;
    public Skidmarks? skidmarks;
    /// <summary>Serial number of this wheel's latest section; -1 while no strip is open.</summary>
    public int lastSkidmark = -1;
    public WheelCollider? wheel_col;

    /// <summary>Slip, above the threshold, that gives a fully dark mark.</summary>
    private const float FullMarkSlip = 0.6f;

    private bool _initialised;
    private Vector3 _lastPoint;

    protected override void OnEnabled()
    {
        if (_initialised) return;
        _initialised = true;
        skidCaller = Transform.Root.SceneObject;
        wheel_col = GetComponent<WheelCollider>();
        skidmarks = SceneObject.FindComponent<Skidmarks>();
        if (skidmarks == null) Log.Info("No skidmarks object found. Skidmarks will not be drawn");
    }

    protected override void OnDisabled() => lastSkidmark = -1;

    protected override void OnPhysicsStep()
    {
        if (wheel_col == null || !wheel_col.GetGroundHit(out var hit))
        {
            lastSkidmark = -1;
            return;
        }
        float sideways = MathF.Abs(hit.SidewaysSlip);
        // A locked or spinning wheel slides forwards; it marks the road as a sideways slide does.
        float forward = MathF.Abs(hit.ForwardSlip);
        float slide = MathF.Max(sideways, forward);
        if (sideways <= startSlipValue && forward <= startSlipValue)
        {
            lastSkidmark = -1;
            return;
        }
        if (skidmarks == null) return;
        // At a crawl successive sections would pile up on one spot; wait until the wheel has moved.
        if (lastSkidmark != -1 && Vector3.DistanceSquared(hit.Point, _lastPoint) < skidmarks.minDistance * skidmarks.minDistance) return;
        float intensity = Math.Clamp((slide - startSlipValue) / FullMarkSlip, 0.15f, 1f);
        lastSkidmark = skidmarks.AddSkidMark(hit.Point, hit.Normal, intensity, lastSkidmark);
        _lastPoint = hit.Point;
    }
}
