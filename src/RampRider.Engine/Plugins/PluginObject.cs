/*
 * Dispatches calls by name to C# plug-in objects through reflection. Invoke asks Candidates for
 * the public methods of that name on the runtime type, then runs the first whose parameter count
 * matches and whose arguments all convert. The lookup is cached per type and name in a static
 * table shared by all instances.
 */
using System.Reflection;

namespace RampRider.Engine.Plugins;

/// <summary>
/// Base of plug-in classes written in C#: a call by name runs the public instance method of that name
/// whose parameters take the boxed arguments.
/// </summary>
public abstract class PluginObject : IPlugin
{
    private static readonly Dictionary<(Type, string), MethodInfo[]> Methods = new();
    private static readonly object Gate = new();

    /// <summary>Set by the registry when it creates the object.</summary>
    public PluginContext Context { get; internal set; } = null!;

    public virtual object? Invoke(string method, object?[] args)
    {
        foreach (var m in Candidates(GetType(), method))
        {
            var ps = m.GetParameters();
            // Counts must match exactly, so optional parameters have to be passed too: a method
            // (int a, int b = 0) is skipped for one argument.
            if (ps.Length != args.Length) continue;
            var converted = new object?[args.Length];
            bool ok = true;
            for (int i = 0; i < ps.Length && ok; i++) ok = PluginArguments.TryConvert(args[i], ps[i].ParameterType, out converted[i]);
            if (!ok) continue;
            try
            {
                return m.Invoke(this, converted);
            }
            catch (TargetInvocationException ex) when (ex.InnerException != null)
            {
                // Reflection wraps whatever the method throws; unwrapping it puts the real message
                // in the PluginException.
                throw new PluginException($"{Context?.ClassName ?? GetType().Name}.{method} failed: {ex.InnerException.Message}", ex.InnerException);
            }
        }
        throw new PluginException($"{Context?.ClassName ?? GetType().Name} has no method '{method}' taking {args.Length} argument(s) of these kinds.");
    }

    private static MethodInfo[] Candidates(Type type, string name)
    {
        lock (Gate)
        {
            if (!Methods.TryGetValue((type, name), out var found))
            {
                // Excluding the two base types keeps Invoke and the Context accessors from being
                // called by name, unless a subclass overrides them.
                found = type.GetMethods(BindingFlags.Instance | BindingFlags.Public)
                    .Where(m => m.Name == name && !m.IsGenericMethodDefinition && m.DeclaringType != typeof(PluginObject) && m.DeclaringType != typeof(object))
                    .ToArray();
                // An empty result is cached as well, so a missing name is searched once per type.
                Methods[(type, name)] = found;
            }
            return found;
        }
    }
}
