/*
 * Tests the pose and inverse kinematics work of AnimationController on a single leg with known
 * measurements. BuildLeg makes the skeleton in a small scene and returns the controller and rig; a
 * test then sets poses, parameters or a foot target, runs frames of 0.02 s and reads the bones
 * back. Recorder stands in for game code that supplies foot targets. The hip sits at the origin
 * and the bones add up to 0.9 m, so expected positions can be worked out by hand.
 */
using System.Numerics;
using RampRider.Engine;
using RampRider.Engine.Animation;

namespace RampRider.Bike.Tests.Rider;

public sealed class AnimationControllerTests : IDisposable
{
    /// <summary>
    /// xUnit creates a new instance of the class for each test case, so each one gets its own
    /// engine and Dispose ends it.
    /// </summary>
    private readonly TestEngine _engine = new(0.02f);

    public void Dispose() => _engine.Dispose();

    /// <summary>A bare leg: hips, thigh (0.45), shin (0.45) and foot, hanging straight down.</summary>
    private static (AnimationController Controller, HumanRig Rig) BuildLeg(GameRuntime runtime, Recorder? recorder = null)
    {
        // Both are assigned inside the scene callback, which has to run during Load below; only
        // then are the non-null returns valid.
        AnimationController? controller = null;
        HumanRig? rig = null;
        runtime.Scenes.Register("Leg", 0, _ =>
        {
            var root = new SceneObject("Rider");
            var hips = new SceneObject("Hips", root.Transform);
            var thigh = new SceneObject("Thigh", hips.Transform);
            var shin = new SceneObject("Shin", thigh.Transform);
            shin.Transform.LocalPosition = new Vector3(0, -0.45f, 0);
            var foot = new SceneObject("Foot", shin.Transform);
            foot.Transform.LocalPosition = new Vector3(0, -0.45f, 0);
            rig = new HumanRig(root.Transform);
            rig.Bind(HumanBone.Hips, hips.Transform);
            rig.Bind(HumanBone.RightUpperLeg, thigh.Transform);
            rig.Bind(HumanBone.RightLowerLeg, shin.Transform);
            rig.Bind(HumanBone.RightFoot, foot.Transform);
            // The rest pose is taken from the bones as they stand, so the offsets and bindings
            // above must be in place first.
            rig.CaptureRest();
            controller = root.AddComponent<AnimationController>();
            controller.Rig = rig;
            // Parameters have to be defined before use: setting an unknown one is logged and has
            // no effect.
            controller.DefineFloat("speed");
            controller.DefineBool("grounded", true);
            if (recorder != null) controller.AddIKHandler(recorder);
        });
        runtime.Scenes.Load("Leg");
        return (controller!, rig!);
    }

    /// <summary>
    /// Counts its calls and asks for full weight on the right foot each time. With Target null it
    /// gives the weight but no position, the case the release test needs.
    /// </summary>
    private sealed class Recorder : IInverseKinematicsHandler
    {
        public int Calls;
        public Vector3? Target;

        public void OnInverseKinematics(AnimationController controller)
        {
            Calls++;
            controller.SetIKPositionWeight(IKGoal.RightFoot, 1f);
            if (Target is { } t) controller.SetIKPosition(IKGoal.RightFoot, t);
        }
    }

    /// <summary>
    /// The targets lie about 0.67, 0.73 and 0.3 m from the hip, all within the leg's 0.9 m.
    /// </summary>
    [Theory]
    [InlineData(0.0f, -0.6f, 0.3f)]   // knee must bend
    [InlineData(0.2f, -0.7f, 0.1f)]
    [InlineData(0.0f, -0.3f, 0.0f)]   // close in: sharp bend
    public void Foot_reaches_a_target_within_reach_and_knee_bends_forward(float x, float y, float z)
    {
        var rec = new Recorder { Target = new Vector3(x, y, z) };
        var (_, rig) = BuildLeg(_engine.Runtime, rec);
        _engine.Frames(1);

        var foot = rig[HumanBone.RightFoot]!.Position;
        Assert.True(Vector3.Distance(foot, rec.Target.Value) < 1e-3f, $"foot at {foot}, target {rec.Target}");
        // Bone lengths survive the solve.
        var knee = rig[HumanBone.RightLowerLeg]!.Position;
        var hip = rig[HumanBone.RightUpperLeg]!.Position;
        Assert.Equal(0.45f, Vector3.Distance(hip, knee), 3);
        Assert.Equal(0.45f, Vector3.Distance(knee, foot), 3);
        // The knee lies on the forward side of the hip-foot line (the default bend hint).
        var axis = Vector3.Normalize(foot - hip);
        // Taking away the part along the hip-foot axis leaves the knee's sideways offset. For the
        // target 0.3 m straight below, the knee is 0.15 m down the axis and about 0.42 m off it,
        // since 0.45² - 0.15² = 0.18.
        var off = knee - hip - Vector3.Dot(knee - hip, axis) * axis;
        // A nearly straight leg has no bend direction to test, so a tiny offset passes too.
        Assert.True(off.Z > 0.01f || off.Length() < 1e-3f, $"knee offset {off}");
    }

    [Fact]
    public void Target_out_of_reach_stretches_the_leg_towards_it()
    {
        // This target is about 2.24 m from the hip, far beyond the leg's 0.9 m.
        var rec = new Recorder { Target = new Vector3(0, -2f, 1f) };
        var (_, rig) = BuildLeg(_engine.Runtime, rec);
        _engine.Frames(1);
        var hip = rig[HumanBone.RightUpperLeg]!.Position;
        var foot = rig[HumanBone.RightFoot]!.Position;
        Assert.Equal(0.9f, Vector3.Distance(hip, foot), 2);
        var dir = Vector3.Normalize(foot - hip);
        Assert.True(Vector3.Dot(dir, Vector3.Normalize(rec.Target.Value - hip)) > 0.999f);
    }

    [Fact]
    public void A_goal_not_set_in_a_frame_is_released_and_the_pose_plays()
    {
        var rec = new Recorder { Target = new Vector3(0, -0.5f, 0.4f) };
        var (controller, rig) = BuildLeg(_engine.Runtime, rec);
        _engine.Frames(1);
        // The straight leg puts the foot at (0, -0.9, 0). The foot must first have left that
        // point, or the return checked below would show nothing.
        Assert.NotEqual(Vector3.Zero, rig[HumanBone.RightFoot]!.Position - new Vector3(0, -0.9f, 0));

        rec.Target = null;          // weight stays 1, but no position this frame
        _engine.Frames(1);
        Assert.Equal(1f, controller.GetIKPositionWeight(IKGoal.RightFoot));
        Assert.True(Vector3.Distance(rig[HumanBone.RightFoot]!.Position, new Vector3(0, -0.9f, 0)) < 1e-4f);
    }

    [Fact]
    public void Handlers_run_once_per_frame_and_not_while_the_controller_is_disabled()
    {
        var rec = new Recorder();
        var (controller, _) = BuildLeg(_engine.Runtime, rec);
        _engine.Frames(3);
        Assert.Equal(3, rec.Calls);
        // The count must stand still while disabled and go up by one afterwards: missed frames are
        // not made up.
        controller.Enabled = false;
        _engine.Frames(3);
        Assert.Equal(3, rec.Calls);
        controller.Enabled = true;
        _engine.Frames(1);
        Assert.Equal(4, rec.Calls);
    }

    [Fact]
    public void A_disabled_controller_leaves_the_bones_to_others()
    {
        var (controller, rig) = BuildLeg(_engine.Runtime);
        controller.BasePose = new Pose("Bent").Set(HumanBone.RightLowerLeg, 60, 0, 0);
        _engine.Frames(1);
        var posed = rig[HumanBone.RightLowerLeg]!.LocalRotation;
        Assert.NotEqual(Quaternion.Identity, posed);

        controller.Enabled = false;
        // As a ragdoll would: turned, and pulled a little out of its joint.
        rig[HumanBone.RightLowerLeg]!.SetLocalPositionAndRotation(new Vector3(0.02f, -0.47f, 0.01f), Quaternion.Identity);
        _engine.Frames(2);
        // The controller would have bent the shin by 60 degrees again, so an untouched identity
        // shows it wrote nothing in these two frames.
        Assert.Equal(Quaternion.Identity, rig[HumanBone.RightLowerLeg]!.LocalRotation);
        controller.Enabled = true;
        _engine.Frames(1);
        // The dot product of two unit quaternions nears 1 as the rotations agree; 0.9999 allows
        // about 1.6 degrees.
        Assert.True(Quaternion.Dot(posed, rig[HumanBone.RightLowerLeg]!.LocalRotation) > 0.9999f);
        // The bone's place in its joint comes back as well, not just its rotation, so the
        // displacement made while disabled does not remain.
        Assert.Equal(new Vector3(0, -0.45f, 0), rig[HumanBone.RightLowerLeg]!.LocalPosition);
    }

    [Fact]
    public void Layers_fade_towards_the_weight_their_parameters_ask_for()
    {
        var (controller, rig) = BuildLeg(_engine.Runtime);
        controller.BasePose = new Pose("Riding").Set(HumanBone.RightUpperLeg, -80, 0, 0);
        // This layer asks for full weight while off the ground and takes 0.2 s to fade all the
        // way.
        var air = controller.AddLayer(new PoseLayer(new Pose("Airborne").Set(HumanBone.RightUpperLeg, -20, 0, 0), 0.2f, WeightTerm.When("grounded", false)));
        // With a fade time of 0 the weight follows its terms at once. The ramp runs from 0 at
        // speed 30 to 1 at speed 5, so 17.5 gives (30 - 17.5) / (30 - 5) = 0.5.
        var footDown = controller.AddLayer(new PoseLayer(new Pose("FootDown").Set(HumanBone.RightLowerLeg, 10, 0, 0), 0f,
            WeightTerm.Ramp("speed", 30f, 5f), WeightTerm.When("grounded", true)));

        controller.SetFloat("speed", 100);
        _engine.Frames(1);
        Assert.Equal(0f, air.Weight);
        Assert.Equal(0f, footDown.Weight);
        Assert.True(Quaternion.Dot(MathX.Euler(-80, 0, 0), rig[HumanBone.RightUpperLeg]!.LocalRotation) > 0.9999f);

        controller.SetBool("grounded", false);
        _engine.Frames(5);                      // 0.1 s of a 0.2 s fade
        Assert.Equal(0.5f, air.Weight, 3);
        // Half-way between the riding pose's -80 and the airborne pose's -20 degrees is -50.
        Assert.True(Quaternion.Dot(MathX.Euler(-50, 0, 0), rig[HumanBone.RightUpperLeg]!.LocalRotation) > 0.9999f);
        // By now 0.3 s have passed, longer than the fade, so the weight must stop at 1.
        _engine.Frames(10);
        Assert.Equal(1f, air.Weight);

        controller.SetBool("grounded", true);
        controller.SetFloat("speed", 17.5f);    // half-way down the ramp, instant layer
        _engine.Frames(1);
        Assert.Equal(0.5f, footDown.Weight, 3);
        controller.SetFloat("speed", 0f);
        _engine.Frames(1);
        Assert.Equal(1f, footDown.Weight);
    }

    [Theory]
    [InlineData("pose edited")]
    [InlineData("base swapped")]
    [InlineData("rest captured again")]
    [InlineData("layer weight")]
    public void A_pose_held_over_frames_follows_any_change_to_what_it_is_blended_from(string change)
    {
        // The blend is kept while nothing it is made of changes; each of these changes must reach the bones.
        var (controller, rig) = BuildLeg(_engine.Runtime);
        var riding = new Pose("Riding").Set(HumanBone.RightUpperLeg, -80, 0, 0);
        controller.BasePose = riding;
        // Speed has not been set and reads 0, so the layer begins with no weight. The last case
        // sets 5, which gives half weight and -50, midway between -80 and -20.
        controller.AddLayer(new PoseLayer(new Pose("Tuck").Set(HumanBone.RightUpperLeg, -20, 0, 0), 0f, WeightTerm.Ramp("speed", 0f, 10f)));
        _engine.Frames(3);
        var thigh = rig[HumanBone.RightUpperLeg]!;
        Assert.True(Quaternion.Dot(MathX.Euler(-80, 0, 0), thigh.LocalRotation) > 0.9999f);

        var rest = Quaternion.Identity;
        // This stays -80 when the rest pose is captured again; there the change is in rest, and
        // the product of the two is a turn of 160 degrees.
        float expected = -80;
        switch (change)
        {
            case "pose edited": riding.Set(HumanBone.RightUpperLeg, -40, 0, 0); expected = -40; break;
            case "base swapped": controller.BasePose = new Pose("Standing").Set(HumanBone.RightUpperLeg, -10, 0, 0); expected = -10; break;
            case "rest captured again":
                // The rest pose is taken from the bones as they stand: the riding pose on top of it turns further.
                rest = thigh.LocalRotation;
                rig.CaptureRest();
                break;
            case "layer weight": controller.SetFloat("speed", 5f); expected = -50; break;
        }
        _engine.Frames(1);
        // A quaternion and its negative are the same rotation, so the sign of the dot product is
        // dropped.
        Assert.True(MathF.Abs(Quaternion.Dot(Quaternion.Normalize(rest * MathX.Euler(expected, 0, 0)), thigh.LocalRotation)) > 0.9999f,
            $"{change}: thigh at {MathX.ToEuler(thigh.LocalRotation)}");
    }

    [Fact]
    public void Unknown_or_mistyped_parameters_are_logged_once_and_ignored()
    {
        var (controller, _) = BuildLeg(_engine.Runtime);
        var lines = new List<string>();
        // The sink collects lines only inside this block, and the counts are checked after it is
        // removed.
        using (Log.AddSink((_, m) => lines.Add(m)))
        {
            controller.SetFloat("sped", 3);
            controller.SetFloat("sped", 4);
            // The wrong type must leave the value alone: grounded was defined as true and still
            // reads true below.
            controller.SetFloat("grounded", 1);  // a bool, not a float
            Assert.Equal(0f, controller.GetFloat("sped"));
            Assert.True(controller.GetBool("grounded"));
        }
        // The misspelt name is used three times, two writes and a read, yet only one line may
        // mention it.
        Assert.Single(lines, l => l.Contains("'sped'"));
        Assert.Single(lines, l => l.Contains("'grounded'"));
    }
}
