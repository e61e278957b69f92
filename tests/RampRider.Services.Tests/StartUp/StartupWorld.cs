/*
 * Sets up the real first scene against a fake publisher for the start-up, toast, update-dialog and
 * clock tests. The constructor prepares settings, scenes, configuration and web answers but loads
 * nothing, so a test can change them before it calls Start. Start publishes the configuration,
 * installs the settings and loads the scene; after that the test steps frames and watches
 * HandedOver, the recorders and the request counts. The engine and its data folder belong to the
 * inner ServicesWorld, which Dispose releases.
 */
using RampRider.Content;
using RampRider.Engine;
using RampRider.Engine.Plugins;
using RampRider.Game;

namespace RampRider.Services.Tests;

/// <summary>
/// The real first scene with a fake publisher: every address answers what the test set, the native and
/// ad plug-ins are recorders, and "BaseScene" stands in for the next scene.
/// </summary>
public sealed class StartupWorld : IDisposable
{
    public const string Server = "http://publisher.test";
    public const string InstalledVersion = "1.4";
    public const string PackageId = "com.quillon.testgame";

    /// <summary>A 2x2 orange PNG: the menu-ad picture is kept only when it decodes.</summary>
    public static readonly byte[] TinyPng =
    [
        0x89, 0x50, 0x4E, 0x47, 0x0D, 0x0A, 0x1A, 0x0A, 0x00, 0x00, 0x00, 0x0D, 0x49, 0x48, 0x44, 0x52, 0x00, 0x00, 0x00, 0x02,
        0x00, 0x00, 0x00, 0x02, 0x08, 0x02, 0x00, 0x00, 0x00, 0xFD, 0xD4, 0x9A, 0x73, 0x00, 0x00, 0x00, 0x10, 0x49, 0x44, 0x41,
        0x54, 0x78, 0x9C, 0x63, 0xF8, 0xDF, 0xC0, 0x00, 0x44, 0x0C, 0x10, 0x0A, 0x00, 0x2D, 0xEE, 0x05, 0xFD, 0x8B, 0x3F, 0x6E,
        0x84, 0x00, 0x00, 0x00, 0x00, 0x49, 0x45, 0x4E, 0x44, 0xAE, 0x42, 0x60, 0x82,
    ];

    public StartupWorld()
    {
        World = new ServicesWorld();
        Settings = new ServicesSettings { PackageIdentifier = PackageId, VersionName = InstalledVersion };
        Settings.UsePublisher(Server);
        Runtime.Scenes.Register(SampleScene.Name, 0, SampleScene.Build);
        World.RegisterMarkerScene("BaseScene", 1);
        Base = ReferenceConfiguration.CreateBaseData();
        // The published version equals the installed one, so no update dialog opens unless a test
        // changes one of them.
        Base.version.armv7 = InstalledVersion;
        // With no menu ad, start-up has no ad to wait for; tests of the waiting paths put their
        // own list here.
        Base.MenuAds = [ADS.NONE];
        Common = ReferenceConfiguration.CreateCommonData();
        Common.MenuAd.QuillonAd.Landscape_Link = Server + "/pictures/menuad.png";
        Web.Answer(Server + "/time", "07-03-2024#09:05:00");
        // Must stay the same address as InstallPing, by which the tests count the requests.
        Web.Answer(Server + "/gamedownload/installcount.php?gamesid=" + PackageId, "ok");
        Web.AnswerBytes(Server + "/pictures/menuad.png", TinyPng);
    }

    public ServicesWorld World { get; }
    public GameRuntime Runtime => World.Runtime;
    public RampRider.Engine.Net.FakeWebClient Web => World.WebClient;
    public ServicesSettings Settings { get; }
    public BaseData Base { get; }
    public CommonData Common { get; }
    public PluginRecorder Native => World.Native;
    public PluginRecorder Ads => World.Ads;
    /// <summary>
    /// The instance appears when the first scene is built, so using this before Start throws.
    /// </summary>
    public PluginManager Facade => PluginManager.Instance ?? throw new InvalidOperationException("no facade yet");
    public string ActiveScene => Runtime.Scenes.Active.Name;
    public string InstallPing => Server + "/gamedownload/installcount.php?gamesid=" + PackageId;

    /// <summary>Starts the first scene, online (the publisher answers) or offline (nothing answers).</summary>
    public void Start(bool online)
    {
        // The configuration is turned into JSON here, so later changes to Base or Common do not
        // reach the game.
        if (online)
        {
            Web.Answer(Server + "/probe", "ok");
            Web.Answer(Server + "/config/common.json", Common.ToJson());
            Web.Answer(Server + "/config/base.json", Base.ToJson());
        }
        else
        {
            // Besides this, the probe and configuration addresses get no answer, though the time,
            // ping and picture answers from the constructor remain set.
            World.Platform.Reachability = NetworkReachability.NotReachable;
        }
        // Settings go in before the scene loads, because its components take their addresses from
        // them.
        Settings.Install(Runtime);
        Runtime.Scenes.Load(SampleScene.Name);
    }

    /// <summary>
    /// The default of 1200 frames is 20 seconds of game time. The result is false when the
    /// condition was not met, so a test that depends on it should assert it.
    /// </summary>
    public bool RunUntil(Func<bool> condition, int maxFrames = 1200) => World.RunUntil(condition, maxFrames);

    public void Step(int frames = 1) => World.Step(frames);

    public bool HandedOver => ActiveScene == "BaseScene";

    public void Dispose() => World.Dispose();
}
