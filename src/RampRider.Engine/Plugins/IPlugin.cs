namespace RampRider.Engine.Plugins;

/// <summary>
/// One object of a plug-in class: methods are called by name with boxed arguments, as a native
/// bridge calls into a platform library. An unknown method or an argument of the wrong kind throws
/// <see cref="PluginException"/>.
/// </summary>
public interface IPlugin
{
    object? Invoke(string method, object?[] args);
}
