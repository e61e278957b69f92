/*
 * Checks how the bike's state turns into animator parameters and IK goals. A test writes
 * controller values such as steer, gear or grounded straight into a CrashRig, steps frames, and
 * reads back what reached the animator or where the bones ended up. The rig's controller has no
 * wheels and stays off, so the written values hold from frame to frame.
 */
using RampRider.Engine.Animation;

namespace RampRider.Bike.Tests.Rider;

/// <summary>What the rider's animation controller and IK goals get from the bike while riding.</summary>
public sealed class RiderFeedTests : IDisposable
{
    private readonly TestEngine _engine = new(0.02f);

    public void Dispose() => _engine.Dispose();

    /// <summary>
    /// Builds the rig without a wall, so that no crash can switch the animator off at riding speed,
    /// and runs one frame so that the components have started before a test changes anything.
    /// </summary>
    private (CrashRig Rig, AnimationController Animator) Ride()
    {
        var rig = CrashRig.Build(_engine, wall: false);
        _engine.Frames(1);
        return (rig, rig.Rider.GetComponent<AnimationController>()!);
    }

    /// <summary>
    /// At 0.02 s a frame, 9 frames are 0.18 s and 11 are 0.22 s. Ten would land right on 0.2 s,
    /// where rounding in the summed time could decide the result.
    /// </summary>
    [Theory]
    [InlineData(5, true)]     // a 0.1 s hop
    [InlineData(9, true)]
    [InlineData(11, false)]   // past 0.2 s in the air
    [InlineData(30, false)]
    public void The_airborne_pose_waits_for_a_fifth_of_a_second_in_the_air(int airFrames, bool stillGrounded)
    {
        var (rig, animator) = Ride();
        rig.Control.grounded = false;
        _engine.Frames(airFrames);
        Assert.Equal(stillGrounded, animator.GetBool("grounded"));
        rig.Control.grounded = true;
        // Landing has no delay: one grounded frame is enough to restore the pose.
        _engine.Frames(1);
        Assert.True(animator.GetBool("grounded"));
    }

    [Fact]
    public void Steering_reaches_the_lean_only_above_speed_50_and_otherwise_settles_back()
    {
        var (rig, animator) = Ride();
        rig.Control.steer = 0.8f;
        rig.Speed(70f);
        _engine.Frames(1);
        Assert.Equal(0.8f, animator.GetFloat("right"), 4);
        Assert.Equal(70f, animator.GetFloat("speed"), 4);
        // Steer stays at 0.8 throughout, so the lean falls only because the speed is now below 50:
        // 0.8, 0.6, 0.4.
        rig.Speed(40f);
        _engine.Frames(2);                      // 0.2 per frame back towards 0
        Assert.Equal(0.4f, animator.GetFloat("right"), 3);
        // Two of these frames bring 0.4 down to 0; the other three show that it stops there and
        // does not swing to the negative side.
        _engine.Frames(5);
        Assert.Equal(0f, animator.GetFloat("right"));
    }

    [Theory]
    // gear, backward latch, display speed -> animator speed; hand and foot goals pinned
    [InlineData(2, false, 60f, 60f, true, true)]
    [InlineData(1, false, 20f, 20f, true, false)]    // below 30 the left foot comes off its peg
    [InlineData(0, true, 10f, -10f, false, false)]   // reversing: only the left hand stays on the bar
    [InlineData(0, true, 0.5f, -0.5f, true, false)]  // barely moving backwards still counts as riding
    [InlineData(0, false, 10f, 10f, true, false)]    // gear 0 without the latch is not reversing
    public void Reversing_sends_a_negative_speed_and_releases_the_right_hand_and_feet(int gear, bool backward, float display, float sent, bool rightSidePinned, bool leftFootPinned)
    {
        var (rig, animator) = Ride();
        rig.Control.currentGear = gear;
        rig.Control.Backward = backward;
        rig.Speed(display);
        _engine.Frames(2);
        // The sign and the release follow different conditions. With gear 0 and the latch set, 0.5
        // is already sent as -0.5 while the right side stays pinned; at 10 the right hand and both
        // feet let go as well.
        Assert.Equal(sent, animator.GetFloat("speed"), 4);
        Assert.True(animator.IsIKPositionSet(IKGoal.LeftHand));
        Assert.Equal(rightSidePinned, animator.IsIKPositionSet(IKGoal.RightHand));
        Assert.Equal(rightSidePinned, animator.IsIKPositionSet(IKGoal.RightFoot));
        Assert.Equal(leftFootPinned, animator.IsIKPositionSet(IKGoal.LeftFoot));
    }

    [Fact]
    public void Pinned_hands_and_feet_end_up_on_their_targets()
    {
        var (rig, _) = Ride();
        // At 60 the left foot is on its peg too, so all four goals are active.
        rig.Speed(60f);
        _engine.Frames(2);
        var a = rig.Animation;
        var rider = rig.Rider;
        var bones = rider.GetComponent<AnimationController>()!.Rig!;
        foreach (var (goal, target) in new[] { (HumanBone.LeftHand, a.IKPoints.leftHand!), (HumanBone.RightHand, a.IKPoints.rightHand!), (HumanBone.RightFoot, a.IKPoints.rightFoot!), (HumanBone.LeftFoot, a.IKPoints.leftFoot!) })
        {
            // Measures the solved bones and not the requested goals, so a target out of the limb's
            // reach would fail here.
            float d = System.Numerics.Vector3.Distance(bones[goal]!.Position, target.Transform.Position);
            Assert.True(d < 0.01f, $"{goal} is {d:0.000} m from its target");
        }
    }

    [Fact]
    public void Without_IK_the_right_hand_lets_go()
    {
        var (rig, animator) = Ride();
        rig.Speed(60f);
        _engine.Frames(1);
        // Proves that the hand was held first; otherwise the zeros below could simply be the
        // starting weights.
        Assert.Equal(1f, animator.GetIKPositionWeight(IKGoal.RightHand));
        rig.Animation.ikActive = false;
        _engine.Frames(1);
        Assert.Equal(0f, animator.GetIKPositionWeight(IKGoal.RightHand));
        Assert.Equal(0f, animator.GetIKRotationWeight(IKGoal.RightHand));
    }
}
