using RampRider.Content.TestTrack;

namespace RampRider.Bike.Tests.Ride;

/// <summary>
/// The feel every bike must have on the test track (the figures in docs/bikes.md come from the same probe):
/// 0 to 80 in 2 to 6 s, a top speed of 100 to 220, braking from 80 within 40 m, up the ramp, never tipping over;
/// and each dearer bike quicker and faster than the one before.
/// </summary>
public sealed class FeelTests
{
    [Theory]
    [InlineData(0)]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    public void Every_bike_meets_the_feel_targets(int bike)
    {
        var (zeroTo80, top, _, leastUpright) = FeelProbe.Acceleration(bike);
        Assert.InRange(zeroTo80, 2f, 6f);
        Assert.InRange(top, 100f, 220f);
        Assert.True(leastUpright > 0.95f, $"tipped to {leastUpright} on flat ground");
        Assert.InRange(FeelProbe.BrakeFrom80(bike), 1f, 40f);
        Assert.True(FeelProbe.RampClimb(bike) > 2.3f, "did not get up onto the ramp's platform");
    }

    [Fact]
    public void Dearer_bikes_are_quicker_and_faster()
    {
        var runs = Enumerable.Range(0, 4).Select(FeelProbe.Acceleration).ToArray();
        for (int i = 1; i < runs.Length; i++)
        {
            Assert.True(runs[i].ZeroTo80 < runs[i - 1].ZeroTo80, $"bike {i} takes {runs[i].ZeroTo80:0.00} s to 80, bike {i - 1} {runs[i - 1].ZeroTo80:0.00} s");
            Assert.True(runs[i].TopSpeed > runs[i - 1].TopSpeed, $"bike {i} tops at {runs[i].TopSpeed:0.0}, bike {i - 1} at {runs[i - 1].TopSpeed:0.0}");
        }
    }
}
