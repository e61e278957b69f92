namespace RampRider.Engine.Plugins;

/// <summary>A call into a plug-in failed: unknown class or method, wrong arguments, or the plug-in's own failure.</summary>
public sealed class PluginException : Exception
{
    public PluginException(string message) : base(message) { }
    public PluginException(string message, Exception inner) : base(message, inner) { }
    public PluginException() { }
}
