using RampRider.DataCheck;

namespace RampRider.Integration.Tests;

public class KillCheckTests
{
    // A short run of the check tools/kill-check.sh runs at length: real processes killed with SIGKILL.
    [Fact]
    public void Processes_killed_while_saving_leave_the_last_or_a_newer_state_whole()
    {
        var result = KillCheck.Run(randomKills: 6, aimedPerStage: 1, seed: 7, dir: null, TextWriter.Null);
        Assert.True(result.Failures.Count == 0, string.Join("\n", result.Failures));
        Assert.Equal(6 + KillCheck.Stages.Length, result.Kills);
    }
}
