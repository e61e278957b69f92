using System.Collections;
using RampRider.Engine;
using RampRider.Engine.Plugins;

namespace RampRider.Game;

/// <summary>
/// The adapter to the ad-mediation plug-in. The plug-in reports its events as messages to the object
/// "PluginManager", where this component sits, so they arrive on the main thread; the handlers below
/// carry the event names.
/// </summary>
public sealed class AdMediationHandler : Component
{
    public const string PluginClassName = "com.quillon.mediation.MediationAgent";
    public static readonly string[] AdUnits = ["REWARDED_VIDEO", "INTERSTITIAL", "BANNER"];

    public string App_ID = "";
    public static AdMediationHandler? Instance;
    public bool isInitialized;
    public bool isRequested;
    public bool isRewardAvailable;

    private PluginHandle? _agent;

    protected override void OnCreated() => Instance = this;

    protected override void OnFirstRun()
    {
        _agent = PluginRegistry.Current.Create(PluginClassName);
        // Events come back as messages to the services object.
        Agent("setEventReceiver", QuillonLibHandler_Quillon.CallbackObjectName);
        Initialize();
    }

    protected override void OnDestroyed()
    {
        _agent?.Dispose();
        _agent = null;
        if (Instance == this) Instance = null;
    }

    private object? Agent(string method, params object?[] args)
    {
        if (_agent == null)
        {
            Log.Error($"Ad call '{method}' skipped: the mediation plug-in is not available.");
            return null;
        }
        try
        {
            return _agent.Call(method, args);
        }
        catch (PluginException ex)
        {
            Log.Error($"Ad call '{method}' failed: {ex.Message}");
            return null;
        }
    }

    public void Initialize()
    {
        Agent("init", App_ID, AdUnits.ToArray());
        Agent("validateIntegration");
        isInitialized = true;
    }

    private static bool InFirstScene => GameRuntime.Current.Scenes.Active.BuildIndex == 0;

    /// <summary>One frame later: take an interstitial the plug-in already holds, or ask it to load one.</summary>
    public IEnumerator RequestInterstitial()
    {
        yield return Wait.OneFrame;
        var facade = PluginManager.Instance;
        if (facade == null || !facade.isInternetAvailable) yield break;
        if (IsInterstitialLoaded())
        {
            Log.Info("Ironsource interstial loaded"); // a success, whatever the old services wrote it as
            facade.LoadedAd = ADS.IRONSOURCE;
            // No ready event follows a cached interstitial, so start-up is told here.
            if (InFirstScene) facade.OnAdmobInitialized();
        }
        else
        {
            Agent("loadInterstitial");
        }
    }

    public bool IsInterstitialLoaded() => Agent("isInterstitialReady") is true;

    public void ShowInterstitial() => Agent("showInterstitial");

    public bool IsRewardedVideoAvailable() => Agent("isRewardedVideoAvailable") is true;

    public void ShowRewardedVideo() => Agent("showRewardedVideo");

    // ---- interstitial events ----------------------------------------------------

    public void InterstitialAdReadyEvent(string _)
    {
        Log.Info("IronSource Request Loaded");
        var facade = PluginManager.Instance;
        if (facade == null) return;
        facade.LoadedAd = ADS.IRONSOURCE;
        if (InFirstScene) facade.OnAdmobInitialized();
    }

    public void InterstitialAdLoadFailedEvent(string error)
    {
        var facade = PluginManager.Instance;
        if (facade == null) return;
        if (InFirstScene)
        {
            facade.LoadedAd = ADS.NONE;
            facade.OnAdmobInitialized();
            return;
        }
        Log.Error("IronSource Request Failed");
        facade.OnInterstitialRequestFailed();
    }

    public void InterstitialAdShowSucceededEvent(string _) { }
    public void InterstitialAdShowFailedEvent(string error) { }
    public void InterstitialAdClickedEvent(string _) { }
    public void InterstitialAdOpenedEvent(string _) { }
    public void InterstitialAdClosedEvent(string _) { }

    protected override void OnPause(bool paused) => Agent("onApplicationPause", paused);
}
