/*
 * Rides a complete bike from RideRig at the wall using throttle input alone, so the speed at
 * impact comes from the simulation and not from the test. Two tests wait for the crash and then
 * follow the ragdoll and the camera; the third approaches slowly and expects the rider to stay on.
 * Waits are capped in frames of 0.02 s, so 3000 frames allow 60 s of riding.
 */
using System.Numerics;
using RampRider.Bike.Tests.Effects;
using RampRider.Engine.Animation;

namespace RampRider.Bike.Tests.Rider;

/// <summary>A real bike ridden into the wall: the sensor on its nose decides.</summary>
public sealed class RideCrashTests : IDisposable
{
    private readonly TestEngine _engine = new(0.02f);

    public void Dispose() => _engine.Dispose();

    [Fact]
    public void Full_throttle_into_the_wall_throws_the_rider_off_and_the_camera_watches_him()
    {
        var rig = RideRig.Build(_engine, bikeIndex: 3, wall: true);
        rig.Input.Vertical = 1f;
        Assert.True(_engine.Runtime.RunUntil(() => rig.Bike.crash, 3000, 0.02f), $"no crash; at z {rig.Body.Position.Z}, speed {rig.Bike.speed}");
        // A crash further back than 5 m would have some other cause, such as the ground, and must
        // not pass as a wall hit.
        Assert.True(rig.Body.Position.Z > RideRig.WallAt.Z - 5f, "crashed before the wall");
        var hips = rig.Bike.bikeSetting.bikerMan!;
        // Vector3 is a value type, so this keeps the position at the crash while the hips move on.
        var hipsAtCrash = hips.Transform.Position;
        _engine.Frames(30);
        // The rider flew on: the ragdoll moved, and the camera keeps looking at him.
        Assert.True(Vector3.Distance(hips.Transform.Position, hipsAtCrash) > 0.3f);
        var look = Vector3.Normalize(hips.Transform.Position - rig.Camera.Transform.Position);
        // A dot product of 0.99 between unit vectors allows about 8 degrees between the view
        // direction and the rider.
        Assert.True(Vector3.Dot(rig.Camera.Transform.Forward, look) > 0.99f);
    }

    [Fact]
    public void The_thrown_rider_holds_together_at_every_joint()
    {
        var rig = RideRig.Build(_engine, bikeIndex: 2, wall: true);
        var animator = rig.Rider.animator!;
        var bones = animator.Rig!;
        var pairs = new[]
        {
            (HumanBone.LeftUpperLeg, HumanBone.LeftLowerLeg), (HumanBone.RightUpperLeg, HumanBone.RightLowerLeg),
            (HumanBone.LeftUpperArm, HumanBone.LeftLowerArm), (HumanBone.RightUpperArm, HumanBone.RightLowerArm),
            (HumanBone.Hips, HumanBone.Chest), (HumanBone.Chest, HumanBone.Head),
        };
        // Measured while the rider is still seated. Bending a knee or elbow does not change the
        // distance between the two ends of the upper limb, so a later difference means that a
        // joint has been pulled apart.
        float[] rest = pairs.Select(p => Vector3.Distance(bones[p.Item1]!.Position, bones[p.Item2]!.Position)).ToArray();
        rig.Input.Vertical = 1f;
        Assert.True(_engine.Runtime.RunUntil(() => rig.Bike.crash, 3000, 0.02f));
        _engine.Frames(60);                     // a second of tumbling
        for (int i = 0; i < pairs.Length; i++)
        {
            float d = Vector3.Distance(bones[pairs[i].Item1]!.Position, bones[pairs[i].Item2]!.Position);
            // The tolerance of 8 cm applies both ways, to stretching and to squeezing together.
            Assert.True(MathF.Abs(d - rest[i]) < 0.08f, $"{pairs[i].Item1}-{pairs[i].Item2}: {d:0.000} m, {rest[i]:0.000} at rest");
        }
        // It came down on the ground, not through it.
        Assert.InRange(bones[HumanBone.Hips]!.Position.Y, 0f, 1.5f);
    }

    [Fact]
    public void Rolling_into_the_wall_slowly_does_not_crash()
    {
        var rig = RideRig.Build(_engine, bikeIndex: 0, wall: true);
        // Starts 25 m before the wall, a short run-up that keeps the speed low.
        rig.Body.Position = RideRig.WallAt + new Vector3(0f, -1.5f + 0.62f, -25f);
        rig.Input.Vertical = 1f;
        _engine.Runtime.RunUntil(() => rig.Bike.speed > 40f, 600, 0.02f);
        rig.Input.Vertical = 0.3f;
        Assert.True(_engine.Runtime.RunUntil(() => rig.Body.Position.Z > RideRig.WallAt.Z - 3f, 1500, 0.02f), "never reached the wall");
        // Guards the premise: above 80 a crash would be correct, and below 20 the bike would
        // hardly test a rolling impact.
        Assert.InRange(rig.Bike.speed, 20f, 80f);
        // Two seconds under light throttle, enough to cover the last metres and press against the
        // wall.
        _engine.Frames(100);
        Assert.True(rig.Body.Position.Z > RideRig.WallAt.Z - 2.5f, "stopped short of the wall");
        Assert.False(rig.Bike.crash);
        // The crash flag drops again once a rider is reseated, so the counter is checked too.
        Assert.Equal(0, rig.Rider.Crashes);
        Assert.True(rig.Rider.animator!.Enabled);
    }
}
