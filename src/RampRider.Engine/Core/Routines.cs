using System.Collections;

namespace RampRider.Engine;

/// <summary>Anything a routine can wait for: a web request, a background scene load, another routine.</summary>
public interface IWaitable
{
    bool IsDone { get; }
}

/// <summary>What a routine yields. Yielding null waits one frame; yielding an <see cref="IEnumerator"/> runs it as a nested routine.</summary>
public abstract class Wait
{
    public static readonly Wait OneFrame = new WaitFrame();

    // Waits are immutable, so the same duration is handed out again: a routine that waits in a loop
    // (a dispatcher pass every 0.01 s, a blinking light) then allocates nothing per wait. A slot taken by
    // another duration is simply replaced; a race between threads costs at most one allocation.
    private static readonly WaitSeconds?[] SecondsCache = new WaitSeconds?[64];
    private static readonly WaitRealSeconds?[] RealSecondsCache = new WaitRealSeconds?[64];

    /// <summary>Waits this many seconds of game time (stops while the time scale is 0).</summary>
    public static Wait Seconds(float seconds)
    {
        int slot = Slot(seconds);
        var hit = SecondsCache[slot];
        if (hit != null && hit.Duration.Equals(seconds)) return hit;
        return SecondsCache[slot] = new WaitSeconds(seconds);
    }

    /// <summary>Waits this many unscaled seconds (goes on while paused).</summary>
    public static Wait RealSeconds(float seconds)
    {
        int slot = Slot(seconds);
        var hit = RealSecondsCache[slot];
        if (hit != null && hit.Duration.Equals(seconds)) return hit;
        return RealSecondsCache[slot] = new WaitRealSeconds(seconds);
    }

    private static int Slot(float seconds)
    {
        uint bits = BitConverter.SingleToUInt32Bits(seconds);
        return (int)((bits * 2654435769u) >> 26);
    }

    public static Wait Until(Func<bool> condition) => new WaitUntil(condition);

    public static Wait While(Func<bool> condition) => new WaitUntil(() => !condition());

    public static Wait For(IWaitable request) => new WaitFor(request);

    internal sealed class WaitFrame : Wait { }
    internal sealed class WaitSeconds(float s) : Wait { public readonly float Duration = s; }
    internal sealed class WaitRealSeconds(float s) : Wait { public readonly float Duration = s; }
    internal sealed class WaitUntil(Func<bool> c) : Wait { public readonly Func<bool> Condition = c; }
    internal sealed class WaitFor(IWaitable r) : Wait { public readonly IWaitable Request = r; }
}

/// <summary>A running routine: an iterator resumed on later frames.</summary>
public sealed class Routine : IWaitable
{
    private readonly Stack<IEnumerator> _stack = new();
    internal readonly Component? Owner;
    internal double WakeGame = double.NegativeInfinity;
    internal double WakeUnscaled = double.NegativeInfinity;
    internal Func<bool>? Until;
    internal IWaitable? Awaited;
    internal long StartedFrame;

    internal Routine(Component? owner, IEnumerator body)
    {
        Owner = owner;
        _stack.Push(body);
    }

    public bool IsDone { get; private set; }

    public void Stop()
    {
        IsDone = true;
        _stack.Clear();
    }

    /// <summary>Runs the routine until it yields something to wait for, or ends.</summary>
    internal void Step(TimeState time)
    {
        if (IsDone) return;
        if (time.GameSeconds < WakeGame - TimeState.Tolerance || time.UnscaledSeconds < WakeUnscaled - TimeState.Tolerance) return;
        if (Until != null)
        {
            if (!Until()) return;
            Until = null;
        }
        if (Awaited != null)
        {
            if (!Awaited.IsDone) return;
            Awaited = null;
        }
        WakeGame = WakeUnscaled = double.NegativeInfinity;
        // Nested iterators finish within one step where they yield nothing to wait for.
        for (int guard = 0; guard < 10_000 && !IsDone; guard++)
        {
            if (_stack.Count == 0) { IsDone = true; return; }
            var top = _stack.Peek();
            if (!top.MoveNext())
            {
                _stack.Pop();
                if (_stack.Count == 0) { IsDone = true; return; }
                continue;
            }
            switch (top.Current)
            {
                case null:
                case Wait.WaitFrame:
                    return;
                case Wait.WaitSeconds s:
                    WakeGame = time.GameSeconds + s.Duration;
                    return;
                case Wait.WaitRealSeconds r:
                    WakeUnscaled = time.UnscaledSeconds + r.Duration;
                    return;
                case Wait.WaitUntil u:
                    if (u.Condition()) continue;
                    Until = u.Condition;
                    return;
                case Wait.WaitFor f:
                    if (f.Request.IsDone) continue;
                    Awaited = f.Request;
                    return;
                case IWaitable w:
                    if (w.IsDone) continue;
                    Awaited = w;
                    return;
                case IEnumerator nested:
                    _stack.Push(nested);
                    continue;
                default:
                    return; // any other value waits one frame
            }
        }
    }
}

/// <summary>Runs every routine once per frame, after the frame calls.</summary>
public sealed class RoutineScheduler
{
    private readonly GameRuntime _runtime;
    private readonly List<Routine> _routines = new();

    internal RoutineScheduler(GameRuntime runtime) => _runtime = runtime;

    public int Count => _routines.Count;

    /// <summary>Starts a routine owned by <paramref name="owner"/> (null: owned by the engine). Its first step runs at once.</summary>
    public Routine Start(Component? owner, IEnumerator body)
    {
        // Its first step runs now, so the frame it belongs to must not run it again; outside a frame
        // (a scene being built, a test) that is the frame already completed, and the next one resumes it.
        var r = new Routine(owner, body) { StartedFrame = _runtime.CurrentFrameIndex };
        if (owner != null && (owner.IsDestroyed || !owner.SceneObject.ActiveInHierarchy))
        {
            Log.Error($"Routine not started: {owner} is inactive or destroyed.");
            r.Stop();
            return r;
        }
        _routines.Add(r);
        Run(r);
        return r;
    }

    public void StopAll(Component owner)
    {
        foreach (var r in _routines)
            if (r.Owner == owner) r.Stop();
    }

    internal void Clear()
    {
        foreach (var r in _routines) r.Stop();
        _routines.Clear();
    }

    internal void Tick()
    {
        long frame = _runtime.Time.FrameCount;
        int count = _routines.Count;
        for (int i = 0; i < count; i++)
        {
            var r = _routines[i];
            if (r.IsDone || r.StartedFrame == frame) continue;
            Run(r);
        }
        _routines.RemoveAll(static r => r.IsDone);
    }

    private void Run(Routine r)
    {
        try
        {
            r.Step(_runtime.Time);
        }
        catch (Exception ex)
        {
            r.Stop();
            Log.Error($"Routine of {r.Owner?.ToString() ?? "the engine"} failed: {ex}");
            GameRuntime.ReportFault(ex);
        }
    }
}
