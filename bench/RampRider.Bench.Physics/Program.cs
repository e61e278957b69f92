using RampRider.Bench.Physics;

// Physics steps per wall second for a ride-sized scene on the calling thread (the world steps single-threaded).
// Usage: RampRider.Bench.Physics [--quick] [--steps N] [--runs N] [--substeps N] [--regular]
bool quick = args.Contains("--quick");
int steps = quick ? 200 : 20000;
int runs = quick ? 1 : 5;
for (int i = 0; i < args.Length - 1; i++)
{
    if (args[i] == "--steps" && int.TryParse(args[i + 1], out int s)) steps = Math.Max(1, s);
    if (args[i] == "--runs" && int.TryParse(args[i + 1], out int r)) runs = Math.Max(1, r);
}
int substeps = 1;
bool regular = args.Contains("--regular");
for (int i = 0; i < args.Length - 1; i++)
    if (args[i] == "--substeps" && int.TryParse(args[i + 1], out int n)) substeps = n;
// A long warm-up lets the crates fall asleep and the JIT finish tiering the hot loops up before timing.
var result = PhysicsBench.Run(steps, runs, quick ? 400 : 10000, substeps, !regular);
Console.WriteLine(result.ToJson());
return 0;
