using System.Numerics;
using RampRider.Engine;

namespace RampRider.Game;

/// <summary>Turns its object to face away from a target, offset by <see cref="position"/> (mirrors, rear-facing props).</summary>
public sealed class RearLookAt : Component
{
    public SceneObject? target;
    public Vector3 position;

    protected override void OnFrame()
    {
        if (target == null) return;
        var dir = Transform.LocalPosition - target.Transform.LocalPosition + position;
        if (dir.LengthSquared() < 1e-12f) return;
        Transform.LocalRotation = MathX.LookRotation(dir, Vector3.UnitY);
    }
}
