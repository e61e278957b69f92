using System.Numerics;

namespace RampRider.Engine.Tweens;

/// <summary>
/// Jolts a transform property around its value at the start and puts it back at the end: a shake is
/// random and dies away; a punch kicks out along the amount and wobbles back (the punch curve; the ease
/// setting is not used by either). The axes with a zero amount are left alone.
/// </summary>
public sealed class ShakeTween : Tween
{
    private readonly TweenSystem _system;
    private Vector3 _base;

    internal ShakeTween(TweenSystem system, SceneObject target, TransformProperty property, TweenSpace space, Vector3 amount, bool punch)
        : base(target)
    {
        _system = system;
        Target = target.Transform;
        Property = property;
        Space = property == TransformProperty.Scale ? TweenSpace.Local : space;
        Amount = amount;
        IsPunch = punch;
        Axes = (amount.X != 0 ? TweenAxes.X : 0) | (amount.Y != 0 ? TweenAxes.Y : 0) | (amount.Z != 0 ? TweenAxes.Z : 0);
    }

    public Transform Target { get; }
    public TransformProperty Property { get; }
    public TweenSpace Space { get; }
    public Vector3 Amount { get; }
    public bool IsPunch { get; }
    public TweenAxes Axes { get; }

    /// <summary>The value the property is jolted around and returns to.</summary>
    public Vector3 Base => _base;

    protected override void Begin()
    {
        // A second shake during a first must not take the first one's jolted value as its rest value,
        // or repeated button presses would leave the button off its size.
        _base = _system.FindShakeBase(this, out var shared) ? shared : TransformAccess.Read(Target, Property, Space);
    }

    protected override void Apply(float progress)
    {
        Vector3 offset;
        if (IsDone) offset = Vector3.Zero;
        else if (IsPunch) offset = Amount * Easing.Evaluate(Ease.Punch, progress);
        else
        {
            float fade = 1f - progress;
            offset = new Vector3(_system.NextSigned() * Amount.X, _system.NextSigned() * Amount.Y, _system.NextSigned() * Amount.Z) * fade;
        }
        if (Axes != TweenAxes.None) TransformAccess.Write(Target, Property, Space, Axes, _base + offset);
    }
}
