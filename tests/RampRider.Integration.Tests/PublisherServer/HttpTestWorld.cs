using System.Net;
using System.Net.Sockets;
using RampRider.Engine;
using RampRider.Engine.Net;
using RampRider.PublisherServer;
using WebRequest = RampRider.Engine.Net.WebRequest;

namespace RampRider.Integration.Tests;

/// <summary>The publisher server in-process on a free loopback port, an engine, and the engine's real web client.</summary>
public sealed class HttpTestWorld : IAsyncDisposable
{
    private HttpTestWorld(PublisherServerHost server, string dataDir)
    {
        Server = server;
        DataDir = dataDir;
        Runtime = new GameRuntime(new RuntimeOptions { DataDirectory = dataDir });
    }

    public PublisherServerHost Server { get; }
    public GameRuntime Runtime { get; }
    public string DataDir { get; }
    public HttpWebClient Client { get; } = new();

    public static async Task<HttpTestWorld> StartAsync(string? docs = null, string? faultsFile = null)
    {
        var server = await PublisherServerHost.StartAsync(port: 0, docsDirectory: docs, faultsFile: faultsFile);
        return new HttpTestWorld(server, Path.Combine(Path.GetTempPath(), "rr-http-" + Guid.NewGuid().ToString("N")));
    }

    /// <summary>Steps engine frames (letting real time pass) until the request is done; it must finish within the wall time.</summary>
    public WebRequest Wait(WebRequest request, double wallSeconds = 15)
    {
        var until = DateTime.UtcNow.AddSeconds(wallSeconds);
        while (!request.IsDone && DateTime.UtcNow < until)
        {
            Runtime.Step(1f / 60f);
            Thread.Sleep(2);
        }
        Assert.True(request.IsDone, $"{request.Url} did not finish in {wallSeconds} s");
        return request;
    }

    /// <summary>A loopback port with nothing listening on it.</summary>
    public static int ClosedPort()
    {
        var l = new TcpListener(IPAddress.Loopback, 0);
        l.Start();
        int port = ((IPEndPoint)l.LocalEndpoint).Port;
        l.Stop();
        return port;
    }

    public async ValueTask DisposeAsync()
    {
        Runtime.Dispose();
        Client.Dispose();
        await Server.DisposeAsync();
        try { Directory.Delete(DataDir, true); } catch (IOException) { }
    }
}
