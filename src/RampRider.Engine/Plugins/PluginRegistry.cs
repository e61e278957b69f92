namespace RampRider.Engine.Plugins;

/// <summary>
/// The plug-in classes the platform offers, by the class names callers use: create an object by class
/// name, call its methods by name, call a class's static methods. The desktop host registers real
/// implementations, tests register recorders. One registry per running engine.
/// </summary>
public sealed class PluginRegistry : EngineSystem
{
    private readonly Dictionary<string, Func<PluginContext, IPlugin>> _classes = new(StringComparer.Ordinal);
    private readonly Dictionary<string, IPlugin> _statics = new(StringComparer.Ordinal);
    private readonly object _gate = new();

    /// <summary>The registry of the running engine, added on first use.</summary>
    public static PluginRegistry Current => For(GameRuntime.Current);

    public static PluginRegistry For(GameRuntime runtime)
    {
        lock (runtime.Systems)
            return runtime.GetSystem<PluginRegistry>() ?? runtime.AddSystem(new PluginRegistry());
    }

    /// <summary>Facts the platform reports about the app and the device.</summary>
    public AppPlatform Platform { get; } = new();

    /// <summary>Registers (or replaces) a class whose objects <paramref name="factory"/> makes.</summary>
    public void Register(string className, Func<PluginContext, IPlugin> factory)
    {
        ArgumentException.ThrowIfNullOrEmpty(className);
        lock (_gate) _classes[className] = factory;
    }

    /// <summary>Registers a class of <see cref="PluginObject"/>s made with their parameterless constructor.</summary>
    public void Register<T>(string className) where T : PluginObject, new() => Register(className, _ => new T());

    /// <summary>Registers the object that answers the static methods of <paramref name="className"/>.</summary>
    public void RegisterStatics(string className, IPlugin statics)
    {
        ArgumentException.ThrowIfNullOrEmpty(className);
        lock (_gate) _statics[className] = statics;
        if (statics is PluginObject po) po.Context = new PluginContext(Runtime ?? GameRuntime.Current, this, className);
    }

    public bool IsRegistered(string className)
    {
        lock (_gate) return _classes.ContainsKey(className);
    }

    /// <summary>Creates an object of <paramref name="className"/>; null, with a log line, when there is no such class or it fails to start.</summary>
    public PluginHandle? Create(string className, params object?[] constructorArgs)
    {
        Func<PluginContext, IPlugin>? factory;
        lock (_gate) _classes.TryGetValue(className, out factory);
        if (factory == null)
        {
            Log.Error($"Plug-in class '{className}' is not available on this platform.");
            return null;
        }
        var context = new PluginContext(Runtime ?? GameRuntime.Current, this, className);
        try
        {
            var plugin = factory(context);
            if (plugin is PluginObject po) po.Context = context;
            if (plugin is IPluginConstructor ctor) ctor.Construct(constructorArgs ?? []);
            else if (constructorArgs is { Length: > 0 }) throw new PluginException($"{className} takes no constructor arguments.");
            return new PluginHandle(className, plugin);
        }
        catch (Exception ex)
        {
            Log.Error($"Plug-in class '{className}' could not be created: {ex.Message}");
            return null;
        }
    }

    /// <summary>Calls a static method; throws <see cref="PluginException"/> when the class or method is missing or fails.</summary>
    public object? CallStatic(string className, string method, params object?[] args)
    {
        IPlugin? statics;
        lock (_gate) _statics.TryGetValue(className, out statics);
        if (statics == null) throw new PluginException($"Plug-in class '{className}' has no static methods on this platform.");
        try
        {
            return statics.Invoke(method, args ?? []);
        }
        catch (PluginException)
        {
            throw;
        }
        catch (Exception ex)
        {
            throw new PluginException($"{className}.{method} failed: {ex.Message}", ex);
        }
    }

    public T? CallStatic<T>(string className, string method, params object?[] args) =>
        PluginArguments.ConvertResult<T>(CallStatic(className, method, args));

    /// <summary>Registers a recorder for <paramref name="className"/>: every object created from it, and its statics, log into the recorder.</summary>
    public PluginRecorder Record(string className)
    {
        var recorder = new PluginRecorder(className);
        Register(className, ctx =>
        {
            recorder.Context = ctx;
            return recorder.NewObject();
        });
        lock (_gate) _statics[className] = recorder.Statics;
        recorder.Context = new PluginContext(Runtime ?? GameRuntime.Current, this, className);
        return recorder;
    }
}
