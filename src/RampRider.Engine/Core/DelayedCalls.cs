using System.Reflection;

namespace RampRider.Engine;

/// <summary>Delayed and repeated calls of a component's parameterless operation, by name, on game time.</summary>
public sealed class DelayedCallScheduler
{
    private sealed class Entry
    {
        public required Component Target;
        public required string Operation;
        public double Due;
        public float Period;
        public bool Cancelled;
    }

    private readonly GameRuntime _runtime;
    private readonly List<Entry> _entries = new();

    internal DelayedCallScheduler(GameRuntime runtime) => _runtime = runtime;

    public int Count => _entries.Count(e => !e.Cancelled);

    internal void Add(Component target, string operation, float delay, float period)
    {
        if (Operations.Find(target.GetType(), operation, 0) == null)
        {
            Log.Error($"{target} has no operation '{operation}' to call later.");
            return;
        }
        _entries.Add(new Entry { Target = target, Operation = operation, Due = _runtime.Time.GameSeconds + Math.Max(0f, delay), Period = period });
    }

    internal void Cancel(Component target, string? operation)
    {
        foreach (var e in _entries)
            if (e.Target == target && (operation == null || e.Operation == operation)) e.Cancelled = true;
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
        int count = _entries.Count;
        for (int i = 0; i < count; i++)
        {
            var e = _entries[i];
            for (int n = 0; n < 16 && !e.Cancelled && e.Due <= now; n++)
            {
                if (e.Target.IsDestroyed) { e.Cancelled = true; break; }
                if (e.Period > 0) e.Due += e.Period;
                else e.Cancelled = true;
                Operations.Invoke(e.Target, e.Operation, null);
            }
        }
        _entries.RemoveAll(static e => e.Cancelled);
    }
}

/// <summary>Finds and calls operations by name (cached per type), for delayed calls and messages.</summary>
internal static class Operations
{
    private static readonly Dictionary<(Type, string, int), MethodInfo?> Cache = new();
    private static readonly object Gate = new();

    /// <summary>A method named <paramref name="name"/> with no parameters (arity 0) or one string parameter (arity 1).</summary>
    public static MethodInfo? Find(Type type, string name, int arity)
    {
        lock (Gate)
        {
            if (Cache.TryGetValue((type, name, arity), out var m)) return m;
            m = null;
            for (var t = type; t != null && t != typeof(object) && m == null; t = t.BaseType)
            {
                foreach (var candidate in t.GetMethods(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly))
                {
                    if (candidate.Name != name || candidate.IsGenericMethodDefinition) continue;
                    var ps = candidate.GetParameters();
                    if (arity == 0 && ps.Length == 0) { m = candidate; break; }
                    if (arity == 1 && ps.Length == 1 && ps[0].ParameterType == typeof(string)) { m = candidate; break; }
                }
            }
            Cache[(type, name, arity)] = m;
            return m;
        }
    }

    public static bool Invoke(Component target, string name, string? argument)
    {
        MethodInfo? m = argument == null ? Find(target.GetType(), name, 0) : Find(target.GetType(), name, 1) ?? Find(target.GetType(), name, 0);
        if (m == null) return false;
        try
        {
            var result = m.Invoke(target, m.GetParameters().Length == 1 ? new object?[] { argument } : null);
            // An operation written as a routine (returning an iterator) is started as one.
            if (result is System.Collections.IEnumerator routine && !target.IsDestroyed && target.SceneObject.ActiveInHierarchy)
                target.StartRoutine(routine);
        }
        catch (TargetInvocationException ex)
        {
            Log.Error($"'{name}' on {target} failed: {ex.InnerException}");
        }
        return true;
    }
}

/// <summary>Messages by operation name with one string argument.</summary>
public static class Messages
{
    /// <summary>Runs <paramref name="operation"/> on every component of <paramref name="target"/> that has it; returns how many ran.</summary>
    public static int Send(SceneObject target, string operation, string argument)
    {
        int ran = 0;
        var comps = target.Components;
        for (int i = 0; i < comps.Count; i++)
        {
            var c = comps[i];
            if (c.IsDestroyed) continue;
            if (Operations.Invoke(c, operation, argument ?? "")) ran++;
        }
        return ran;
    }
}
