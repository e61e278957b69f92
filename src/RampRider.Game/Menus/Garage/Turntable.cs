/*
 * Sets the starting yaw once, then adds a turn scaled by frame time, so the speed stays the same
 * at any frame rate.
 */
using System.Numerics;
using RampRider.Engine;

namespace RampRider.Game;

/// <summary>Turns a showroom turntable slowly about the vertical axis.</summary>
public sealed class Turntable : Component
{
    public float DegreesPerSecond = 18f;
    public float StartYaw = -35f;

    protected override void OnFirstRun() => Transform.LocalEulerAngles = new Vector3(0f, StartYaw, 0f);

    protected override void OnFrame() => Transform.Rotate(new Vector3(0f, DegreesPerSecond * Time.FrameSeconds, 0f));
}
