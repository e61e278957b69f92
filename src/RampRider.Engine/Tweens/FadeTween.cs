using System.Numerics;

namespace RampRider.Engine.Tweens;

/// <summary>Tweens the colour, or only the opacity, of one or more <see cref="ITweenColorTarget"/>s, each from its own start.</summary>
public sealed class FadeTween : Tween
{
    private readonly ITweenColorTarget[] _targets;
    private readonly Vector4[] _from;
    private readonly Vector4[] _to;
    private readonly bool _alphaOnly;

    /// <summary>Each target goes to its own entry of <paramref name="to"/> (only its opacity with <paramref name="alphaOnly"/>).</summary>
    internal FadeTween(SceneObject? owner, ITweenColorTarget[] targets, Vector4[] to, bool alphaOnly) : base(owner)
    {
        if (to.Length != targets.Length) throw new ArgumentException("One target colour per target.", nameof(to));
        _targets = targets;
        _from = new Vector4[targets.Length];
        _to = to;
        _alphaOnly = alphaOnly;
    }

    public IReadOnlyList<ITweenColorTarget> Targets => _targets;

    protected override void Begin()
    {
        for (int i = 0; i < _targets.Length; i++) _from[i] = _targets[i].TweenColor;
    }

    protected override void Apply(float progress)
    {
        float e = Eased(progress);
        for (int i = 0; i < _targets.Length; i++)
        {
            if (_targets[i] is Component { IsDestroyed: true }) continue;
            var from = _from[i];
            var to = _alphaOnly ? new Vector4(from.X, from.Y, from.Z, _to[i].W) : _to[i];
            // Overshooting curves must not push a colour out of range.
            _targets[i].TweenColor = Vector4.Clamp(from + (to - from) * e, Vector4.Zero, Vector4.One);
        }
    }
}
