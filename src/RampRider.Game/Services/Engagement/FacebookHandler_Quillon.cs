/*
 * Forwards page names, with or without a level, to the social plug-in's logEvent, and releases the
 * plug-in wrapper on destruction.
 */
using RampRider.Engine;

namespace RampRider.Game;

/// <summary>The social network's event sink: each event goes to its plug-in.</summary>
public sealed partial class FacebookHandler_Quillon : Component
{
    public const string PluginClassName = "com.quillon.social.AppEvents";

    public static FacebookHandler_Quillon? Instance;

    private readonly ReportingPlugin _plugin = new(PluginClassName);

    protected override void OnCreated() => Instance = this;

    protected override void OnDestroyed()
    {
        _plugin.Release();
        // Clears the reference only if it is still this component, so a later one that replaced it
        // stays reachable.
        if (Instance == this) Instance = null;
    }

    public void LogEvent(string page) => _plugin.Call("logEvent", page ?? "");

    public void LogEvent(string page, int levelNo) => _plugin.Call("logEvent", page ?? "", levelNo);
}
