using RampRider.Content;
using RampRider.Engine;
using RampRider.Engine.Net;
using RampRider.Game;
using RampRider.PublisherServer;

namespace RampRider.Integration.Tests;

/// <summary>
/// The publisher server in-process on a free loopback port, with its own docs folder (values that differ from the
/// packed copies, so a test can tell where a record came from), and an engine whose web client is the real one.
/// The services object holds the configuration loader and the facade, whose own start-up stays off.
/// </summary>
public sealed class ServerLoaderWorld : IAsyncDisposable
{
    public const string ServedBase = """
        {"MenuAds":[8],"InterstitialAds":[3,1,2],"RewardVideoAds":[1,2],"AdsDelay":{"AdToAdDelay":17},
         "exitPageAdType":1,"ExitGame":{"gameLink":"{server}/pictures/exit.png","gamePackage":"com.quillon.cargoplane"}}
        """;
    public const string ServedCommon = """{"MoreGames":"served.by.server","ExitPage":{"Landscape_Link":"{server}/exit/index.html"}}""";

    private readonly string _oldAssets;

    private readonly TestServer _server;
    private readonly TempFolder _root = new("rr-server");

    private ServerLoaderWorld(TestServer server)
    {
        _server = server;
        var root = Root;
        _oldAssets = AppPackage.AssetsDirectory;
        AppPackage.AssetsDirectory = Path.Combine(root, "assets");
        PackedConfig.WriteTo(AppPackage.AssetsDirectory);
        Runtime = new GameRuntime(new RuntimeOptions { DataDirectory = Path.Combine(root, "data") });
        var services = new SceneObject("PluginManager");
        Facade = services.AddComponent<PluginManager>();
        Facade.Enabled = false;
        Facade.isInternetAvailable = true;
        Facade.CommonDataURL = server.Url("/config/common.json");
        Facade.BaseDataURL = server.Url("/config/base.json");
        Loader = services.AddComponent<ServerDataHandler>();
        Runtime.Step(1f / 60f);
    }

    public PublisherServerHost Server => _server.Host;
    public string Root => _root.Path;
    public GameRuntime Runtime { get; }
    public PluginManager Facade { get; }
    public ServerDataHandler Loader { get; }
    public LogCapture Log { get; } = new();

    public static async Task<ServerLoaderWorld> StartAsync()
    {
        var server = await TestServer.StartWithAsync(new Dictionary<string, string>
        {
            ["base.json"] = ServedBase,
            ["common.json"] = ServedCommon,
            ["exit/index.html"] = "<html><body>exit</body></html>",
        });
        return new ServerLoaderWorld(server);
    }

    /// <summary>Steps frames, letting real time pass for the network, until the loader has finished.</summary>
    public bool Load(float requestTimeout = 5f)
    {
        Loader.requestTimeout = requestTimeout;
        Loader.StartRoutine(Loader.LoadServerData());
        return RunUntil(() => Loader.isInitilized);
    }

    /// <summary>Runs frames, each after the answers in flight, until the condition holds or the frames run out.</summary>
    public bool RunUntil(Func<bool> condition, int maxFrames = 3000) => Runtime.RunUntilAnswered(condition, maxFrames);

    public async ValueTask DisposeAsync()
    {
        Log.Dispose();
        Runtime.Dispose();
        AppPackage.AssetsDirectory = _oldAssets;
        await _server.DisposeAsync();
        _root.Dispose();
    }
}
