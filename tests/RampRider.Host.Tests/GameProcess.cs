using System.Diagnostics;

namespace RampRider.Host.Tests;

/// <summary>Runs the built game as a separate process, as a player's command line would.</summary>
public static class GameProcess
{
    /// <summary>The game's entry assembly next to the tests, or in the executable project's own output.</summary>
    public static string GameDll()
    {
        var here = Path.Combine(AppContext.BaseDirectory, "RampRider.dll");
        if (File.Exists(here) && File.Exists(Path.Combine(AppContext.BaseDirectory, "RampRider.runtimeconfig.json"))) return here;
        // tests/RampRider.Host.Tests/bin/<configuration>/<framework>/ -> src/RampRider/bin/<configuration>/<framework>/
        var dir = new DirectoryInfo(AppContext.BaseDirectory.TrimEnd(Path.DirectorySeparatorChar));
        string framework = dir.Name, configuration = dir.Parent!.Name;
        var root = dir.Parent.Parent!.Parent!.Parent!.Parent!.FullName;
        return Path.Combine(root, "src", "RampRider", "bin", configuration, framework, "RampRider.dll");
    }

    public sealed record Result(int ExitCode, string Output, bool TimedOut);

    public static Result Run(string display, TimeSpan timeout, params string[] args)
    {
        // RAMPRIDER_GAME=path runs these tests against another build of the game, such as the Release build's
        // native program; an assembly runs through the dotnet host.
        var game = Environment.GetEnvironmentVariable("RAMPRIDER_GAME") is { Length: > 0 } other ? other : GameDll();
        bool assembly = game.EndsWith(".dll", StringComparison.OrdinalIgnoreCase);
        var psi = new ProcessStartInfo(assembly ? "dotnet" : game)
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        if (assembly) psi.ArgumentList.Add(game);
        foreach (var a in args) psi.ArgumentList.Add(a);
        // A publisher server left running on the default address (a developer's) would change what the game shows
        // (a menu ad over the login, say): the runs go offline at once on a closed port unless a test names one.
        if (!args.Contains("--publisher"))
        {
            psi.ArgumentList.Add("--publisher");
            psi.ArgumentList.Add($"http://127.0.0.1:{Ports.Closed()}");
        }
        psi.Environment["DISPLAY"] = display;
        // The software renderer, as in CI, so pictures do not depend on a machine's GPU.
        psi.Environment["LIBGL_ALWAYS_SOFTWARE"] = "1";
        using var p = Process.Start(psi)!;
        var output = new System.Text.StringBuilder();
        p.OutputDataReceived += (_, e) => { if (e.Data != null) lock (output) output.AppendLine(e.Data); };
        p.ErrorDataReceived += (_, e) => { if (e.Data != null) lock (output) output.AppendLine(e.Data); };
        p.BeginOutputReadLine();
        p.BeginErrorReadLine();
        if (!p.WaitForExit(timeout))
        {
            p.Kill(true);
            return new Result(-1, output.ToString(), true);
        }
        p.WaitForExit();
        lock (output) return new Result(p.ExitCode, output.ToString(), false);
    }
}
