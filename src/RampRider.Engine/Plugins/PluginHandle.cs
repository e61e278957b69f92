namespace RampRider.Engine.Plugins;

/// <summary>A created plug-in object, held by the caller until it releases it.</summary>
public sealed class PluginHandle : IDisposable
{
    private readonly IPlugin _plugin;

    internal PluginHandle(string className, IPlugin plugin)
    {
        ClassName = className;
        _plugin = plugin;
    }

    public string ClassName { get; }
    public bool IsReleased { get; private set; }

    /// <summary>The object behind the handle (the desktop implementation or a test's recorder).</summary>
    public IPlugin Target => _plugin;

    /// <summary>Calls <paramref name="method"/>; throws <see cref="PluginException"/> when the call fails.</summary>
    public object? Call(string method, params object?[] args)
    {
        if (IsReleased) throw new PluginException($"{ClassName}.{method}: the object has been released.");
        try
        {
            return _plugin.Invoke(method, args ?? []);
        }
        catch (PluginException)
        {
            throw;
        }
        catch (Exception ex)
        {
            throw new PluginException($"{ClassName}.{method} failed: {ex.Message}", ex);
        }
    }

    /// <summary>Calls <paramref name="method"/> and converts its answer; a missing or odd answer gives the default.</summary>
    public T? Call<T>(string method, params object?[] args) => PluginArguments.ConvertResult<T>(Call(method, args));

    public void Dispose()
    {
        if (IsReleased) return;
        IsReleased = true;
        (_plugin as IDisposable)?.Dispose();
    }
}
