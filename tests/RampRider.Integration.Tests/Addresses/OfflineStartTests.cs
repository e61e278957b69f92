/*
 * Runs the game as a process for 300 frames with a publisher address that nothing answers, then
 * reads the log it left in a temporary data folder. Being offline must count as a normal start
 * that still reaches loading.
 */
namespace RampRider.Integration.Tests;

public sealed class OfflineStartTests
{
    [Fact]
    public void An_offline_start_logs_nothing_at_error_level_and_says_it_goes_on_offline()
    {
        using var dir = new TempFolder("rr-offline");
        var run = GameRun.Run(asPlayer: false, "--frames", "300", "--scene", "SampleScene", "--data-dir", dir.Path, "--publisher", GameRun.NoPublisher());

        Assert.True(run.ExitCode == 0, run.Errors);
        var log = File.ReadAllLines(dir.File("RampRider.log"));
        Assert.DoesNotContain(log, l => l.Contains("[error]", StringComparison.Ordinal));
        Assert.Contains(log, l => l.Contains("---- Connectivity probe of", StringComparison.Ordinal) && l.Contains("going on offline", StringComparison.Ordinal));
        Assert.Contains(log, l => l.Contains("---- Loading", StringComparison.Ordinal));
    }
}
