using System.Collections;
using System.Reflection;
using RampRider.Engine;

namespace RampRider.TestSupport;

/// <summary>
/// What an ended engine must not leave behind: a component of its own held in a class-level field of a loaded
/// assembly built on the engine (a singleton, a list of observers, a handler bound to a component). Only the
/// running engine's components may be held there.
/// </summary>
public static class EngineLeftovers
{
    private static readonly object Gate = new();
    private static readonly Dictionary<Assembly, FieldInfo[]> Fields = new();

    /// <summary>Each leftover, as "Type.field holds ...".</summary>
    public static List<string> Find()
    {
        var found = new List<string>();
        var running = GameRuntime.CurrentOrNull;
        foreach (var field in WatchedFields())
        {
            object? value;
            try { value = field.GetValue(null); }
            catch (TargetInvocationException) { continue; } // a type whose class constructor failed holds nothing
            var what = Describe(value, running);
            if (what != null) found.Add($"{field.DeclaringType!.FullName}.{field.Name} holds {what}");
        }
        return found;
    }

    private static bool Stale(Component c, GameRuntime? running) => c.SceneObject?.Runtime is not { IsDisposed: false } owner || owner != running;

    private static string? Describe(object? value, GameRuntime? running) => value switch
    {
        null => null,
        Component c => Stale(c, running) ? Of(c) : null,
        Delegate d => d.GetInvocationList().Select(x => x.Target).OfType<Component>().FirstOrDefault(c => Stale(c, running)) is { } owner ? $"a handler of {Of(owner)}" : null,
        ICollection list => list.Cast<object?>().OfType<Component>().FirstOrDefault(c => Stale(c, running)) is { } first ? $"{list.Count} entries, among them {Of(first)}" : null,
        _ => null,
    };

    private static string Of(Component c) => c.SceneObject?.Runtime is { } r
        ? $"{c} of {(r.IsDisposed ? "an ended" : "another running")} engine"
        : $"{c} made without an engine";

    /// <summary>Empties the fields that hold leftovers (after a failure has been reported).</summary>
    public static void Clear()
    {
        var running = GameRuntime.CurrentOrNull;
        foreach (var field in WatchedFields())
        {
            try
            {
                var value = field.GetValue(null);
                if (Describe(value, running) == null) continue;
                if (value is IList list && !list.IsReadOnly) list.Clear();
                else if (!field.IsInitOnly) field.SetValue(null, null);
            }
            catch (Exception ex) when (ex is TargetInvocationException or FieldAccessException or ArgumentException) { }
        }
    }

    private static IEnumerable<FieldInfo> WatchedFields()
    {
        var engine = typeof(GameRuntime).Assembly;
        var engineName = engine.GetName().Name;
        foreach (var assembly in AppDomain.CurrentDomain.GetAssemblies())
        {
            if (assembly.IsDynamic) continue;
            if (assembly != engine && !assembly.GetReferencedAssemblies().Any(r => r.Name == engineName)) continue;
            FieldInfo[]? fields;
            lock (Gate)
            {
                if (!Fields.TryGetValue(assembly, out fields))
                {
                    fields = FieldsOf(assembly);
                    Fields[assembly] = fields;
                }
            }
            foreach (var f in fields) yield return f;
        }
    }

    /// <summary>Class-level fields whose type can hold a component: a component type, a delegate, or a collection of components.</summary>
    private static FieldInfo[] FieldsOf(Assembly assembly)
    {
        Type[] types;
        try { types = assembly.GetTypes(); }
        catch (ReflectionTypeLoadException ex) { types = ex.Types.Where(t => t != null).ToArray()!; }
        var list = new List<FieldInfo>();
        foreach (var t in types)
        {
            if (t.ContainsGenericParameters) continue;
            foreach (var f in t.GetFields(BindingFlags.Static | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly))
            {
                if (f.IsLiteral) continue;
                var ft = f.FieldType;
                bool watched = typeof(Component).IsAssignableFrom(ft)
                    || typeof(Delegate).IsAssignableFrom(ft)
                    || (typeof(ICollection).IsAssignableFrom(ft) && ft.IsGenericType && ft.GetGenericArguments().Any(a => typeof(Component).IsAssignableFrom(a)));
                if (watched) list.Add(f);
            }
        }
        return list.ToArray();
    }
}

/// <summary>
/// Around every test of an assembly that carries it: no class-level field holds a component of an engine other
/// than the running one, so no test leans on (or breaks) the next one through state an ended engine should have
/// cleared. An engine a test class owns ends after the test, so the check also runs before the next test.
/// </summary>
[AttributeUsage(AttributeTargets.Assembly | AttributeTargets.Class | AttributeTargets.Method)]
public sealed class EnginesLeaveNothingBehindAttribute : Xunit.Sdk.BeforeAfterTestAttribute
{
    private static string _previous = "the start of the run";

    public override void Before(MethodInfo methodUnderTest)
    {
        var previous = _previous;
        _previous = Name(methodUnderTest);
        Check($"Left behind by {previous} (or its class)");
    }

    public override void After(MethodInfo methodUnderTest) => Check($"Left behind by {Name(methodUnderTest)}");

    private static string Name(MethodInfo m) => $"{m.DeclaringType?.Name}.{m.Name}";

    private static void Check(string when)
    {
        var found = EngineLeftovers.Find();
        if (found.Count == 0) return;
        // Clear what was found, so one faulty test fails itself rather than every test after it.
        EngineLeftovers.Clear();
        Assert.Fail($"{when}: " + string.Join("; ", found));
    }
}
