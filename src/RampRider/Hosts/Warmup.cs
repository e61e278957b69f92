using System.Reflection;
using System.Runtime.CompilerServices;
using RampRider.Engine;

namespace RampRider.Host;

/// <summary>
/// Compiles the game's code on a background thread while start-up runs, so the first frames of a ride run
/// compiled code instead of waiting for the compiler on the main thread. What cannot be prepared ahead (generic
/// code, say) is compiled when first used, as before. Measured in docs/performance.md.
/// </summary>
internal static class Warmup
{
    public static void Start(IEnumerable<Assembly> assemblies) => _ = Task.Run(() =>
    {
        var watch = System.Diagnostics.Stopwatch.StartNew();
        int prepared = 0;
        foreach (var assembly in assemblies)
        {
            Type[] types;
            try { types = assembly.GetTypes(); }
            catch (ReflectionTypeLoadException ex) { types = ex.Types.Where(t => t != null).ToArray()!; }
            foreach (var type in types)
            {
                if (type.IsGenericTypeDefinition || type.IsInterface) continue;
                foreach (var m in type.GetMethods(BindingFlags.DeclaredOnly | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.Instance | BindingFlags.Static))
                {
                    if (m.IsAbstract || m.ContainsGenericParameters || m.GetMethodBody() == null) continue;
                    try { RuntimeHelpers.PrepareMethod(m.MethodHandle); prepared++; }
                    catch (Exception ex) when (ex is ArgumentException or BadImageFormatException or TypeLoadException or MissingMethodException or InvalidOperationException or NotSupportedException) { }
                }
                foreach (var c in type.GetConstructors(BindingFlags.DeclaredOnly | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.Instance))
                {
                    if (c.GetMethodBody() == null) continue;
                    try { RuntimeHelpers.PrepareMethod(c.MethodHandle); prepared++; }
                    catch (Exception ex) when (ex is ArgumentException or BadImageFormatException or TypeLoadException or MissingMethodException or InvalidOperationException or NotSupportedException) { }
                }
            }
        }
        Log.Debug($"Warm-up: {prepared} methods prepared in {watch.ElapsedMilliseconds} ms.");
    });
}
