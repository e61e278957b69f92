using RampRider.Bench.Engine;
using RampRider.Engine;

// dotnet run -c Release --project bench/RampRider.Bench.Engine [-- --quick]
bool quick = args.Contains("--quick");
if (args.Any(a => a is "--help" or "-h"))
{
    Console.WriteLine("RampRider.Bench.Engine [--quick]: engine frame cost for 1,000 objects with a per-frame component, headless.");
    return 0;
}
Log.MinimumConsoleLevel = LogLevel.Warning;

var plain = quick ? EngineFrameBenchmark.Quick : EngineFrameBenchmark.Full;
var cases = new[] { plain, plain with { WithTweens = true } };
Console.WriteLine($"engine frame cost, {(quick ? "quick" : "full")} run, {Environment.ProcessorCount} cores, .NET {Environment.Version}{(IsOptimized() ? "" : ", NOT an optimised build")}");
foreach (var c in cases)
{
    var r = EngineFrameBenchmark.Run(c);
    Console.WriteLine($"{r.Objects} {r.Case}: median {r.MedianMsPerFrame:0.0000} ms/frame (rounds {r.MinMsPerFrame:0.0000} to {r.MaxMsPerFrame:0.0000}), {r.BytesPerFrame:0.##} bytes allocated/frame, {r.Frames} frames");
}
return 0;

static bool IsOptimized()
{
    var attr = typeof(EngineFrameBenchmark).Assembly.GetCustomAttributes(typeof(System.Diagnostics.DebuggableAttribute), false);
    return attr.Length == 0 || !((System.Diagnostics.DebuggableAttribute)attr[0]).IsJITOptimizerDisabled;
}
