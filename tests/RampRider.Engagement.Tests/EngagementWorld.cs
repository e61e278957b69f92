/*
 * Builds the setting the engagement tests share: a runtime on a data folder, a fake web client,
 * plug-in recorders and a known configuration. The constructor only prepares these, so a test can
 * still change Base, Common or Settings. Start then publishes the configuration, loads the first
 * scene and runs frames until BaseScene is active. After that a test calls the game through Facade
 * and Bridge, replies with Answer, and reads Save and the recorders.
 */
using RampRider.Content;
using RampRider.Engine;
using RampRider.Engine.Net;
using RampRider.Engine.Plugins;
using RampRider.Game;

namespace RampRider.Engagement.Tests;

/// <summary>
/// The real first scene on a data folder the test may hand to a second world (a restart), with a fake publisher
/// and recorders for the native bridge and the report plug-ins. Started online, it stops at the hand-over.
/// </summary>
public sealed class EngagementWorld : IDisposable
{
    public const string Server = "http://publisher.test";
    public const string PackageId = "com.quillon.testgame";
    public const float Frame = 1f / 60f;

    /// <summary>
    /// Set only when the world made its own folder; a folder handed in stays the caller's to
    /// delete.
    /// </summary>
    private readonly TempFolder? _ownFolder;

    public EngagementWorld(string? dataDir = null, bool recordNative = true)
    {
        if (dataDir == null) _ownFolder = new TempFolder("rr-engagement");
        DataDir = dataDir ?? _ownFolder!.Path;
        Runtime = new GameRuntime(new RuntimeOptions { DataDirectory = DataDir });
        Web.Use(Runtime, WebClient);
        Plugins = PluginRegistry.For(Runtime);
        // Left null on request, so that a test can register another implementation for the native
        // class.
        if (recordNative) Native = Plugins.Record(QuillonLibHandler_Quillon.NativeClassName);
        Plugins.Record(AdMediationHandler.PluginClassName);
        Analytics = Plugins.Record(EventAnalyticsHandler_Quillon.PluginClassName);
        Social = Plugins.Record(FacebookHandler_Quillon.PluginClassName);
        Attribution = Plugins.Record(AttributionHandler.PluginClassName);
        Settings = new ServicesSettings { PackageIdentifier = PackageId };
        Settings.UsePublisher(Server);
        Runtime.Scenes.Register(SampleScene.Name, 0, SampleScene.Build);
        // A bare marker takes the place of the next scene, since Start needs only its name to see
        // that the hand-over happened.
        Runtime.Scenes.Register("BaseScene", 1, _ => new SceneObject("BaseSceneMarker"));
        Base = ReferenceConfiguration.CreateBaseData();
        Base.version.armv7 = Plugins.Platform.VersionName;
        Base.MenuAds = [ADS.NONE];
        Base.RatePopUp.isEnabled = true;
        // The prompt tests depend on these levels: 3, 7 and 10 are due, while 4 and 8 are not.
        Base.RatePopUp.levelNumbers = [3, 7, 10];
        Base.Promo.PromoCode = "RampUp50";
        Common = ReferenceConfiguration.CreateCommonData();
    }

    public string DataDir { get; }
    public GameRuntime Runtime { get; }
    public FakeWebClient WebClient { get; } = new();
    public PluginRegistry Plugins { get; }
    public PluginRecorder? Native { get; }
    public PluginRecorder Analytics { get; }
    public PluginRecorder Social { get; }
    public PluginRecorder Attribution { get; }
    public ServicesSettings Settings { get; }
    public BaseData Base { get; }
    public CommonData Common { get; }

    /// <summary>
    /// The instances come from the loaded scene, so these three throw with a clear message when
    /// read too early.
    /// </summary>
    public PluginManager Facade => PluginManager.Instance ?? throw new InvalidOperationException("no facade");
    public QuillonLibHandler_Quillon Bridge => QuillonLibHandler_Quillon.Instance ?? throw new InvalidOperationException("no bridge");
    public GameData Save => GameDataHandler.Instance?.GameData ?? throw new InvalidOperationException("no save record");

    /// <summary>Runs the first scene to its hand-over, online or offline.</summary>
    public EngagementWorld Start(bool online = true)
    {
        if (online)
        {
            WebClient.Answer(Server + "/probe", "ok");
            WebClient.Answer(Server + "/time", "07-03-2024#09:05:00");
            // Common and Base are turned into text at this moment, so later changes to them do not
            // reach the game.
            WebClient.Answer(Server + "/config/common.json", Common.ToJson());
            WebClient.Answer(Server + "/config/base.json", Base.ToJson());
            WebClient.Answer(Server + "/gamedownload/installcount.php?gamesid=" + PackageId, "ok");
        }
        else
        {
            Plugins.Platform.Reachability = NetworkReachability.NotReachable;
        }
        Settings.Install(Runtime);
        Runtime.Scenes.Load(SampleScene.Name);
        // At most 1200 frames of 1/60 second, which is 20 seconds of game time; a start-up that
        // hangs fails here and not in a later assertion.
        Assert.True(Runtime.RunUntil(() => Runtime.Scenes.Active.Name == "BaseScene", 1200, Frame), "start-up did not hand over");
        Step(2);
        // Forgets the native calls of the start-up, so tests can count from zero. The other
        // recorders keep theirs.
        Native?.Clear();
        return this;
    }

    public void Step(int frames = 1) => Runtime.Run(frames, Frame);

    /// <summary>Acts out the plug-in's answer and delivers it.</summary>
    public void Answer(string operation, string argument)
    {
        // The callback is addressed by object name, as a plug-in would do it, and the frame after
        // it lets the game handle the message before the test looks.
        Runtime.PostMessage(QuillonLibHandler_Quillon.CallbackObjectName, operation, argument);
        Step();
    }

    public IReadOnlyList<string> Toasts => Native!.CallsOf("showMessage").Select(c => (string)c.Args[0]!).ToArray();

    public void Dispose()
    {
        // The runtime works on the data folder, so it is shut down before the folder is removed.
        Runtime.Dispose();
        _ownFolder?.Dispose();
    }
}
