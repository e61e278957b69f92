using RampRider.Content;
using RampRider.Engine;
using RampRider.Engine.Plugins;
using RampRider.Game;
using RampRider.PublisherServer;

namespace RampRider.Integration.Tests;

/// <summary>
/// The real first scene against the publisher server on a loopback port, through the game's own HTTP client.
/// Frames advance in game time; each waits for the server's answers in flight (see <see cref="NetworkFrames"/>).
/// </summary>
public sealed class LiveStartup : IAsyncDisposable
{
    public const string PackageId = "com.quillon.livetest";

    private readonly TestServer _server;
    private readonly TempFolder _data = new("rr-live");

    private LiveStartup(TestServer server)
    {
        _server = server;
        Runtime = new GameRuntime(new RuntimeOptions { DataDirectory = DataDir });
        var plugins = PluginRegistry.For(Runtime);
        Native = plugins.Record(QuillonLibHandler_Quillon.NativeClassName);
        Ads = plugins.Record(AdMediationHandler.PluginClassName);
        plugins.Platform.LocalClock = () => new DateTime(2030, 1, 2, 3, 4, 5);
        Settings = new ServicesSettings { PackageIdentifier = PackageId, VersionName = "1.0" };
        Settings.UsePublisher(server.BaseUrl);
        Runtime.Scenes.Register(SampleScene.Name, 0, SampleScene.Build);
        Runtime.Scenes.Register("BaseScene", 1, _ => new SceneObject("BaseSceneMarker"));
    }

    public PublisherServerHost Server => _server.Host;
    public string DocsDir => _server.DocsDirectory;
    public string DataDir => _data.Path;
    public GameRuntime Runtime { get; }
    public PluginRecorder Native { get; }
    public PluginRecorder Ads { get; }
    public ServicesSettings Settings { get; }
    public PluginManager Facade => PluginManager.Instance!;
    public bool HandedOver => Runtime.Scenes.Active.Name == "BaseScene";

    /// <summary>Starts the server on a free port with its own copy of the documents, <paramref name="editBase"/> applied.</summary>
    public static async Task<LiveStartup> StartAsync(Func<string, string>? editBase = null, Func<string, string>? editCommon = null)
    {
        var server = await TestServer.StartAsync(prepare: docs =>
        {
            var basePath = Path.Combine(docs, "base.json");
            if (editBase != null) File.WriteAllText(basePath, editBase(File.ReadAllText(basePath)));
            var commonPath = Path.Combine(docs, "common.json");
            if (editCommon != null) File.WriteAllText(commonPath, editCommon(File.ReadAllText(commonPath)));
        });
        server.Host.Clock = () => new DateTime(2024, 3, 7, 9, 5, 0);
        return new LiveStartup(server);
    }

    /// <summary>A loopback port with nothing listening: connections are refused at once.</summary>
    public static string ClosedPortUrl(string path) => Ports.ClosedUrl(path);

    public void Begin()
    {
        Settings.Install(Runtime);
        Runtime.Scenes.Load(SampleScene.Name);
    }

    /// <summary>Runs 1/60 s frames, each after the answers in flight, until the condition holds or the frames run out.</summary>
    public bool RunUntil(Func<bool> condition, int maxFrames = 3000) => Runtime.RunUntilAnswered(condition, maxFrames);

    /// <summary>Runs 1/60 s frames without waiting for any answer: a slow server stays slow in game time.</summary>
    public bool RunUntilInGameTime(Func<bool> condition, int maxFrames) => Runtime.RunUntil(condition, maxFrames, 1f / 60f);

    public async ValueTask DisposeAsync()
    {
        Runtime.Dispose();
        await _server.DisposeAsync();
        _data.Dispose();
    }
}
