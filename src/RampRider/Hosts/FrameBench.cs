using System.Diagnostics;
using System.Globalization;

namespace RampRider.Host;

/// <summary>
/// The drawn benchmark's bookkeeping: per-frame times of the engine step, the world and the interface, the time until
/// the frame was handed over, the whole frame, processor time and managed allocation, all after a warm-up. Ends with
/// one JSON line.
/// </summary>
internal sealed class FrameBench
{
    private readonly int _warmup;
    private readonly double[] _times, _submit, _step, _world, _ui;
    private readonly Stopwatch _watch = new();
    private int _count;
    private int _frame;
    private TimeSpan _cpuAtWarmup;
    private long _allocatedAtWarmup, _allocatedAtEnd;
    private TimeSpan _cpuAtEnd;
    private double _stepped, _worldDone, _uiDone, _submitted;
    // Managed bytes by part of the frame: engine step, world, interface, and the rest (swap, devices, the cap).
    private readonly long[] _bytes = new long[4];
    private long _bytesMark;
    private bool _counting;
    // BENCH_TRACE=1: the frames that allocated, by part, printed at the end (kept in a preallocated table).
    private readonly (int Frame, int Part, long Bytes)[]? _trace =
        Environment.GetEnvironmentVariable("BENCH_TRACE") == "1" ? new (int, int, long)[4096] : null;
    private int _traced;
    private double _warmupLongest;
    private int _warmupLongestAt;

    public FrameBench(int frames)
    {
        frames = Math.Max(0, frames);
        _warmup = Math.Min(60, frames / 5);
        int n = Math.Max(0, frames - _warmup);
        _times = new double[n]; _submit = new double[n]; _step = new double[n]; _world = new double[n]; _ui = new double[n];
        if (_warmup == 0) StartCounters();
    }

    public void BeginFrame() { _watch.Restart(); Count(3); }
    public void Stepped() { _stepped = _watch.Elapsed.TotalMilliseconds; Count(0); }
    public void WorldDrawn() { _worldDone = _watch.Elapsed.TotalMilliseconds; Count(1); }
    public void InterfaceDrawn() { _uiDone = _watch.Elapsed.TotalMilliseconds; Count(2); }

    private static readonly string[] PartNames = ["engine step", "world", "interface", "rest of the frame"];

    private void Count(int part)
    {
        long now = GC.GetAllocatedBytesForCurrentThread();
        if (_counting)
        {
            _bytes[part] += now - _bytesMark;
            if (_trace != null && now != _bytesMark && _traced < _trace.Length) _trace[_traced++] = (_frame, part, now - _bytesMark);
        }
        _bytesMark = now;
    }
    public void Submitted() => _submitted = _watch.Elapsed.TotalMilliseconds;

    /// <summary>After the buffer swap: records the frame, or at the end of the warm-up starts the counters.</summary>
    public void EndFrame()
    {
        _watch.Stop();
        _frame++;
        if (_trace != null && _frame <= 10)
            Console.Error.WriteLine(string.Create(CultureInfo.InvariantCulture,
                $"bench: frame {_frame}: {_watch.Elapsed.TotalMilliseconds:F1} ms (engine step {_stepped:F1}, world {_worldDone - _stepped:F1}, interface {_uiDone - _worldDone:F1}, swap {_watch.Elapsed.TotalMilliseconds - _submitted:F1})"));
        if (_frame <= _warmup && _watch.Elapsed.TotalMilliseconds > _warmupLongest)
        {
            // The warm-up's longest frame: the first frames of a scene build, upload and compile what it draws.
            _warmupLongest = _watch.Elapsed.TotalMilliseconds;
            _warmupLongestAt = _frame;
        }
        if (_frame == _warmup) StartCounters();
        if (_frame <= _warmup || _count >= _times.Length) return;
        _times[_count] = _watch.Elapsed.TotalMilliseconds;
        _submit[_count] = _submitted;
        _step[_count] = _stepped;
        _world[_count] = _worldDone - _stepped;
        _ui[_count] = _uiDone - _worldDone;
        _count++;
        // Counted up to the last measured frame: what the host does after it (quitting, saving) is no frame's.
        _allocatedAtEnd = GC.GetAllocatedBytesForCurrentThread();
        _cpuAtEnd = Environment.CpuUsage.TotalTime;
    }

    private void StartCounters()
    {
        _cpuAtWarmup = Environment.CpuUsage.TotalTime;
        _allocatedAtWarmup = GC.GetAllocatedBytesForCurrentThread();
        _bytesMark = _allocatedAtWarmup;
        _counting = true;
    }

    /// <summary>
    /// One JSON line: whole-frame times (engine frame, drawing and the buffer swap, which waits for the renderer),
    /// the median time until the frame was handed over (the host's own work), the processor time per frame over all
    /// threads (the software renderer's included), which other load on the machine hardly changes, and the managed
    /// bytes the main thread allocated per frame.
    /// </summary>
    public string Line(int width, int height, int drawCalls, string renderer)
    {
        if (_count == 0) return "{\"bench\":\"render\",\"frames\":0}";
        for (int i = 0; i < _traced; i++)
            Console.Error.WriteLine($"bench: frame {_trace![i].Frame} allocated {_trace[i].Bytes} B in the {PartNames[_trace[i].Part]}");
        double cpu = (_cpuAtEnd - _cpuAtWarmup).TotalMilliseconds / _count;
        double bytes = (double)(_allocatedAtEnd - _allocatedAtWarmup) / _count;
        var sorted = _times.AsSpan(0, _count).ToArray();
        Array.Sort(sorted);
        double median = sorted[sorted.Length / 2];
        double p95 = sorted[Math.Min(sorted.Length - 1, (int)(sorted.Length * 0.95))];
        double mean = sorted.Average();
        return string.Create(CultureInfo.InvariantCulture,
            $"{{\"bench\":\"render\",\"frames\":{_count},\"width\":{width},\"height\":{height},\"medianMs\":{median:F2},\"p95Ms\":{p95:F2},\"meanMs\":{mean:F2},\"submitMedianMs\":{Median(_submit):F2},\"engineMs\":{Median(_step):F2},\"worldMs\":{Median(_world):F2},\"interfaceMs\":{Median(_ui):F2},\"cpuMsPerFrame\":{cpu:F2},\"bytesPerFrame\":{bytes:F0},\"bytesByPart\":[{_bytes[0] / _count},{_bytes[1] / _count},{_bytes[2] / _count},{_bytes[3] / _count}],\"drawCalls\":{drawCalls},\"warmupLongestMs\":{_warmupLongest:F1},\"warmupLongestFrame\":{_warmupLongestAt},\"peakResidentMB\":{HeadlessHost.PeakResidentMegabytes() ?? 0:F1},\"managedHeapMB\":{GC.GetGCMemoryInfo().HeapSizeBytes / 1048576.0:F1},\"renderer\":{System.Text.Json.JsonSerializer.Serialize(renderer, HostJson.Default.String)}}}");
    }

    private double Median(double[] values)
    {
        var a = values.AsSpan(0, _count).ToArray();
        Array.Sort(a);
        return a[a.Length / 2];
    }
}
