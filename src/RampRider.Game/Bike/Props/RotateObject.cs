using System.Numerics;
using RampRider.Engine;
using RampRider.Engine.Tweens;

namespace RampRider.Game;

/// <summary>
/// Spins its object about one of its own axes, or swings it like a pendulum about its starting angle. The spin
/// speed is given in degrees per frame at 60 frames per second and applied per second of game time, so a prop
/// turns as fast at 30 or 144 frames per second as at 60.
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
    private bool _swinging;

    public Vector3 AxisVector => axis switch
    {
        RotationAxis.X => Vector3.UnitX,
        RotationAxis.Y => Vector3.UnitY,
        _ => Vector3.UnitZ,
    };

    protected override void OnEnabled()
    {
        if (r_type != Typee.Pendulum || _swinging) return;
        _swinging = true;
        _rest = Transform.LocalRotation;
        SetSwing(-pendulum_dist);
        Tween.Value(SceneObject, -pendulum_dist, pendulum_dist, SetSwing)
            .SetDuration(pendumum_time).SetEase(Ease.SineInOut).SetLoop(LoopType.PingPong);
    }

    /// <summary>Turns the prop to <paramref name="degrees"/> from its rest angle, about its own axis.</summary>
    private void SetSwing(float degrees) =>
        Transform.LocalRotation = _rest * Quaternion.CreateFromAxisAngle(AxisVector, degrees * MathX.Deg2Rad);

    protected override void OnFrame()
    {
        if (r_type != Typee.Rotation || speed == 0f) return;
        Transform.Rotate(AxisVector, speed * ReferenceFrameRate * Time.FrameSeconds);
    }
}
