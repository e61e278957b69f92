using RampRider.Bench.Physics;

namespace RampRider.Physics.Tests;

public class BenchmarkSmokeTests
{
    /// <summary>The benchmark's quick mode, so it never rots: the scene builds, the bike rides, steps allocate nothing.</summary>
    [Fact]
    public void Quick_benchmark_rides_the_ride_scene_without_allocating()
    {
        // The warm-up lets the crates settle and sleep and the buffers reach their size.
        var result = PhysicsBench.Run(steps: 200, runs: 1, warmup: 400);
        Assert.Equal(335, result.Bodies);   // 300 static colliders' bodies, 30 crates, the bike, 4 trigger gates
        Assert.True(result.BikeSpeed > 4f, $"the bike rides its lap, speed {result.BikeSpeed}");
        // Any allocation made every step costs at least 24 bytes; what is left is a buffer growing once.
        Assert.True(result.BytesPerStep < 1.0, $"{result.BytesPerStep} bytes per step");
        Assert.True(result.MedianStepsPerSecond > 0);
        Assert.Contains("\"median_steps_per_second\"", result.ToJson());
    }
}
