/*
 * Rides the autopilot along the test track's line and checks the ride from outside. Each ride gets
 * its own session, with the rider installed after it and before the first step. One test steps by
 * hand, gathering worst and best values each step and judging them only after the loop; the other
 * lets the runtime step until the driver is at its end, and compares the session's clock across
 * frame rates.
 */
using System.Numerics;
using RampRider.Content.Autopilot;
using RampRider.Content.TestTrack;
using Xunit.Abstractions;

namespace RampRider.Ride.Tests;

public sealed class TestTrackAutopilotTests(ITestOutputHelper output)
{
    [Fact]
    public void Rides_the_test_track_line_over_the_ramp_round_the_turn_and_stops_to_wait()
    {
        using var session = new TrackSession(0);
        var rider = AutopilotRider.Install();
        float worstTurnGap = 0f, maxSpeed = 0f;
        bool stoppedAtWait = false, boosted = false, wasWaiting = false;
        // Stays -1 until a wait ends; a later wait's end would overwrite an earlier one.
        double released = -1;
        // Running out of steps leaves AtEnd false, which the first assert after the loop reports
        // with the distance covered.
        for (int i = 0; i < 3000; i++)
        {
            session.Step();
            var driver = rider.Driver;
            Assert.NotNull(driver);
            var p = session.Position;
            maxSpeed = MathF.Max(maxSpeed, session.DisplaySpeed);
            boosted |= rider.Input.Boost;
            float fromCentre = Vector2.Distance(new Vector2(p.X, p.Z), new Vector2(TestTrackLine.TurnCentre.X, TestTrackLine.TurnCentre.Z));
            // Measured only more than 5 m past the centre in Z, so riding elsewhere does not count
            // as leaving the circle.
            if (p.Z > TestTrackLine.TurnCentre.Z + 5f) worstTurnGap = MathF.Max(worstTurnGap, MathF.Abs(fromCentre - TestTrackLine.TurnRadius));
            // Waiting alone does not prove a halt, so speed and place must agree in the same step.
            if (driver.Waiting && session.DisplaySpeed < 1f && Vector3.Distance(p, TestTrackLine.WaitPoint) < 3f) stoppedAtWait = true;
            // Compares with the previous step's state, so wasWaiting must be updated after it.
            if (wasWaiting && !driver.Waiting) released = session.Seconds;
            wasWaiting = driver.Waiting;
            if (i % 50 == 0) output.WriteLine($"t {session.Seconds:0.0} pos {p.X:0.0} {p.Y:0.0} {p.Z:0.0} speed {session.DisplaySpeed:0.0} target {driver.TargetSpeed:0.0} gap {driver.Gap:0.00} steer {rider.Input.Horizontal:0.00} throttle {rider.Input.Vertical:0.00}");
            if (driver.AtEnd) break;
        }
        output.WriteLine($"turn gap {worstTurnGap:0.00} max speed {maxSpeed:0.0} crashes {rider.Crashes}");
        Assert.True(rider.Driver!.AtEnd, $"the autopilot stopped {rider.Driver.Progress:0} m along a {rider.Driver.Path.Length:0} m line");
        Assert.Equal(0, rider.Crashes);
        Assert.True(worstTurnGap < 2.5f, $"the half circle was ridden up to {worstTurnGap:0.00} m off its radius");
        Assert.True(stoppedAtWait, "the bike never stood still at the wait point");
        Assert.True(boosted, "the boost stretch was ridden without boost");
        double phase = released % TestTrackLine.WaitCycle;
        // The release is seen only after a step has run, hence the 0.05 s allowed past the window.
        Assert.True(phase >= TestTrackLine.WaitFrom && phase < TestTrackLine.WaitTo + 0.05, $"the wait ended at {released:0.00} s, {phase:0.00} s into its cycle");
    }

    [Fact]
    public void The_same_line_takes_the_same_time_at_30_60_and_144_frames_a_second()
    {
        var times = new List<double>();
        foreach (float frame in new[] { 1f / 30f, 1f / 60f, 1f / 144f })
        {
            using var session = new TrackSession(0);
            var rider = AutopilotRider.Install();
            // The limit is 60 s of riding turned into frames, about 1800 at 30 a second.
            bool done = session.Runtime.RunUntil(() => rider.Driver is { AtEnd: true }, (int)(60f / frame), frame);
            Assert.True(done, $"at {1f / frame:0} frames a second the autopilot stopped {rider.Driver?.Progress:0} m along the line");
            Assert.Equal(0, rider.Crashes);
            times.Add(session.Seconds);
            output.WriteLine($"{1f / frame:0} fps: {session.Seconds:0.00} s");
        }
        // Relative to the fastest ride: 50 s against 50.9 s gives 0.018 and passes, 51.5 s gives
        // 0.03 and fails.
        double spread = (times.Max() - times.Min()) / times.Min();
        Assert.True(spread < 0.02, $"ride times {string.Join(", ", times.Select(t => t.ToString("0.00")))} s differ by {spread:P1}");
    }
}
