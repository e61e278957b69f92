using System.Diagnostics;

namespace RampRider.Integration.Tests;

/// <summary>The built game run as its own process, headless, as a player's command line would run it.</summary>
public static class GameRun
{
    public sealed record Result(int ExitCode, string Output, string Errors);

    /// <summary>The game's entry assembly in the executable project's own output.</summary>
    public static string GameDll()
    {
        // tests/RampRider.Integration.Tests/bin/<configuration>/<framework>/ -> src/RampRider/bin/<configuration>/<framework>/
        var dir = new DirectoryInfo(AppContext.BaseDirectory.TrimEnd(Path.DirectorySeparatorChar));
        string framework = dir.Name, configuration = dir.Parent!.Name;
        var root = dir.Parent.Parent!.Parent!.Parent!.Parent!.FullName;
        return Path.Combine(root, "src", "RampRider", "bin", configuration, framework, "RampRider.dll");
    }

    /// <summary>True when this process can bypass file permissions (root), so a permission test must drop that first.</summary>
    public static bool BypassesPermissions => !OperatingSystem.IsWindows() && Environment.UserName == "root";

    private static readonly Lazy<bool> PlayerRuns = new(() =>
    {
        if (OperatingSystem.IsWindows()) return false;
        if (!BypassesPermissions) return true;
        try
        {
            var psi = new ProcessStartInfo("setpriv") { UseShellExecute = false, RedirectStandardError = true };
            foreach (var a in new[] { "--bounding-set", "-dac_override,-dac_read_search", "true" }) psi.ArgumentList.Add(a);
            using var p = Process.Start(psi)!;
            return p.WaitForExit(10_000) && p.ExitCode == 0;
        }
        catch (System.ComponentModel.Win32Exception)
        {
            return false;
        }
    });

    /// <summary>True when the game can be run with a player's file permissions (not root, or root able to give them up).</summary>
    public static bool CanRunAsPlayer => PlayerRuns.Value;

    /// <summary>
    /// Runs the game headless with <paramref name="args"/>. With <paramref name="asPlayer"/>, a root test run gives
    /// up its power over file permissions first (setpriv), so folders and files are as closed to it as to a player.
    /// </summary>
    public static Result Run(bool asPlayer, params string[] args)
    {
        // RAMPRIDER_GAME=path runs these tests against another build of the game, such as the Release build's
        // native program; an assembly runs through the dotnet host.
        var game = Environment.GetEnvironmentVariable("RAMPRIDER_GAME") is { Length: > 0 } other ? other : GameDll();
        var dotnet = Environment.GetEnvironmentVariable("DOTNET_HOST_PATH") ?? "dotnet";
        string[] command = game.EndsWith(".dll", StringComparison.OrdinalIgnoreCase) ? [dotnet, game] : [game];
        if (asPlayer && BypassesPermissions) command = ["setpriv", "--bounding-set", "-dac_override,-dac_read_search", .. command];
        var psi = new ProcessStartInfo(command[0]);
        foreach (var a in command[1..]) psi.ArgumentList.Add(a);
        psi.ArgumentList.Add("--headless");
        foreach (var a in args) psi.ArgumentList.Add(a);
        psi.RedirectStandardOutput = true;
        psi.RedirectStandardError = true;
        psi.UseShellExecute = false;
        using var p = Process.Start(psi)!;
        var output = p.StandardOutput.ReadToEndAsync();
        var errors = p.StandardError.ReadToEndAsync();
        if (!p.WaitForExit(120_000))
        {
            p.Kill(true);
            Assert.Fail("the game did not finish within two minutes: " + string.Join(" ", args));
        }
        p.WaitForExit();
        return new Result(p.ExitCode, output.Result, errors.Result);
    }

    /// <summary>A publisher address on a loopback port with nothing behind it: start-up is offline at once.</summary>
    public static string NoPublisher() => LiveStartup.ClosedPortUrl("");
}
