namespace RampRider.Engine;

/// <summary>
/// Frame timing of the running engine. Game time is scaled by <see cref="Scale"/>;
/// unscaled and real time go on while the game is paused (scale 0).
/// </summary>
public sealed class TimeState
{
    public const float DefaultFixedStep = 0.02f;

    /// <summary>
    /// Seconds by which a wait may fall short and still count as over: frame times are floats summed into
    /// doubles, so 100 frames of 0.02 s add up to a hair under 2 s, and a 2 s wait should end on the 100th.
    /// </summary>
    public const double Tolerance = 1e-5;

    /// <summary>Game-time seconds of the current frame (scaled, capped).</summary>
    public float FrameSeconds { get; internal set; }
    /// <summary>Real seconds of the current frame, unaffected by the scale (capped).</summary>
    public float UnscaledFrameSeconds { get; internal set; }
    /// <summary>Game seconds per physics step.</summary>
    public float FixedStep { get; set; } = DefaultFixedStep;
    /// <summary>Global time scale; 0 stops game time, physics, game-time routines, delayed calls and tweens.</summary>
    public float Scale
    {
        get => _scale;
        set => _scale = value < 0 || float.IsNaN(value) ? 0 : value;
    }
    private float _scale = 1f;
    /// <summary>True while a modal dialog holds game time still, whatever the scale; unscaled time goes on.</summary>
    public bool Held { get; internal set; }
    /// <summary>Game seconds since start.</summary>
    public double GameSeconds { get; internal set; }
    /// <summary>Unscaled seconds since start, advanced frame by frame.</summary>
    public double UnscaledSeconds { get; internal set; }
    /// <summary>Game seconds since the active scene was loaded.</summary>
    public double SceneSeconds { get; internal set; }
    /// <summary>
    /// Game seconds of the physics steps run since start, advanced as each step begins: a clock for rules of the
    /// fixed step, which must not see two steps of one frame at the same time.
    /// </summary>
    public double StepSeconds { get; internal set; }
    /// <summary>Seconds read from the clock, even in the middle of a frame.</summary>
    public double RealSeconds => _clock.Now - _start;
    /// <summary>Frames completed since start.</summary>
    public long FrameCount { get; internal set; }
    /// <summary>The longest frame the engine will simulate; a longer stall is clipped to this.</summary>
    public float MaxFrameSeconds { get; set; } = 0.25f;
    /// <summary>The most physics steps one frame may run.</summary>
    public int MaxStepsPerFrame { get; set; } = 8;
    /// <summary>True while physics steps are running; game code reading frame time there gets the fixed step.</summary>
    public bool InPhysicsStep { get; internal set; }

    /// <summary>Frame time as seen by the current call: the fixed step inside physics steps.</summary>
    public float Delta => InPhysicsStep ? FixedStep : FrameSeconds;

    internal double PhysicsAccumulator;
    private readonly IClock _clock;
    private readonly double _start;

    internal TimeState(IClock clock)
    {
        _clock = clock;
        _start = clock.Now;
    }

    internal IClock Clock => _clock;
}

/// <summary>Shorthand for the running engine's time.</summary>
public static class Time
{
    private static TimeState S => GameRuntime.Current.Time;
    public static float Delta => S.Delta;
    public static float FrameSeconds => S.FrameSeconds;
    public static float UnscaledFrameSeconds => S.UnscaledFrameSeconds;
    public static float FixedStep => S.FixedStep;
    public static float Scale { get => S.Scale; set => S.Scale = value; }
    public static double GameSeconds => S.GameSeconds;
    public static double UnscaledSeconds => S.UnscaledSeconds;
    public static double SceneSeconds => S.SceneSeconds;
    public static double StepSeconds => S.StepSeconds;
    public static double RealSeconds => S.RealSeconds;
    public static long FrameCount => S.FrameCount;
}
