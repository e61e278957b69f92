namespace RampRider.Engine.Plugins;

/// <summary>One recorded call: the class, the method (".ctor" for construction) and the boxed arguments.</summary>
public sealed record PluginCall(string ClassName, string Method, IReadOnlyList<object?> Args, bool IsStatic)
{
    public override string ToString() => $"{ClassName}.{Method}({string.Join(", ", Args.Select(a => a is string s ? $"\"{s}\"" : a?.ToString() ?? "null"))})";
}
