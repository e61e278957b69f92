using System.Net;
using System.Net.Sockets;

namespace RampRider.TestSupport;

public static class Ports
{
    /// <summary>A loopback port nothing listens on: a connection there is refused at once.</summary>
    public static int Closed()
    {
        using var listener = new TcpListener(IPAddress.Loopback, 0);
        listener.Start();
        int port = ((IPEndPoint)listener.LocalEndpoint).Port;
        listener.Stop();
        return port;
    }

    /// <summary>An address on a closed loopback port.</summary>
    public static string ClosedUrl(string path = "/") => $"http://127.0.0.1:{Closed()}{(path.StartsWith('/') ? path : "/" + path)}";
}
