using System.Diagnostics;
using System.Text.Json;
using RampRider.Engine;

namespace RampRider.Host;

/// <summary>Runs the game with a fixed frame time and no window or audio device; ends with one JSON line.</summary>
public static class HeadlessHost
{
    public static int Run(GameRuntime runtime, CommandLine options, TextWriter output)
    {
        int frames = options.Frames ?? 600;
        long allocatedBefore = 0;
        int measuredFrames = 0;
        // Processor time of every thread over the frames: on a shared machine a steadier measure than wall time,
        // and on one core what the wall time would be with the core to itself.
        var cpuStart = Process.GetCurrentProcess().TotalProcessorTime;
        var wall = Stopwatch.StartNew();
        double gameStart = runtime.Time.GameSeconds;
        // The first frames warm up caches and code; allocation is measured over the rest.
        int warmup = Math.Min(frames / 4, 120);
        int ran = 0;
        string outcome = "frames";
        // HEADLESS_TRACE=1: the frames that allocated after the warm-up, printed at the end (kept in a table made here).
        var trace = Environment.GetEnvironmentVariable("HEADLESS_TRACE") == "1" ? new (int Frame, long Bytes)[4096] : null;
        int traced = 0;
        try
        {
            for (int i = 0; i < frames && !runtime.QuitRequested; i++)
            {
                if (i == warmup) allocatedBefore = GC.GetAllocatedBytesForCurrentThread();
                long frameBytes = trace != null ? GC.GetAllocatedBytesForCurrentThread() : 0;
                var frameStart = wall.Elapsed;
                runtime.Step(options.FrameSeconds);
                ran++;
                if (trace != null && i >= warmup && traced < trace.Length && GC.GetAllocatedBytesForCurrentThread() is var after && after != frameBytes)
                    trace[traced++] = (i, after - frameBytes);
                // While the network is busy, run no faster than real time: a probe's time-out counted in
                // fixed game-time frames would otherwise pass before any server could answer.
                while (RampRider.Engine.Net.WebRequest.PendingCount > 0 && (wall.Elapsed - frameStart).TotalSeconds < options.FrameSeconds)
                    Thread.Sleep(1);
                if (i >= warmup) measuredFrames++;
            }
            if (ran < frames) outcome = "quit";
        }
        catch (Exception ex)
        {
            // Component faults are caught inside the frame; reaching here is an engine fault. A script
            // reading the last line must still learn how the run ended.
            Log.Error($"Headless run stopped by a fault in frame {ran}: {ex}");
            RampRider.Game.CrashReportHandler_Quillon.Instance?.RecordException(ex);
            outcome = "error";
        }
        long allocated = measuredFrames > 0 ? GC.GetAllocatedBytesForCurrentThread() - allocatedBefore : 0;
        for (int t = 0; t < traced; t++) Console.Error.WriteLine($"headless: frame {trace![t].Frame} allocated {trace[t].Bytes} B");
        wall.Stop();
        double cpu = (Process.GetCurrentProcess().TotalProcessorTime - cpuStart).TotalSeconds;
        // The ride's figures are read before quitting, which lets the scene's handlers go.
        var rideFields = new Dictionary<string, object?>();
        RampRider.Game.RideSummary.AddTo(rideFields);
        if (outcome != "error") runtime.Quit();
        double game = runtime.Time.GameSeconds - gameStart;
        var summary = new Dictionary<string, object?>
        {
            ["outcome"] = outcome,
            ["scene"] = runtime.Scenes.Active.Name,
            ["frames"] = ran,
            ["gameSeconds"] = Math.Round(game, 3),
            ["wallSeconds"] = Math.Round(wall.Elapsed.TotalSeconds, 3),
            ["ratio"] = wall.Elapsed.TotalSeconds > 0 ? Math.Round(game / wall.Elapsed.TotalSeconds, 1) : 0,
            ["cpuSeconds"] = Math.Round(cpu, 3),
            ["bytesPerFrame"] = measuredFrames > 0 ? allocated / measuredFrames : 0,
        };
        if (runtime.GetSystem<RampRider.Game.RideStats>() is { } ride)
        {
            summary["maxSpeed"] = Math.Round(ride.MaxSpeed, 1);
            summary["crashes"] = ride.Crashes;
        }
        if (PeakResidentMegabytes() is double peak) summary["peakResidentMB"] = Math.Round(peak, 1);
        foreach (var (key, value) in rideFields) summary[key] = value;
        if (RampRider.Game.ReplayTape.For(runtime) is { Steps: > 0 } tape)
        {
            summary["hash"] = tape.Hash.ToString("x16");
            summary["steps"] = tape.Steps;
            if (tape.Playing != null) summary["replayMatched"] = tape.Matched;
        }
        output.WriteLine(JsonSerializer.Serialize(summary, HostJson.Default.DictionaryStringObject));
        output.Flush();
        return outcome == "error" ? 1 : 0;
    }

    /// <summary>The process's peak resident memory (VmHWM) where the system reports it (Linux); null elsewhere.</summary>
    internal static double? PeakResidentMegabytes()
    {
        try
        {
            if (!File.Exists("/proc/self/status")) return null;
            foreach (var line in File.ReadLines("/proc/self/status"))
                if (line.StartsWith("VmHWM:", StringComparison.Ordinal) &&
                    long.TryParse(line.AsSpan(6).Trim().TrimEnd("kB").Trim(), out long kb)) return kb / 1024.0;
        }
        catch (IOException) { }
        catch (UnauthorizedAccessException) { }
        return null;
    }
}
