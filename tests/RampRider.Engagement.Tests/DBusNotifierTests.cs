/*
 * Runs DBusNotifier against a real bus daemon started for the test, first with no notification
 * service and then with one played by the test. The daemon prints its address, the test claims the
 * service name on a second connection, and a background task replies to the Notify call. The raw
 * body of that call is then decoded to compare its strings. The test is skipped where no daemon is
 * found or the system is not Linux.
 */
using System.Buffers.Binary;
using System.Diagnostics;
using System.Text;
using RampRider.Host.Plugins;

namespace RampRider.Engagement.Tests;

/// <summary>Desktop notifications over a private session bus, with a stand-in notification service on it.</summary>
public sealed class DBusNotifierTests
{
    /// <summary>
    /// Gives the full path of the first match in PATH order, or null if no folder has the file or
    /// PATH is unset.
    /// </summary>
    private static string? Find(string name) =>
        (Environment.GetEnvironmentVariable("PATH") ?? "").Split(Path.PathSeparator, StringSplitOptions.RemoveEmptyEntries)
            .Select(d => Path.Combine(d, name)).FirstOrDefault(File.Exists);

    [SkippableFact]
    public async Task A_notification_reaches_the_notification_service_with_its_title_and_text()
    {
        var daemon = Find("dbus-daemon");
        Skip.If(daemon == null || !OperatingSystem.IsLinux(), "no dbus-daemon on this machine");
        using var folder = new TempFolder("rr-bus");
        var start = new ProcessStartInfo(daemon!) { UseShellExecute = false, RedirectStandardOutput = true, RedirectStandardError = true };
        // The daemon writes its address to standard output, where the test reads it, and stays in
        // the foreground, so killing this process ends the bus.
        foreach (var a in new[] { "--session", "--nofork", "--print-address=1", "--address=unix:path=" + folder.File("bus") }) start.ArgumentList.Add(a);
        using var bus = Process.Start(start)!;
        try
        {
            string address = (await bus.StandardOutput.ReadLineAsync().WaitAsync(TimeSpan.FromSeconds(10)))!.Trim();

            // Without the service the notifier gives up at once and says so.
            Assert.Null(new DBusNotifier(address, "RampRider").Notify("RampRider", "nobody listens"));

            // Opened after the check above, which needs a bus where nobody owns the service name
            // yet.
            using var service = DBusConnection.Open(address, TimeSpan.FromSeconds(5));
            service.Call("org.freedesktop.DBus", "/org/freedesktop/DBus", "org.freedesktop.DBus", "RequestName", "su", w =>
            {
                w.String("org.freedesktop.Notifications");
                w.UInt32(4);
            });
            // Notify waits for its reply, so the service must be reading on another task before
            // the call is made, or the two would wait for each other.
            var received = Task.Run(() =>
            {
                while (true)
                {
                    var m = service.Read();
                    // The bus sends messages of its own to a connection, so anything but Notify is
                    // passed over.
                    if (m.Member != "Notify") continue;
                    service.Return(m, m.Sender, "u", w => w.UInt32(42));
                    return m;
                }
            });
            uint? id = await Task.Run(() => new DBusNotifier(address, "RampRider").Notify("Ramp Rider Stunts", "The ramps miss you. One more jump?"));
            var call = await received.WaitAsync(TimeSpan.FromSeconds(10));
            // The id is the number the service replied with, which shows that the reply was read
            // and not just the call sent.
            Assert.Equal(42u, id);
            Assert.Equal("susssasa{sv}i", call.Signature);
            var strings = Strings(call.Body);
            Assert.Equal(["RampRider", "", "Ramp Rider Stunts", "The ramps miss you. One more jump?"], strings);
        }
        finally
        {
            // Disposing a Process does not end it, so the daemon is killed even when an assertion
            // fails.
            bus.Kill();
        }
    }

    // The four strings of a Notify body: name, (replaces id), icon, summary, text.
    private static string[] Strings(byte[] body)
    {
        var result = new List<string>();
        int p = 0;
        string Next()
        {
            // A D-Bus string starts on a multiple of 4 with its length, then the bytes and a
            // closing zero that the length leaves out. "RampRider" takes 4 + 9 + 1 = 14 bytes, so
            // the next value starts at 16.
            p = (p + 3) & ~3;
            int n = (int)BinaryPrimitives.ReadUInt32LittleEndian(body.AsSpan(p));
            var s = Encoding.UTF8.GetString(body, p + 4, n);
            p += 4 + n + 1;
            return s;
        }
        result.Add(Next());
        // Steps over the 32-bit replaces id between name and icon; here it fills bytes 16 to 19,
        // and the icon starts at 20.
        p = (p + 3) & ~3;
        p += 4;
        result.Add(Next());
        result.Add(Next());
        result.Add(Next());
        return result.ToArray();
    }
}
