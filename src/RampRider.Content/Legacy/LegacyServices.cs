using RampRider.Engine;
using RampRider.Game;

namespace RampRider.Content.Legacy;

/// <summary>
/// The older services generation in the first scene: the long-lived object "GameConfigs2015" with the XML settings
/// holder, the cross-promotion component, the page-level ad glue, the older prompts and the web-analytics wrapper.
/// Its first-scene loader is not placed: the services facade already moves the game on from the first scene.
/// </summary>
public static class LegacyServices
{
    public const string ObjectName = "GameConfigs2015";
    public const string PrimaryPath = "/legacy/allcomman.xml";
    public const string BackupPath = "/legacy/backup/allcomman.xml";
    public const string CollectPath = "/legacy/collect";

    /// <summary>This game's number in the publisher's shared document.</summary>
    public const int GameXmlId = 1;

    public static SceneObject Build(ServicesSettings settings)
    {
        var existing = gameConfigs.mee;
        if (existing != null && !existing.IsDestroyed) return existing.SceneObject;

        var server = settings.TrackServer.TrimEnd('/');
        var o = new SceneObject(ObjectName);
        var configs = o.AddComponent<gameConfigs>();
        configs.testingBuild = false;
        configs.gameXML_ID = GameXmlId;
        configs.gameName = settings.ProductName;
        configs.adMobID = "ramprider-legacy-interstitial";
        configs.xmlPaths3 = server + PrimaryPath;
        configs.backupLink = server + BackupPath;
        configs.trackingHost = server;
        configs.supportEmail = "support@ramprider.example";
        configs.FBCaption = "Stunts, ramps and twenty levels: ride with me!";
        gameConfigs.gamePackageID = settings.PackageIdentifier;

        var promo = o.AddComponent<GameConfigs2015>();
        promo.referrerHost = server;
        promo.emailHost = server;

        o.AddComponent<AdsManager>();
        o.AddComponent<NativePopUp>();
        var buttons = o.AddComponent<BtnAct_AdsRelated>();
        buttons.facebookPage = "https://www.facebook.com/rampriderstunts";
        buttons.promoCoinsText = "1000 Coins";

        var analytics = o.AddComponent<Analytics>();
        analytics.trackingID = "UA-RAMPRIDER-1";
        analytics.appName = settings.ProductName;
        analytics.appVersion = settings.VersionName;
        analytics.collectUrl = server + CollectPath;
        return o;
    }
}
