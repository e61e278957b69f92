namespace RampRider.Engine;

/// <summary>
/// Source of real elapsed time. The window host uses a stopwatch; headless runs and tests
/// use <see cref="FixedClock"/>, so nothing in the game reads the wall clock directly.
/// </summary>
public interface IClock
{
    /// <summary>Seconds since the clock started.</summary>
    double Now { get; }
}

public sealed class StopwatchClock : IClock
{
    private readonly System.Diagnostics.Stopwatch _watch = System.Diagnostics.Stopwatch.StartNew();
    public double Now => _watch.Elapsed.TotalSeconds;
}

/// <summary>A clock advanced by hand: each frame of a headless run adds a fixed step.</summary>
public sealed class FixedClock : IClock
{
    public double Now { get; private set; }
    public void Advance(double seconds) => Now += seconds;
}

/// <summary>
/// Wall time for measuring and reporting only (how long a level took to build, how fast a benchmark ran); game
/// logic runs on the engine's clock and game time, so a headless run or a test behaves the same on any machine.
/// </summary>
public readonly struct WallTimer
{
    private readonly long _start;

    private WallTimer(long start) => _start = start;

    public static WallTimer Start() => new(System.Diagnostics.Stopwatch.GetTimestamp());

    public TimeSpan Elapsed => System.Diagnostics.Stopwatch.GetElapsedTime(_start);
}
