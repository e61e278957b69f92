/*
 * Writes a synthetic replay to bytes and reads it back, once intact and once per kind of fault.
 * Sample builds the same data on each call, so a test can alter one thing and blame the result on
 * that. TryRead signals refusal by returning null with a reason in its out parameter, and the
 * tests check both.
 */
using RampRider.Game;

namespace RampRider.Replay.Tests;

public sealed class ReplayFileTests
{
    private static Game.Replay Sample(string build = "build-a")
    {
        var steps = new List<ReplayStep>();
        for (int i = 0; i < 3000; i++)
        {
            // Long runs of held keys, then an analogue stretch, then the extremes and negative zero.
            float steer = i < 1000 ? 0f : i < 2000 ? MathF.Sin(i * 0.01f) : (i % 7 == 0 ? -1f : -0f);
            // 1 / (1 + i) differs at each step, so this stretch holds no repeated values;
            // float.Epsilon, the smallest positive float, would be lost by any rounding.
            float throttle = i < 500 ? 1f : i < 2500 ? 1f / (1 + i) : float.Epsilon;
            steps.Add(new ReplayStep(steer, throttle, i % 300 < 20, i is > 1200 and < 1400, ShiftUp: i % 450 == 7, ShiftDown: i % 610 == 9));
        }
        return new Game.Replay
        {
            Build = build, Level = 7, Bike = 2, StepSeconds = 0.02f, FrameSeconds = 1f / 60f,
            Steps = steps, EndHash = 0xDEADBEEFCAFEF00DUL, Completed = true, RideSteps = 2900,
            Events = [new(0, ReplayEventKind.Continue), new(900, ReplayEventKind.Unstick, 271.5f), new(1500, ReplayEventKind.Continue), new(3000, ReplayEventKind.Decline)],
        };
    }

    [Fact]
    public void A_replay_comes_back_bit_for_bit()
    {
        var r = Sample();
        var back = Game.Replay.TryRead(r.ToBytes(), "build-a", out string why) ?? throw new InvalidOperationException(why);
        // Compares raw bits because 0f == -0f, so a lost sign on the steering would pass an
        // ordinary float comparison.
        Assert.Equal(r.Steps.Select(s => (BitConverter.SingleToInt32Bits(s.Steer), BitConverter.SingleToInt32Bits(s.Throttle), s.HandBrake, s.Boost, s.ShiftUp, s.ShiftDown)),
            back.Steps.Select(s => (BitConverter.SingleToInt32Bits(s.Steer), BitConverter.SingleToInt32Bits(s.Throttle), s.HandBrake, s.Boost, s.ShiftUp, s.ShiftDown)));
        Assert.Equal(r.Events, back.Events);
        Assert.Equal((r.Level, r.Bike, r.StepSeconds, r.EndHash, r.Completed, r.RideSteps), (back.Level, back.Bike, back.StepSeconds, back.EndHash, back.Completed, back.RideSteps));
    }

    /// <summary>
    /// The first string picks the case in the test's switch, the second is a fragment the reason
    /// must contain. A row without a matching case leaves the replay intact, so the test fails at
    /// the null check.
    /// </summary>
    public static TheoryData<string, string> Refusals() => new()
    {
        { "another build", "another build" },
        { "a flipped byte", "damaged" },
        { "cut short", "damaged" },
        { "another version", "version 9" },
        { "an older version", "version 2 replay; this game reads version 3" },
        { "not a replay", "not a replay" },
        { "empty", "not a replay" },
    };

    [Theory]
    [MemberData(nameof(Refusals))]
    public void A_foreign_or_damaged_replay_is_refused_saying_why(string fault, string said)
    {
        byte[] data = Sample().ToBytes();
        string build = "build-a";
        switch (fault)
        {
            case "another build": build = "build-b"; break;
            // XOR with a single bit always changes the byte, whatever it held.
            case "a flipped byte": data[data.Length / 2] ^= 0x10; break;
            case "cut short": data = data[..(data.Length - 20)]; break;
            // Only the version byte changes and nothing else is brought into line with it, so the
            // reader must name the version rather than call the file damaged.
            case "another version": data[8] = 9; break;
            case "an older version": data[8] = 2; break;
            case "not a replay": data = "{\"level\": 1}"u8.ToArray(); break;
            case "empty": data = []; break;
        }
        Assert.Null(Game.Replay.TryRead(data, build, out string why));
        Assert.Contains(said, why, StringComparison.Ordinal);
    }
}
