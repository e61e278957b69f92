using System.Numerics;
using RampRider.Engine;
using RampRider.Engine.Tweens;

namespace RampRider.Game;

/// <summary>
/// Spins its object about one of its own axes, or swings it like a pendulum about its starting angle. The spin
/// speed is given in degrees per frame at 60 frames per second and applied per second of game time, so a prop
/// turns as fast at 30 or 144 frames per second as at 60. The angle is a function of the prop's own step clock,
/// set in every physics step before the physics moves, so the bike meets the same angle at any frame rate; frames
/// draw it at their own moment in between.
/// </summary>
public sealed class RotateObject : Component
{
    public enum Typee { Rotation = 0, Pendulum = 1 }
    public enum RotationAxis { X = 0, Y = 1, Z = 2 }

    /// <summary>The frame rate at which <see cref="speed"/> is degrees per frame.</summary>
    public const float ReferenceFrameRate = 60f;

    public Typee r_type = Typee.Rotation;
    public RotationAxis axis = RotationAxis.Z;
    /// <summary>Half the swing, in degrees.</summary>
    public float pendulum_dist = 1f;
    /// <summary>Seconds per swing (one way).</summary>
    public float pendumum_time = 1f;
    /// <summary>Degrees per frame at 60 frames per second.</summary>
    public float speed;

    private Quaternion _rest = Quaternion.Identity;
    private PropClock _clock;
    private bool _started;

    public Vector3 AxisVector => axis switch
    {
        RotationAxis.X => Vector3.UnitX,
        RotationAxis.Y => Vector3.UnitY,
        _ => Vector3.UnitZ,
    };

    protected override void OnEnabled()
    {
        if (_started) return;
        _started = true;
        _rest = Transform.LocalRotation;
        if (r_type == Typee.Pendulum) Pose(0.0);
    }

    protected override void OnPhysicsStep()
    {
        if (!_started || !Moves) return;
        _clock.Step();
        Pose(_clock.StepSeconds);
    }

    protected override void OnFrame()
    {
        if (_started && Moves) Pose(_clock.FrameSeconds);
    }

    private bool Moves => r_type == Typee.Pendulum || speed != 0f;

    /// <summary>The angle from the rest angle, in degrees, <paramref name="seconds"/> after the prop started.</summary>
    public double AngleAt(double seconds)
    {
        if (r_type == Typee.Pendulum)
        {
            float e = Easing.Evaluate(Ease.SineInOut, PropClock.Progress(seconds, pendumum_time, LoopType.PingPong));
            return -pendulum_dist + 2f * pendulum_dist * e;
        }
        // Whole turns left out before the angle becomes a float: an hour in, the angle is as exact as at the start.
        return speed * ReferenceFrameRate * seconds % 360.0;
    }

    private void Pose(double seconds) =>
        Transform.LocalRotation = _rest * Quaternion.CreateFromAxisAngle(AxisVector, (float)AngleAt(seconds) * MathX.Deg2Rad);
}
