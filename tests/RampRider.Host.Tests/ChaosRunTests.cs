/*
 * Runs the game as a separate process with seeded chaos input and compares what it reports.
 * Summary starts a headless run through GameProcess and returns the JSON object it prints at the
 * end; a second test checks the seed option in the parser alone.
 */
using System.Text.Json;

namespace RampRider.Host.Tests;

public class ChaosRunTests
{
    private static JsonElement Summary(params string[] args)
    {
        // A new data folder for each run keeps saved state from one run out of the next, which the
        // same-seed comparison depends on.
        var r = GameProcess.Run("", TimeSpan.FromSeconds(120), [.. args, "--data-dir", Path.Combine(Path.GetTempPath(), "rr-chaos-" + Guid.NewGuid().ToString("N"))]);
        Assert.False(r.TimedOut, r.Output);
        Assert.Equal(0, r.ExitCode);
        // Output mixes both streams with log lines, so the last line that opens with a brace is
        // taken as the summary.
        var last = r.Output.Split('\n', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries).Last(l => l.StartsWith('{'));
        return JsonDocument.Parse(last).RootElement.Clone();
    }

    [Fact]
    public void A_headless_chaos_ride_reports_its_top_speed_and_crashes_and_the_same_seed_rides_the_same()
    {
        var a = Summary("--headless", "--scene", "TestTrack", "--bike", "2", "--chaos", "4", "--frames", "3600");
        Assert.Equal("frames", a.GetProperty("outcome").GetString());
        double max = a.GetProperty("maxSpeed").GetDouble();
        Assert.InRange(max, 20.0, 260.0);
        Assert.True(a.GetProperty("crashes").GetInt32() >= 0);
        var b = Summary("--headless", "--scene", "TestTrack", "--bike", "2", "--chaos", "4", "--frames", "3600");
        // Compared exactly, with no tolerance: the same seed must give the same ride to the last
        // bit.
        Assert.Equal(max, b.GetProperty("maxSpeed").GetDouble());
        Assert.Equal(a.GetProperty("crashes").GetInt32(), b.GetProperty("crashes").GetInt32());
    }

    [Fact]
    public void The_chaos_seed_must_be_a_whole_number()
    {
        var c = CommandLine.Parse(["--chaos", "abc"]);
        Assert.Contains(c.Errors, e => e.Contains("--chaos needs a whole number, not 'abc'", StringComparison.Ordinal));
        Assert.Equal(7, CommandLine.Parse(["--chaos", "7"]).ChaosSeed);
    }
}
