/*
 * Sends usage hits through one shared WebAnalyticsTracker. The first instance to be created claims
 * the static instance, survives scene loads and listens for SceneLoaded; a later one destroys its
 * own object. OnFirstRun settles the client id, builds the tracker, applies the stored opt-out and
 * only then sends the app view and, if due, the device facts. Until that has run gua is null, so
 * the screen and event calls do nothing.
 */
using System.Globalization;
using System.Runtime.InteropServices;
using RampRider.Engine;
using RampRider.Engine.Input;
using RampRider.Engine.Plugins;

namespace RampRider.Game;

/// <summary>
/// The older generation's web-analytics wrapper: one tracker for the whole run, an app view at start, a screen
/// hit for every newly loaded scene, and the device's facts once per install. Reports to the publisher's server.
/// </summary>
public sealed class Analytics : Component
{
    public string trackingID = "";
    public string appName = "";
    public string appVersion = "0.0.1";
    public string newLevelAnalyticsEventPrefix = "mylevel-";
    public bool useHTTPS;
    /// <summary>
    /// Name of the last scene seen by OnSceneLoaded, kept to recognise a reload.
    /// </summary>
    public string sceneName = "";
    /// <summary>Where hits go: the publisher server's collect address (a setting).</summary>
    public string collectUrl = "";

    public static WebAnalyticsTracker? gua;
    public static Analytics? instance;

    public const string ClientIdKey = "legacyAnalyticsClientId";
    public const string OptOutKey = "legacyAnalyticsOptOut";
    public const string SystemInfoKey = "legacyAnalyticsSystemInfoAt";
    public const string SystemInfoCategory = "SystemInfo_since_v001";

    static Analytics() => ClassState.ResetWhenEngineEnds(static () => { gua = null; instance = null; });

    protected override void OnCreated()
    {
        // A scene that carries this component again must not add a second listener, so the
        // duplicate leaves before subscribing or claiming the static.
        if (instance != null && instance != this && !instance.IsDestroyed)
        {
            SceneObject.Destroy(SceneObject);
            return;
        }
        instance = this;
        SceneObject.KeepAcrossLoads();
        GameRuntime.Current.Scenes.SceneLoaded += OnSceneLoaded;
    }

    protected override void OnDestroyed()
    {
        // A duplicate also ends up here, and it must leave the surviving instance's subscription
        // and tracker alone.
        if (instance != this) return;
        GameRuntime.Current.Scenes.SceneLoaded -= OnSceneLoaded;
        instance = null;
        gua = null;
    }

    protected override void OnFirstRun()
    {
        // Keeps a duplicate from replacing the tracker if it still gets a first run.
        if (instance != this) return;
        var clientId = Prefs.GetString(ClientIdKey, "");
        // A missing or short id is replaced and stored, so later starts report under the same id;
        // NewClientId gives 16 characters, which pass this test.
        if (clientId.Length < 8)
        {
            clientId = NewClientId();
            Prefs.SetString(ClientIdKey, clientId);
        }
        gua = new WebAnalyticsTracker(collectUrl, trackingID, clientId, appName, appVersion);
        // The stored choice has to be applied before the first hit below. Without the key the
        // tracker keeps its own default.
        if (Prefs.HasKey(OptOutKey)) gua.Disabled = Prefs.GetInt(OptOutKey) == 1;
        if (gua.Disabled) return;
        var resolution = GameInput.ScreenWidth.ToString(CultureInfo.InvariantCulture) + "x" + GameInput.ScreenHeight.ToString(CultureInfo.InvariantCulture);
        gua.AppView(newLevelAnalyticsEventPrefix + GameRuntime.Current.Scenes.Active.Name, resolution, resolution, GameInput.SystemLanguage);
        // While the network is unreachable the key stays unset, so a later start tries again.
        if (PluginRegistry.Current.Platform.Reachability != NetworkReachability.NotReachable && !Prefs.HasKey(SystemInfoKey)) SendSystemInfo();
    }

    private static long SecondsSince1970() =>
        (long)(PluginRegistry.Current.Platform.LocalClock().ToUniversalTime() - DateTime.UnixEpoch).TotalSeconds;

    /// <summary>Seconds since 1970 as 8 upper-case hex digits, then a random number as 8 lower-case hex digits.</summary>
    public static string NewClientId()
    {
        long seconds = SecondsSince1970();
        // The upper half of the seconds is folded into the lower, and the process id is mixed in
        // so that two processes started in the same second get different seeds.
        var random = new Random(unchecked((int)(seconds ^ (seconds >> 32)) ^ Environment.ProcessId));
        // The seconds are cut to 32 bits and padded: 255 becomes "000000FF". The random part is
        // padded the same way, so the id is 16 characters long.
        return ((uint)seconds).ToString("X8", CultureInfo.InvariantCulture) + random.Next(0, int.MaxValue).ToString("x8", CultureInfo.InvariantCulture);
    }

    private void SendSystemInfo()
    {
        var tracker = gua!;
        // Bytes to whole mebibytes, rounded down.
        long memoryMb = GC.GetGCMemoryInfo().TotalAvailableMemoryBytes / (1024 * 1024);
        const long graphicsMb = 0; // the engine does not learn the graphics memory
        tracker.Event(SystemInfoCategory, "ScreenDPI", "96", 96);
        tracker.Event(SystemInfoCategory, "operatingSystem", RuntimeInformation.OSDescription, null);
        tracker.Event(SystemInfoCategory, "processorType", RuntimeInformation.ProcessArchitecture.ToString(), null);
        tracker.Event(SystemInfoCategory, "processorCount", Environment.ProcessorCount.ToString(CultureInfo.InvariantCulture), Environment.ProcessorCount);
        // The label is rounded down to a multiple of 128 by integer division, while the value
        // stays exact: 8100 gives 8100 / 128 = 63, so label "8064" and value 8100.
        tracker.Event(SystemInfoCategory, "systemMemorySize", (memoryMb / 128 * 128).ToString(CultureInfo.InvariantCulture), memoryMb);
        tracker.Event(SystemInfoCategory, "graphicsMemorySize", (graphicsMb / 16 * 16).ToString(CultureInfo.InvariantCulture), graphicsMb);
        tracker.Event(SystemInfoCategory, "graphicsDeviceName", "desktop renderer", null);
        tracker.Event(SystemInfoCategory, "graphicsDeviceVendor", "unknown", null);
        tracker.Event(SystemInfoCategory, "graphicsDeviceID", "0", null);
        tracker.Event(SystemInfoCategory, "graphicsDeviceVendorID", "0", null);
        tracker.Event(SystemInfoCategory, "graphicsDeviceVersion", "unknown", null);
        tracker.Event(SystemInfoCategory, "deviceModel", RuntimeInformation.OSArchitecture + " desktop", null);
        // Written after the events, as the mark that stops OnFirstRun from sending them again; the
        // check looks at the key's presence, not at the time stored.
        Prefs.SetString(SystemInfoKey, SecondsSince1970().ToString(CultureInfo.InvariantCulture));
    }

    private void OnSceneLoaded(Scene scene)
    {
        // Loading the same scene again, as a level restart does, counts as no new screen.
        if (scene.Name == sceneName) return;
        sceneName = scene.Name;
        gua?.Screen(newLevelAnalyticsEventPrefix + scene.Name);
    }

    public void changeScreen(string newScreenName) => gua?.Screen(newScreenName);

    public void LogEvent(string category, string action, string label, long value) => gua?.Event(category, action, label, value);

    public void setPlayerPref_disableAnalyticsByUserOptOut(bool analyticsDisabled)
    {
        // Takes effect at once when the tracker exists; otherwise OnFirstRun picks up the value
        // stored below.
        if (gua != null) gua.Disabled = analyticsDisabled;
        Prefs.SetInt(OptOutKey, analyticsDisabled ? 1 : 0);
        Prefs.Save();
    }
}
