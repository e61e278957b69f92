using RampRider.Bench.Menus;

namespace RampRider.Menus.Tests;

public class MenuBenchTests
{
    [Fact]
    public void The_start_up_and_garage_to_ride_benchmark_walks_the_game_once()
    {
        var figures = MenuBench.Walk();
        Assert.True(figures.StartFrames > 0 && figures.StartOwnSeconds > 0);
        // The loading scene waits its 2 s of game time before the ride is built.
        Assert.True(figures.PlayFrames >= 120, $"{figures.PlayFrames} frames from Play to the ride");
        Assert.True(figures.PlayBuildSeconds > 0);
    }
}
