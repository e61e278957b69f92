/*
 * Drives the bike through extreme situations and checks that it stays in the world, crashes when
 * it should and comes to rest. The rides run in a TrackSession: a test places the bike or sets its
 * input, steps the simulation and samples position, speed and crash counters on the way. Several
 * tests first assert that the ride was violent enough, so a weak fixture fails instead of passing
 * unnoticed. Singletons such as GameManager._instance are read only while a session is open.
 */
using System.Globalization;
using System.Numerics;
using RampRider.Content.TestTrack;
using RampRider.Engine;
using RampRider.Engine.Physics;
using RampRider.Game;

namespace RampRider.Bike.Tests.Ride;

/// <summary>The bike on the test track at its limits: walls at speed, falling off the course, standing still, chaos.</summary>
public sealed class WorldSafetyTests
{
    /// <summary>
    /// Reads the number the player sees, not the controller's figure. Integer style accepts a
    /// leading minus, so a backwards reading comes out as a negative number, while text that is no
    /// whole number throws and fails the test.
    /// </summary>
    private static int DialReading() =>
        int.Parse(BikeCamera._instance!.BikeUI.speedText!.Text, NumberStyles.Integer, CultureInfo.InvariantCulture);

    /// <summary>Lines the bike up on x = <paramref name="x"/> facing +z and holds that line with the steering.</summary>
    private static void HoldLine(TrackSession s, float x)
    {
        float heading = MathX.Wrap180(s.Heading);
        // Heading error and sideways offset both steer back towards the line. Turned 10 degrees
        // and 4 m to the positive side gives -0.5 - 0.2 = -0.7. The value fits only the present
        // position, so callers work it out again before each step.
        s.Input.Horizontal = Math.Clamp(-0.05f * heading - 0.05f * (s.Position.X - x), -1f, 1f);
    }

    [Theory]
    [InlineData(2, false)]
    [InlineData(2, true)]   // hand brake held into the wall: its cut of the controller's figure must not save the rider
    [InlineData(3, true)]
    public void A_head_on_hit_of_the_wall_above_crash_speed_throws_the_rider_and_the_dial_never_reads_backwards(int bike, bool handBrake)
    {
        using var s = new TrackSession(bike);
        var wallFace = TestTrackScene.WallCentre.Z - TestTrackScene.WallSize.Z * 0.5f;
        s.Place(new Vector3(TestTrackScene.WallCentre.X, TestTrackScene.Start.Y, -95f));
        s.Input.Vertical = 1f;
        s.Input.Boost = true;
        float atWall = 0f;
        int lowestDial = int.MaxValue;
        var animation = s.Body.GetComponent<BikeAnimation>()!;
        // The loop ends at the first crash; the 1500 steps only stop a ride that never reaches the
        // wall.
        for (int i = 0; i < 1500 && animation.Crashes == 0; i++)
        {
            HoldLine(s, TestTrackScene.WallCentre.X);
            // Once set, the hand brake is not released, so it also stays on through the bounce
            // below.
            if (handBrake && s.Position.Z > wallFace - 12f) s.Input.Jump = true;
            s.Step();
            // Sampling stops 3 m before the face, so atWall keeps the last approach speed and the
            // impact cannot lower it.
            if (s.Position.Z < wallFace - 3f) atWall = s.DisplaySpeed;
            lowestDial = Math.Min(lowestDial, DialReading());
        }
        Assert.True(atWall > 100f, $"the fixture should meet the wall above 100, not {atWall:0.0}");
        // The count is read before the bounce, and exactly one crash is expected from one hit.
        Assert.Equal(1, animation.Crashes);
        Assert.True(s.Bike.crash);
        // The bounce and the hand brake: the dial shows the real speed, never a reverse one.
        for (int i = 0; i < 100; i++)
        {
            s.Step();
            lowestDial = Math.Min(lowestDial, DialReading());
        }
        Assert.True(lowestDial >= 0, $"the dial read {lowestDial}");
        Assert.True(s.Position.Z < wallFace + 0.5f, $"the bike is at z {s.Position.Z}, through the wall");
    }

    /// <summary>
    /// Bike 3 sliding at top speed into a thin wall across the straight, turned <paramref name="yaw"/> from its path (a
    /// power slide, as with the hand brake and steering); how far past the wall's middle it gets.
    /// </summary>
    private static float ThroughAThinWall(bool continuous, float yaw)
    {
        using var s = new TrackSession(3);
        // This must be set before the bike moves, as it is the one difference between the two runs
        // being compared.
        s.Body.ContinuousCollision = continuous;
        var wall = new SceneObject("ThinWall");
        wall.Transform.Position = new Vector3(0f, 1f, 700f);
        // The wall is 0.3 m thick around z = 700, so its faces lie at 699.85 and 700.15.
        wall.AddComponent<BoxCollider>().Size = new Vector3(60f, 2f, 0.3f);
        s.Place(new Vector3(0f, TestTrackScene.Start.Y, 694f), yaw);
        // The velocity runs along +z whatever the yaw, so at 90 degrees the bike travels sideways.
        // 200 / 2.7 is about 74 m/s, or 1.48 m in a 0.02 s step: nearly five times the wall's
        // thickness, enough to step over it.
        s.Body.Velocity = new Vector3(0f, 0f, 200f / 2.7f);
        float furthest = 0f;
        for (int i = 0; i < 500; i++)
        {
            s.Step();
            // The maximum is kept, so a bike that went through and came back still counts as
            // having passed.
            furthest = MathF.Max(furthest, s.Position.Z);
        }
        // Negative means the bike's position never reached the wall's middle plane: a furthest z
        // of 699.2 gives -0.8.
        return furthest - 700f;
    }

    [Theory]
    [InlineData(90f)]
    public void A_bike_sliding_at_top_speed_meets_a_thin_wall_instead_of_passing_through_it(float yaw)
    {
        // The control run comes first: if the bike did not pass through without swept collision,
        // the second run would prove nothing.
        float plain = ThroughAThinWall(false, yaw);
        Assert.True(plain > 1f, $"the fixture should show a bike without swept collision passing through ({plain:0.00})");
        float past = ThroughAThinWall(true, yaw);
        Assert.True(past < 0f, $"the bike got {past:0.00} m past the wall's middle");
    }

    [Theory]
    [InlineData(1)]
    [InlineData(3)]
    public void A_jump_off_the_ramp_at_speed_lands_without_throwing_the_rider(int bike)
    {
        using var s = new TrackSession(bike);
        s.Place(new Vector3(TestTrackScene.RampX, TestTrackScene.Start.Y, -90f));
        s.Input.Vertical = 1f;
        s.Input.Boost = true;
        var animation = s.Body.GetComponent<BikeAnimation>()!;
        float atRamp = 0f, highest = 0f;
        bool flew = false;
        for (int i = 0; i < 1000 && s.Position.Z < 160f; i++)
        {
            HoldLine(s, TestTrackScene.RampX);
            s.Step();
            // The last speed before the ramp begins is kept; what the climb and the flight do to
            // it does not count.
            if (s.Position.Z < TestTrackScene.RampStartZ) atRamp = s.DisplaySpeed;
            highest = MathF.Max(highest, s.Position.Y);
            // Both wheels must be off the ground in the same step, beyond the ramp's start. Once
            // true it stays true, so landing does not clear it.
            flew |= !s.Bike.wheels[0].collider.IsGrounded && !s.Bike.wheels[1].collider.IsGrounded && s.Position.Z > TestTrackScene.RampStartZ;
        }
        Assert.True(atRamp > 100f && flew, $"the fixture should fly off the ramp fast (at {atRamp:0.0}, highest {highest:0.00})");
        Assert.True(s.Position.Z >= 160f, $"stopped at z {s.Position.Z}");
        Assert.Equal(0, animation.Crashes);
    }

    [Theory]
    [InlineData(0)]
    [InlineData(2)]
    public void After_a_ride_with_no_key_held_the_bike_comes_to_rest_and_stays_there_without_a_growing_skid_mark(int bike)
    {
        using var s = new TrackSession(bike);
        s.Input.Vertical = 1f;
        s.Run(4f);
        s.Input.Vertical = 0f;
        Assert.True(s.RunUntil(() => s.DisplaySpeed < 0.2f, 30f), $"still at {s.DisplaySpeed:0.00} after 30 s coasting");
        var marks = SceneObject.FindComponent<Skidmarks>()!;
        var rest = s.Position;
        // The count is taken once the bike has stopped, since marks laid during the ride are
        // allowed; only growth over the next ten seconds fails.
        int marksAtRest = marks.numMarks;
        s.Run(10f);
        Assert.True(Vector3.Distance(rest, s.Position) < 0.05f, $"crept from {rest} to {s.Position}");
        Assert.True(s.DisplaySpeed < 0.2f, $"creeping at {s.DisplaySpeed:0.00}");
        Assert.Equal(marksAtRest, marks.numMarks);
    }

    [Fact]
    public void A_bike_that_falls_below_the_course_crashes_and_continues_from_the_save_point()
    {
        using var s = new TrackSession(1);
        var animation = s.Body.GetComponent<BikeAnimation>()!;
        var stats = RideStats.For(s.Runtime)!;
        s.Run(0.5f);
        // Out past the boundary and under the ground, as a bike that got through would be.
        s.Place(new Vector3(400f, -5f, 500f));
        Assert.True(s.RunUntil(() => animation.FallsOffCourse == 1, 5f), $"no fall noticed; the bike is at {s.Position}");
        Assert.Equal(1, animation.Crashes);
        Assert.Equal(1, stats.FallsOffCourse);
        Assert.Equal(GameManager.e_GAMESTATE.Life, GameManager._instance!.m_GameState);
        Assert.True(s.Position.Y > TestTrackScene.KillHeight - 5f, "the continue offer holds the bike where it left the course");
        // The test track grants the continue by itself: back on the ground at the save point.
        s.Run(4f);
        var save = SavePointHandler._instance!.mg_CurrentSavepoint!.Transform.Position;
        // Height is left out of the distance, because the bike's root and the save point need not
        // be equally high; the next assertion bounds it separately.
        Assert.True(Vector3.Distance(new Vector3(save.X, 0f, save.Z), new Vector3(s.Position.X, 0f, s.Position.Z)) < 1f, $"at {s.Position}, save point {save}");
        Assert.InRange(s.Position.Y, 0.3f, 1.2f);
        // The count is read again after the restart, to show that the return to the save point is
        // not taken for a second fall.
        Assert.Equal(1, animation.FallsOffCourse);
    }

    [Fact]
    public void A_scene_without_its_own_kill_height_gets_one_under_its_lowest_ground()
    {
        using var engine = new RampRider.TestSupport.TestEngine(0.02f);
        engine.LoadScene(_ =>
        {
            var ground = new SceneObject("Ground");
            ground.Transform.Position = new Vector3(0f, -3f, 0f);
            ground.AddComponent<BoxCollider>().Size = new Vector3(50f, 2f, 50f);
            var high = new SceneObject("Platform");
            high.Transform.Position = new Vector3(0f, 20f, 0f);
            high.AddComponent<BoxCollider>().Size = new Vector3(5f, 1f, 5f);
        });
        engine.Frames(2);
        // The ground box is centred at -3 and 2 m high, so its underside is at -4, and the margin
        // is taken from there. The platform's underside at 19.5 must not matter.
        Assert.Equal(-4f - CourseBounds.AutomaticMargin, CourseBounds.KillHeightFor(engine.Runtime)!.Value, 3);
    }

    [Fact]
    public void The_chaos_rider_is_the_same_ride_for_the_same_seed_and_another_for_another()
    {
        // Each call opens and closes its own session, so nothing carries over from one ride to the
        // next. The positions are compared exactly, without a tolerance.
        static Vector3 End(int seed)
        {
            using var s = new TrackSession(2);
            ChaosRider.Start(seed);
            s.Run(20f);
            return s.Position;
        }
        var a = End(5);
        Assert.Equal(a, End(5));
        Assert.NotEqual(a, End(6));
    }

    [Theory]
    [InlineData(0, 11)]
    [InlineData(1, 12)]
    [InlineData(2, 13)]
    [InlineData(3, 14)]
    public void Ridden_by_chaos_the_bike_stays_in_the_world_and_within_its_top_speed_plus_a_ramp_fall(int bike, int seed)
    {
        var feel = FeelProbe.Measure(bike);
        float k = BikeControl.DisplaySpeedFactor(bike);
        // A fall from the ramp's top under gravity and the controller's air push (20 kN on a tonne) adds its speed.
        float fall = MathF.Sqrt(2f * (9.81f + 20f) * TestTrackScene.RampHeight);
        // The two speeds combine as energies, so their squares add: 60 m/s of riding and 11 m/s of
        // falling give 61, not 71. The top speed is divided by the display factor first and the
        // result multiplied by it again, with 2 display units of slack.
        float bound = MathF.Sqrt(MathF.Pow(feel.TopSpeed / k, 2) + fall * fall) * k + 2f;

        var r = ChaosRide.Ride(bike, seed, 240f);
        Assert.True(r.StayedInWorld, $"left the world at {r.FirstEscape} after {r.FirstEscapeSeconds:0.0} s ({r.StepsUnderGround} steps under ground, {r.StepsOutside} outside)");
        Assert.True(r.MaxSpeed <= bound, $"max speed {r.MaxSpeed:0.0} over {bound:0.0}");
        // Without a lower limit, a rider stuck in one place would pass both checks above.
        Assert.True(r.MaxSpeed > 30f, $"the chaos rider hardly rode ({r.MaxSpeed:0.0})");
    }

    [Fact]
    public void The_C_key_views_are_places_on_the_bike_that_the_camera_takes_in_turn()
    {
        using var s = new TrackSession(0);
        s.Run(0.2f);
        var camera = BikeCamera._instance!;
        var views = camera.cameraSwitchView;
        Assert.True(views.Count >= 3, $"{views.Count} views");
        Assert.All(views, v => Assert.True(v.Transform.IsChildOf(s.Body.Transform)));
        s.Input.Vertical = 1f;
        // Switch number k shows view k - 1. With three views, switches 1 to 3 show views 0 to 2
        // and the fourth returns to 0. The throttle is held, so equal positions after a second
        // mean the camera moves with the bike.
        for (int k = 1; k <= views.Count; k++)
        {
            camera.CameraSwitch();
            s.Run(1f);
            Assert.Equal(views[k - 1].Transform.Position, camera.Transform.Position);
        }
        camera.CameraSwitch();
        Assert.Equal(0, camera.Switch);
    }
}
