using RampRider.Content.TestTrack;

namespace RampRider.Host.Tests;

/// <summary>
/// A rider lying after a crash is a ragdoll of eleven bodies joined by ten joints. It must not rebuild its bodies or
/// make its joints again every step: that allocated 8 to 9 KB a step and reset the joints' state each time.
/// Counted in bytes over many steps, not in time.
/// </summary>
public class CrashAllocationTests
{
    [Fact]
    public void A_lying_ragdoll_allocates_little_per_step()
    {
        using var s = new TrackSession(0);
        s.Input.Vertical = 1f;
        s.Input.Boost = true;
        Assert.True(s.RunUntil(() => s.Bike.crash, 60f), "the bike never crashed into the end wall");
        s.Input.Vertical = 0f;
        s.Input.Boost = false;
        s.Step(5); // the first steps after the hit meet new contact pairs
        const int steps = 40;
        long before = GC.GetAllocatedBytesForCurrentThread();
        s.Step(steps);
        long perStep = (GC.GetAllocatedBytesForCurrentThread() - before) / steps;
        Assert.True(s.Bike.crash, "the rider got up before the measured steps ended");
        Assert.True(perStep < 3000, $"a lying ragdoll allocated {perStep} B a step");
    }
}
