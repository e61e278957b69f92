/*
 * Feeds touch points to a camera rig frame by frame and checks how it turns, slows down, respects
 * its limits and moves to a target. Build makes the rig with a starting pitch of 30 degrees, and
 * Drag plays a one-finger gesture including the lift. What a test reads after Drag is therefore
 * the state with no finger down.
 */
using System.Numerics;
using RampRider.Engine;
using RampRider.Engine.Input;
using RampRider.Game;

namespace RampRider.Bike.Tests.Camera;

public sealed class CameraTouchMovementControlTests : IDisposable
{
    private readonly TestEngine _engine = new(0.02f);
    private InputState Input => InputState.For(_engine.Runtime);

    public void Dispose() => _engine.Dispose();

    private CameraTouchMovementControl Build()
    {
        CameraTouchMovementControl? rig = null;
        _engine.LoadScene(_ =>
        {
            var o = new SceneObject("TouchRig");
            o.Transform.EulerAngles = new Vector3(30f, 0f, 0f);
            // The child is created before the component is added, so it is there when the rig
            // looks for its camera.
            new SceneObject("Camera", o.Transform);
            rig = o.AddComponent<CameraTouchMovementControl>();
        });
        _engine.Frames(1);
        return rig!;
    }

    /// <summary>
    /// Sends frames + 1 points under one touch id, the first being the touch-down: 5 frames of 20
    /// pixels from x = 600 end at 700. The last frame has no touch and counts as the lift.
    /// </summary>
    private void Drag(Vector2 from, Vector2 step, int frames)
    {
        for (int i = 0; i <= frames; i++)
        {
            Input.ClearTouchPoints();
            Input.AddTouchPoint(1, from + step * i);
            _engine.Frames(1);
        }
        Input.ClearTouchPoints();
        _engine.Frames(1);
    }

    [Fact]
    public void A_drag_turns_the_rig_and_the_flick_decays_afterwards()
    {
        var rig = Build();
        Assert.NotNull(rig._cameraObj);
        Assert.Equal(1280f, rig.touchRightLimit);
        Drag(new Vector2(600, 300), new Vector2(20, 0), 5);   // right
        float yaw1 = MathX.Wrap180(rig.Transform.EulerAngles.Y);
        Assert.True(yaw1 > 5f, $"yaw {yaw1}");
        float rate = rig.xOffset;
        _engine.Frames(10);
        float yaw2 = MathX.Wrap180(rig.Transform.EulerAngles.Y);
        Assert.True(yaw2 > yaw1, "the flick stopped at once");
        // With no finger down the rate shrinks to 0.95 of itself each frame, so about 0.6 of it is
        // left after ten.
        Assert.Equal(rate * MathF.Pow(0.95f, 10), rig.xOffset, 3);
    }

    [Fact]
    public void Dragging_up_lowers_the_pitch_but_never_below_the_limit()
    {
        var rig = Build();
        Drag(new Vector2(600, 200), new Vector2(0, 40), 10);
        _engine.Frames(60);
        float pitch = MathX.Wrap180(rig.Transform.EulerAngles.X);
        Assert.Equal(rig.yMinLimit, pitch, 2);
    }

    [Fact]
    public void A_drag_outside_the_touch_band_and_a_two_finger_drag_do_not_turn_it()
    {
        var rig = Build();
        rig.touchLeftLimit = 640f;
        // The finger runs from x = 100 to 250, wholly left of the limit at 640.
        Drag(new Vector2(100, 300), new Vector2(30, 0), 5);
        Assert.Equal(0f, MathX.Wrap180(rig.Transform.EulerAngles.Y), 3);

        for (int i = 0; i <= 5; i++)
        {
            Input.ClearTouchPoints();
            // Both fingers stay inside the band, so only their number can stop the turn.
            Input.AddTouchPoint(1, new Vector2(700 + 30 * i, 300));
            Input.AddTouchPoint(2, new Vector2(900 + 30 * i, 300));
            _engine.Frames(1);
        }
        Assert.True(rig.isMultiTouchEnabled);
        Assert.False(rig.isSingleTouchEnabled);
        Assert.Equal(0f, MathX.Wrap180(rig.Transform.EulerAngles.Y), 3);
    }

    [Fact]
    public void The_rig_glides_to_its_target_position()
    {
        var rig = Build();
        rig.targetPos = new Vector3(0, 0, 10);
        _engine.Frames(200);
        Assert.True(Vector3.Distance(rig.Transform.LocalPosition, rig.targetPos) < 0.01f);
    }

    /// <summary>
    /// Wrapping comes first: 370 becomes 10, whereas clamping it directly would give 80.
    /// </summary>
    [Theory]
    [InlineData(370f, 0f, 80f, 10f)]
    [InlineData(-400f, -90f, 0f, -40f)]
    [InlineData(45f, 10f, 80f, 45f)]
    public void ClampAngle_wraps_a_turn_then_clamps(float angle, float min, float max, float expected) =>
        Assert.Equal(expected, CameraTouchMovementControl.ClampAngle(angle, min, max), 3);
}
