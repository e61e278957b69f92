using System.Diagnostics;

namespace RampRider.Bench.Physics;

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
