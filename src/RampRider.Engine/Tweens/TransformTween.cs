using System.Numerics;

namespace RampRider.Engine.Tweens;

/// <summary>Moves, rotates or scales an object from its value at the start to a target (or by an amount), on chosen axes.</summary>
public sealed class TransformTween : Tween
{
    private readonly Vector3 _value;
    private readonly bool _relative;
    private Vector3 _from, _to;
    private bool _hasFrom;

    internal TransformTween(SceneObject target, TransformProperty property, TweenSpace space, TweenAxes axes, Vector3 value, bool relative)
        : base(target)
    {
        Target = target.Transform;
        Property = property;
        Space = property == TransformProperty.Scale ? TweenSpace.Local : space;
        Axes = axes;
        _value = value;
        _relative = relative;
    }

    public Transform Target { get; }
    public TransformProperty Property { get; }
    public TweenSpace Space { get; }
    public TweenAxes Axes { get; }

    /// <summary>The value at the start of the tween (read when the delay ended, or given).</summary>
    public Vector3 StartValue => _from;

    /// <summary>The value at the end.</summary>
    public Vector3 EndValue => _to;

    /// <summary>Starts from <paramref name="from"/> instead of the value when the delay ends.</summary>
    internal void SetFrom(Vector3 from)
    {
        _from = from;
        _hasFrom = true;
    }

    protected override void Begin()
    {
        if (!_hasFrom) _from = TransformAccess.Read(Target, Property, Space);
        if (_relative) _to = _from + _value;
        else if (Property == TransformProperty.Rotation)
            // Angles go the short way round, as a turn to 350 from 10 is a turn of -20.
            _to = new Vector3(
                _from.X + MathX.DeltaAngle(_from.X, _value.X),
                _from.Y + MathX.DeltaAngle(_from.Y, _value.Y),
                _from.Z + MathX.DeltaAngle(_from.Z, _value.Z));
        else _to = _value;
    }

    protected override void Apply(float progress)
    {
        float e = Eased(progress);
        TransformAccess.Write(Target, Property, Space, Axes, _from + (_to - _from) * e);
    }
}
