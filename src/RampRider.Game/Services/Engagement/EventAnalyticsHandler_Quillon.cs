/*
 * Forwards event names, with or without a level, to the analytics plug-in through a wrapper that
 * is released when the component is destroyed.
 */
using RampRider.Engine;

namespace RampRider.Game;

/// <summary>The analytics sink: each event goes to the analytics plug-in.</summary>
public sealed class EventAnalyticsHandler_Quillon : Component
{
    public const string PluginClassName = "com.quillon.analytics.EventAnalytics";

    public static EventAnalyticsHandler_Quillon? Instance;

    private readonly ReportingPlugin _plugin = new(PluginClassName);

    protected override void OnCreated() => Instance = this;

    protected override void OnDestroyed()
    {
        _plugin.Release();
        if (Instance == this) Instance = null;
    }

    public void LogEvent(string eventName) => _plugin.Call("logEvent", eventName ?? "");

    /// <summary>
    /// The level travels as a separate integer argument, unlike the attribution handler's map of
    /// strings.
    /// </summary>
    public void LogEvent(string eventName, int levelNo) => _plugin.Call("logEvent", eventName ?? "", levelNo);
}
