/*
 * Checks what the ride camera does with the bike it follows and what the dashboard shows of it:
 * lens, gear, revs, speed, boost, wall avoidance, viewpoints and on-screen buttons. Most tests
 * build a CameraRig, run a frame, write the controller's fields by hand and run another, because
 * camera and dashboard take up new values as frames run. The rig's controller stays off, so the
 * written numbers survive until they are read. One frame lasts 0.02 s, which is how frame counts
 * here turn into seconds.
 */
using System.Numerics;
using RampRider.Engine;
using RampRider.Engine.Input;
using RampRider.Engine.Interface;
using RampRider.Engine.Physics;
using RampRider.Game;

namespace RampRider.Bike.Tests.Camera;

public sealed class BikeCameraTests : IDisposable
{
    /// <summary>
    /// xUnit creates a new instance of the class for each test case, so every row of a theory
    /// starts with its own engine and Dispose ends it.
    /// </summary>
    private readonly TestEngine _engine = new(0.02f);

    public void Dispose() => _engine.Dispose();

    /// <summary>
    /// The rows follow 60 + speed / 10, held between 60 and 90: 75 gives 67.5 and 299 gives 89.9,
    /// while -40 stays at 60 and 1000 at 90.
    /// </summary>
    [Theory]
    [InlineData(0f, 60f)]
    [InlineData(-40f, 60f)]
    [InlineData(75f, 67.5f)]
    [InlineData(299f, 89.9f)]
    [InlineData(300f, 90f)]
    [InlineData(1000f, 90f)]
    public void Field_of_view_widens_with_speed_from_60_to_90(float speed, float fov)
    {
        var rig = CameraRig.Build(_engine);
        _engine.Frames(1);
        rig.Control.DialSpeed = speed;
        _engine.Frames(1);
        Assert.Equal(fov, rig.Camera.FieldOfView, 3);
    }

    /// <summary>
    /// With the manual gearbox the neutral flag decides alone, and gear 0 without it reads R. The
    /// automatic rows leave that flag off and depend on motion instead: gear 2 reads "2" at 40 but
    /// N at 1, and gear 0 reads R at 12 but N at 0.5.
    /// </summary>
    [Theory]
    // manual gearbox
    [InlineData(false, true, 0, 50f, "N", "white")]
    [InlineData(false, true, 0, 0f, "N", "white")]
    [InlineData(false, false, 3, 0f, "3", "green")]
    [InlineData(false, false, 0, 10f, "R", "red")]
    // automatic gearbox
    [InlineData(true, false, 2, 40f, "2", "green")]
    [InlineData(true, false, 2, 1f, "N", "white")]
    [InlineData(true, false, 0, 12f, "R", "red")]
    [InlineData(true, false, 0, 0.5f, "N", "white")]
    public void Gear_indicator_follows_gearbox_gear_and_motion(bool automatic, bool neutral, int gear, float speed, string text, string colour)
    {
        var rig = CameraRig.Build(_engine);
        _engine.Frames(1);
        rig.Control.bikeSetting.automaticGear = automatic;
        rig.Control.NeutralGear = neutral;
        rig.Control.currentGear = gear;
        rig.Control.DialSpeed = speed;
        _engine.Frames(1);
        var label = rig.Dashboard.Widgets.GearText!;
        Assert.Equal(text, label.Text);
        var c = label.Color;
        // White is tested first because its green and red are both high; the comparison of G with
        // R only separates the two remaining colours, so shades need not match exactly.
        string seen = c.G > 0.8f && c.R > 0.8f && c.B > 0.8f ? "white" : c.G > c.R ? "green" : "red";
        Assert.Equal(colour, seen);
        // The camera's own copy keeps the raw gear even when the label says N, as in the automatic
        // row with gear 2 at speed 1.
        Assert.Equal(gear, rig.Follow.gearst);
    }

    /// <summary>
    /// The turn is 175 - rpm / 20 degrees, stopped at -90: 700 gives 175 - 35 = 140 and 5200 gives
    /// 175 - 260 = -85, while 9000 would give -275 and is held at -90.
    /// </summary>
    [Theory]
    [InlineData(700f, 140f)]
    [InlineData(3500f, 0f)]
    [InlineData(5200f, -85f)]
    [InlineData(0f, 175f)]
    [InlineData(9000f, -90f)]
    public void Rev_needle_turns_with_the_revs(float rpm, float needleTurn)
    {
        var rig = CameraRig.Build(_engine);
        _engine.Frames(1);
        rig.Control.motorRPM = rpm;
        _engine.Frames(1);
        Assert.Equal(-needleTurn, rig.Follow.thisAngle, 3);
        var needle = rig.Dashboard.Widgets.tachometerNeedle!;
        // Euler angles are compared in the 0 to 360 range, so a turn of -85 is expected as 275.
        // The angle the camera stores has the opposite sign to the needle's.
        Assert.Equal(MathX.Wrap360(needleTurn), needle.Transform.EulerAngles.Z, 2);
        // On screen a positive turn is counter-clockwise.
        Assert.Equal(needleTurn * MathX.Deg2Rad, needle.Rect.RotationRadians, 3);
    }

    [Fact]
    public void Dashboard_shows_the_speed_as_a_whole_number_and_the_boost_reserve_as_a_fill()
    {
        var rig = CameraRig.Build(_engine);
        _engine.Frames(1);
        // The fraction shows that the speed is cut, not rounded, since rounding 123.9 would print
        // 124. The reserve counts to 100, so 37 fills 0.37 of the bar.
        rig.Control.DialSpeed = 123.9f;
        rig.Control.powerShift = 37f;
        _engine.Frames(1);
        Assert.Equal("123", rig.Dashboard.Widgets.speedText!.Text);
        Assert.Equal(0.37f, rig.Dashboard.Widgets.barShiftGUI!.FillAmount, 4);
        // The hand brake cuts the controller's own figure below 0 at a standstill; the dial shows the real speed.
        rig.Control.DialSpeed = 0.4f;
        rig.Control.speed = -79.6f;
        _engine.Frames(1);
        Assert.Equal("0", rig.Dashboard.Widgets.speedText.Text);
    }

    [Fact]
    public void With_no_blocking_layers_the_camera_sits_the_full_distance_behind_at_its_pitch()
    {
        var rig = CameraRig.Build(_engine, bikeYaw: 90f);
        _engine.Frames(120);                    // the yaw has settled behind the bike
        var aim = rig.Bike.Transform.Position + new Vector3(0, rig.Follow.height, 0);
        var cam = rig.Follow.Transform;
        Assert.Equal(rig.Follow.distance, Vector3.Distance(cam.Position, aim), 3);
        Assert.Equal(90f, cam.EulerAngles.Y, 1);
        Assert.Equal(rig.Follow.Angle, cam.EulerAngles.X, 1);
        // A yaw of 90 faces the bike along +x, so behind it means a smaller x. This catches a
        // camera at the right distance on the wrong side.
        Assert.True(cam.Position.X < aim.X - 4f, $"camera at {cam.Position} is not behind a bike facing +x");
    }

    [Theory]
    [InlineData(true, 2.5f)]
    [InlineData(false, 5f)]
    public void A_wall_on_a_blocking_layer_pulls_the_camera_in(bool wallLayerInMask, float expected)
    {
        const int wallLayer = 9;
        var rig = CameraRig.Build(_engine, extra: () =>
        {
            // A wall 3 m behind the aim point along the view ray, facing it.
            var wall = new SceneObject("Wall") { Layer = wallLayer };
            // The box is 1 m deep and centred at z = -3, so its near face is at -3 + 0.5 = -2.5,
            // the distance expected when the wall blocks.
            wall.AddComponent<BoxCollider>().Size = new Vector3(8, 8, 1);
            wall.Transform.Position = new Vector3(0, 2, -3f);
        });
        // The other case uses a mask with layer 3 only, so the ray passes the wall on layer 9 and
        // the full 5 m remain.
        rig.Follow.lineOfSightMask = wallLayerInMask ? LayerMasks.GetMask(wallLayer) : LayerMasks.GetMask(3);
        rig.Follow.Angle = 0f;                  // a level view ray: it meets the wall's face 2.5 m back
        _engine.Frames(3);
        var aim = rig.Bike.Transform.Position + new Vector3(0, rig.Follow.height, 0);
        Assert.Equal(expected, Vector3.Distance(rig.Follow.Transform.Position, aim), 2);
        // The same distance must come from a direct call, given the aim point and the direction
        // from it towards the camera.
        Assert.Equal(expected, rig.Follow.AdjustLineOfSight(aim, new Vector3(0, 0, -1)), 2);
    }

    [Fact]
    public void The_C_key_cycles_follow_then_each_viewpoint_then_follow()
    {
        var rig = CameraRig.Build(_engine, viewpoints: 2);
        var input = InputState.For(_engine.Runtime);
        _engine.Frames(1);
        var seen = new List<int>();
        for (int i = 0; i < 3; i++)
        {
            // Each press is followed by a release and a frame of its own, so that every round is a
            // new key press and advances the view by one step.
            input.SetKey(KeyCode.C, true);
            _engine.Frames(1);
            input.SetKey(KeyCode.C, false);
            _engine.Frames(1);
            seen.Add(rig.Follow.Switch);
        }
        Assert.Equal([1, 2, 0], seen);
        // Switch 0 is the follow view, so viewpoint i of the list is reached with i + 1: 2 selects
        // Views[1].
        rig.Follow.Switch = 2;
        _engine.Frames(1);
        Assert.Equal(rig.Views[1].Transform.Position, rig.Follow.Transform.Position);
    }

    [Fact]
    public void After_a_crash_the_camera_stays_put_and_looks_at_the_rider()
    {
        var rig = CameraRig.Build(_engine);
        var rider = new SceneObject("Rider");
        rider.Transform.Position = new Vector3(6, 0.3f, 8);
        _engine.Frames(5);
        rig.Follow.BikerMan = rider;
        rig.Control.crash = true;
        // Taken before any frame has run with the crash flag set, so even a small move in the next
        // two frames breaks the exact comparison.
        var before = rig.Follow.Transform.Position;
        _engine.Frames(2);
        Assert.Equal(before, rig.Follow.Transform.Position);
        var look = Vector3.Normalize(rider.Transform.Position - before);
        Assert.True(Vector3.Dot(rig.Follow.Transform.Forward, look) > 0.9999f);
    }

    [Fact]
    public void RestBike_acts_at_most_once_every_two_seconds()
    {
        var rig = CameraRig.Build(_engine);
        _engine.Frames(1);
        rig.Follow.RestBike();
        _engine.Frames(1);
        float first = rig.Body.Velocity.Y;
        Assert.True(first > 10f, $"no push: {first}");
        rig.Follow.RestBike();                  // within the cool-down
        _engine.Frames(1);
        // The rig's body has no gravity, so the speed from the first push stays and a second push
        // would show as a change.
        Assert.Equal(first, rig.Body.Velocity.Y, 2);
        // Clearing the speed makes the last check measure the new push alone. With the two frames
        // already run, the 100 that follow put the next call 2.04 s after the first.
        rig.Body.Velocity = Vector3.Zero;
        _engine.Frames(100);                    // 2 s later
        rig.Follow.RestBike();
        _engine.Frames(1);
        Assert.True(rig.Body.Velocity.Y > 10f);
    }

    [Theory]
    [InlineData("Btn_Accelerate")]
    [InlineData("Btn_Back")]
    [InlineData("Btn_Left")]
    [InlineData("Btn_Right")]
    [InlineData("Btn_HandBrake")]
    [InlineData("Btn_Boost")]
    public void On_screen_controls_write_the_controller_inputs_while_held(string button)
    {
        var rig = CameraRig.Build(_engine, touchControls: true);
        var input = InputState.For(_engine.Runtime);
        _engine.Frames(1);
        var b = rig.Dashboard.Canvas.GetComponentsInChildren<ButtonWidget>().Single(x => x.Name == button);
        var at = b.GetComponent<LayoutRect>()!.ScreenRect.Center;

        input.SetPointer(at, true);
        _engine.Frames(1);
        var c = rig.Control;
        (float, float, float, bool, bool) held = (c.accelFwd, c.accelBack, c.steerAmount, c.brake, c.shift);
        input.SetPointer(at, false);
        _engine.Frames(1);
        (float, float, float, bool, bool) released = (c.accelFwd, c.accelBack, c.steerAmount, c.brake, c.shift);

        // All five inputs are compared, not just the button's own, so a button that also writes
        // another one fails. The default arm is Btn_Boost.
        var expected = button switch
        {
            "Btn_Accelerate" => (1f, 0f, 0f, false, false),
            "Btn_Back" => (0f, -1f, 0f, false, false),
            "Btn_Left" => (0f, 0f, -1f, false, false),
            "Btn_Right" => (0f, 0f, 1f, false, false),
            "Btn_HandBrake" => (0f, 0f, 0f, true, false),
            _ => (0f, 0f, 0f, false, true),
        };
        Assert.Equal(expected, held);
        Assert.Equal((0f, 0f, 0f, false, false), released);
    }

    [Fact]
    public void The_ride_manager_hides_the_steering_buttons_but_not_the_pedals()
    {
        GameManager? gm = null;
        var rig = CameraRig.Build(_engine, touchControls: true, extra: () =>
        {
            gm = new SceneObject("GameManager").AddComponent<GameManager>();
        });
        // The rig was built before the manager existed; wire it as a scene would.
        gm!.mg_ConrolBtns = [rig.Dashboard.SteeringGroups[0], rig.Dashboard.SteeringGroups[1]];
        _engine.Frames(1);
        gm.Check_ControlBtns(false);
        // Hidden buttons drop out of this search, which is how the test sees them go: six become
        // four. Sorting by name makes the result independent of hierarchy order.
        var buttons = rig.Dashboard.Canvas.GetComponentsInChildren<ButtonWidget>().Select(b => b.Name).OrderBy(n => n).ToArray();
        Assert.Equal(["Btn_Accelerate", "Btn_Back", "Btn_Boost", "Btn_HandBrake"], buttons);
        gm.Check_ControlBtns(true);
        Assert.Equal(6, rig.Dashboard.Canvas.GetComponentsInChildren<ButtonWidget>().Count);
    }
}
