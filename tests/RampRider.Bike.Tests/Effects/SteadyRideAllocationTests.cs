namespace RampRider.Bike.Tests.Effects;

/// <summary>
/// A steady ride with everything of the bike running (rider animation and IK, camera, dashboard, effects, skid
/// marks) must not allocate per frame: garbage at 60 frames a second is what makes a ride stutter.
/// </summary>
public sealed class SteadyRideAllocationTests : IDisposable
{
    private readonly TestEngine _engine = new(0.02f);

    public void Dispose() => _engine.Dispose();

    [Theory]
    [InlineData(3, false, false, false)]  // flat out on asphalt
    [InlineData(1, true, false, false)]   // on dirt, with dust and its sound
    [InlineData(2, false, true, false)]   // a power slide laying skid marks
    [InlineData(2, false, false, true)]   // boosting
    public void Steady_riding_allocates_nothing_per_frame(int bike, bool dirt, bool slide, bool boost)
    {
        var rig = RideRig.Build(_engine, bikeIndex: bike, onDirt: dirt);
        rig.Input.Vertical = 1f;
        _engine.Runtime.Run(600, 1 / 60f);     // up to speed; every lazily made part exists
        rig.Input.Jump = slide;
        rig.Input.Horizontal = slide ? 0.5f : 0f;
        rig.Input.Boost = boost;
        _engine.Runtime.Run(boost ? 30 : 120, 1 / 60f);

        // A boost lasts five seconds; the window stays inside it.
        int frames = boost ? 120 : 300;
        long before = GC.GetAllocatedBytesForCurrentThread();
        _engine.Runtime.Run(frames, 1 / 60f);
        long bytes = GC.GetAllocatedBytesForCurrentThread() - before;
        Assert.True(bytes == 0, $"{bytes} bytes in {frames} frames ({bytes / (double)frames:0.0} per frame)");
        if (boost) Assert.True(rig.Bike.shifting, "the boost ran out inside the window");
        if (slide) Assert.True(rig.Marks.numMarks > 0, "the slide laid no skid marks");
    }
}
