using System.Globalization;
using RampRider.Content.TestTrack;
using RampRider.Engine;

// Bikes on the test track, headless:
//   dotnet run -c Release --project bench/RampRider.Bench.Bike -- feel [bike...]    feel figures (docs/bikes.md)
//   dotnet run -c Release --project bench/RampRider.Bench.Bike -- ride [bike...]    steady-ride cost: game s per wall s, bytes per step
//   dotnet run -c Release --project bench/RampRider.Bench.Bike -- trace BIKE SECONDS  one line per 0.5 s of a full-throttle run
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
    Console.WriteLine("| Bike | game s per wall s | bytes per step |");
    Console.WriteLine("|---|---|---|");
    foreach (int b in bikes)
    {
        using var s = new TrackSession(b);
        s.Input.Vertical = 1f;
        s.Run(3f); // warm up: every branch once
        s.Input.Boost = true;
        s.Run(3f);
        int steps = 0;
        long before = GC.GetAllocatedBytesForCurrentThread();
        var wall = System.Diagnostics.Stopwatch.StartNew();
        // Weave down the straight with throttle, boost, a little hand brake: every branch of the step.
        for (int i = 0; i < 3000 && s.Position.Z < TestTrackScene.StreetEndZ - 60f; i++, steps++)
        {
            s.Input.Horizontal = MathF.Sin(i * 0.1f) * 0.4f;
            s.Input.Boost = i % 400 < 200;
            s.Input.Jump = i % 500 > 480;
            s.Step();
        }
        wall.Stop();
        long bytes = GC.GetAllocatedBytesForCurrentThread() - before;
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"| {b} | {steps * TrackSession.StepSeconds / wall.Elapsed.TotalSeconds:0} | {(double)bytes / steps:0} |"));
    }
    return 0;
}
if (mode != "feel")
{
    Console.Error.WriteLine("usage: feel|ride [bike...] | trace BIKE SECONDS");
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
