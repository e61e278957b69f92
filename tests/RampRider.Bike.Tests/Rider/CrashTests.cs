/*
 * Checks when a rider is thrown, what a crash changes, and how bike and rider recover. A test
 * builds a CrashRig, lets frames run so that its components have started, sets the speed by hand
 * and steps on before reading the state. The rig's bike does not drive: speed is only a number on
 * the controller, and the wall stands within the sensor's reach from the start. xUnit makes a new
 * instance of this class per test case, so engine and captured log are not shared between cases.
 */
using System.Numerics;
using RampRider.Engine;
using RampRider.Engine.Animation;
using RampRider.Engine.Physics;
using RampRider.Game;

namespace RampRider.Bike.Tests.Rider;

public sealed class CrashTests : IDisposable
{
    private readonly TestEngine _engine = new(0.02f);
    private readonly List<string> _log = new();
    private readonly IDisposable _sink;

    /// <summary>
    /// Field initialisers run before this body, so the list exists when the first message arrives.
    /// The sink drops its first argument and keeps the bare message, which is why the tests can
    /// look for whole strings in the log.
    /// </summary>
    public CrashTests() => _sink = Log.AddSink((_, m) => _log.Add(m));

    public void Dispose()
    {
        // The sink is removed before the engine goes down, so shutdown messages no longer reach
        // this test's list.
        _sink.Dispose();
        _engine.Dispose();
    }

    /// <summary>
    /// The limit is strict: exactly 80 leaves the rider seated and 80.01 throws him off.
    /// </summary>
    [Theory]
    [InlineData(0f, false)]
    [InlineData(79.9f, false)]
    [InlineData(80f, false)]
    [InlineData(80.01f, true)]
    [InlineData(200f, true)]
    public void Hitting_a_wall_crashes_the_rider_only_above_display_speed_80(float speed, bool crashes)
    {
        // The sensor sits at z 0.9 and the wall's near face at 2.2 - 0.5 = 1.7, so the gap is 0.8
        // m while the bike floats in place.
        var rig = CrashRig.Build(_engine);
        _engine.Frames(2);
        rig.Speed(speed);
        _engine.Frames(1);

        Assert.Equal(crashes, rig.Control.crash);
        Assert.Equal(crashes ? 1 : 0, rig.Animation.Crashes);
        Assert.Equal(crashes, rig.Rider.Transform.Parent == null);
        Assert.Equal(crashes, _log.Contains("---- Crashed"));
        Assert.Equal(crashes, rig.Animation.crashSound!.GetComponent<Engine.Audio.AudioSource>()!.IsPlaying);
        var animator = rig.Rider.GetComponent<AnimationController>()!;
        Assert.Equal(!crashes, animator.Enabled);
        // The ragdoll: dynamic bodies and live colliders only after a crash.
        var bodies = rig.Rider.GetComponentsInChildren<RigidBody>(true);
        // Assert.All passes on an empty collection, so without this check a rider with no ragdoll
        // bodies would go unnoticed.
        Assert.NotEmpty(bodies);
        Assert.All(bodies, b => Assert.Equal(!crashes, b.IsKinematic));
        Assert.All(rig.Rider.GetComponentsInChildren<Collider>(true), c => Assert.Equal(crashes, c.Enabled));
        // One decimal leaves room for a countdown that has already lost a frame: 5 and 4.98 both
        // round to 5.0.
        if (crashes) Assert.Equal(rig.Animation.RestTime, rig.Animation.timer, 1);
    }

    /// <summary>
    /// The two figures lie on opposite sides of 80 in both rows. A check against the controller's
    /// figure would give the reverse result each time: 30 would miss the first crash and 140 would
    /// cause the second.
    /// </summary>
    [Theory]
    [InlineData(110f, 30f, true)]   // the hand brake cuts the controller's figure by 80 a step: the wall still counts
    [InlineData(60f, 140f, false)]
    public void The_crash_speed_is_the_dials_not_the_hand_brakes_cut_figure(float dial, float figure, bool crashes)
    {
        var rig = CrashRig.Build(_engine);
        _engine.Frames(2);
        rig.Speed(dial, figure);
        _engine.Frames(1);
        Assert.Equal(crashes, rig.Control.crash);
    }

    [Fact]
    public void Nothing_ahead_means_no_crash_at_any_speed()
    {
        var rig = CrashRig.Build(_engine, wall: false);
        _engine.Frames(1);
        rig.Speed(250f);
        _engine.Frames(3);
        Assert.False(rig.Control.crash);
    }

    [Fact]
    public void A_part_of_the_bike_itself_in_the_sensor_path_never_counts()
    {
        // The fairing's near face is 0.5 - 0.05 = 0.45 m ahead of the sensor, closer than the wall
        // would be. With no wall built, a crash here could only come from the bike's own collider.
        var rig = CrashRig.Build(_engine, wall: false, ownPartAhead: true);
        _engine.Frames(1);
        rig.Speed(250f);
        _engine.Frames(3);
        Assert.False(rig.Control.crash);
        Assert.Equal(0, rig.Animation.Crashes);
        Assert.NotNull(rig.Rider.Transform.Parent);
    }

    /// <summary>
    /// The GamePlay row is the control: same rig, wall and speed, so the missing crash in the other
    /// rows comes from the state alone.
    /// </summary>
    [Theory]
    [InlineData(GameManager.e_GAMESTATE.LevelComplete, false)]
    [InlineData(GameManager.e_GAMESTATE.LevelFail, false)]
    [InlineData(GameManager.e_GAMESTATE.GamePlay, true)]
    public void Once_the_level_is_over_no_crash_is_detected(GameManager.e_GAMESTATE state, bool crashes)
    {
        var rig = CrashRig.Build(_engine, manager: true);
        _engine.Frames(1);
        rig.Manager!.m_GameState = state;
        rig.Speed(300f);
        _engine.Frames(1);
        Assert.Equal(crashes, rig.Control.crash);
    }

    [Fact]
    public void A_crash_offers_a_life_which_freezes_the_bike()
    {
        var rig = CrashRig.Build(_engine, manager: true);
        // CrashRig builds no PlayerHandler, so the test adds one before the first frame.
        var outcomes = new SceneObject("Outcomes").AddComponent<PlayerHandler>();
        _engine.Frames(1);
        rig.Speed(120f);
        // Detection, the change to Life and the freezing of the body all have to happen within
        // this one frame.
        _engine.Frames(1);
        Assert.True(rig.Control.crash);
        Assert.Equal(GameManager.e_GAMESTATE.Life, rig.Manager!.m_GameState);
        Assert.True(rig.Body.IsKinematic);
        Assert.Contains("---- Showing Life", _log);
        GC.KeepAlive(outcomes);
    }

    [Fact]
    public void After_RestTime_the_rider_is_put_back_and_the_bike_pushed_up_and_straightened()
    {
        // No manager is built here, so recovery comes from the RestTime countdown and not from a
        // granted continue.
        var rig = CrashRig.Build(_engine, wall: true);
        // Set before the crash, because the countdown starts from this value.
        rig.Animation.RestTime = 1f;
        _engine.Frames(1);
        rig.Speed(150f);
        _engine.Frames(1);
        Assert.True(rig.Control.crash);
        // The wall is still there, so a speed left at 150 could set off another crash once the
        // rider is back.
        rig.Speed(0f);
        // Knock the bike over while the rider lies on the ground.
        rig.Body.Rotation = MathX.Euler(20f, 35f, 70f);
        // The transform gets the same turn as the rigid body, so the two agree when stepping
        // resumes.
        rig.Bike.Transform.Rotation = MathX.Euler(20f, 35f, 70f);

        _engine.Frames(45);                     // 0.9 s: still down
        Assert.True(rig.Control.crash);
        Assert.Null(rig.Rider.Transform.Parent);
        // Gravity is off for this body, so a later gain in upward speed has to come from the
        // recovery push.
        float yBefore = rig.Body.Velocity.Y;

        // Ten more steps are 0.2 s, which carries the wait from 0.9 s past the RestTime of 1 s.
        Assert.True(_engine.Runtime.RunUntil(() => !rig.Control.crash, 10, 0.02f));
        _engine.Frames(1);                      // the turn upright is applied in the next physics step
        Assert.Equal(rig.MainBody.Transform, rig.Rider.Transform.Parent);
        Assert.Equal(rig.Animation.myPosition, rig.Rider.Transform.LocalPosition);
        Assert.True(rig.Rider.GetComponent<AnimationController>()!.Enabled);
        Assert.All(rig.Rider.GetComponentsInChildren<RigidBody>(true), b => Assert.True(b.IsKinematic));
        Assert.True(rig.Body.Velocity.Y > yBefore + 0.1f, $"no push up: {yBefore} -> {rig.Body.Velocity.Y}");
        // A slight tilt can read as 359.8 degrees; wrapped it is -0.2, which rounds to 0. Yaw is
        // left unchecked, since straightening concerns only pitch and roll.
        var e = rig.Bike.Transform.EulerAngles;
        Assert.Equal(0f, MathX.Wrap180(e.X), 0);
        Assert.Equal(0f, MathX.Wrap180(e.Z), 0);
    }

    [Fact]
    public void Reset_Bike_puts_the_bike_at_the_save_point_with_the_rider_on_it()
    {
        var save = new Vector3(10, 2, 50);
        var rig = CrashRig.Build(_engine, manager: true, savePoint: save);
        var outcomes = new SceneObject("Outcomes").AddComponent<PlayerHandler>();
        _engine.Frames(1);
        rig.Speed(150f);
        _engine.Frames(1);
        Assert.True(rig.Body.IsKinematic);      // frozen by the life offer

        // The continue goes through the ride manager.
        rig.Manager!.Call_VideoSuccessEvent();
        // No frame runs between the call and the checks up to the next step, so the reset has to
        // be complete when the call returns.
        Assert.False(rig.Body.IsKinematic);
        Assert.False(rig.Control.crash);
        Assert.Equal(0, rig.Control.currentGear);
        Assert.Equal(save, rig.Bike.Transform.Position);
        // The rig turns the save point by 90 degrees, so this shows that the bike takes over its
        // heading as well as its place.
        Assert.Equal(90f, rig.Bike.Transform.EulerAngles.Y, 1);
        Assert.Equal(rig.MainBody.Transform, rig.Rider.Transform.Parent);
        Assert.Equal(GameManager.e_GAMESTATE.GamePlay, rig.Manager.m_GameState);
        // Seated at once, not only when the crash countdown would have run out.
        Assert.Equal(rig.Animation.myPosition, rig.Rider.Transform.LocalPosition);
        // Two more frames show that neither the animation nor the ragdoll bodies pull the rider
        // off his seat afterwards.
        _engine.Frames(2);
        Assert.Equal(rig.Animation.myPosition, rig.Rider.Transform.LocalPosition);
        Assert.True(Vector3.Distance(rig.Rider.Transform.Position, rig.MainBody.Transform.TransformPoint(rig.Animation.myPosition)) < 1e-3f);
        GC.KeepAlive(outcomes);
    }

    [Fact]
    public void LC_Action_brakes_the_bike_to_a_stop()
    {
        var rig = CrashRig.Build(_engine);
        _engine.Frames(1);
        rig.Control.currentGear = 3;
        rig.Speed(90f);
        // The effects are read without stepping a frame, so the call itself must set them. That
        // also keeps the wall from causing a crash at 90.
        rig.Animation.LC_Action();
        Assert.Equal(0f, rig.Control.speed);
        Assert.Equal(0, rig.Control.currentGear);
        Assert.True(rig.Control.brake);
        Assert.Equal(-1f, rig.Control.accelBack);
    }
}
