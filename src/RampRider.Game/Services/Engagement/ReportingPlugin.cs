using RampRider.Engine;
using RampRider.Engine.Plugins;

namespace RampRider.Game;

/// <summary>
/// A reporting component's plug-in object, made when the component first runs. A platform without the plug-in
/// class, or a failing call, costs a log line and nothing else: reports are never worth a fault.
/// </summary>
internal sealed class ReportingPlugin(string className)
{
    private PluginHandle? _handle;
    private bool _tried;

    public string ClassName { get; } = className;

    public void Call(string method, params object?[] args)
    {
        if (!_tried)
        {
            _tried = true;
            _handle = PluginRegistry.Current.IsRegistered(ClassName) ? PluginRegistry.Current.Create(ClassName) : null;
            if (_handle == null) Log.Info($"---- No '{ClassName}' plug-in on this platform; its reports are not sent.");
        }
        if (_handle == null) return;
        try
        {
            _handle.Call(method, args);
        }
        catch (PluginException ex)
        {
            Log.Error($"Report call '{method}' failed: {ex.Message}");
        }
    }

    public void Release()
    {
        _handle?.Dispose();
        _handle = null;
    }
}
