using System.Reflection;

namespace RampRider.Engine;

/// <summary>
/// Finds and calls operations by name, for delayed calls, messages and tween completions. The lookup is
/// cached per type, and calls go through a prepared invoker so a call every frame costs no garbage.
/// </summary>
internal static class Operations
{
    internal sealed class Operation(MethodInfo method, int arity)
    {
        public readonly MethodInfo Method = method;
        public readonly int Arity = arity;
        public readonly MethodInvoker Invoker = MethodInvoker.Create(method);
        public readonly bool MayReturnRoutine = typeof(System.Collections.IEnumerator).IsAssignableFrom(method.ReturnType) || method.ReturnType == typeof(object);
    }

    private static readonly Dictionary<(Type, string, int), Operation?> Cache = new();
    private static readonly object Gate = new();

    /// <summary>A method named <paramref name="name"/> with no parameters (arity 0) or one string parameter (arity 1).</summary>
    public static MethodInfo? Find(Type type, string name, int arity) => Lookup(type, name, arity)?.Method;

    internal static Operation? Lookup(Type type, string name, int arity)
    {
        lock (Gate)
        {
            if (Cache.TryGetValue((type, name, arity), out var op)) return op;
            MethodInfo? m = null;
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
            op = m == null ? null : new Operation(m, arity);
            Cache[(type, name, arity)] = op;
            return op;
        }
    }

    /// <summary>True if <paramref name="type"/> has the operation, taking one string or nothing.</summary>
    public static bool Exists(Type type, string name) => Lookup(type, name, 1) != null || Lookup(type, name, 0) != null;

    /// <summary>
    /// Calls <paramref name="name"/> on <paramref name="target"/>: with no argument the parameterless form;
    /// with one, the string form, else the parameterless one. False if there is no such operation.
    /// </summary>
    public static bool Invoke(Component target, string name, string? argument)
    {
        var type = target.GetType();
        var op = argument == null ? Lookup(type, name, 0) : Lookup(type, name, 1) ?? Lookup(type, name, 0);
        if (op == null) return false;
        try
        {
            var result = op.Arity == 1 ? op.Invoker.Invoke(target, argument) : op.Invoker.Invoke(target);
            // An operation written as a routine (returning an iterator) is started as one.
            if (op.MayReturnRoutine && result is System.Collections.IEnumerator routine && !target.IsDestroyed && target.SceneObject.ActiveInHierarchy)
                target.StartRoutine(routine);
        }
        catch (Exception ex)
        {
            Log.Error($"'{name}' on {target} failed: {(ex is TargetInvocationException { InnerException: { } inner } ? inner : ex)}");
        }
        return true;
    }
}
