using System.Diagnostics;

namespace RampRider.Integration.Tests;

/// <summary>The outside tools the file tests need.</summary>
public static class OutsideTools
{
    /// <summary>Makes <paramref name="path"/> a named pipe with mkfifo.</summary>
    public static void MakePipe(string path) => Run("mkfifo", path);

    public static void Run(string program, params string[] args)
    {
        var psi = new ProcessStartInfo(program) { UseShellExecute = false, RedirectStandardError = true };
        foreach (var a in args) psi.ArgumentList.Add(a);
        using var p = Process.Start(psi)!;
        Assert.True(p.WaitForExit(10_000), $"{program} did not finish");
        Assert.True(p.ExitCode == 0, $"{program} failed: {p.StandardError.ReadToEnd()}");
    }
}
