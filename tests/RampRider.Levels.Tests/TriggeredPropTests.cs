/*
 * Builds a course from level JSON with LevelLibrary.Parse and LevelBuilder, adds a kinematic box
 * tagged Player as the rider, and checks that props react when it arrives. Build has to come first
 * in a test, since it creates the _player that RiderTo moves. The usual path is to check the prop
 * at rest, put the rider at a trigger, let time pass and check again.
 */
using System.Numerics;
using RampRider.Content.Levels;
using RampRider.Engine;
using RampRider.Engine.Physics;
using RampRider.Game;

namespace RampRider.Levels.Tests;

/// <summary>Props that wait for the rider: built from a level file's pieces, set off by a body tagged "Player".</summary>
public sealed class TriggeredPropTests : IDisposable
{
    private readonly TestEngine _engine = new();

    public void Dispose() => _engine.Dispose();

    private const string Course = """
        {
          "version": 1, "number": 9, "name": "Props", "night": false,
          "start": {"position": [0, 0, 0], "yaw": 0},
          "pieces": [
            {"type": "ground", "position": [0, 0, 100], "size": [20, 1, 240]},
            {"type": "barrels", "position": [0, 0, 60], "prop": {"count": 4, "trigger": 20}},
            {"type": "container", "position": [0, 0, 120], "size": [5, 4, 12], "prop": {"trigger": 30}},
            {"type": "drawbridge", "position": [0, 0, 180], "size": [8, 0.5, 20], "prop": {"trigger": 30, "time": 1, "angle": 60}},
            {"type": "conveyor", "position": [30, 0.4, 0], "size": [6, 0.8, 40], "prop": {"speed": -4}}
          ],
          "finish": {"position": [0, 2.5, 215], "size": [16, 5, 2]},
          "ridingLine": [{"position": [0, 0, 0], "speed": 20}]
        }
        """;

    private RigidBody _player = null!;

    private BuiltLevel Build()
    {
        BuiltLevel? built = null;
        _engine.LoadScene(scene =>
        {
            built = LevelBuilder.Build(scene, LevelLibrary.Parse(Course, "props.json"));
            var rider = new SceneObject("Rider") { Tag = "Player" };
            // Parked at x -60, far to the side of the ground, which is 20 m wide, so that no prop
            // is set off before a test moves the rider.
            rider.Transform.Position = new Vector3(-60f, 1f, 0f);
            rider.AddComponent<BoxCollider>().Size = new Vector3(0.6f, 1.2f, 1.8f);
            _player = rider.AddComponent<RigidBody>();
            _player.IsKinematic = true;
            _player.UseGravity = false;
        });
        _engine.Runtime.Run(2, 0.02f);
        return built!;
    }

    /// <summary>
    /// Places the rider at the point in one jump, without passing through what lies between, so it
    /// meets just the triggers at its destination. The three frames give the physics time to notice
    /// the contact.
    /// </summary>
    private void RiderTo(Vector3 at)
    {
        _player.Transform.Position = at;
        _engine.Runtime.Run(3, 0.02f);
    }

    [Fact]
    public void Barrels_rest_until_the_rider_reaches_their_trigger_then_fall()
    {
        Build();
        var barrels = SceneObject.FindComponents<RigidBody>().Where(b => b.SceneObject.Name == "Barrel").ToList();
        Assert.Equal(4, barrels.Count);
        Assert.All(barrels, b => Assert.True(b.IsKinematic && !b.UseGravity));
        // The barrels stand at z 60 with a trigger distance of 20, so the line is at z 40. At z 30
        // the rider is still 10 m short.
        RiderTo(new Vector3(0f, 1.5f, 30f));
        Assert.All(barrels, b => Assert.True(b.IsKinematic));
        RiderTo(new Vector3(0f, 1.5f, 40f));
        Assert.All(barrels, b => Assert.True(!b.IsKinematic && b.UseGravity));
        Assert.All(barrels, b => Assert.Equal("Obstacle", b.SceneObject.Tag));
    }

    [Fact]
    public void Container_doors_open_when_the_rider_comes_near()
    {
        Build();
        var doors = SceneObject.FindComponents<PropAnimator>(includeInactive: true).Where(a => a.SceneObject.Name.StartsWith("Door", StringComparison.Ordinal)).ToList();
        Assert.Equal(2, doors.Count);
        var closed = doors.Select(d => d.Transform.Rotation).ToList();
        // A second with the rider away shows that the doors do not open by themselves.
        _engine.Seconds(1f, 0.02f);
        Assert.Equal(closed, doors.Select(d => d.Transform.Rotation).ToList());
        RiderTo(new Vector3(0f, 1.5f, 84f)); // 30 m before the container's front at z 114
        _engine.Seconds(1.5f, 0.02f);
        // Measures each door against its own closed direction. The angle has no sign, so it does
        // not matter to which side a door swings.
        foreach (var (door, before) in doors.Zip(closed))
            Assert.InRange(MathX.Angle(door.Transform.Forward, Vector3.Transform(Vector3.UnitZ, before)), 100f, 120f);
    }

    [Fact]
    public void A_drawbridge_lowers_its_deck_flat_once_the_rider_reaches_its_trigger()
    {
        Build();
        var deck = SceneObject.FindComponents<PropAnimator>(includeInactive: true).Single(a => a.SceneObject.Name == "Deck");
        Assert.Equal(60f, MathX.Angle(deck.Transform.Forward, Vector3.UnitZ), 0.5f);
        // 30 m before the deck's position at z 180, the trigger distance given in the course.
        RiderTo(new Vector3(0f, 1.5f, 150f));
        // Half a second longer than the lowering time of 1 s, so the deck has come to rest.
        _engine.Seconds(1.5f, 0.02f);
        Assert.Equal(0f, MathX.Angle(deck.Transform.Forward, Vector3.UnitZ), 0.5f);
    }

    [Fact]
    public void A_conveyor_pushes_a_body_on_it_along_its_belt_once_per_step()
    {
        Build();
        RiderTo(new Vector3(-60f, 1f, 0f));
        var crate = new SceneObject("Crate");
        // The crate is 1 m high, so its underside is at 0.8, the height of the belt's top:
        // position 0.4 plus half of 0.8.
        crate.Transform.Position = new Vector3(30f, 1.3f, 0f);
        crate.AddComponent<BoxCollider>().Size = new Vector3(1f, 1f, 1f);
        var body = crate.AddComponent<RigidBody>();
        body.Mass = 10f;
        body.UseGravity = false;
        // Fifty steps of 0.02 s make one second. A push applied twice per step would give about -4
        // m/s and fall outside the range.
        _engine.Runtime.Run(50, 0.02f);
        // Belt speed -4 pushes at 2 m/s^2 towards -z: about 2 m/s after a second.
        Assert.InRange(body.Velocity.Z, -2.2f, -1.7f);
    }
}
