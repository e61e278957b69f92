namespace RampRider.Levels.Tests;

/// <summary>A test engine with a scene built by the test, run in seconds of game time.</summary>
public sealed class TestEngine : TestSupport.TestEngine
{
    /// <summary>Runs game time in frames of <paramref name="frameSeconds"/>.</summary>
    public void Seconds(float seconds, float frameSeconds)
    {
        int frames = (int)MathF.Round(seconds / frameSeconds);
        Runtime.Run(frames, frameSeconds);
    }
}
