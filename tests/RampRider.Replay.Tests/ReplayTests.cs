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

    // A random ride on a hand-shifted bike that is unstuck once, crashes, takes the continue twice and then declines
    // it: every step (the thrown rider's limbs too), presses and gear keys included, comes out alike played back at
    // 60 frames a second, at frames longer than a step, and at 30 and 144.
    [Fact]
    public void A_ride_with_crashes_continues_unsticking_and_hand_shifting_replays_step_for_step_at_any_frame_rate()
    {
        var rec = ReplayRides.RecordChaos(1, seed: 2, continues: 2);
        var replay = Game.Replay.TryRead(rec.Replay.ToBytes(), ReplaySetup.BuildId, out string why) ?? throw new InvalidOperationException(why);
        Assert.Equal([ReplayEventKind.Continue, ReplayEventKind.Continue, ReplayEventKind.Decline], replay.Events.Select(e => e.Kind).Where(k => k != ReplayEventKind.Unstick));
        Assert.Single(replay.Events, e => e.Kind == ReplayEventKind.Unstick);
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

    // The best run rides along as a ghost: built from its file, where the run's bike was at each moment (the same
    // autopilot ride again, so beside the ridden bike all the way), and the ride's state is the same with the ghost
    // shown or hidden.
    [Fact]
    public void The_best_runs_ghost_rides_along_and_leaves_the_ride_as_it_was()
    {
        var first = ReplayRides.RecordAutopilot(1, 1f / 60f);
        var file = first.GhostFile ?? throw new InvalidOperationException("no ghost kept with the best run");
        Assert.NotNull(GhostTrack.TryRead(file, out string why));
        Assert.True(file.Length < 256 * 1024, $"{file.Length} bytes ({why})");
        var shown = ReplayRides.RideWithGhost(1, file, show: true);
        var hidden = ReplayRides.RideWithGhost(1, file, show: false);
        Assert.True(shown.Shown && !hidden.Shown);
        Assert.True(shown.GhostParts > 20, $"{shown.GhostParts} parts");
        Assert.True(shown.Looks > 1000 && shown.FarthestApart < 0.5f, $"{shown.FarthestApart:0.00} m apart at most over {shown.Looks} frames");
        Assert.Equal(first.Replay.EndHash, shown.EndHash);
        Assert.Equal(first.Replay.EndHash, hidden.EndHash);
        // A damaged ghost file is left out: the ride goes on without a ghost, as it was.
        var damaged = file.ToArray();
        damaged[damaged.Length / 2] ^= 0x40;
        var without = ReplayRides.RideWithGhost(1, damaged, show: true);
        Assert.Equal((0, false), (without.GhostParts, without.Shown));
        Assert.Equal(first.Replay.EndHash, without.EndHash);
    }

    [Theory]
    [InlineData("a flipped byte", "damaged")]
    [InlineData("cut short", "damaged")]
    [InlineData("a replay", "not a ghost")]
    public void A_damaged_ghost_is_refused_saying_why(string fault, string said)
    {
        var track = new GhostTrack(3, 1, ["", "0", "0/1"]);
        for (int i = 0; i < 50; i++)
            track.Add(new System.Numerics.Vector3(i, 0f, 2f * i), System.Numerics.Quaternion.Identity,
                [new(0f, 1f, 0f), new(0.5f, 0f, 0f), new(0f, 0f, i * 0.01f)], [System.Numerics.Quaternion.Identity, System.Numerics.Quaternion.Identity, System.Numerics.Quaternion.CreateFromYawPitchRoll(i * 0.1f, 0f, 0f)]);
        byte[] data = track.ToBytes();
        var back = GhostTrack.TryRead(data, out _)!;
        back.PartAt(3 * 20.5, 2, out var at, out _);
        Assert.Equal(0.205f, at.Z, 0.003f); // halfway between two samples, to the file's 2 mm
        switch (fault)
        {
            case "a flipped byte": data[data.Length / 2] ^= 0x10; break;
            case "cut short": data = data[..^20]; break;
            case "a replay": data = "RRREPLAY and more"u8.ToArray(); break;
        }
        Assert.Null(GhostTrack.TryRead(data, out string why));
        Assert.Contains(said, why, StringComparison.Ordinal);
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
