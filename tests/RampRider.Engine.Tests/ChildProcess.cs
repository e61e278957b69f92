using System.Diagnostics;
using System.Text;

namespace RampRider.Engine.Tests;

/// <summary>
/// The test assembly run as a program of its own (dotnet exec RampRider.Engine.Tests.dll ...), so the
/// preference tests can restart a process and kill one in the middle of a write.
/// </summary>
public static class ChildProcess
{
    public static int Main(string[] args)
    {
        if (args.Length == 2 && args[0] == "prefs-set") return SetAndExit(args[1]);
        if (args.Length == 2 && args[0] == "prefs-loop") return WriteForever(args[1], null);
        if (args.Length == 3 && args[0] == "prefs-stop-at") return WriteForever(args[2], args[1]);
        Console.Error.WriteLine("usage: prefs-set DIR | prefs-loop DIR | prefs-stop-at STAGE DIR");
        return 2;
    }

    /// <summary>The values <see cref="SetAndExit"/> stores.</summary>
    public const int StoredInt = -2147483647;
    public const float StoredFloat = 0.1f;
    public const string StoredString = "Grüße, \"quoted\"\nnew line";

    private static int SetAndExit(string dir)
    {
        Log.ConsoleEnabled = false;
        using var runtime = new GameRuntime(new RuntimeOptions { DataDirectory = dir });
        Prefs.SetInt("int", StoredInt);
        Prefs.SetFloat("float", StoredFloat);
        Prefs.SetString("string", StoredString);
        Prefs.SetString("empty", "");
        Prefs.SetInt("deleted", 5);
        Prefs.DeleteKey("deleted");
        runtime.Step(1f / 60f); // written at the end of the frame, by itself
        return 0;
    }

    /// <summary>
    /// Counts up from the stored counter, one frame and one write per step, printing each number once written,
    /// until killed. With a <paramref name="stopAt"/> stage, the fourth write stops there and prints "stopped".
    /// </summary>
    private static int WriteForever(string dir, string? stopAt)
    {
        Log.ConsoleEnabled = false;
        using var runtime = new GameRuntime(new RuntimeOptions { DataDirectory = dir });
        int n = Prefs.GetInt("counter");
        var stdout = Console.Out;
        int writes = 0;
        if (stopAt != null)
            DurableFile.StageReached = stage =>
            {
                if (stage != stopAt || writes <= 3) return;
                stdout.WriteLine("stopped");
                stdout.Flush();
                Thread.Sleep(Timeout.Infinite);
            };
        while (true)
        {
            writes++;
            n++;
            Prefs.SetInt("counter", n);
            Prefs.SetFloat("half", n * 0.5f);
            Prefs.SetString("payload", Payload(n));
            runtime.Step(1f / 60f);
            stdout.WriteLine(n);
            stdout.Flush();
        }
    }

    /// <summary>A large value derived from <paramref name="n"/>, so a write takes long enough to be cut short.</summary>
    public static string Payload(int n)
    {
        var sb = new StringBuilder(64 * 1024);
        for (int i = 0; sb.Length < 60_000; i++) sb.Append(n).Append(':').Append(i).Append(';');
        return sb.ToString();
    }

    /// <summary>Runs this assembly as a child process to its end; fails with its error output if it fails.</summary>
    public static void RunToEnd(params string[] args)
    {
        using var child = Start(args);
        try
        {
            var error = child.StandardError.ReadToEndAsync();
            Assert.True(child.WaitForExit(60_000), "the child process did not finish");
            Assert.True(child.ExitCode == 0, $"the child process failed ({child.ExitCode}): {error.Result}");
        }
        finally
        {
            KillQuietly(child);
        }
    }

    /// <summary>
    /// Runs this assembly as a child process until it has printed <paramref name="lines"/> numbers, then kills
    /// it with SIGKILL (no handler runs, nothing is flushed) and returns the last number.
    /// </summary>
    public static int RunAndKill(int lines, params string[] args) => RunAndKillAt(lines, null, args);

    /// <summary>As above, or until the child prints <paramref name="until"/>; returns the last number printed.</summary>
    public static int RunAndKillAt(int lines, string? until, params string[] args)
    {
        using var child = Start(args);
        var error = new StringBuilder();
        child.ErrorDataReceived += (_, ev) => { if (ev.Data != null) lock (error) error.AppendLine(ev.Data); };
        child.BeginErrorReadLine();
        try
        {
            int last = 0;
            for (int i = 0; i < lines; i++)
            {
                var read = child.StandardOutput.ReadLineAsync();
                Assert.True(read.Wait(TimeSpan.FromSeconds(60)), "the child process printed nothing for a minute");
                var line = read.Result;
                Assert.True(line != null, $"the child process ended early: {error}");
                if (line == until) break;
                Assert.True(int.TryParse(line, out last), $"the child process printed '{line}'");
            }
            return last;
        }
        finally
        {
            // Always: a child left running keeps the test host's inherited pipes open, and the run never ends.
            KillQuietly(child);
        }
    }

    private static void KillQuietly(Process child)
    {
        try
        {
            if (!child.HasExited) child.Kill();
            child.WaitForExit(10_000);
        }
        catch (InvalidOperationException) { }
    }

    /// <summary>Starts this assembly as a child process with <paramref name="args"/>.</summary>
    private static Process Start(params string[] args)
    {
        var host = Environment.ProcessPath;
        if (host == null || !Path.GetFileNameWithoutExtension(host).Equals("dotnet", StringComparison.OrdinalIgnoreCase))
            host = Environment.GetEnvironmentVariable("DOTNET_HOST_PATH") ?? "dotnet";
        var psi = new ProcessStartInfo(host)
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        psi.ArgumentList.Add("exec");
        psi.ArgumentList.Add(typeof(ChildProcess).Assembly.Location);
        foreach (var a in args) psi.ArgumentList.Add(a);
        return Process.Start(psi) ?? throw new InvalidOperationException("The child process did not start.");
    }
}
