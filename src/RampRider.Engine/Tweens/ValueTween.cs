namespace RampRider.Engine.Tweens;

/// <summary>
/// Tweens a value and hands each step to a callback: from a given start, or from what a getter reads
/// when the delay ends (a widget's position, a sound's volume).
/// </summary>
public sealed class ValueTween<T> : Tween where T : struct
{
    private readonly Func<T, T, float, T> _lerp;
    private readonly Action<T> _onUpdate;
    private readonly Func<T>? _getter;
    private T _from;

    internal ValueTween(SceneObject? owner, T from, T to, Action<T> onUpdate, Func<T, T, float, T> lerp) : base(owner)
    {
        _from = from;
        EndValue = to;
        _onUpdate = onUpdate;
        _lerp = lerp;
    }

    internal ValueTween(SceneObject? owner, Func<T> getter, Action<T> setter, T to, Func<T, T, float, T> lerp) : base(owner)
    {
        _getter = getter;
        EndValue = to;
        _onUpdate = setter;
        _lerp = lerp;
    }

    public T StartValue => _from;
    public T EndValue { get; }

    /// <summary>The value handed to the callback last.</summary>
    public T Current { get; private set; }

    protected override void Begin()
    {
        if (_getter != null) _from = _getter();
    }

    protected override void Apply(float progress)
    {
        Current = _lerp(_from, EndValue, Eased(progress));
        _onUpdate(Current);
    }
}
