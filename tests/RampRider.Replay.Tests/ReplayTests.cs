using RampRider.Content.Levels;
using RampRider.Content.Replay;
using RampRider.Game;

namespace RampRider.Replay.Tests;

public sealed class ReplayTests
{
    private const int MaxReplayBytes = 64 * 1024;

    public static TheoryData<int> Levels()
    {
        var data = new TheoryData<int>();
        for (int n = 1; n <= LevelLibrary.Count; n++) data.Add(n);
        return data;
    }

    // The replay kept in the data folder is read back from its file and ridden again at 30, 60 and 144 frames a
    // second: every step ends in the state the recording's step ended in.
    [Theory]
    [InlineData(1)]
    [InlineData(8)]
    [InlineData(11)]
    [InlineData(15)]
    [InlineData(20)]
    public void An_autopilot_ride_recorded_at_60_fps_replays_step_for_step_at_30_60_and_144(int level)
    {
        var rec = ReplayRides.RecordAutopilot(level, 1f / 60f);
        Assert.True(rec.Replay.Completed, $"level {level}'s autopilot ride did not finish");
        var fromFile = Game.Replay.TryRead(rec.BestFile ?? throw new InvalidOperationException("no best run kept"), ReplaySetup.BuildId, out string why)
            ?? throw new InvalidOperationException(why);
        Assert.Equal(rec.Replay.EndHash, fromFile.EndHash);
        Assert.Equal(rec.Replay.Steps, fromFile.Steps);
        foreach (float frame in new[] { 1f / 60f, 1f / 30f, 1f / 144f })
        {
            var (matched, hash, trace) = ReplayRides.Play(fromFile, frame);
            int parted = ReplayRides.FirstDifference(rec.Trace, trace);
            Assert.True(parted == -1, $"level {level} at {1f / frame:0} fps parts from the recording after step {parted} of {rec.Trace.Count}");
            Assert.Equal(true, matched);
            Assert.Equal(fromFile.EndHash, hash);
        }
    }

    // A random ride on a hand-shifted bike that crashes, takes the continue twice and then declines it: every step,
    // presses and gear keys included, comes out alike when played back (at the frame rate it was recorded at: the
    // thrown rider's limbs start from the pose last drawn, so at another frame rate they part at the first crash).
    [Fact]
    public void A_ride_with_crashes_continues_and_hand_shifting_replays_step_for_step()
    {
        var rec = ReplayRides.RecordChaos(1, seed: 2, continues: 2);
        var replay = Game.Replay.TryRead(rec.Replay.ToBytes(), ReplaySetup.BuildId, out string why) ?? throw new InvalidOperationException(why);
        Assert.Equal([ReplayEventKind.Continue, ReplayEventKind.Continue, ReplayEventKind.Decline], replay.Events.Select(e => e.Kind));
        Assert.Contains(replay.Steps, s => s.ShiftUp);
        Assert.Contains(replay.Steps, s => s.ShiftDown);
        foreach (float frame in new[] { 1f / 60f, 1f / 25f, 1f / 30f, 1f / 144f })
        {
            var (matched, hash, trace) = ReplayRides.Play(replay, frame, ReplayRides.ManualGears);
            int parted = ReplayRides.FirstDifference(rec.Trace, trace);
            Assert.True(parted == -1, $"at {1f / frame:0} fps the ride parts from the recording after step {parted} of {rec.Trace.Count} (presses: {string.Join(", ", replay.Events)})");
            Assert.Equal(true, matched);
            Assert.Equal(replay.EndHash, hash);
        }
    }

    // A finished ride's time becomes the level's best when there was none or it is faster; a faster stored one stays.
    [Theory]
    [InlineData(0f, true)]
    [InlineData(500f, true)]
    [InlineData(10f, false)]
    public void A_finished_ride_stores_its_time_as_the_best_only_when_it_beats_it(float storedBest, bool newBest)
    {
        var rec = ReplayRides.RecordAutopilot(1, 1f / 30f, storedBest);
        Assert.Equal(newBest, rec.NewBest);
        Assert.Equal(newBest ? (float)rec.Replay.RideSeconds : storedBest, rec.BestTime);
        Assert.InRange(rec.Replay.RideSeconds, 20, 120);
    }

    // Every level's autopilot ride, as kept in the data folder (the best run and the last ride), stays small.
    [Theory]
    [MemberData(nameof(Levels))]
    public void Each_levels_autopilot_replay_is_under_64_KB(int level)
    {
        var rec = ReplayRides.RecordAutopilot(level, 1f / 60f);
        Assert.NotNull(rec.BestFile);
        Assert.Equal(rec.BestFile, rec.LastFile);
        int best = rec.BestFile.Length;
        Assert.True(best < MaxReplayBytes, $"level {level}: {best} bytes for {rec.Replay.Steps.Count} steps");
    }
}
