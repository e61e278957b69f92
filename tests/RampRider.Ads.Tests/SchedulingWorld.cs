using RampRider.Engine;
using RampRider.Engine.Net;
using RampRider.Engine.Plugins;
using RampRider.Game;

namespace RampRider.Ads.Tests;

/// <summary>
/// The facade and the ad adapter on a game scene (not the first one), over a recorded mediation plug-in whose
/// answers a test sets; the configuration is the test's own, and the network counts as available.
/// </summary>
public sealed class SchedulingWorld : TestEngine
{
    public SchedulingWorld(BaseData data) : base(1f / 60f)
    {
        Web.Use(Runtime, new FakeWebClient());
        Plugin = PluginRegistry.For(Runtime).Record(AdMediationHandler.PluginClassName);
        Plugin.Returns("isInterstitialReady", false).Returns("isRewardedVideoAvailable", false);
        Runtime.Scenes.Register("First", 0, _ => { });
        Runtime.Scenes.Register("Game", 1, _ =>
        {
            var services = new SceneObject("PluginManager");
            services.AddComponent<MainThread>();
            services.AddComponent<AdMediationHandler>();
            services.AddComponent<BridgeManager_Quillon>();
            services.AddComponent<AnalyticsHandler_Quillon>();
            services.AddComponent<PluginManager>();
        });
        Runtime.Scenes.Load("Game");
        Frames(2); // start-up finds no probe nor loader and goes on offline
        var loader = new SceneObject("Loader").AddComponent<ServerDataHandler>();
        loader.BaseData = data;
        Facade.isInternetAvailable = true;
        Facade.bannerScenes = [];
        Frames(1);
        Plugin.Clear();
    }

    public PluginRecorder Plugin { get; }
    public PluginManager Facade => PluginManager.Instance!;
    public AdMediationHandler Adapter => AdMediationHandler.Instance!;

    public static BaseData Config(ADSHOWINGTYPE type, int sources, int backupCount = 0, bool alterAds = false, float adToAd = 0f, float completed = 0f, float failed = 0f)
    {
        var data = new BaseData
        {
            InterstitialAdsShowingType = type,
            RewardedAdsShowingType = type,
            BackupRotationalInterstitialAdsCount = backupCount,
            BackupRotationalRewardedAdsCount = backupCount,
            isalterAds = alterAds,
        };
        for (int i = 0; i < sources; i++)
        {
            data.InterstitialAds.Add(ADS.IRONSOURCE);
            data.RewardVideoAds.Add(ADS.IRONSOURCE);
        }
        data.AdsDelay.AdToAdDelay = adToAd;
        data.AdsDelay.LevelCompletedDelay = completed;
        data.AdsDelay.LevelFailedDelay = failed;
        return data;
    }
}
