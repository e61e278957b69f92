using RampRider.Engine;
using RampRider.Engine.Tweens;

namespace RampRider.Game;

/// <summary>
/// The clock of a prop the bike can touch, counted in physics steps from the prop's start: every step puts the prop
/// where it is at that step's end, so the physics meets the same course at any frame rate and a ride replays alike.
/// Between steps the drawn prop runs on to the frame's own game time (at most one step further), so it moves as
/// smoothly as the frames come.
/// </summary>
public struct PropClock
{
    private long _steps;

    /// <summary>Physics steps counted so far.</summary>
    public readonly long Steps => _steps;

    /// <summary>Counts one physics step; call it first thing in the prop's physics step.</summary>
    public void Step() => _steps++;

    /// <summary>Seconds at the end of the current (or last) physics step.</summary>
    public readonly double StepSeconds => _steps * (double)Time.FixedStep;

    /// <summary>Seconds at this frame: the last step's end plus the game time the frame has gone past it.</summary>
    public readonly double FrameSeconds => StepSeconds + Math.Clamp(Time.GameSeconds - Time.StepSeconds, 0.0, Time.FixedStep);

    /// <summary>
    /// Progress through a tween-like pass of <paramref name="duration"/> seconds after <paramref name="elapsed"/> seconds,
    /// before easing: 0 to 1, back again on odd passes of a ping-pong, held at 1 at the end of a single pass.
    /// </summary>
    public static float Progress(double elapsed, float duration, LoopType loop)
    {
        if (!(elapsed > 0.0)) return 0f;
        if (!(duration > 1e-5f)) return 1f;
        double passes = elapsed / duration;
        if (loop == LoopType.None) return passes >= 1.0 ? 1f : (float)passes;
        double whole = Math.Floor(passes);
        float p = (float)(passes - whole);
        bool back = loop == LoopType.PingPong && ((long)whole & 1) == 1;
        return back ? 1f - p : p;
    }
}
