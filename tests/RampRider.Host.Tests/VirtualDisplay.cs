using System.Diagnostics;
using System.Runtime.InteropServices;

namespace RampRider.Host.Tests;

/// <summary>
/// An X display for windowed tests: the one in DISPLAY if set, else a private Xvfb started here (1280x720x24)
/// and stopped on dispose. Null when there is neither.
/// </summary>
public sealed partial class VirtualDisplay : IDisposable
{
    [LibraryImport("libc", EntryPoint = "kill", SetLastError = true)]
    private static partial int Kill(int pid, int signal);

    private const int SigTerm = 15;

    private readonly Process? _xvfb;

    private VirtualDisplay(string name, Process? xvfb)
    {
        Name = name;
        _xvfb = xvfb;
    }

    /// <summary>The DISPLAY value to give the game.</summary>
    public string Name { get; }

    public static string? FindOnPath(string exe)
    {
        foreach (var dir in (Environment.GetEnvironmentVariable("PATH") ?? "").Split(Path.PathSeparator))
        {
            if (string.IsNullOrEmpty(dir)) continue;
            var p = Path.Combine(dir, exe);
            if (File.Exists(p)) return p;
        }
        return null;
    }

    private static bool SafeReady(Func<bool> ready)
    {
        try { return ready(); }
        catch (IOException) { return false; }
    }

    public static VirtualDisplay? Acquire()
    {
        var existing = Environment.GetEnvironmentVariable("DISPLAY");
        if (!string.IsNullOrEmpty(existing)) return new VirtualDisplay(existing, null);
        var xvfb = FindOnPath("Xvfb");
        if (xvfb == null || !OperatingSystem.IsLinux()) return null;
        for (int n = 97; n < 140; n++)
        {
            if (InUse(n)) continue;
            var psi = new ProcessStartInfo(xvfb, $":{n} -screen 0 1280x720x24 -nolisten tcp")
            {
                RedirectStandardError = true,
                RedirectStandardOutput = true,
                UseShellExecute = false,
            };
            var p = Process.Start(psi);
            if (p == null) continue;
            p.ErrorDataReceived += (_, _) => { };
            p.OutputDataReceived += (_, _) => { };
            p.BeginErrorReadLine();
            p.BeginOutputReadLine();
            var until = DateTime.UtcNow.AddSeconds(10);
            // Ready once the server has written its own lock file (a stale socket from a crashed run may linger).
            bool Ready() => File.Exists($"/tmp/.X11-unix/X{n}") && File.Exists($"/tmp/.X{n}-lock")
                && File.ReadAllText($"/tmp/.X{n}-lock").Trim() == p.Id.ToString(System.Globalization.CultureInfo.InvariantCulture);
            while (DateTime.UtcNow < until && !p.HasExited && !SafeReady(Ready)) Thread.Sleep(50);
            if (!p.HasExited && SafeReady(Ready)) return new VirtualDisplay($":{n}", p);
            if (!p.HasExited) { Kill(p.Id, SigTerm); if (!p.WaitForExit(3000)) p.Kill(); }
            p.Dispose();
        }
        return null;
    }

    /// <summary>A display is taken while its lock file names a live process; a stale lock the server replaces itself.</summary>
    private static bool InUse(int n)
    {
        var lockFile = $"/tmp/.X{n}-lock";
        if (!File.Exists(lockFile)) return false;
        try
        {
            return int.TryParse(File.ReadAllText(lockFile).Trim(), out int pid) && pid > 0 && Kill(pid, 0) == 0;
        }
        catch (IOException)
        {
            return true;
        }
    }

    public void Dispose()
    {
        if (_xvfb == null) return;
        try
        {
            if (!_xvfb.HasExited)
            {
                // A polite stop lets the server remove its lock file and socket; a hard kill only if it hangs.
                Kill(_xvfb.Id, SigTerm);
                if (!_xvfb.WaitForExit(5000)) _xvfb.Kill();
            }
        }
        catch (InvalidOperationException) { }
        _xvfb.Dispose();
    }
}
