using System.Globalization;
using RampRider.Content.TestTrack;
using RampRider.Engine;

// Bikes on the test track, headless:
//   dotnet run -c Release --project bench/RampRider.Bench.Bike -- feel [bike...]    feel figures (docs/bikes.md)
//   dotnet run -c Release --project bench/RampRider.Bench.Bike -- ride [bike...]    steady-ride cost: game s per wall s, bytes per step
//                                                          (RIDE_ROUNDS=N timed rounds after three warm-up rounds; 5 by default)
//   dotnet run -c Release --project bench/RampRider.Bench.Bike -- trace BIKE SECONDS  one line per 0.5 s of a full-throttle run
//   dotnet run -c Release --project bench/RampRider.Bench.Bike -- crash [bike]       bytes allocated by a crash and by a continue
//                                                          (CRASH_CYCLES=N measured cycles after three warm-up ones; 12 by default)
//   dotnet run -c Release --project bench/RampRider.Bench.Bike -- chaos [bike...]   the seeded random rider, an hour per seed
//                                                          (CHAOS_SECONDS=S game seconds, CHAOS_SEEDS=1,2,... ; 3600 and 1..10 by default)
Log.MinimumConsoleLevel = LogLevel.Warning;
var bikes = args.Skip(1).Take(args.Length > 0 && args[0] == "trace" ? 1 : int.MaxValue).Select(a => int.Parse(a, CultureInfo.InvariantCulture)).ToArray();
if (bikes.Length == 0) bikes = [0, 1, 2, 3];
string mode = args.Length > 0 ? args[0] : "feel";
if (mode == "trace")
{
    // Full throttle for N seconds, one line every 0.5 s: for tuning.
    using var s = new TrackSession(bikes.Length > 0 ? bikes[0] : 0);
    float secs = args.Length > 2 ? float.Parse(args[2], CultureInfo.InvariantCulture) : 10f;
    s.Input.Vertical = 1f;
    float brakeAt = Environment.GetEnvironmentVariable("TRACE_BRAKE_AT") is { } b ? float.Parse(b, CultureInfo.InvariantCulture) : float.MaxValue;
    int every = Environment.GetEnvironmentVariable("TRACE_EVERY") is { } e ? int.Parse(e, CultureInfo.InvariantCulture) : 25;
    for (int i = 0; i < (int)(secs / 0.02f); i++)
    {
        if (s.Bike.speed >= brakeAt) { s.Input.Vertical = -1f; brakeAt = float.MaxValue; Console.WriteLine("brake"); }
        s.Step();
        if (i % every == 0)
        {
            var w = s.Bike.wheels[1].collider;
            var f = s.Bike.wheels[0].collider;
            w.GetGroundHit(out var hit);
            f.GetGroundHit(out var fhit);
            Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
                $"t={s.Seconds:0.00} z={s.Position.Z:0.0} y={s.Position.Y:0.000} v={s.Bike.speed:0.0} gear={s.Bike.currentGear} rpm={s.Bike.motorRPM:0} wheelRpm={w.Rpm:0} motor={w.MotorTorque:0} brake={w.BrakeTorque:0} slip={hit.ForwardSlip:0.00}/{fhit.ForwardSlip:0.00} load={hit.Force:0}/{fhit.Force:0} frpm={f.Rpm:0} comp={w.Compression:0.000}/{f.Compression:0.000} up={s.Uprightness:0.00} pitch={MathX.Wrap180(MathX.ToEuler(s.Body.Rotation).X):0.00} vy={s.Body.Velocity.Y:0.00} wx={s.Body.AngularVelocity.X:0.00} grounded={s.Bike.grounded}"));
        }
    }
    return 0;
}
if (mode == "ride")
{
    // Rounds of a full-throttle weave down the straight. The JIT runs new code unoptimised at first and
    // recompiles the hot paths only once no new method has been compiled for a while (100 ms, ten times that on
    // a single core; see docs/performance.md), so a warm-up ride of at least 12 rounds and 5 wall seconds comes
    // first, after a session has been made and closed once, and each bike's first round is not counted either.
    const int warmUpRounds = 1;
    using (new TrackSession(bikes[0])) { }
    using (var warm = new TrackSession(bikes[0]))
    {
        var warmWall = System.Diagnostics.Stopwatch.StartNew();
        for (int round = 0; round < 60 && (round < 12 || warmWall.Elapsed.TotalSeconds < 5); round++) { StartRound(warm); Weave(warm); }
    }
    int rounds = Environment.GetEnvironmentVariable("RIDE_ROUNDS") is { } r ? int.Parse(r, CultureInfo.InvariantCulture) : 5;
    Console.WriteLine("| Bike | game s per wall s (median) | rounds | bytes per step | crashes |");
    Console.WriteLine("|---|---|---|---|---|");
    foreach (int b in bikes)
    {
        using var s = new TrackSession(b);
        var ratios = new List<double>();
        long bytes = 0;
        int steps = 0, crashes = 0;
        for (int round = 0; round < warmUpRounds + rounds; round++)
        {
            StartRound(s);
            var (ratio, roundBytes, roundSteps, crashed) = Weave(s);
            if (round < warmUpRounds) continue;
            ratios.Add(ratio);
            bytes += roundBytes;
            steps += roundSteps;
            if (crashed) crashes++;
        }
        ratios.Sort();
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"| {b} | {ratios[ratios.Count / 2]:0} | {string.Join(", ", ratios.Select(x => x.ToString("0", CultureInfo.InvariantCulture)))} | {(double)bytes / Math.Max(1, steps):0.0} | {crashes} |"));
    }
    return 0;
}

// Back to the start, then 6 s of full throttle (every branch once: launch, shifts, boost), not timed.
static void StartRound(TrackSession s)
{
    s.Place(TestTrackScene.Start);
    s.Input.Horizontal = 0f;
    s.Input.Jump = false;
    s.Input.Boost = false;
    s.Input.Vertical = 1f;
    s.Run(3f);
    s.Input.Boost = true;
    s.Run(3f);
}

// Weaves down the straight with throttle, boost and a little hand brake (every branch of the step), holding the
// line along the middle so the ride stays steady (no crash into the boundary wall): game seconds per wall second,
// bytes allocated, steps, and whether the bike crashed anyway.
static (double Ratio, long Bytes, int Steps, bool Crashed) Weave(TrackSession s)
{
    int steps = 0;
    bool crashed = false;
    long before = GC.GetAllocatedBytesForCurrentThread();
    var wall = System.Diagnostics.Stopwatch.StartNew();
    for (int i = 0; i < 3000 && s.Position.Z < TestTrackScene.StreetEndZ - 60f; i++, steps++)
    {
        float heading = MathX.Wrap180(s.Heading);
        float hold = Math.Clamp(-0.03f * heading - 0.01f * s.Position.X, -0.6f, 0.6f);
        s.Input.Horizontal = Math.Clamp(MathF.Sin(i * 0.1f) * 0.4f + hold, -1f, 1f);
        s.Input.Boost = i % 400 < 200;
        s.Input.Jump = i % 500 > 480;
        s.Step();
        crashed |= s.Bike.crash;
    }
    wall.Stop();
    long bytes = GC.GetAllocatedBytesForCurrentThread() - before;
    return (steps * TrackSession.StepSeconds / wall.Elapsed.TotalSeconds, bytes, steps, crashed);
}

if (mode == "crash")
{
    // Crash and continue, over and over: full throttle into the track's end wall, then the continue puts the bike
    // back. Bytes allocated on the main thread by each crash (the frames from the hit until the rider lies still)
    // and each continue (the call and the frames after it), after a few warm-up cycles; the figure to watch is
    // the median.
    int cycles = Environment.GetEnvironmentVariable("CRASH_CYCLES") is { } cc ? int.Parse(cc, CultureInfo.InvariantCulture) : 12;
    using var s = new TrackSession(bikes[0]);
    var anim = RampRider.Game.BikeAnimation._instance!;
    var crashBytes = new List<long>();
    var continueBytes = new List<long>();
    var start = s.Position;
    for (int c = 0; c < cycles + 3; c++)
    {
        s.Input.Vertical = 1f;
        s.Input.Boost = true;
        long before = 0;
        bool hit = false;
        for (int i = 0; i < 3000 && !hit; i++)
        {
            before = GC.GetAllocatedBytesForCurrentThread();
            s.Step();
            hit = s.Bike.crash;
        }
        if (!hit) { Console.WriteLine("no crash within 60 s"); return 1; }
        s.Input.Vertical = 0f;
        s.Input.Boost = false;
        if (c == 3 && Environment.GetEnvironmentVariable("CRASH_TRACE") == "1")
        {

            Console.WriteLine($"hit step: {GC.GetAllocatedBytesForCurrentThread() - before} B");
            for (int i = 0; i < 50; i++)
            {
                long b0 = GC.GetAllocatedBytesForCurrentThread();
                s.Step();
                long d = GC.GetAllocatedBytesForCurrentThread() - b0;
                if (d > 0 && i < 6) Console.WriteLine($"  step {i + 1} after the hit: {d} B");
            }
        }
        s.Run(1f);
        if (c == 3 && Environment.GetEnvironmentVariable("CRASH_TRACE") == "1")
        {
            using var sampler = new AllocationSampler();
            sampler.On = true;
            for (int i = 0; i < 2000; i++) s.Step();
            sampler.On = false;
            foreach (var (t, n) in sampler.Types.OrderByDescending(kv => kv.Value)) Console.WriteLine($"  sampled {n} x {t}");
        }
        long afterCrash = GC.GetAllocatedBytesForCurrentThread();
        anim.Reset_Bike();
        s.Place(start);
        s.Run(1f);
        long afterContinue = GC.GetAllocatedBytesForCurrentThread();
        if (c < 3) continue;
        crashBytes.Add(afterCrash - before);
        continueBytes.Add(afterContinue - afterCrash);
    }
    crashBytes.Sort();
    continueBytes.Sort();
    Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
        $"crash: median {crashBytes[crashBytes.Count / 2] / 1024.0:0.0} KB (from {crashBytes[0] / 1024.0:0.0} to {crashBytes[^1] / 1024.0:0.0}); continue: median {continueBytes[continueBytes.Count / 2] / 1024.0:0.0} KB (from {continueBytes[0] / 1024.0:0.0} to {continueBytes[^1] / 1024.0:0.0}); {cycles} cycles"));
    return 0;
}
if (mode == "chaos")
{
    // The seeded random rider for CHAOS_SECONDS of game time (an hour by default) per seed and bike: does the bike
    // stay in the world, how fast does it get, how often does it crash.
    float seconds = Environment.GetEnvironmentVariable("CHAOS_SECONDS") is { } cs ? float.Parse(cs, CultureInfo.InvariantCulture) : 3600f;
    int[] seeds = Environment.GetEnvironmentVariable("CHAOS_SEEDS") is { } ss ? ss.Split(',').Select(x => int.Parse(x, CultureInfo.InvariantCulture)).ToArray() : Enumerable.Range(1, 10).ToArray();
    Console.WriteLine("| Bike | Seed | game s | max speed | crashes | steps under ground | steps outside | lowest root y | first escape | game s per wall s |");
    Console.WriteLine("|---|---|---|---|---|---|---|---|---|---|");
    foreach (int b in bikes)
    {
        foreach (int seed in seeds)
        {
            var r = ChaosRide.Ride(b, seed, seconds);
            string escape = r.FirstEscape is { } e ? string.Create(CultureInfo.InvariantCulture, $"({e.X:0.0}, {e.Y:0.00}, {e.Z:0.0}) at {r.FirstEscapeSeconds:0.0} s") : "none";
            Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
                $"| {b} | {seed} | {r.Seconds:0} | {r.MaxSpeed:0.0} | {r.Crashes} | {r.StepsUnderGround} | {r.StepsOutside} | {r.LowestY:0.00} | {escape} | {r.Seconds / r.WallSeconds:0} |"));
        }
    }
    return 0;
}

if (mode != "feel")
{
    Console.Error.WriteLine("usage: feel|ride|chaos [bike...] | trace BIKE SECONDS");
    return 2;
}

Console.WriteLine("| Bike | 0 to 80 (s) | Top speed | reached after (s) | Brake 80 to 0 (m) | Turning circle at 40 (m) | held speed | Ramp climb (m) | least upright |");
Console.WriteLine("|---|---|---|---|---|---|---|---|---|");
foreach (int b in bikes)
{
    var f = FeelProbe.Measure(b);
    Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
        $"| {b} | {f.ZeroTo80Seconds:0.00} | {f.TopSpeed:0.0} | {f.TopSpeedSeconds:0.0} | {f.BrakeFrom80Metres:0.0} | {f.TurnCircleAt40Metres:0.0} | {f.TurnSpeed:0.0} | {f.RampTopHeight:0.00} | {f.LeastUpright:0.00} |"));
}
return 0;


// CRASH_TRACE=1: the runtime's allocation samples (one per about 100 KB) by type, to see what a crash allocates.
internal sealed class AllocationSampler : System.Diagnostics.Tracing.EventListener
{
    public readonly Dictionary<string, int> Types = new();
    public bool On;

    protected override void OnEventSourceCreated(System.Diagnostics.Tracing.EventSource source)
    {
        if (source.Name == "Microsoft-Windows-DotNETRuntime")
            EnableEvents(source, System.Diagnostics.Tracing.EventLevel.Verbose, (System.Diagnostics.Tracing.EventKeywords)0x1);
    }

    protected override void OnEventWritten(System.Diagnostics.Tracing.EventWrittenEventArgs e)
    {
        if (!On || e.EventName == null || !e.EventName.StartsWith("GCAllocationTick", StringComparison.Ordinal) || e.Payload == null) return;
        int i = e.PayloadNames!.IndexOf("TypeName");
        var name = i >= 0 ? e.Payload[i]?.ToString() ?? "?" : "?";
        lock (Types) Types[name] = Types.GetValueOrDefault(name) + 1;
    }
}
