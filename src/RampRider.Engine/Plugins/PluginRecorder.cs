namespace RampRider.Engine.Plugins;

/// <summary>
/// Test double for a plug-in class: records every call with its arguments (objects and statics alike)
/// and answers with what the test sets per method. Unset methods return null.
/// </summary>
public sealed class PluginRecorder
{
    private readonly List<PluginCall> _calls = new();
    private readonly Dictionary<string, Func<object?[], object?>> _answers = new(StringComparer.Ordinal);

    internal PluginRecorder(string className)
    {
        ClassName = className;
        Statics = new Target(this, true);
    }

    public string ClassName { get; }
    public PluginContext Context { get; internal set; } = null!;
    internal IPlugin Statics { get; }

    public IReadOnlyList<PluginCall> Calls
    {
        get { lock (_calls) return _calls.ToArray(); }
    }

    /// <summary>The recorded calls of one method, in order.</summary>
    public IReadOnlyList<PluginCall> CallsOf(string method) => Calls.Where(c => c.Method == method).ToArray();

    public int Count(string method) => Calls.Count(c => c.Method == method);

    public void Clear()
    {
        lock (_calls) _calls.Clear();
    }

    /// <summary>Makes <paramref name="method"/> return <paramref name="value"/>.</summary>
    public PluginRecorder Returns(string method, object? value) => Answers(method, _ => value);

    /// <summary>Makes <paramref name="method"/> run <paramref name="answer"/>; it may throw to act out a failing call.</summary>
    public PluginRecorder Answers(string method, Func<object?[], object?> answer)
    {
        lock (_answers) _answers[method] = answer;
        return this;
    }

    /// <summary>Acts out a message the plug-in sends back (delivered at the next frame).</summary>
    public void SendAnswer(string objectName, string operation, string argument) => Context.Answer(objectName, operation, argument);

    internal IPlugin NewObject() => new Target(this, false);

    private object? Record(string method, object?[] args, bool isStatic)
    {
        lock (_calls) _calls.Add(new PluginCall(ClassName, method, args.ToArray(), isStatic));
        Func<object?[], object?>? answer;
        lock (_answers) _answers.TryGetValue(method, out answer);
        return answer?.Invoke(args);
    }

    private sealed class Target(PluginRecorder owner, bool isStatic) : IPlugin, IPluginConstructor
    {
        public object? Invoke(string method, object?[] args) => owner.Record(method, args, isStatic);
        public void Construct(object?[] args) => owner.Record(".ctor", args, false);
    }
}
