/*
 * Builds the house-ad services on a test engine so that tests can run their routines without a
 * network or the real date. The constructor installs the fake web client and clock, loads the
 * services scene, waits for start-up to hand over, and only then puts its own configuration into
 * ServerDataHandler. Tests change that configuration or the preferences, start a routine with Run,
 * and read the results from the web client's counts, the files, the scene name or the log. The log
 * is gathered by a sink that lives until disposal.
 */
using RampRider.Engine;
using RampRider.Engine.Net;
using RampRider.Engine.Plugins;
using RampRider.Game;
using RampRider.PublisherServer;

namespace RampRider.HouseAds.Tests;

/// <summary>
/// The first scene's services object (facade, bridge, back-handler stack, save owner, configuration holder and
/// the house-ad handlers) on a fake web client, with the configuration and the device's day set by the test.
/// </summary>
public sealed class HouseWorld : TestEngine
{
    public const string Server = "http://publisher.test";
    public const string AdPackage = "com.quillon.offroadjeep";
    public const string VideoPackage = "com.quillon.citytaxi";
    public static readonly string MenuPicture = Server + "/pictures/menuad.png";
    public static readonly string Video = Server + "/pictures/quillon_gif_ad.mp4";
    public static readonly string Icons = Server + "/pictures/icons/";

    private readonly List<(LogLevel Level, string Line)> _log = new();
    private readonly IDisposable _sink;

    public HouseWorld(bool online = true)
    {
        Web = new FakeWebClient();
        // Done before the services scene loads, so its components find the fake client from their
        // first request.
        RampRider.Engine.Net.Web.Use(Runtime, Web);
        // Reads Now at each call, so a test that sets Now later moves the device's day.
        Platform.LocalClock = () => Now;
        Platform.Reachability = online ? NetworkReachability.ViaLocalAreaNetwork : NetworkReachability.NotReachable;
        // The list is locked for writing and reading alike, so a line logged on another thread
        // cannot disturb a test that is reading.
        _sink = Log.AddSink((level, line) => { lock (_log) _log.Add((level, line)); });
        Runtime.Scenes.Register("Services", 0, _ => BuildServices());
        // A bare stand-by for the real menu: tests only look at the active scene's name to see
        // that a page has moved on.
        Runtime.Scenes.Register("Menu", 5, _ => new SceneObject("NextScene"));
        Runtime.Scenes.Load("Services");
        // Start-up (offline here: no probe in the scene) runs to its end before the test sets the configuration.
        Require(() => PluginManager.Instance?.Stage == PluginManager.StartupStage.HandedOver, 600, "start-up handed over");
        Frames(2);
        Common = new CommonData();
        Common.MenuAd.QuillonAd = new Quillon { Landscape_Link = MenuPicture, Portrait_Link = MenuPicture, PackageName = AdPackage };
        Common.GifAd = new GifAd { gameGifLink = Video, gamePackage = VideoPackage, gameName = "City Taxi" };
        Common.MiniMoreGames = new MiniMoreGames { isEnabled = true, folderLocation = Icons, miniGamesPkg = ["com.quillon.race", "com.quillon.truck"], version = 2 };
        // The order matters: the menu-ad page goes by the first entry, here the house picture.
        Base = new BaseData { MenuAds = [ADS.QUILLON, ADS.ADMOB] };
        ServerDataHandler.Instance!.CommonData = Common;
        ServerDataHandler.Instance.BaseData = Base;
        Facade.isInternetAvailable = online;
        Facade.NextScene = "Menu";
    }

    public FakeWebClient Web { get; }
    public DateTime Now { get; set; } = new(2026, 12, 24, 15, 30, 0);
    public AppPlatform Platform => PluginRegistry.For(Runtime).Platform;
    public CommonData Common { get; }
    public BaseData Base { get; }
    /// <summary>
    /// Exists once the services scene has been built, so it cannot be used before the constructor
    /// loads that scene.
    /// </summary>
    public PluginManager Facade => PluginManager.Instance!;
    public GameData Record => GameDataHandler.Instance!.GameData!;
    public StackManager Stack => QuillonLibHandler_Quillon.Instance!.StackManager!;
    public string Scene => Runtime.Scenes.Active.Name;

    public IReadOnlyList<(LogLevel Level, string Line)> LogLines
    {
        // Hands out a copy, so callers can enumerate it while more lines arrive.
        get { lock (_log) return _log.ToArray(); }
    }

    public int LogCount(string part) => LogLines.Count(l => l.Line.Contains(part, StringComparison.Ordinal));

    public string DataFile(string name) => Path.Combine(DataDir, name);

    public static byte[] Png(string seed, int w = 48, int h = 27) => PngWriter.Placeholder(seed, w, h);

    /// <summary>Runs a routine on the long-lived services object and the frames after it.</summary>
    public void Run(System.Collections.IEnumerator routine, int frames = 10)
    {
        // Only the given number of frames is run; a routine waiting on a hung request is still
        // unfinished when this returns.
        Facade.StartRoutine(routine);
        Frames(frames);
    }

    private static void BuildServices()
    {
        var services = new SceneObject("PluginManager");
        services.AddComponent<QuillonLibHandler_Quillon>();
        services.AddComponent<StackManager>();
        services.AddComponent<MainThread>();
        services.AddComponent<GameDataHandler>();
        services.AddComponent<ServerDataHandler>();
        services.AddComponent<QuillonAdHandler_Quillon>();
        services.AddComponent<BridgeManager_Quillon>();
        services.AddComponent<GifAdLoadingHandler>();
        services.AddComponent<PluginManager>();
    }

    protected override void Dispose(bool disposing)
    {
        // Detached before the engine shuts down, so lines logged during the base disposal are not
        // gathered.
        if (disposing) _sink.Dispose();
        base.Dispose(disposing);
    }
}
