using RampRider.Engine;
using RampRider.Engine.Net;
using RampRider.PublisherServer;
using WebRequest = RampRider.Engine.Net.WebRequest;

namespace RampRider.Integration.Tests;

/// <summary>The publisher server in-process on a free loopback port, an engine, and the engine's real web client.</summary>
public sealed class HttpTestWorld : IAsyncDisposable
{
    private readonly TempFolder _data;

    private readonly TestServer _server;

    private HttpTestWorld(TestServer server, TempFolder data)
    {
        _server = server;
        _data = data;
        Runtime = new GameRuntime(new RuntimeOptions { DataDirectory = data.Path });
    }

    public PublisherServerHost Server => _server.Host;
    public GameRuntime Runtime { get; }
    public string DataDir => _data.Path;
    public HttpWebClient Client { get; } = new();

    public static async Task<HttpTestWorld> StartAsync(string? docs = null, string? faultsFile = null)
    {
        var server = await TestServer.StartAsync(docs, faultsFile: faultsFile);
        return new HttpTestWorld(server, new TempFolder("rr-http"));
    }

    /// <summary>Steps engine frames until the request is done; it must be answered within the bound.</summary>
    public WebRequest Wait(WebRequest request) => Runtime.Wait(request);

    /// <summary>A loopback port with nothing listening on it.</summary>
    public static int ClosedPort() => Ports.Closed();

    public async ValueTask DisposeAsync()
    {
        Runtime.Dispose();
        Client.Dispose();
        await _server.DisposeAsync();
        _data.Dispose();
    }
}
