using System.Collections;
using RampRider.Engine;
using RampRider.Engine.Net;

namespace RampRider.Game;

/// <summary>
/// Loads the common and base documents once per run: from the publisher's server when the network is up,
/// else (or when a download fails) from the copies packed with the app; then points every interstitial and
/// reward-video source at the mediation network and tells the facade.
/// </summary>
public sealed class ServerDataHandler : Component
{
    /// <summary>The common document; null until loaded.</summary>
    public CommonData? CommonData;
    /// <summary>The base document; null until loaded.</summary>
    public BaseData? BaseData;
    /// <summary>True once loading has finished and the facade has been told.</summary>
    public bool isInitilized;

    public static ServerDataHandler? Instance;

    /// <summary>Base name, without extension, of the packed common document (a scene setting).</summary>
    public string CommomDataFileName = DefaultCommonDataFileName;
    /// <summary>Base name, without extension, of the packed base document (a scene setting).</summary>
    public string BaseDataFileName = DefaultBaseDataFileName;

    /// <summary>Seconds before a document download counts as a network error (a setting).</summary>
    public float requestTimeout = 20f;

    public const string DefaultCommonDataFileName = "CommonData";
    public const string DefaultBaseDataFileName = "BaseData";

    private bool _started;

    protected override void OnCreated() => Instance = this;

    protected override void OnDestroyed()
    {
        if (Instance == this) Instance = null;
    }

    /// <summary>The address of a packed document: the asset "name.txt".</summary>
    public static string PackageCopyAddress(string fileName) => AppPackage.AssetUrl(fileName + ".txt");

    /// <summary>Loads both records, then calls the facade's <c>OnServerDataLoaded</c>; the facade starts it once.</summary>
    public IEnumerator LoadServerData()
    {
        if (_started)
        {
            Log.Error("ServerDataHandler: configuration is loaded once per run; second load ignored.");
            yield break;
        }
        _started = true;
        var facade = PluginManager.Instance;
        bool online = facade != null && facade.isInternetAvailable;

        if (online)
        {
            yield return LoadOne("common", facade!.CommonDataURL, CommomDataFileName, Parse<CommonData>, r => CommonData = r);
            yield return LoadOne("base", facade.BaseDataURL, BaseDataFileName, Parse<BaseData>, r => BaseData = r);
        }
        else
        {
            yield return LoadPackageCopy("common", CommomDataFileName, Parse<CommonData>, r => CommonData = r);
            yield return LoadPackageCopy("base", BaseDataFileName, Parse<BaseData>, r => BaseData = r);
        }

        yield return Wait.OneFrame;

        if (CommonData == null)
        {
            Log.Error("ServerDataHandler: no common document from the server or the package; using empty values.");
            CommonData = new CommonData();
        }
        if (BaseData == null)
        {
            // The finishing steps and every ad decision need a base record; the values on creation show no house ads.
            Log.Error("ServerDataHandler: no base document from the server or the package; using the values on creation.");
            BaseData = new BaseData();
        }

        if (online) QuillonLibHandler_Quillon.Instance?.LoadWebView();
        if (PluginManager.Instance != null) PluginManager.Instance.lastShown = BaseData.AdsDelay.AdToAdDelay;
        NormaliseAdSources(BaseData);
        isInitilized = true;
        PluginManager.Instance?.OnServerDataLoaded();
    }

    /// <summary>The mediation network is the only one requested: every entry becomes it, the lengths stay (rotation counts depend on them).</summary>
    public static void NormaliseAdSources(BaseData data)
    {
        for (int i = 0; i < data.InterstitialAds.Count; i++) data.InterstitialAds[i] = ADS.IRONSOURCE;
        for (int i = 0; i < data.RewardVideoAds.Count; i++) data.RewardVideoAds[i] = ADS.IRONSOURCE;
    }

    private static (T? Record, string Error) Parse<T>(string text) where T : class, new() =>
        RecordJson.TryParse<T>(text, out var r, out var error) ? (r, "") : (null, error);

    // Server first; a network error, or an answer that is not a document (an error page with any status), falls back to the package copy.
    private IEnumerator LoadOne<T>(string kind, string url, string packageName, Func<string, (T? Record, string Error)> parse, Action<T> store) where T : class
    {
        using (var request = Web.GetText(url, TimeoutNow()))
        {
            yield return WaitWithinBudget(request);
            if (request.IsNetworkError)
            {
                Log.Error($"ServerDataHandler: {kind} document not downloaded from '{url}' ({request.Error}); using the packed copy.");
            }
            else
            {
                // An HTTP error status is read like any other answer: only its text decides.
                var (record, error) = parse(request.Text);
                if (record != null)
                {
                    store(record);
                    Log.Info($"---- {kind} document loaded from the server (status {request.StatusCode}).");
                    yield break;
                }
                Log.Error($"ServerDataHandler: {kind} document from '{url}' (status {request.StatusCode}) is not a document ({error}); using the packed copy.");
            }
        }
        yield return LoadPackageCopy(kind, packageName, parse, store);
    }

    private float TimeoutNow() => PluginManager.Instance?.StartupNetworkSecondsLeft(requestTimeout) ?? requestTimeout;

    // The request's own time-out bounds it in wall time; this bounds it in the engine's real time as well, so
    // start-up's whole network wait stays within the facade's budget whatever the client does.
    private static IEnumerator WaitWithinBudget(WebRequest request)
    {
        while (!request.IsDone)
        {
            if (PluginManager.Instance?.StartupNetworkTimeIsUp == true)
            {
                request.Abort();
                yield break;
            }
            yield return Wait.OneFrame;
        }
    }

    private IEnumerator LoadPackageCopy<T>(string kind, string packageName, Func<string, (T? Record, string Error)> parse, Action<T> store) where T : class
    {
        var address = PackageCopyAddress(packageName);
        using var request = Web.GetText(address, requestTimeout);
        yield return Wait.For(request);
        if (request.IsNetworkError || request.IsHttpError)
        {
            Log.Error($"ServerDataHandler: packed {kind} document '{packageName}' not read: {request.Error}");
            yield break;
        }
        var (record, error) = parse(request.Text);
        if (record == null)
        {
            Log.Error($"ServerDataHandler: packed {kind} document '{packageName}' is not a document ({error}); left as it was.");
            yield break;
        }
        store(record);
        Log.Info($"---- {kind} document loaded from the packed copy.");
    }
}
