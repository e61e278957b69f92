namespace RampRider.Engine.Tweens;

/// <summary>
/// One animation of one property over time. Make one with the static methods here (<see cref="MoveX"/>,
/// <see cref="ScaleTo"/>, <see cref="Value(SceneObject?, float, float, Action{float})"/> and the rest), then
/// adjust it with the setters before the next frame: they return the tween, so calls chain.
/// <para>
/// Defaults: 1 s, no delay, <see cref="Tweens.Ease.ExpoOut"/>, no loop, game time (it stops while the
/// time scale is 0). The start value is read when the delay ends, unless the tween was given one.
/// Tweens advance once per frame, after the routines and delayed calls; a tween made during a frame
/// starts counting with the next one. When several tweens drive the same property of the same object,
/// each frame the one that became active last wins. A tween dies with the object it belongs to and keeps
/// running while that object is inactive.
/// </para>
/// </summary>
public abstract partial class Tween : IWaitable
{
    private Action? _onComplete;
    private Component? _completeTarget;
    private string? _completeOperation;
    private string? _completeArgument;
    private float _delayLeft;
    private bool _reversed;

    protected Tween(SceneObject? owner)
    {
        Owner = owner;
    }

    /// <summary>Unique within the running engine; <see cref="StopId"/> stops by it.</summary>
    public int Id { get; internal set; }

    /// <summary>An optional name; <see cref="StopNamed"/> stops every tween with it.</summary>
    public string? Name { get; private set; }

    /// <summary>The object the tween animates or belongs to; null for an engine-wide value tween.</summary>
    public SceneObject? Owner { get; }

    public float Duration { get; private set; } = 1f;
    public float Delay { get; private set; }
    public Ease Ease { get; private set; } = Ease.ExpoOut;
    public LoopType LoopType { get; private set; } = LoopType.None;

    /// <summary>Passes to play with a loop type; -1 plays for ever. A ping-pong there and back is two passes.</summary>
    public int Loops { get; private set; } = -1;

    /// <summary>Runs on unscaled time: goes on while the time scale is 0.</summary>
    public bool UsesRealTime { get; private set; }

    /// <summary>Past its delay and moving.</summary>
    public bool IsActive { get; private set; }

    /// <summary>Finished, stopped, or dead with its object.</summary>
    public bool IsDone { get; private set; }

    /// <summary>Seconds into the current pass.</summary>
    public float Elapsed { get; private set; }

    /// <summary>Passes finished so far.</summary>
    public int PassesCompleted { get; private set; }

    internal long CreatedFrame;
    internal long ActivatedFrame;

    // ---- settings --------------------------------------------------------

    public Tween SetDuration(float seconds)
    {
        Duration = float.IsFinite(seconds) ? Math.Max(0f, seconds) : 0f;
        return this;
    }

    public Tween SetDelay(float seconds)
    {
        if (!IsActive) Delay = _delayLeft = float.IsFinite(seconds) ? Math.Max(0f, seconds) : 0f;
        return this;
    }

    public Tween SetEase(Ease ease)
    {
        Ease = ease;
        return this;
    }

    /// <summary>Repeats the tween; <paramref name="passes"/> counts every play (-1: for ever).</summary>
    public Tween SetLoop(LoopType type, int passes = -1)
    {
        LoopType = type;
        Loops = passes <= 0 ? -1 : passes;
        return this;
    }

    /// <summary>Runs on unscaled time, so the tween plays on while the game is paused.</summary>
    public Tween SetRealTime(bool realTime = true)
    {
        UsesRealTime = realTime;
        return this;
    }

    public Tween SetName(string? name)
    {
        Name = name;
        return this;
    }

    /// <summary>Called once when the tween reaches its end (after its last pass; never for an endless loop).</summary>
    public Tween OnComplete(Action action)
    {
        _onComplete += action;
        return this;
    }

    /// <summary>Calls the operation <paramref name="operation"/> of <paramref name="target"/> at the end, with the string argument if given.</summary>
    public Tween OnComplete(Component target, string operation, string? argument = null)
    {
        ArgumentNullException.ThrowIfNull(target);
        ArgumentNullException.ThrowIfNull(operation);
        if (!Operations.Exists(target.GetType(), operation))
            Log.Error($"{target} has no operation '{operation}' to call when a tween completes.");
        _completeTarget = target;
        _completeOperation = operation;
        _completeArgument = argument;
        return this;
    }

    // ---- control ----------------------------------------------------------

    /// <summary>Stops where it is, without the completion actions.</summary>
    public void Stop() => IsDone = true;

    /// <summary>Jumps to the end of the last pass (the start again for a ping-pong of even passes) and runs the completion actions.</summary>
    public void Complete()
    {
        if (IsDone) return;
        if (!IsActive) Activate(0f);
        bool endReversed = LoopType == LoopType.PingPong && Loops > 0 && Loops % 2 == 0;
        Finish(endReversed ? 0f : 1f);
    }

    // ---- what each kind of tween does -------------------------------------

    /// <summary>Reads the start value(s); called when the delay is over.</summary>
    protected abstract void Begin();

    /// <summary>Sets the property for <paramref name="progress"/> through the pass (0 to 1, before easing).</summary>
    protected abstract void Apply(float progress);

    /// <summary>The ease curve at <paramref name="progress"/>.</summary>
    protected float Eased(float progress) => Easing.Evaluate(Ease, progress);

    /// <summary>Frame seconds that drive the tween.</summary>
    internal float PickDelta(float gameSeconds, float realSeconds) => UsesRealTime ? realSeconds : gameSeconds;

    /// <summary>Counts down the delay; true when it is over (then <paramref name="leftover"/> holds the time past it).</summary>
    internal bool CountDown(float dt, out float leftover)
    {
        _delayLeft -= dt;
        leftover = 0f;
        if (_delayLeft > Tolerance) return false;
        leftover = Math.Max(0f, -_delayLeft);
        return true;
    }

    internal void Activate(float leftover)
    {
        IsActive = true;
        Begin();
        Elapsed = leftover;
    }

    /// <summary>Advances by <paramref name="dt"/> and applies; completes at the end of the last pass.</summary>
    internal void Advance(float dt)
    {
        if (IsDone) return;
        // A duration within the tolerance is none at all (and would let a loop spin without end).
        if (Duration <= Tolerance)
        {
            Complete();
            return;
        }
        Elapsed += dt;
        for (int guard = 0; Elapsed >= Duration - Tolerance && guard < 256; guard++)
        {
            bool last = LoopType == LoopType.None || (Loops > 0 && PassesCompleted + 1 >= Loops);
            if (last)
            {
                PassesCompleted++;
                Finish(_reversed ? 0f : 1f);
                return;
            }
            PassesCompleted++;
            Elapsed = Math.Max(0f, Elapsed - Duration);
            if (LoopType == LoopType.PingPong) _reversed = !_reversed;
            // A stall far longer than the duration lands in the right pass without looping through each.
            if (Elapsed > Duration * 64f) Elapsed %= Duration;
        }
        float p = Elapsed / Duration;
        Apply(_reversed ? 1f - p : p);
    }

    private void Finish(float progress)
    {
        // Done before the last apply, so a shake knows to come to rest.
        IsDone = true;
        Apply(progress);
        if (_onComplete != null)
        {
            try { _onComplete(); }
            catch (Exception ex) { Log.Error($"Completion of {this} failed: {ex}"); }
        }
        if (_completeTarget != null && _completeOperation != null && !_completeTarget.IsDestroyed)
            Operations.Invoke(_completeTarget, _completeOperation, _completeArgument);
    }

    /// <summary>Marks the tween dead without applying anything (its object is gone).</summary>
    internal void Kill() => IsDone = true;

    private const float Tolerance = 1e-5f;

    public override string ToString() => $"{GetType().Name} #{Id}{(Name != null ? " '" + Name + "'" : "")} on '{Owner?.Name ?? "engine"}'";
}
