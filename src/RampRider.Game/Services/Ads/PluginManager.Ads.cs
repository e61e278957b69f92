using System.Collections;
using System.Globalization;
using RampRider.Engine;

namespace RampRider.Game;

/// <summary>
/// The facade's ad scheduling: which list position to request next (normal, rotational, backup-rotational),
/// what a failed request tries next, when an interstitial is shown after a level, and how a watched reward
/// video is paid (through <see cref="BridgeManager_Quillon"/> on the main thread). The one network is reached
/// through <see cref="AdMediationHandler"/>.
/// </summary>
public sealed partial class PluginManager
{
    /// <summary>Scenes that carry the banner strip; it is hidden everywhere else.</summary>
    public string[] bannerScenes = [GameScenes.Menu];

    /// <summary>Where the banner stands on the screen.</summary>
    public BannerPosition bannerPosition = BannerPosition.BOTTOM;

    private Scene? _bannerCheckedFor;

    private static BaseData? Data => ServerDataHandler.Instance?.BaseData;

    protected override void OnFrame()
    {
        lastShown += Time.FrameSeconds;
        UpdateBanner();
    }

    // ---- interstitials -------------------------------------------------------------

    /// <summary>Chooses the list position by the configured showing type and requests an interstitial there.</summary>
    public void RequestInterstitial()
    {
        var data = Data;
        if (data == null) return;
        int? index = ChoosePosition(data.InterstitialAdsShowingType, ref RotationInterstitialAdsPreference,
            ref BackupRotationalInterstitialAdsCountInGame, data.BackupRotationalInterstitialAdsCount, data.InterstitialAds.Count);
        if (index is int i) RequestInterstitial(i);
    }

    /// <summary>Requests an interstitial from list position <paramref name="index"/>, unless one is pending or loaded.</summary>
    public void RequestInterstitial(int index)
    {
        if (LoadedAd != ADS.NONE && LoadedAd != ADS.NEWREQUEST) return;
        var data = Data;
        LoadedAd = ADS.LOADING;
        if (data == null || index < 0 || index >= data.InterstitialAds.Count)
        {
            LoadedAd = ADS.NONE;
            return;
        }
        RequestInterstitialIndex = index;
        if (data.InterstitialAds[index] == ADS.IRONSOURCE && AdMediationHandler.Instance != null)
        {
            StartRoutine(AdMediationHandler.Instance.RequestInterstitial());
        }
        else
        {
            // A source without an adapter can never answer; keep the slot free for the next request.
            Log.Error($"No ad adapter for {data.InterstitialAds[index]}; interstitial not requested.");
            LoadedAd = ADS.NONE;
        }
    }

    /// <summary>After a failed load outside the first scene: the next position by the showing type, requested at once.</summary>
    public void OnInterstitialRequestFailed()
    {
        var data = Data;
        if (data == null) return;
        LoadedAd = ADS.NEWREQUEST;
        RequestInterstitialIndex = NextAfterFailure(data.InterstitialAdsShowingType, RequestInterstitialIndex,
            data.BackupRotationalInterstitialAdsCount, ref BackupRotationalInterstitialAdsCountInGame, data.InterstitialAds.Count);
        RotationInterstitialAdsPreference = RequestInterstitialIndex;
        RequestInterstitial(RequestInterstitialIndex);
    }

    /// <summary>
    /// Shows the loaded interstitial and frees the slot for the next request. Interstitials are spaced by
    /// <c>AdsDelay.AdToAdDelay</c> seconds of play (<see cref="lastShown"/>, which every full-screen ad restarts):
    /// one asked for sooner is not shown and stays loaded for the next chance.
    /// </summary>
    public void ShowInterstialAd()
    {
        if (IsDestroyed || !isInternetAvailable) return;
        float spacing = Data?.AdsDelay.AdToAdDelay ?? 0f;
        if (lastShown < spacing)
        {
            Log.Info($"---- Interstitial skipped: {lastShown.ToString("0.#", CultureInfo.InvariantCulture)} s since the last ad, {spacing.ToString("0.#", CultureInfo.InvariantCulture)} s between ads.");
            return;
        }
        var adapter = AdMediationHandler.Instance;
        if (LoadedAd == ADS.IRONSOURCE && adapter != null && adapter.IsInterstitialLoaded())
        {
            adapter.ShowInterstitial();
            lastShown = 0f;
        }
        if (LoadedAd != ADS.LOADING) LoadedAd = ADS.NONE;
    }

    public void ShowLevelCompletedInterstitialAd()
    {
        StartRoutine(LevelCompletedRoutine());
        SetReachedPage(AnalyticsHandler_Quillon.Page.LC_page);
    }

    public void ShowPauseToHomeInterstitalAd()
    {
        StartRoutine(LevelCompletedRoutine());
        SetReachedPage(AnalyticsHandler_Quillon.Page.Pause_To_Home);
    }

    public void ShowLevelFailedInterstitialAd()
    {
        var data = Data;
        if (data == null || !data.isalterAds)
        {
            StartRoutine(LevelFailedRoutine());
            SetReachedPage(AnalyticsHandler_Quillon.Page.LF_page);
        }
        else if (LevelFailCount % 2 == 0)
        {
            StartRoutine(LevelFailedRoutine());
            Log.Error("Level Failed Ad Called");
            SetReachedPage(AnalyticsHandler_Quillon.Page.LF_page);
        }
        LevelFailCount += 1;
    }

    private IEnumerator LevelCompletedRoutine()
    {
        if (!isInternetAvailable) yield break;
        float delay = Data?.AdsDelay.LevelCompletedDelay ?? 0f;
        _interstitialDueAt = Math.Max(_interstitialDueAt, Time.GameSeconds + delay);
        yield return Wait.Seconds(delay);
        ShowInterstialAd();
    }

    // When the last level-completed interstitial asked for is due (game time): the page's prompt comes after it,
    // not under it. A deadline rather than a count, so a routine stopped with its scene leaves nothing waiting.
    private double _interstitialDueAt = double.NegativeInfinity;

    // The network's "opened" answer arrives a few frames after the show.
    private const double OpenedAnswerAllowance = 0.25;

    /// <summary>True while a level-completed interstitial is still to come or stands open.</summary>
    public bool InterstitialPending =>
        Time.GameSeconds <= _interstitialDueAt + OpenedAnswerAllowance || AdMediationHandler.Instance?.InterstitialOpen == true;

    private IEnumerator LevelFailedRoutine()
    {
        if (!isInternetAvailable) yield break;
        yield return Wait.Seconds(Data?.AdsDelay.LevelFailedDelay ?? 0f);
        ShowInterstialAd();
    }

    // ---- reward videos -------------------------------------------------------------

    /// <summary>Chooses the list position by the configured showing type and requests a reward video there.</summary>
    public void RequestRewardedVideoAd()
    {
        var data = Data;
        if (data == null) return;
        int? index = ChoosePosition(data.RewardedAdsShowingType, ref RotationRewardedAdsPreference,
            ref BackupRotationalRewardedAdsCountInGame, data.BackupRotationalRewardedAdsCount, data.RewardVideoAds.Count);
        if (index is int i) RequestRewardedVideoAd(i);
    }

    /// <summary>Requests a reward video from list position <paramref name="index"/>, online and unless one is pending or loaded.</summary>
    public void RequestRewardedVideoAd(int index)
    {
        if (!isInternetAvailable) return;
        if (LoadedRewardedAd != ADS.NONE && LoadedRewardedAd != ADS.NEWREQUEST) return;
        var data = Data;
        LoadedRewardedAd = ADS.LOADING;
        if (data == null || index < 0 || index >= data.RewardVideoAds.Count)
        {
            LoadedRewardedAd = ADS.NONE;
            return;
        }
        RewardedVideoAdIndex = index;
        if (data.RewardVideoAds[index] == ADS.IRONSOURCE && AdMediationHandler.Instance != null)
        {
            StartRoutine(AdMediationHandler.Instance.RequestRewardedVideo());
        }
        else
        {
            Log.Error($"No ad adapter for {data.RewardVideoAds[index]}; reward video not requested.");
            LoadedRewardedAd = ADS.NONE;
        }
    }

    /// <summary>No video at the requested position: the next position by the showing type, requested at once.</summary>
    public void OnRewardedVideoRequestFailed()
    {
        var data = Data;
        if (data == null) return;
        LoadedRewardedAd = ADS.NEWREQUEST;
        RewardedVideoAdIndex = NextAfterFailure(data.RewardedAdsShowingType, RewardedVideoAdIndex,
            data.BackupRotationalRewardedAdsCount, ref BackupRotationalRewardedAdsCountInGame, data.RewardVideoAds.Count);
        RotationRewardedAdsPreference = RewardedVideoAdIndex;
        RequestRewardedVideoAd(RewardedVideoAdIndex);
    }

    /// <summary>True when a reward button would play a video now (online, one loaded).</summary>
    public bool IsRewardedVideoReady => isInternetAvailable && LoadedRewardedAd == ADS.IRONSOURCE;

    /// <summary>Shows the loaded reward video, which pays <paramref name="placement"/> once it has been watched to the end.</summary>
    public void ShowRewardedVideoAd(RewardType_Quillon placement)
    {
        if (!isInternetAvailable)
        {
            ShowToast(LanguageHandler.GetText("Network Not Available"));
            return;
        }
        if (LoadedRewardedAd is ADS.NONE or ADS.LOADING or ADS.NEWREQUEST)
        {
            ShowToast(LanguageHandler.GetText("Please Wait Ad Loading"));
            BridgeManager_Quillon.Instance?.OnNoRewardedVideoAdsFound();
            return;
        }
        RewardPlacement = placement;
        RewardedVideoAdsCount = Data?.RewardVideoAds.Count ?? 0;
        if (RewardedVideoAdIndex >= RewardedVideoAdsCount) return;
        var adapter = AdMediationHandler.Instance;
        if (Data!.RewardVideoAds[RewardedVideoAdIndex] == ADS.IRONSOURCE && adapter != null)
        {
            adapter.ShowRewardedVideo();
            lastShown = 0f;
        }
        if (LoadedRewardedAd != ADS.LOADING) LoadedRewardedAd = ADS.NONE;
    }

    /// <summary>The reward buttons' message form: the placement by name (or number).</summary>
    public void ShowRewardedVideoAd(string placement)
    {
        if (Enum.TryParse<RewardType_Quillon>(placement, ignoreCase: false, out var p) && Enum.IsDefined(p))
            ShowRewardedVideoAd(p);
        else
            Log.Error($"ShowRewardedVideoAd: unknown placement '{placement}'; nothing shown.");
    }

    /// <summary>The adapter: a video was closed after its reward; the reward is applied on the main thread.</summary>
    public void OnRewardedVideoFinished()
    {
        var bridge = BridgeManager_Quillon.Instance;
        if (bridge == null)
        {
            Log.Error("Reward video finished, but there is no reward receiver in the services object.");
            return;
        }
        MainThread.Call(bridge.MainThreadOnRewardedFinished);
    }

    /// <summary>The adapter: a video was closed before its end; nothing is paid and the next video is requested.</summary>
    public void OnRewardVideoMiddleClosed()
    {
        if (BridgeManager_Quillon.Instance != null) BridgeManager_Quillon.Instance.OnRewardVideoMiddleClosed();
        else RequestRewardedVideoAd();
    }

    /// <summary>Dismisses the native loading dialog.</summary>
    public void OnNoAdsFound() => DismissLoading();

    // ---- banner --------------------------------------------------------------------

    /// <summary>Shows the banner on the scenes that carry it and hides it on the others, once per scene.</summary>
    private void UpdateBanner()
    {
        var scene = GameRuntime.Current.Scenes.Active;
        if (ReferenceEquals(scene, _bannerCheckedFor)) return;
        var adapter = AdMediationHandler.Instance;
        if (adapter == null || !adapter.isInitialized) return;
        _bannerCheckedFor = scene;
        bool wanted = isInternetAvailable && Array.IndexOf(bannerScenes, scene.Name) >= 0;
        adapter.ShowBanner(wanted, bannerPosition);
    }

    // ---- reports -------------------------------------------------------------------

    /// <summary>Reports a reached page to the analytics handler, when there is one.</summary>
    public void SetReachedPage(AnalyticsHandler_Quillon.Page page) => AnalyticsHandler_Quillon.Instance?.SetReachedPage(page);

    // ---- choice of position ----------------------------------------------------------

    /// <summary>
    /// The list position for a new request: the first under <c>NORMAL</c>; under the rotations one step on from
    /// <paramref name="rotation"/> (within the first <paramref name="backupCount"/> entries and starting a new
    /// backup cycle under <c>BACKUP_ROTATIONAL</c>). Null for any other showing type.
    /// </summary>
    public static int? ChoosePosition(ADSHOWINGTYPE type, ref int rotation, ref int cycleCount, int backupCount, int length)
    {
        switch (type)
        {
            case ADSHOWINGTYPE.NORMAL:
                return 0;
            case ADSHOWINGTYPE.ROTATIONAL:
            case ADSHOWINGTYPE.BACKUP_ROTATIONAL:
                rotation += 1;
                if (type == ADSHOWINGTYPE.BACKUP_ROTATIONAL)
                {
                    cycleCount = 1;
                    if (rotation >= backupCount) rotation = 0;
                }
                if (rotation >= length) rotation = 0;
                return rotation;
            default:
                return null;
        }
    }

    /// <summary>
    /// The position to try after the one at <paramref name="index"/> failed. Under <c>BACKUP_ROTATIONAL</c> the
    /// first <paramref name="backupCount"/> entries are tried first, then the backups after them, counting the
    /// attempts of the cycle in <paramref name="cycleCount"/>; every type wraps at the end of the list.
    /// </summary>
    public static int NextAfterFailure(ADSHOWINGTYPE type, int index, int backupCount, ref int cycleCount, int length)
    {
        index += 1;
        if (type == ADSHOWINGTYPE.BACKUP_ROTATIONAL)
        {
            if (index == backupCount && cycleCount < backupCount) index = 0;
            else if (cycleCount == backupCount) index = backupCount;
            cycleCount = cycleCount == length ? 1 : cycleCount + 1;
        }
        if (index >= length) index = 0;
        return index;
    }

    /// <summary>The video house ad is on the device (downloaded, current, or the device is offline).</summary>
    public void OnGifAdLoaded()
    {
        if (GifAdLoadingHandler.Instance != null) GifAdLoadingHandler.Instance.isDownloaded = true;
    }
}
