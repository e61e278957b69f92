using System.Collections;
using RampRider.Engine;
using RampRider.Engine.Net;
using RampRider.Engine.Plugins;

namespace RampRider.Game;

/// <summary>
/// The services facade the game calls. In the first scene it runs start-up once: connectivity probe,
/// configuration, exit picture, forced-update check, the first ad, then the scene named in
/// <see cref="NextScene"/>. It survives every scene load. It also shows toasts and the loading dialog; the ad
/// scheduling lives in its own part of this class; prompts, reporting and sign-in are not part of this build yet.
/// </summary>
public sealed partial class PluginManager : Component
{
    public string CommonDataURL = "";
    public string BaseDataURL = "";
    public static PluginManager? Instance;
    public bool isPotraitGame;
    public string NextScene = "";
    public SceneObject? toastPopUp;
    public Picture? gameExitTexture;
    public float lastShown;
    public bool isInternetAvailable;
    public DateTime currentDateTime;

    public ADS LoadedAd = ADS.NONE;
    public static int RotationInterstitialAdsPreference = -1;
    public static int RotationRewardedAdsPreference = -1;
    public int RequestInterstitialIndex;
    public int BackupRotationalInterstitialAdsCountInGame;
    public int BackupRotationalRewardedAdsCountInGame;
    public ADS LoadedRewardedAd = ADS.NONE;
    public int RewardedVideoAdIndex;
    public int RewardedVideoAdsCount;
    public RewardType_Quillon RewardPlacement = RewardType_Quillon.Revive;
    public static int LevelFailCount;

    /// <summary>
    /// Real seconds the first scene waits for the first interstitial's outcome before it moves on
    /// anyway; a plug-in that never answers must not keep the player on the first scene.
    /// </summary>
    public float firstAdTimeout = 15f;

    /// <summary>
    /// Real seconds that start-up's downloads (the two documents, the menu-ad picture) may take in all, counted
    /// from the probe's answer; what has not arrived by then comes from the packed copies or is done without.
    /// A server that answers a byte a second must not hold the first scene for each request's own time-out.
    /// </summary>
    public float startupNetworkSeconds = 5f;

    private double _networkDeadline = double.PositiveInfinity;

    /// <summary>Seconds left of start-up's network budget (at least a little); <paramref name="fallback"/> once start-up has handed over.</summary>
    public float StartupNetworkSecondsLeft(float fallback)
    {
        if (Stage == StartupStage.HandedOver || double.IsPositiveInfinity(_networkDeadline)) return fallback;
        return (float)Math.Clamp(_networkDeadline - GameRuntime.Current.Time.RealSeconds, Math.Min(0.05, fallback), fallback);
    }

    /// <summary>True once start-up's network budget is spent (never after the hand-over).</summary>
    public bool StartupNetworkTimeIsUp =>
        Stage != StartupStage.HandedOver && GameRuntime.Current.Time.RealSeconds >= _networkDeadline;

    /// <summary>Start-up's progress, for the log, the tests and the guards that keep each step to once a run.</summary>
    public StartupStage Stage { get; private set; } = StartupStage.Probing;

    public enum StartupStage
    {
        Probing,
        LoadingConfiguration,
        WaitingForUpdateAnswer,
        FirstAd,
        HandedOver,
    }

    private bool _continued;

    protected override void OnCreated()
    {
        Instance = this;
        SceneObject.KeepAcrossLoads();
        Log.Info("---- Persistent data path: " + GameRuntime.Current.DataDirectory);
    }

    protected override void OnFirstRun()
    {
        var probe = InternetHandler.Instance;
        if (probe == null)
        {
            Log.Error("PluginManager: no connectivity probe in the scene; going on offline.");
            OnConnectivityKnown(false);
            return;
        }
        StartRoutine(probe.CheckInternetConnection(OnConnectivityKnown));
    }

    private void OnConnectivityKnown(bool isConnected)
    {
        isInternetAvailable = isConnected;
        _networkDeadline = GameRuntime.Current.Time.RealSeconds + startupNetworkSeconds;
        Log.Info("---- Internet available: " + isConnected);
        StartRoutine(ServerTimeRoutine());
        if (!isConnected) GameDataHandler.Instance?.NoInternetLoadGameData();
        Stage = StartupStage.LoadingConfiguration;
        var loader = ServerDataHandler.Instance;
        if (loader == null)
        {
            Log.Error("PluginManager: no configuration loader in the scene; going on without configuration.");
            OnServerDataLoaded();
            return;
        }
        StartRoutine(loader.LoadServerData());
    }

    // ---- server time ---------------------------------------------------------

    /// <summary>The server's time at start-up carried forward by the device's clock.</summary>
    public DateTime CurrentDateTime => currentDateTime.AddSeconds(GameRuntime.Current.Time.RealSeconds);

    /// <summary>Parses the time service's answer; text in any other form gives the device's local time, with a log line.</summary>
    public static DateTime StringToDateTime(string dateType)
    {
        if (ServerTime.TryParse(dateType, out var value, out var error)) return value;
        Log.Error($"Server time '{Shorten(dateType)}' not understood ({error}); using the device time.");
        return DeviceNow();
    }

    private static DateTime DeviceNow() => PluginRegistry.Current.Platform.LocalClock();

    private static string Shorten(string? s) => s == null ? "" : s.Length <= 64 ? s : s[..64] + "...";

    private IEnumerator ServerTimeRoutine()
    {
        if (!isInternetAvailable)
        {
            currentDateTime = DeviceNow();
            yield break;
        }
        using var request = Web.GetText(GameConstants_Quillon.DATE_TIME_URL);
        yield return Wait.For(request);
        if (request.Error != null)
        {
            Log.Error("Server time unavailable (" + request.Error + "); using the device time.");
            currentDateTime = DeviceNow();
        }
        else
        {
            currentDateTime = StringToDateTime(request.Text);
        }
    }

    // ---- configuration, update check, first ad, hand-over ------------------------

    /// <summary>Called by the configuration loader once both documents are in.</summary>
    public void OnServerDataLoaded()
    {
        var data = ServerDataHandler.Instance?.BaseData;
        if (data != null) lastShown = data.AdsDelay.AdToAdDelay;
        if (data != null) StartRoutine(loadExitGameTexture());
        CheckGameUpdatedVersion();
    }

    /// <summary>Downloads the exit page's picture; a failure leaves it empty.</summary>
    public IEnumerator loadExitGameTexture()
    {
        var link = ServerDataHandler.Instance?.BaseData?.ExitGame.gameLink;
        if (string.IsNullOrEmpty(link)) yield break;
        using var request = Web.GetPicture(link);
        yield return Wait.For(request);
        if (request.Picture != null) gameExitTexture = request.Picture;
        else Log.Error($"Exit picture not loaded from {link}: {request.Error}");
    }

    public void CheckGameUpdatedVersion()
    {
        var data = ServerDataHandler.Instance?.BaseData;
        string installed = PluginRegistry.Current.Platform.VersionName;
        if (isInternetAvailable && data != null && QuillonLibHandler_Quillon.Instance != null)
        {
            string published = data.version.armv7 ?? "";
            // No published version means nothing to update to; asking then would stop every start.
            if (published.Length > 0 && !string.Equals(published, installed, StringComparison.Ordinal))
            {
                Log.Info($"---- Installed version {installed}, published {published}: asking to update.");
                ShowUpdateVersionDailog();
                return;
            }
        }
        ContinueToGame();
    }

    public void StartupInitializeTasks() => CheckGameUpdatedVersion();

    public void ShowUpdateVersionDailog()
    {
        var bridge = QuillonLibHandler_Quillon.Instance;
        if (bridge == null)
        {
            ContinueToGame();
            return;
        }
        Stage = StartupStage.WaitingForUpdateAnswer;
        bridge.ShowAlertDialog(
            LanguageHandler.GetText("Please Update The Game To Latest Version"),
            LanguageHandler.GetText("Update"),
            LanguageHandler.GetText("Cancel"),
            NativeDialogType.UPDATEPOPUP);
    }

    public void OnUpdateVersionCancel() => ContinueToGame();

    public void ContinueToGame()
    {
        if (_continued)
        {
            Log.Info("---- Start-up already moved on; ignoring a second continue.");
            return;
        }
        _continued = true;
        Stage = StartupStage.FirstAd;
        var data = ServerDataHandler.Instance?.BaseData;
        if (isInternetAvailable && data != null && data.MenuAds.Count > 0)
        {
            switch (data.MenuAds[0])
            {
                case ADS.QUILLON:
                    var house = QuillonAdHandler_Quillon.Instance;
                    if (house != null)
                    {
                        StartRoutine(house.Initialize());
                        return;
                    }
                    Log.Error("PluginManager: no menu-ad handler in the scene; moving on.");
                    break;
                case ADS.ADMOB:
                    RequestInterstitial();
                    // Only a load under way answers with OnAdmobInitialized; otherwise move on now.
                    if (LoadedAd == ADS.LOADING)
                    {
                        StartRoutine(FirstAdWatchdog());
                        return;
                    }
                    break;
            }
        }
        LoadNextScene();
    }

    private IEnumerator FirstAdWatchdog()
    {
        yield return Wait.RealSeconds(firstAdTimeout);
        if (Stage == StartupStage.HandedOver) yield break;
        Log.Error($"First interstitial gave no outcome within {firstAdTimeout} s; moving on.");
        LoadNextScene();
    }

    public void OnQuillonAdLoaded() => LoadNextScene();

    public void OnAdmobInitialized() => LoadNextScene();

    public void LoadNextScene()
    {
        if (Stage == StartupStage.HandedOver)
        {
            Log.Info("---- Start-up already handed over to " + NextScene + ".");
            return;
        }
        Stage = StartupStage.HandedOver;
        if (PluginRegistry.Current.Platform.Reachability != NetworkReachability.NotReachable) OnDataLoaded();
        Log.Info("---- Loading " + NextScene);
        if (!GameRuntime.Current.Scenes.Load(NextScene)) Log.Error($"PluginManager: next scene '{NextScene}' could not be loaded.");
    }

    public void OnDataLoaded()
    {
        var ping = TrackInstallsHandler.Instance;
        if (ping != null) StartRoutine(ping.Initialize());
    }

    // ---- toasts, loading, store ---------------------------------------------------

    public void ShowToast(string msg)
    {
        if (toastPopUp != null && BridgeManager_Quillon.Instance != null)
        {
            BridgeManager_Quillon.Instance.ToastContent(msg);
            ToastPopupScript.Instance?.ShowToast();
        }
        else if (QuillonLibHandler_Quillon.Instance != null)
        {
            QuillonLibHandler_Quillon.Instance.ShowToast(msg);
        }
    }

    public IEnumerator ShowDelayToast(float Delaytime, string msg)
    {
        yield return Wait.Seconds(Delaytime);
        if (Instance != null && !Instance.IsDestroyed) Instance.ShowToast(msg);
    }

    public void ShowLoading() => QuillonLibHandler_Quillon.Instance?.ShowLoading();

    public void DismissLoading() => QuillonLibHandler_Quillon.Instance?.DismissLoading();

    /// <summary>Opens this app's store page (where an update is).</summary>
    public void RateUS() => PluginRegistry.Current.Platform.OpenUrl("market://details?id=" + PluginRegistry.Current.Platform.PackageIdentifier);

    /// <summary>The exit page's hook (the back button with exit page type 2).</summary>
    public void ExitPage() => BridgeManager_Quillon.Instance?.ShowExitPage();

    /// <summary>Developer aid: logs the JSON of a working common and base configuration.</summary>
    public void CreateDefaultServerJSON()
    {
        Log.Info(ReferenceConfiguration.CreateCommonData().ToJson());
        Log.Info(ReferenceConfiguration.CreateBaseData().ToJson());
    }

    protected override void OnDestroyed()
    {
        if (Instance != this) return;
        // The rotation and the fail count live for the whole run, which ends with the façade.
        Instance = null;
        RotationInterstitialAdsPreference = -1;
        RotationRewardedAdsPreference = -1;
        LevelFailCount = 0;
    }
}
