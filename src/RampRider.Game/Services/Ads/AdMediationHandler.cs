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

    /// <summary>Shows the reward video; a reward flag left from an earlier video can never pay this one.</summary>
    public void ShowRewardedVideo()
    {
        isRewardAvailable = false;
        Agent("showRewardedVideo");
    }

    /// <summary>One frame later: take the video the plug-in holds, or let the scheduling try its next position.</summary>
    public IEnumerator RequestRewardedVideo()
    {
        yield return Wait.OneFrame;
        var facade = PluginManager.Instance;
        if (facade == null) yield break;
        if (IsRewardedVideoAvailable())
        {
            Log.Info("Ironsource Rewarded Ad Loaded");
            facade.LoadedRewardedAd = ADS.IRONSOURCE;
        }
        else
        {
            facade.OnRewardedVideoRequestFailed();
        }
    }

    /// <summary>Shows or hides the banner; the first show loads it, later ones only display it again.</summary>
    public void ShowBanner(bool isShow, BannerPosition position)
    {
        if (isShow)
        {
            if (isRequested)
            {
                Agent("displayBanner");
            }
            else
            {
                Agent("loadBanner", "BANNER", position.ToString());
                isRequested = true;
            }
        }
        else if (isRequested)
        {
            Agent("hideBanner");
        }
    }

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
    public void InterstitialAdShowFailedEvent(string error) => InterstitialOpen = false;
    public void InterstitialAdClickedEvent(string _) { }
    public void InterstitialAdOpenedEvent(string _) => InterstitialOpen = true;
    public void InterstitialAdClosedEvent(string _) => InterstitialOpen = false;

    /// <summary>An interstitial stands over the game: prompts wait for it to close rather than open over it.</summary>
    public bool InterstitialOpen { get; private set; }

    // ---- reward-video events -----------------------------------------------------

    public void RewardedVideoAdRewardedEvent(string placement) => isRewardAvailable = true;

    public void RewardedVideoAdClosedEvent(string _)
    {
        var facade = PluginManager.Instance;
        if (isRewardAvailable)
        {
            isRewardAvailable = false;
            facade?.OnRewardedVideoFinished();
        }
        else
        {
            facade?.OnRewardVideoMiddleClosed();
        }
    }

    /// <summary>
    /// A video that could not be shown has freed its slot without closing, so nothing else would ask for the
    /// next one: ask here, or the reward buttons would stay without a video.
    /// </summary>
    public void RewardedVideoAdShowFailedEvent(string error)
    {
        Log.Error("Reward video not shown: " + error);
        PluginManager.Instance?.RequestRewardedVideoAd();
    }

    public void RewardedVideoAdOpenedEvent(string _) { }
    public void RewardedVideoAdStartedEvent(string _) { }
    public void RewardedVideoAdEndedEvent(string _) { }
    public void RewardedVideoAvailabilityChangedEvent(string available) { }

    protected override void OnPause(bool paused) => Agent("onApplicationPause", paused);
}
