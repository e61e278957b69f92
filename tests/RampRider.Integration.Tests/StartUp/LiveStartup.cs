using System.Net;
using System.Net.Sockets;
using RampRider.Content;
using RampRider.Engine;
using RampRider.Engine.Plugins;
using RampRider.Game;
using RampRider.PublisherServer;

namespace RampRider.Integration.Tests;

/// <summary>
/// The real first scene against the publisher server on a loopback port, through the game's own HTTP client.
/// Frames advance with a short real pause so network answers have time to arrive, as they would in play.
/// </summary>
public sealed class LiveStartup : IAsyncDisposable
{
    public const string PackageId = "com.quillon.livetest";

    private LiveStartup(PublisherServerHost server, string docs)
    {
        Server = server;
        DocsDir = docs;
        ResetStatics();
        DataDir = Path.Combine(Path.GetTempPath(), "rr-live-" + Guid.NewGuid().ToString("N"));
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

    public PublisherServerHost Server { get; }
    public string DocsDir { get; }
    public string DataDir { get; }
    public GameRuntime Runtime { get; }
    public PluginRecorder Native { get; }
    public PluginRecorder Ads { get; }
    public ServicesSettings Settings { get; }
    public PluginManager Facade => PluginManager.Instance!;
    public bool HandedOver => Runtime.Scenes.Active.Name == "BaseScene";

    /// <summary>Starts the server on a free port with its own copy of the documents, <paramref name="editBase"/> applied.</summary>
    public static async Task<LiveStartup> StartAsync(Func<string, string>? editBase = null)
    {
        var docs = Path.Combine(Path.GetTempPath(), "rr-docs-" + Guid.NewGuid().ToString("N"));
        CopyDirectory(PublisherServerHost.DefaultDocsDirectory, docs);
        var basePath = Path.Combine(docs, "base.json");
        if (editBase != null) await File.WriteAllTextAsync(basePath, editBase(await File.ReadAllTextAsync(basePath)));
        var server = await PublisherServerHost.StartAsync(0, docs);
        server.Clock = () => new DateTime(2024, 3, 7, 9, 5, 0);
        return new LiveStartup(server, docs);
    }

    /// <summary>A loopback port with nothing listening: connections are refused at once.</summary>
    public static string ClosedPortUrl(string path)
    {
        var listener = new TcpListener(IPAddress.Loopback, 0);
        listener.Start();
        int port = ((IPEndPoint)listener.LocalEndpoint).Port;
        listener.Stop();
        return $"http://127.0.0.1:{port}{path}";
    }

    public void Begin()
    {
        Settings.Install(Runtime);
        Runtime.Scenes.Load(SampleScene.Name);
    }

    /// <summary>Runs 1/60 s frames with a small real pause each, until the condition holds or the frames run out.</summary>
    public bool RunUntil(Func<bool> condition, int maxFrames = 3000)
    {
        for (int i = 0; i < maxFrames; i++)
        {
            if (condition()) return true;
            Runtime.Step(1f / 60f);
            Thread.Sleep(2);
        }
        return condition();
    }

    private static void CopyDirectory(string from, string to)
    {
        Directory.CreateDirectory(to);
        foreach (var f in Directory.GetFiles(from)) File.Copy(f, Path.Combine(to, Path.GetFileName(f)));
        foreach (var d in Directory.GetDirectories(from)) CopyDirectory(d, Path.Combine(to, Path.GetFileName(d)));
    }

    private static void ResetStatics() => RampRider.Services.Tests.ServicesStatics.Reset();

    public async ValueTask DisposeAsync()
    {
        Runtime.Dispose();
        ResetStatics();
        await Server.DisposeAsync();
        foreach (var dir in new[] { DataDir, DocsDir })
        {
            try { Directory.Delete(dir, true); } catch (IOException) { } catch (UnauthorizedAccessException) { }
        }
    }
}
