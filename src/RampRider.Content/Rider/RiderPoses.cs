using System.Numerics;
using RampRider.Engine.Animation;

namespace RampRider.Content.Rider;

/// <summary>
/// The rider's poses, relative to the standing rest pose (arms and legs hanging straight down) and
/// the animation layers that blend them from "speed", "right" and "grounded". The hands and feet are
/// pinned to the bike by inverse kinematics, so the poses mostly shape the torso and say which way
/// elbows and knees bend; where a goal is released (a foot put down, reversing) the pose shows.
/// </summary>
public static class RiderPoses
{
    public const string Speed = "speed";
    public const string Right = "right";
    public const string Grounded = "grounded";

    /// <summary>Seated, leaning over the tank, hands forward on the bars, feet on the pegs.</summary>
    public static Pose Riding() => new Pose("Riding")
        .Set(HumanBone.Spine, 22, 0, 0)
        .Set(HumanBone.Chest, 12, 0, 0)
        .Set(HumanBone.Neck, -18, 0, 0)
        .Set(HumanBone.Head, -12, 0, 0)
        .Set(HumanBone.LeftUpperArm, -55, 0, 12)
        .Set(HumanBone.LeftLowerArm, -25, 0, 0)
        .Set(HumanBone.RightUpperArm, -55, 0, -12)
        .Set(HumanBone.RightLowerArm, -25, 0, 0)
        .Set(HumanBone.LeftUpperLeg, -75, 0, -6)
        .Set(HumanBone.LeftLowerLeg, 95, 0, 0)
        .Set(HumanBone.LeftFoot, -15, 0, 0)
        .Set(HumanBone.RightUpperLeg, -75, 0, 6)
        .Set(HumanBone.RightLowerLeg, 95, 0, 0)
        .Set(HumanBone.RightFoot, -15, 0, 0);

    /// <summary>Flat on the tank at high speed.</summary>
    public static Pose Tuck() => new Pose("Tuck")
        .Set(HumanBone.Spine, 38, 0, 0)
        .Set(HumanBone.Chest, 18, 0, 0)
        .Set(HumanBone.Neck, -30, 0, 0)
        .Set(HumanBone.Head, -18, 0, 0)
        .SetHipsOffset(new Vector3(0, -0.02f, -0.03f));

    /// <summary>Hanging into a right-hand turn; the left-hand lean mirrors it.</summary>
    public static Pose LeanRight() => new Pose("LeanRight")
        .Set(HumanBone.Spine, 22, 0, -14)
        .Set(HumanBone.Chest, 12, 6, -8)
        .Set(HumanBone.Head, -12, 8, 10)
        .SetHipsOffset(new Vector3(0.05f, 0, 0));

    public static Pose LeanLeft() => new Pose("LeanLeft")
        .Set(HumanBone.Spine, 22, 0, 14)
        .Set(HumanBone.Chest, 12, -6, 8)
        .Set(HumanBone.Head, -12, -8, -10)
        .SetHipsOffset(new Vector3(-0.05f, 0, 0));

    /// <summary>Up off the seat on the pegs, knees soft, for jumps.</summary>
    public static Pose Airborne() => new Pose("Airborne")
        .Set(HumanBone.Spine, 30, 0, 0)
        .Set(HumanBone.Chest, 10, 0, 0)
        .Set(HumanBone.Neck, -25, 0, 0)
        .Set(HumanBone.LeftUpperLeg, -45, 0, -8)
        .Set(HumanBone.LeftLowerLeg, 70, 0, 0)
        .Set(HumanBone.RightUpperLeg, -45, 0, 8)
        .Set(HumanBone.RightLowerLeg, 70, 0, 0)
        .SetHipsOffset(new Vector3(0, 0.14f, -0.04f));

    /// <summary>Sitting up, looking back over the right shoulder, both feet paddling on the ground.</summary>
    public static Pose Reversing() => new Pose("Reversing")
        .Set(HumanBone.Spine, 5, -15, 0)
        .Set(HumanBone.Chest, 0, -20, 0)
        .Set(HumanBone.Neck, 0, -35, 0)
        .Set(HumanBone.Head, 5, -30, 0)
        .Set(HumanBone.LeftUpperLeg, -25, 0, -14)
        .Set(HumanBone.LeftLowerLeg, 25, 0, 0)
        .Set(HumanBone.RightUpperLeg, -25, 0, 14)
        .Set(HumanBone.RightLowerLeg, 25, 0, 0);

    /// <summary>Left foot down on the ground at a standstill.</summary>
    public static Pose FootDown() => new Pose("FootDown")
        .Set(HumanBone.Spine, 10, 0, 4)
        .Set(HumanBone.LeftUpperLeg, -18, 0, -16)
        .Set(HumanBone.LeftLowerLeg, 12, 0, 0)
        .Set(HumanBone.LeftFoot, 0, 0, 0);

    /// <summary>Defines the parameters and layers on <paramref name="controller"/>.</summary>
    public static void Configure(AnimationController controller)
    {
        controller.DefineFloat(Speed);
        controller.DefineFloat(Right);
        controller.DefineBool(Grounded, true);
        controller.BasePose = Riding();
        controller.AddLayer(new PoseLayer(Tuck(), 0.4f, WeightTerm.Ramp(Speed, 60f, 140f), WeightTerm.When(Grounded, true)));
        controller.AddLayer(new PoseLayer(LeanRight(), 0.15f, WeightTerm.Ramp(Right, 0f, 1f)));
        controller.AddLayer(new PoseLayer(LeanLeft(), 0.15f, WeightTerm.Ramp(Right, 0f, -1f)));
        controller.AddLayer(new PoseLayer(Airborne(), 0.25f, WeightTerm.When(Grounded, false)));
        controller.AddLayer(new PoseLayer(Reversing(), 0.3f, WeightTerm.Ramp(Speed, -1f, -6f), WeightTerm.When(Grounded, true)));
        controller.AddLayer(new PoseLayer(FootDown(), 0.3f, WeightTerm.Ramp(Speed, 30f, 4f), WeightTerm.Ramp(Speed, -1f, 0f), WeightTerm.When(Grounded, true)));
    }
}
