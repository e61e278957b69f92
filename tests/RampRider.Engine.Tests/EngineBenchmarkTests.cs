using RampRider.Bench.Engine;

namespace RampRider.Engine.Tests;

/// <summary>Runs the engine benchmark's quick mode once, so it keeps working; no timing is checked.</summary>
public class EngineBenchmarkTests
{
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void The_quick_benchmark_runs_every_component_every_frame_without_allocating(bool withTweens)
    {
        var settings = EngineFrameBenchmark.Quick with { WithTweens = withTweens };
        var r = EngineFrameBenchmark.Run(settings);
        int frames = settings.WarmupFrames + settings.Rounds * settings.FramesPerRound;
        Assert.Equal(1000, r.Objects);
        Assert.Equal((long)r.Objects * frames, r.ComponentCalls);
        Assert.Equal(0, r.BytesPerFrame);
        Assert.True(r.MedianMsPerFrame > 0);
    }
}
