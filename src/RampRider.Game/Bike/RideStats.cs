using RampRider.Engine;

namespace RampRider.Game;

/// <summary>
/// Figures of the whole run of one engine, across scenes and continues: the highest display speed any ridden bike
/// read and the crashes of its riders (falls off the course among them). The headless summary reports them.
/// </summary>
public sealed class RideStats : EngineSystem
{
    /// <summary>Highest display speed read from a bike's velocity (the dial's reading).</summary>
    public float MaxSpeed { get; private set; }

    /// <summary>Crashes of the rider, falls off the course included.</summary>
    public int Crashes { get; private set; }

    /// <summary>Falls below the course's kill height.</summary>
    public int FallsOffCourse { get; private set; }

    /// <summary>The figures of <paramref name="runtime"/>, added to it on first use; null without a runtime.</summary>
    public static RideStats? For(GameRuntime? runtime)
    {
        if (runtime == null) return null;
        return runtime.GetSystem<RideStats>() ?? runtime.AddSystem(new RideStats());
    }

    internal void SawSpeed(float displaySpeed)
    {
        if (displaySpeed > MaxSpeed && float.IsFinite(displaySpeed)) MaxSpeed = displaySpeed;
    }

    internal void SawCrash(bool offCourse)
    {
        Crashes++;
        if (offCourse) FallsOffCourse++;
    }
}
