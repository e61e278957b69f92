/*
 * Keeps a list of pending calls and runs the due ones from Tick, comparing each due time with the
 * runtime's game seconds. Cancelling only marks an entry; Tick later drops marked entries from the
 * list and keeps them for Add to fill again.
 */
namespace RampRider.Engine;

/// <summary>Delayed and repeated calls of a component's parameterless operation, by name, on game time.</summary>
public sealed class DelayedCallScheduler
{
    private sealed class Entry
    {
        public Component Target = null!;
        public string Operation = "";
        public double Due;
        /// <summary>
        /// Zero or below means a single call; CallLater passes -1.
        /// </summary>
        public float Period;
        public bool Cancelled;
    }

    private readonly GameRuntime _runtime;
    private readonly List<Entry> _entries = new();
    // Finished entries are used again: a component that calls itself back every few seconds allocates nothing.
    private readonly Stack<Entry> _spare = new();

    internal DelayedCallScheduler(GameRuntime runtime) => _runtime = runtime;

    public int Count => _entries.Count(e => !e.Cancelled);

    internal void Add(Component target, string operation, float delay, float period)
    {
        if (target.IsDestroyed)
        {
            Log.Warning($"'{operation}' not scheduled: {target} is destroyed.");
            return;
        }
        if (Operations.Find(target.GetType(), operation, 0) == null)
        {
            Log.Error($"{target} has no operation '{operation}' to call later.");
            return;
        }
        var entry = _spare.Count > 0 ? _spare.Pop() : new Entry();
        entry.Target = target;
        entry.Operation = operation;
        // A negative delay counts as 0, so the call is due at the next Tick.
        entry.Due = _runtime.Time.GameSeconds + Math.Max(0f, delay);
        entry.Period = period;
        entry.Cancelled = false;
        _entries.Add(entry);
    }

    internal void Cancel(Component target, string? operation)
    {
        foreach (var e in _entries)
            if (e.Target == target && (operation == null || e.Operation == operation)) e.Cancelled = true;
    }

    internal void Clear()
    {
        _entries.Clear();
        _spare.Clear();
    }

    internal bool IsPending(Component target, string? operation)
    {
        foreach (var e in _entries)
            if (!e.Cancelled && e.Target == target && (operation == null || e.Operation == operation)) return true;
        return false;
    }

    internal void Tick()
    {
        double now = _runtime.Time.GameSeconds;
        // Calls added by the operations run below land past this count and wait for the next Tick.
        int count = _entries.Count;
        for (int i = 0; i < count; i++)
        {
            var e = _entries[i];
            // Catches up on missed periods, at most 16 calls per Tick; the rest stay due. With Due
            // 1.0, period 0.25 and now 1.6 it calls three times and leaves Due at 1.75.
            for (int n = 0; n < 16 && !e.Cancelled && e.Due <= now + TimeState.Tolerance; n++)
            {
                if (e.Target.IsDestroyed) { e.Cancelled = true; break; }
                // Updated before the call, so the operation can cancel its own repeat or schedule
                // itself again.
                if (e.Period > 0) e.Due += e.Period;
                else e.Cancelled = true;
                Operations.Invoke(e.Target, e.Operation, null);
            }
        }
        int kept = 0;
        for (int i = 0; i < _entries.Count; i++)
        {
            var e = _entries[i];
            // Compacts in place, keeping order; kept never passes i, so no unread entry is
            // overwritten.
            if (!e.Cancelled) { _entries[kept++] = e; continue; }
            e.Target = null!; // let the component go
            _spare.Push(e);
        }
        _entries.RemoveRange(kept, _entries.Count - kept);
    }
}
