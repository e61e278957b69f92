using System.Diagnostics;
using System.Globalization;

namespace RampRider.Bench.Physics;

public sealed record PhysicsBenchResult(int Steps, int Runs, double MedianStepsPerSecond, double MinStepsPerSecond,
    double MaxStepsPerSecond, double BytesPerStep, float BikeSpeed, int Bodies, int Colliders)
{
    public IReadOnlyList<double> Rates { get; init; } = [];

    public string ToJson() => string.Create(CultureInfo.InvariantCulture,
        $"{{\"benchmark\":\"physics-steps\",\"steps\":{Steps},\"runs\":{Runs},\"median_steps_per_second\":{MedianStepsPerSecond:F0}," +
        $"\"min_steps_per_second\":{MinStepsPerSecond:F0},\"max_steps_per_second\":{MaxStepsPerSecond:F0}," +
        $"\"runs_steps_per_second\":[{string.Join(",", Rates.Select(r => r.ToString("F0", CultureInfo.InvariantCulture)))}],\"bytes_per_step\":{BytesPerStep:F1},\"bike_speed\":{BikeSpeed:F2},\"bodies\":{Bodies},\"colliders\":{Colliders}}}");
}

public static class PhysicsBench
{
    /// <summary>Builds the scene, warms it up, then times <paramref name="steps"/> steps <paramref name="runs"/> times.</summary>
    public static PhysicsBenchResult Run(int steps, int runs, int warmup, int substeps = 1, bool deterministic = true)
    {
        using var scene = new RideScene();
        var physics = Engine.Physics.PhysicsWorld.For(scene.Runtime)!;
        physics.SubstepCount = substeps;
        physics.Deterministic = deterministic;
        for (int i = 0; i < warmup; i++) scene.Step();
        var rates = new List<double>();
        long bytes = 0;
        for (int r = 0; r < runs; r++)
        {
            long before = GC.GetAllocatedBytesForCurrentThread();
            var sw = Stopwatch.StartNew();
            for (int i = 0; i < steps; i++) scene.Step();
            sw.Stop();
            bytes += GC.GetAllocatedBytesForCurrentThread() - before;
            rates.Add(steps / sw.Elapsed.TotalSeconds);
        }
        var inOrder = rates.ToArray();
        rates.Sort();
        var world = Engine.Physics.PhysicsWorld.For(scene.Runtime)!;
        return new PhysicsBenchResult(steps, runs, rates[rates.Count / 2], rates[0], rates[^1],
            (double)bytes / ((long)steps * runs), scene.Body.Velocity.Length(), world.BodyCount, world.ColliderCount) { Rates = inOrder };
    }
}
