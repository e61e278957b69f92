using System.Diagnostics;
using Raylib_cs;

namespace RampRider.Host;

/// <summary>
/// Keeps the window to a frame rate where the driver does not (no vertical sync, as under a virtual display): after
/// each frame it waits until the next frame is due, in short sleeps, looking at the devices between them so input
/// keeps arriving while it waits. Frames are due at even steps; a frame that ran late moves the steps on.
/// </summary>
internal sealed class FrameCap
{
    private const int SliceMilliseconds = 2;
    private readonly double _step;
    private readonly Stopwatch _clock = new();
    private double _due;

    /// <param name="framesPerSecond">The cap; 0 for none.</param>
    public FrameCap(int framesPerSecond) => _step = framesPerSecond > 0 ? 1.0 / framesPerSecond : 0;

    /// <summary>
    /// The cap for a setting: the setting where given (0 for none), else the display's refresh rate, 60 where the
    /// display does not say.
    /// </summary>
    public static int Rate(int setting)
    {
        if (setting >= 0) return setting;
        int refresh = Raylib.GetMonitorRefreshRate(Raylib.GetCurrentMonitor());
        RampRider.Engine.Log.Debug($"Display refresh rate: {(refresh > 0 ? refresh + " Hz" : "not reported")}.");
        return refresh > 0 ? refresh : 60;
    }

    public void Start()
    {
        _clock.Restart();
        _due = _step;
    }

    /// <summary>Waits until the next frame is due, calling <paramref name="between"/> after each sleep.</summary>
    public void Wait(Action between)
    {
        if (_step <= 0) return;
        double now = _clock.Elapsed.TotalSeconds;
        // Behind by more than a frame: start counting again from now instead of rushing to catch up.
        if (now > _due + _step) _due = now;
        while (now < _due)
        {
            Thread.Sleep(Math.Clamp((int)Math.Ceiling((_due - now) * 1000), 1, SliceMilliseconds));
            between();
            now = _clock.Elapsed.TotalSeconds;
        }
        _due += _step;
    }
}
