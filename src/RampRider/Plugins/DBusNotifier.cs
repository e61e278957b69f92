using RampRider.Engine;

namespace RampRider.Host.Plugins;

/// <summary>
/// Shows notifications through the desktop's notification service on the session bus (Linux and other free
/// desktops); where there is no bus or no service, says why once and leaves the notification to the log.
/// </summary>
public sealed class DBusNotifier(string? address, string appName)
{
    public static readonly TimeSpan Timeout = TimeSpan.FromSeconds(3);
    private bool _saidWhy;

    /// <summary>The session bus of this desktop session, from the environment; null when there is none.</summary>
    public static string? SessionAddress =>
        OperatingSystem.IsWindows() || OperatingSystem.IsMacOS() ? null : Environment.GetEnvironmentVariable("DBUS_SESSION_BUS_ADDRESS");

    /// <summary>Posts one notification; its id from the service, or null (with a log line the first time) when it could not be shown.</summary>
    public uint? Notify(string summary, string body)
    {
        if (string.IsNullOrEmpty(address))
        {
            SayWhy("there is no session bus");
            return null;
        }
        try
        {
            using var bus = DBusConnection.Open(address, Timeout);
            var reply = bus.Call("org.freedesktop.Notifications", "/org/freedesktop/Notifications", "org.freedesktop.Notifications", "Notify", "susssasa{sv}i", w =>
            {
                w.String(appName);
                w.UInt32(0);
                w.String("");
                w.String(summary);
                w.String(body);
                w.Array(4, () => { });
                w.Array(8, () => { });
                w.Int32(-1);
            });
            return reply.Body.Length >= 4 ? System.Buffers.Binary.BinaryPrimitives.ReadUInt32LittleEndian(reply.Body) : 0;
        }
        catch (Exception ex) when (ex is IOException or System.Net.Sockets.SocketException or UnauthorizedAccessException or FormatException or ArgumentException)
        {
            SayWhy(ex.Message);
            return null;
        }
    }

    private void SayWhy(string why)
    {
        if (_saidWhy) return;
        _saidWhy = true;
        Log.Info($"---- Desktop notifications are written to the log: {why}.");
    }
}
