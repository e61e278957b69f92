/*
 * Builds small scenes on a fresh PhysicsScene, steps them and checks which contact calls arrive,
 * on which side and how often. Most tests hang a ContactRecorder on the objects of interest before
 * the first step and read its counts and tags after the last one, so an extra or a missing call
 * shows up as a wrong number. A step is 0.02 s, from which the step counts, distances and speeds
 * are worked out. The later tests check child colliders, layer pairs and moved static colliders,
 * partly by where bodies come to rest.
 */
using System.Numerics;
using RampRider.Engine;
using RampRider.Engine.Physics;

namespace RampRider.Physics.Tests;

public class ContactTests
{
    /// <summary>
    /// Bodies flying past a row of static gates, some through them, some beside them, one of them long: each that
    /// passes a gate enters and leaves it once, from the first step it overlaps, and the others never.
    /// </summary>
    [Theory]
    [InlineData(3)]
    [InlineData(14)]
    public void Bodies_passing_a_row_of_gates_enter_and_leave_each_gate_they_cross(int count)
    {
        using var s = new PhysicsScene();
        // Gates stand at x = 0, 10 and 20 and reach 1.5 m to either side of z = 0.
        for (int g = 0; g < 3; g++)
        {
            var gate = new SceneObject("Gate") { Tag = "SavePoint" };
            gate.Transform.Position = new Vector3(g * 10f, 0f, 0f);
            var box = gate.AddComponent<BoxCollider>();
            box.Size = new Vector3(1f, 3f, 3f);
            box.IsTrigger = true;
        }
        var logs = new List<(ContactRecorder Log, bool Through)>();
        for (int i = 0; i < count; i++)
        {
            // Flyers 2, 5, 8 and so on pass beside the gates. With 3 flyers the long last one (2)
            // is among them; with 14 it is flyer 13, which goes through, so the two cases differ
            // in more than number.
            bool through = i % 3 != 2;
            var o = new SceneObject("Flyer");
            // Those going through fly at z = -0.3 or 0.3, well inside the gates; the others at z =
            // 4 or 5, clear of the edge at 1.5. The 0.7 m between starts is more than a sphere's
            // 0.6 m diameter, so neighbouring spheres at equal speed do not touch.
            o.Transform.Position = new Vector3(-6f - i * 0.7f, 0f, through ? (i % 2) * 0.6f - 0.3f : 4f + (i % 2));
            if (i == count - 1) o.AddComponent<BoxCollider>().Size = new Vector3(5f, 0.5f, 0.5f);
            else o.AddComponent<SphereCollider>().Radius = 0.3f;
            var body = o.AddComponent<RigidBody>();
            body.UseGravity = false;
            body.Velocity = new Vector3(8f, 0f, 0f);
            logs.Add((o.AddComponent<ContactRecorder>(), through));
        }

        // The last of 14 starts at x = -15.1 and covers 41.6 m to 26.5. Its tail is then at 24,
        // past the last gate's far face at 20.5, so the third exit has been reported too.
        s.Step(260); // 5.2 s at 8 m/s: every flyer ends beyond the last gate
        for (int i = 0; i < logs.Count; i++)
        {
            var (log, through) = logs[i];
            Assert.Equal(through ? 3 : 0, log.Count("TriggerEnter"));
            Assert.Equal(through ? 3 : 0, log.Count("TriggerExit"));
            // Found from the first step it overlaps: a gate 1 m wide is met over its width and the flyer's length,
            // at 0.16 m a step.
            float length = i == count - 1 ? 5f : 0.6f;
            // Over three gates a sphere overlaps for 3 * 1.6 / 0.16 = 30 steps and the long box
            // for 3 * 6 / 0.16 = 112.5. Enter and stay are added because the first overlapping
            // step reports an enter; the slack of 4 covers rounding to whole steps at the gates.
            float steps = 3 * (1f + length) / 0.16f;
            if (through) Assert.InRange(log.Count("TriggerEnter") + log.Count("TriggerStay"), steps - 4, steps + 4);
        }
    }

    /// <summary>
    /// Static triggers made in no particular order along the row, and one as long as the row: every one reports
    /// each flyer that crosses it once, and none the flyers passing beside the row.
    /// </summary>
    [Fact]
    public void Static_triggers_in_any_order_and_one_along_the_whole_row_each_report_every_flyer_crossing_them()
    {
        using var s = new PhysicsScene();
        var gates = new List<ContactRecorder>();
        // The shuffled order keeps creation order from matching order along x, so a search that
        // relied on it would miss gates.
        foreach (int g in new[] { 3, 0, 5, 1, 4, 2 })
        {
            var gate = new SceneObject("Gate") { Tag = "SavePoint" };
            gate.Transform.Position = new Vector3(g * 10f, 0f, 0f);
            var box = gate.AddComponent<BoxCollider>();
            box.Size = new Vector3(1f, 3f, 3f);
            box.IsTrigger = true;
            gates.Add(gate.AddComponent<ContactRecorder>());
        }
        var zone = new SceneObject("Zone") { Tag = "KillZone" };
        // The zone runs from x = -5 to 55 and so encloses all six gates. The foremost flyer starts
        // at x = -6 with its front at -5.7, still outside, which is why it has an enter to report.
        zone.Transform.Position = new Vector3(25f, 0f, 0f);
        var zoneBox = zone.AddComponent<BoxCollider>();
        zoneBox.Size = new Vector3(60f, 3f, 3f);
        zoneBox.IsTrigger = true;
        var zoneLog = zone.AddComponent<ContactRecorder>();
        var flyers = new List<(ContactRecorder Log, bool Through)>();
        for (int i = 0; i < 5; i++)
        {
            // Flyers 0, 2 and 4 go through at z = -0.4, 0 and 0.4; flyers 1 and 3 pass at z = 4.
            bool through = i % 2 == 0;
            var o = new SceneObject("Flyer");
            o.Transform.Position = new Vector3(-6f - i * 0.7f, 0f, through ? 0.2f * i - 0.4f : 4f);
            o.AddComponent<SphereCollider>().Radius = 0.3f;
            var body = o.AddComponent<RigidBody>();
            body.UseGravity = false;
            body.Velocity = new Vector3(8f, 0f, 0f);
            flyers.Add((o.AddComponent<ContactRecorder>(), through));
        }

        s.Step(440); // 8.8 s at 8 m/s: every flyer ends beyond the zone's end at x = 55
        foreach (var log in gates.Append(zoneLog))
        {
            // Three is the number of flyers going through. As the zone overlaps the gates, an
            // exact 3 also shows that static triggers do not report each other.
            Assert.Equal(3, log.Count("TriggerEnter"));
            Assert.Equal(3, log.Count("TriggerExit"));
        }
        foreach (var (log, through) in flyers)
        {
            // Six gates and the zone make 7.
            Assert.Equal(through ? 7 : 0, log.Count("TriggerEnter"));
            Assert.Equal(through ? 7 : 0, log.Count("TriggerExit"));
            if (through) Assert.Equal(1, log.Tags.Count(t => t == "KillZone"));
        }
    }

    /// <summary>Static triggers grown, moved or switched off after some quiet steps report from their new bounds at once.</summary>
    [Fact]
    public void Static_triggers_changed_between_steps_report_from_their_new_bounds()
    {
        using var s = new PhysicsScene();
        var ball = new SceneObject("Ball") { Tag = "Player" };
        ball.AddComponent<SphereCollider>().Radius = 0.5f;
        // Kinematic, the ball stays at the origin without falling, so a new overlap can come from
        // nothing but a change to a trigger.
        ball.AddComponent<RigidBody>().IsKinematic = true;
        var log = ball.AddComponent<ContactRecorder>();
        BoxCollider Gate(string tag, Vector3 at)
        {
            var gate = new SceneObject("Gate") { Tag = tag };
            gate.Transform.Position = at;
            var box = gate.AddComponent<BoxCollider>();
            box.Size = Vector3.One;
            box.IsTrigger = true;
            return box;
        }
        var grown = Gate("Grown", new Vector3(5f, 0f, 0f));
        var moved = Gate("Moved", new Vector3(0f, 0f, 10f));
        // This one spans z = -1 to 0 and overlaps the ball from the start; the other two begin
        // well away from it.
        var off = Gate("Off", new Vector3(0f, 0f, -0.5f));

        s.Step(5);
        Assert.Equal(["Off"], log.Tags);
        // The box grows about its centre at x = 5, so a length of 12 reaches from -1 to 11 and
        // over the ball. Neither object moves: the size alone has to bring about the new overlap.
        grown.Size = new Vector3(12f, 1f, 1f);
        s.Step(2);
        // Comparing the whole list also shows that the trigger already touched did not enter a
        // second time.
        Assert.Equal(["Off", "Grown"], log.Tags);
        moved.Transform.Position = new Vector3(0f, 0.5f, 0f);
        s.Step(2);
        Assert.Equal(["Off", "Grown", "Moved"], log.Tags);
        // The collider stays where it is but stops being a trigger, which must end its overlap
        // with one exit. The other two go on overlapping and must not enter again, hence still 3
        // enters.
        off.IsTrigger = false;
        s.Step(2);
        Assert.Equal(1, log.Count("TriggerExit"));
        Assert.Equal(3, log.Count("TriggerEnter"));
    }

    [Fact]
    public void Body_passing_through_a_trigger_reports_one_enter_and_one_exit_on_both_sides_and_is_not_pushed()
    {
        using var s = new PhysicsScene();
        var gate = new SceneObject("SavePoint") { Tag = "SavePoint" };
        var trigger = gate.AddComponent<BoxCollider>();
        trigger.Size = new Vector3(1f, 3f, 3f);
        trigger.IsTrigger = true;
        var gateLog = gate.AddComponent<ContactRecorder>();

        var ball = new SceneObject("Ball") { Tag = "Player" };
        ball.Transform.Position = new Vector3(-4f, 0f, 0f);
        ball.AddComponent<SphereCollider>().Radius = 0.4f;
        var body = ball.AddComponent<RigidBody>();
        body.UseGravity = false;
        body.AngularDrag = 0f;
        body.Velocity = new Vector3(5f, 0f, 0f);
        var ballLog = ball.AddComponent<ContactRecorder>();

        s.Step(100); // 2 s: from x = -4 to x = 6, through the gate
        Assert.Equal(1, gateLog.Count("TriggerEnter"));
        Assert.Equal(1, gateLog.Count("TriggerExit"));
        Assert.Equal(1, ballLog.Count("TriggerEnter"));
        Assert.Equal(1, ballLog.Count("TriggerExit"));
        // The overlap lasts from x = -0.9 to 0.9, which is 18 steps at 0.1 m each, so more than 5
        // is a loose lower bound.
        Assert.True(gateLog.Count("TriggerStay") > 5);
        Assert.Equal(["Player"], gateLog.Tags);
        Assert.Equal(["SavePoint"], ballLog.Tags);
        Assert.Equal(0, ballLog.Count("CollisionEnter"));
        // Speed and height unchanged to three decimals show that the trigger gave no push; gravity
        // is off, so any change would have to come from the contact.
        Assert.Equal(5f, body.Velocity.X, 3);
        Assert.Equal(0f, body.Velocity.Y, 3);
        Assert.Equal(6f, ball.Transform.Position.X, 1);
    }

    [Fact]
    public void Collision_tells_each_side_the_other_tag_and_where_they_touch()
    {
        using var s = new PhysicsScene();
        var ground = s.Ground(tag: "Obstacle");
        var groundLog = ground.AddComponent<ContactRecorder>();
        var crate = s.Box("Crate", new Vector3(0f, 1f, 0f), new Vector3(1f, 1f, 1f), mass: 5f, tag: "Player");
        var crateLog = crate.AddComponent<ContactRecorder>();

        s.Step(60);
        Assert.Equal(1, crateLog.Count("CollisionEnter"));
        Assert.Equal(["Obstacle"], crateLog.Tags);
        Assert.Equal(["Player"], groundLog.Tags);
        Assert.True(crateLog.Count("CollisionStay") > 10, "resting contact keeps reporting until the crate sleeps");
        Assert.NotEmpty(crateLog.FirstContacts);
        foreach (var c in crateLog.FirstContacts)
        {
            // The ground's top face is at y = 0: its box is 1 m high and centred at -0.5.
            Assert.Equal(0f, c.Point.Y, 1);
            // The normal points towards the side that receives the call, here up into the crate.
            Assert.True(c.Normal.Y > 0.99f, $"the crate is pushed up, normal {c.Normal}");
            Assert.True(c.Separation < 0.02f);
        }

        // Lifting it away ends the touch once.
        crate.Transform.Position = new Vector3(0f, 5f, 0f);
        // The crate's underside is now 4.5 m up and three steps last 0.06 s, too short to fall
        // back, so no new touch starts before the exits are counted.
        s.Step(3);
        Assert.Equal(1, crateLog.Count("CollisionExit"));
        Assert.Equal(1, groundLog.Count("CollisionExit"));
    }

    [Fact]
    public void Colliders_on_children_report_to_the_child_and_to_the_body_owner()
    {
        using var s = new PhysicsScene();
        s.Ground(tag: "Obstacle");
        var bike = new SceneObject("Bike");
        bike.Transform.Position = new Vector3(0f, 1f, 0f);
        // The bike has no collider of its own, so whatever its recorder hears comes from the
        // collider on the child.
        var bikeLog = bike.AddComponent<ContactRecorder>();
        var bodyPart = new SceneObject("Frame", bike.Transform);
        bodyPart.Transform.LocalPosition = new Vector3(0f, -0.2f, 0f);
        bodyPart.AddComponent<BoxCollider>().Size = new Vector3(0.5f, 0.5f, 1.5f);
        var partLog = bodyPart.AddComponent<ContactRecorder>();
        // The body is added after the child's collider and must take in colliders that already
        // exist below it.
        bike.AddComponent<RigidBody>().Mass = 100f;

        s.Step(60);
        Assert.Equal(1, partLog.Count("CollisionEnter"));
        Assert.Equal(1, bikeLog.Count("CollisionEnter"));
        // Single throws unless there is exactly one tag, so this also rules out a second enter.
        Assert.Equal("Obstacle", bikeLog.Tags.Single());
        // The body rests on the child's box: its origin sits 0.45 m above the ground.
        Assert.InRange(bike.Transform.Position.Y, 0.43f, 0.46f);
    }

    [Fact]
    public void Ignored_layer_pairs_pass_through_each_other()
    {
        using var s = new PhysicsScene();
        s.Ground(layer: 3);
        s.World.IgnoreLayerCollision(3, 7);
        var ghost = s.Box("Ghost", new Vector3(0f, 1f, 0f), Vector3.One);
        // Set after Box has added the collider and body but before the first step; the layer
        // change has to reach the existing collider.
        ghost.Layer = 7;
        var solid = s.Box("Solid", new Vector3(3f, 1f, 0f), Vector3.One);
        s.Step(50);
        // The ground is 1 m thick, so below -1 the ghost's centre is past its underside and not
        // just sunk into it. The solid box keeps the default layer 0, which is not paired with 3,
        // and rests with its centre near 0.5.
        Assert.True(ghost.Transform.Position.Y < -1f, "the ghost fell through the ground");
        Assert.InRange(solid.Transform.Position.Y, 0.45f, 0.51f);
    }

    [Fact]
    public void A_spinning_child_collider_keeps_one_continuous_touch()
    {
        using var s = new PhysicsScene();
        s.Ground(tag: "street");
        // A crashed bike: its body rests on a wheel collider that its own code spins every step.
        var bike = new SceneObject("Bike");
        bike.Transform.Position = new Vector3(0f, 0.6f, 0f);
        var body = bike.AddComponent<RigidBody>();
        body.Mass = 50f;
        // Puts the weight at the bike's origin, straight above the wheel, whatever the box at z =
        // 1 would add.
        body.CenterOfMass = Vector3.Zero;
        var log = bike.AddComponent<ContactRecorder>();
        var wheel = new SceneObject("Wheel", bike.Transform);
        var shape = wheel.AddComponent<CylinderCollider>();
        shape.Direction = ShapeAxis.X;
        shape.Radius = 0.3f;
        shape.Height = 0.2f;
        var other = new SceneObject("Box", bike.Transform);
        // The box reaches 0.3 m below the origin, the same as the wheel's radius, so the bike lies
        // level on both and its origin rests near y = 0.3.
        other.Transform.LocalPosition = new Vector3(0f, 0f, 1f);
        other.AddComponent<BoxCollider>().Size = new Vector3(0.2f, 0.6f, 0.2f);
        for (int i = 0; i < 120; i++)
        {
            // Ten degrees a step about the cylinder's own axis: the space it fills stays the same
            // while its local pose changes. If a new pose counted as a new collider, each step
            // would end one touch and begin another.
            wheel.Transform.LocalRotation = MathX.Euler(i * 10f, 0f, 0f);
            s.Step();
        }
        Assert.Equal(2, log.Count("CollisionEnter")); // wheel and box each touched down once
        Assert.Equal(0, log.Count("CollisionExit"));
        Assert.InRange(bike.Transform.Position.Y, 0.27f, 0.31f);
    }

    [Fact]
    public void A_static_collider_moved_by_its_transform_pushes_what_is_in_its_way()
    {
        using var s = new PhysicsScene();
        s.Ground();
        // A sliding prop, moved by a tween-like routine every frame.
        var pusher = new SceneObject("Slider");
        pusher.Transform.Position = new Vector3(-2f, 0.5f, 0f);
        pusher.AddComponent<BoxCollider>().Size = new Vector3(0.5f, 1f, 3f);
        var crate = s.Box("Crate", new Vector3(0f, 0.5f, 0f), Vector3.One, 5f);
        s.Step(20);
        for (int i = 0; i < 100; i++)
        {
            pusher.Transform.Position += new Vector3(0.04f, 0f, 0f); // 2 m/s
            s.Step();
        }
        Assert.Equal(2f, pusher.Transform.Position.X, 3);
        // The slider's front face ends at x = 2.25, so a crate with a half width of 0.5 belongs at
        // about 2.75; 2.6 leaves room for some overlap.
        Assert.True(crate.Transform.Position.X > 2.6f, $"pushed ahead of the slider, x = {crate.Transform.Position.X}");
        // A ray straight down at the slider's new place must hit it, which shows that the collider
        // followed the transform and was not left at x = -2.
        Assert.True(s.World.Raycast(new Vector3(2f, 3f, 0f), -Vector3.UnitY, out var hit));
        Assert.Equal("Slider", hit.SceneObject.Name);
    }
}
