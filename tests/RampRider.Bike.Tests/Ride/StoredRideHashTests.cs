using System.Numerics;
using RampRider.Content.TestTrack;
using RampRider.Engine;
using RampRider.Game;

namespace RampRider.Bike.Tests.Ride;

/// <summary>
/// One fixed minute on the test track, compared with the outcome stored here, so a change of the bike's or the
/// rider's behaviour between commits shows. A change that moves the ride on purpose stores the new hash in the
/// same commit and says why.
/// </summary>
public sealed class StoredRideHashTests
{
    /// <summary>The hash of the ride below, as it stands.</summary>
    private const ulong StoredHash = 0x8BA94EC795F0F2EEUL;

    /// <summary>The input of each 0.02 s step: throttle, hand brake, steering, boost and gear changes over 60 s.</summary>
    private static void Script(ScriptedBikeInput input, int step)
    {
        float t = step * TrackSession.StepSeconds;
        input.Vertical = t switch
        {
            < 8f => 1f,
            < 16f => 1f,
            < 19f => 0f,
            < 22f => 0.2f,
            < 30f => 1f,
            < 34f => -1f,
            < 45f => 1f,
            _ => 0.6f,
        };
        input.Horizontal = t switch
        {
            < 8f => 0f,
            < 11f => 0.6f,
            < 16f => 0f,
            < 19f => -1f,
            < 30f => MathF.Sin(t * 1.3f) * 0.8f,
            < 45f => 0.25f,
            _ => MathF.Sin(t * 0.7f),
        };
        input.Boost = t is >= 11f and < 16f;
        input.Jump = t is >= 19f and < 22f; // the hand brake
        input.PageUp = step == (int)(36f / TrackSession.StepSeconds);
        input.PageDown = step == (int)(40f / TrackSession.StepSeconds);
    }

    private static (ulong Hash, string Summary) Ride()
    {
        using var s = new TrackSession(1);
        int steps = (int)MathF.Round(60f / TrackSession.StepSeconds);
        for (int i = 0; i < steps; i++)
        {
            Script(s.Input, i);
            s.Step();
        }
        var hash = new StateHash();
        var bike = s.Bike;
        hash.Add(s.Body.Position); hash.Add(s.Body.Rotation); hash.Add(s.Body.Velocity); hash.Add(s.Body.AngularVelocity);
        hash.Add(bike.speed); hash.Add(bike.motorRPM); hash.Add(bike.powerShift); hash.Add(bike.Wheelie); hash.Add(bike.steer2);
        hash.Add(bike.currentGear); hash.Add(bike.crash ? 1 : 0); hash.Add(bike.shifting ? 1 : 0);
        hash.AddTree(bike.SceneObject);
        var rider = bike.GetComponent<BikeAnimation>() ?? throw new InvalidOperationException("the bike has no rider");
        hash.Add(rider.timer); hash.Add(rider.ikActive ? 1 : 0);
        if (rider.player != null && rider.player.Transform.Root != bike.Transform) hash.AddTree(rider.player);
        var state = GameManager._instance!.m_GameState;
        hash.Add((int)state);
        return (hash.Value, $"at {s.Position}, {bike.speed:0.#} km/h, gear {bike.currentGear}, state {state}, crash {bike.crash}");
    }

    [Fact]
    public void A_fixed_minute_on_the_test_track_ends_in_the_stored_state()
    {
        var (hash, summary) = Ride();
        Assert.True(hash == StoredHash, $"the ride ended in state 0x{hash:X16}, not the stored 0x{StoredHash:X16} ({summary}); if the change is meant, store the new value and say why in the commit");
    }

    /// <summary>FNV-1a over the exact bits of the values, in the order given.</summary>
    private sealed class StateHash
    {
        public ulong Value { get; private set; } = 14695981039346656037UL;

        public void Add(int v)
        {
            for (int i = 0; i < 4; i++) Value = (Value ^ (byte)(v >> (8 * i))) * 1099511628211UL;
        }

        public void Add(float v) => Add(BitConverter.SingleToInt32Bits(v));
        public void Add(Vector3 v) { Add(v.X); Add(v.Y); Add(v.Z); }
        public void Add(Quaternion q) { Add(q.X); Add(q.Y); Add(q.Z); Add(q.W); }

        /// <summary>Every object below <paramref name="root"/>, depth first: active flag, world position and rotation.</summary>
        public void AddTree(SceneObject root)
        {
            Add(root.ActiveSelf ? 1 : 0);
            Add(root.Transform.Position);
            Add(root.Transform.Rotation);
            foreach (var child in root.Transform.Children) AddTree(child.SceneObject);
        }
    }
}
