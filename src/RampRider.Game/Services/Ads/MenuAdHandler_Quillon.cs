using System.Collections;
using System.Globalization;
using RampRider.Engine;
using RampRider.Engine.Interface;
using RampRider.Engine.Plugins;
using RampRider.Engine.Rendering;

namespace RampRider.Game;

/// <summary>
/// The menu-ad page of "BaseScene": from the base document's menu-ad list it shows the house picture (close
/// and click-through), shows an interstitial, or goes straight on to the facade's next scene.
/// </summary>
public sealed class MenuAdHandler_Quillon : Component
{
    public const string SceneName = "BaseScene";
    public const int BuildIndex = 1;

    public static MenuAdHandler_Quillon? Instance;
    public int PresentAdIndex;
    public int TotalAdsCount;
    public SceneObject? MenuAd;
    public Texture? menuAdTexture;
    public ImageWidget? menuAd;
    public CallMethod? callMethod;
    public ImageWidget? progressBar;
    public TextLabel? progressText;

    // The page shows its ad once a run: a run is one engine, so a new engine (a test, a restart) starts afresh.
    private static WeakReference<GameRuntime>? _adShownIn;

    private bool _leaving;

    /// <summary>True once the page has shown its ad (picture or interstitial) in this run.</summary>
    public static bool isAdLoaded
    {
        get => _adShownIn != null && _adShownIn.TryGetTarget(out var r) && r == GameRuntime.CurrentOrNull;
        set => _adShownIn = value && GameRuntime.CurrentOrNull is { } r ? new WeakReference<GameRuntime>(r) : null;
    }

    protected override void OnCreated() => Instance = this;

    protected override void OnDestroyed()
    {
        if (Instance == this) Instance = null;
    }

    protected override void OnFirstRun()
    {
        if (PluginRegistry.Current.Platform.Reachability != NetworkReachability.NotReachable) LoadMenuAd();
        else LoadGameScene();
    }

    private static List<ADS> MenuAds => ServerDataHandler.Instance?.BaseData?.MenuAds ?? new List<ADS>();

    public void LoadMenuAd()
    {
        var common = ServerDataHandler.Instance?.CommonData;
        var ads = MenuAds;
        string app = PluginRegistry.Current.Platform.PackageIdentifier;
        if (common != null && !common.MenuAd.excludeMenuAds.Contains(app) && !isAdLoaded)
        {
            TotalAdsCount = ads.Count;
            LoadAd(PresentAdIndex);
        }
        else if (ads.Count > 0 && ads[0] == ADS.ADMOB)
        {
            TotalAdsCount = ads.Count;
            LoadAd(PresentAdIndex);
        }
        else
        {
            GameDataHandler.Instance?.NoInternetLoadGameData();
            LoadGameScene();
        }
    }

    /// <summary>Acts on the entry at <see cref="PresentAdIndex"/>; the argument is not used.</summary>
    public void LoadAd(int AdIndex)
    {
        var ads = MenuAds;
        if (PresentAdIndex >= TotalAdsCount || PresentAdIndex >= ads.Count)
        {
            // Nothing to show must not leave the player on an empty page.
            LoadGameScene();
            return;
        }
        switch (ads[PresentAdIndex])
        {
            case ADS.NONE:
                LoadGameScene();
                break;
            case ADS.ADMOB:
                if (Scenes.Active.BuildIndex != BuildIndex) break;
                var facade = PluginManager.Instance;
                if (facade != null && facade.LoadedAd != ADS.NONE)
                {
                    bool ready = facade.LoadedAd != ADS.LOADING;
                    facade.ShowInterstialAd();
                    isAdLoaded = true;
                    // The interstitial stands over every scene; the game goes on beneath it once one was shown.
                    if (ready) LoadGameScene();
                    else StartRoutine(GoOnAfterLoading(facade));
                }
                else
                {
                    LoadGameScene();
                }
                break;
            case ADS.QUILLON:
                StartRoutine(LoadQuillonAd());
                isAdLoaded = true;
                break;
            default:
                Log.Info($"Menu-ad page: no menu ad of kind {ads[PresentAdIndex]}; going on.");
                LoadGameScene();
                break;
        }
    }

    // An interstitial still loading keeps the page, but not for longer than start-up waits for its first ad.
    private IEnumerator GoOnAfterLoading(PluginManager facade)
    {
        double until = GameRuntime.Current.Time.RealSeconds + facade.firstAdTimeout;
        while (facade.LoadedAd == ADS.LOADING && GameRuntime.Current.Time.RealSeconds < until) yield return Wait.OneFrame;
        if (facade.LoadedAd is not (ADS.NONE or ADS.LOADING)) facade.ShowInterstialAd();
        LoadGameScene();
    }

    private static string AdvertisedPackage => ServerDataHandler.Instance?.CommonData?.MenuAd.QuillonAd.PackageName ?? "";

    public IEnumerator LoadQuillonAd()
    {
        var path = QuillonAdHandler_Quillon.PicturePath;
        Sprite? picture = null;
        if (File.Exists(path) && !HouseAdFiles.IsInstalled(AdvertisedPackage)) picture = HouseAdFiles.ReadSprite(path);
        if (picture == null)
        {
            MainThread.Call(GooglePlayGamesMainThread);
        }
        else
        {
            menuAdTexture = picture.Texture;
            if (menuAd != null) menuAd.Sprite = picture;
            MenuAd?.SetActive(true);
        }
        yield return Wait.OneFrame;
    }

    public void Close()
    {
        GameDataHandler.Instance?.NoInternetLoadGameData();
        LoadGameScene();
        DisableMenuAd();
    }

    public void DisableMenuAd() => MenuAd?.SetActive(false);

    public void OnAdClick() => HouseAdFiles.OpenStorePage(AdvertisedPackage);

    /// <summary>Leaves the page for the facade's next scene (once), first starting a changed slider set's download.</summary>
    public void LoadGameScene()
    {
        if (_leaving) return;
        _leaving = true;
        var facade = PluginManager.Instance;
        var set = ServerDataHandler.Instance?.CommonData?.MiniMoreGames;
        var record = GameDataHandler.Instance?.GameData;
        var fetcher = QuillonAdHandler_Quillon.Instance;
        if (facade != null && facade.isInternetAvailable && set != null && record != null && set.version != record.miniMoregamesVersion && fetcher != null)
            fetcher.StartRoutine(fetcher.DownloadMiniMoreGames());
        string next = facade?.NextScene ?? "";
        if (!GameRuntime.Current.Scenes.Load(next)) Log.Error($"Menu-ad page: next scene '{next}' could not be loaded.");
    }

    public void GooglePlayGamesMainThread()
    {
        GameDataHandler.Instance?.NoInternetLoadGameData();
        LoadGameScene();
    }

    public void ShowInterstitial() => PluginManager.Instance?.ShowLevelCompletedInterstitialAd();

    public void ShowRewardedVideo() => PluginManager.Instance?.ShowRewardedVideoAd(RewardType_Quillon.Revive);

    public void RequestInterstitial() => PluginManager.Instance?.RequestInterstitial();

    public void Purchase() => QuillonLibHandler_Quillon.Instance?.NativeSharing(NativeShare.COMMON);

    public IEnumerator Download(string assetPackName)
    {
        yield return Wait.OneFrame;
        LoadGameScene();
    }

    /// <summary>The loading bar's text at <paramref name="progress"/> (0 to 1).</summary>
    public static string ProgressText(float progress) =>
        "Loading..." + ((int)(progress * 100f)).ToString(CultureInfo.InvariantCulture) + "%";

    public IEnumerator loadScene(string SceneName)
    {
        yield return Wait.OneFrame;
        var load = GameRuntime.Current.Scenes.LoadInBackground(SceneName);
        if (load == null) yield break;
        load.AllowActivation = false;
        while (!load.IsDone)
        {
            if (progressBar != null) progressBar.FillAmount = load.Progress;
            if (progressText != null) progressText.Text = ProgressText(load.Progress);
            if (load.Progress >= 0.9f) load.AllowActivation = true;
            yield return Wait.OneFrame;
        }
    }

    // Back from the store the ad led to: the player comes back to the game, not to the ad.
    protected override void OnPause(bool paused)
    {
        if (paused || MenuAd == null || !MenuAd.ActiveSelf) return;
        if (Scenes.Active.Name == SceneName) Close();
    }
}
