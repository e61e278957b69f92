/*
 * Sends in-app events to the attribution plug-in, each as a name with a map of string values. The
 * first run passes the key and package identifier before it calls start, and destruction releases
 * the plug-in. Events without values go through the same map call.
 */
using RampRider.Engine;
using RampRider.Engine.Plugins;

namespace RampRider.Game;

/// <summary>The install-attribution sink: started with the developer key when it first runs, then sent in-app events with value maps.</summary>
public sealed class AttributionHandler : Component
{
    public const string PluginClassName = "com.quillon.attribution.Attribution";

    public static AttributionHandler? Instance;

    /// <summary>The attribution service's developer key.</summary>
    public string AttributionID = "";

    private readonly ReportingPlugin _plugin = new(PluginClassName);

    protected override void OnCreated() => Instance = this;

    protected override void OnFirstRun()
    {
        _plugin.Call("initialize", AttributionID ?? "", PluginRegistry.Current.Platform.PackageIdentifier);
        _plugin.Call("start");
    }

    protected override void OnDestroyed()
    {
        _plugin.Release();
        if (Instance == this) Instance = null;
    }

    /// <summary>
    /// The name doubles as the map's key, so "Menu_Page" sends "Menu_Page" = "Quillon"; a null name
    /// becomes "", as a dictionary rejects null keys.
    /// </summary>
    public void LogEvent(string eventName) =>
        trackEvent(eventName, new Dictionary<string, string>(StringComparer.Ordinal) { [eventName ?? ""] = "Quillon" });

    public void trackEvent(string eventName, Dictionary<string, string> eventValues) =>
        _plugin.Call("trackEvent", eventName ?? "", (IReadOnlyDictionary<string, string>)eventValues);
}
