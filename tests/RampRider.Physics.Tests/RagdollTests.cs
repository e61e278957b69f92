/*
 * Checks what a ragdoll needs from bodies: limbs that follow a moving parent while kinematic and
 * then fall jointed, locked rotation axes, force units, and dynamic bodies nested in the transform
 * tree. Arm builds the two-limb fixture for the first of these; the others make single bodies or a
 * parent and child. Forces are queued first and read back after a step, so each check on a
 * velocity follows a Step call.
 */
using System.Numerics;
using RampRider.Engine;
using RampRider.Engine.Physics;

namespace RampRider.Physics.Tests;

public class RagdollTests
{
    private static (SceneObject Upper, SceneObject Lower, BallSocketJoint Joint) Arm(Transform parent)
    {
        // Two capsules hanging along -y, overlapping at the elbow where the joint sits.
        var upper = new SceneObject("UpperArm", parent);
        upper.Transform.LocalPosition = new Vector3(0f, 2f, 0f);
        var uc = upper.AddComponent<CapsuleCollider>();
        uc.Radius = 0.1f; uc.Height = 0.6f; uc.Center = new Vector3(0f, -0.3f, 0f);
        upper.AddComponent<RigidBody>().Mass = 3f;
        var lower = new SceneObject("LowerArm", parent);
        lower.Transform.LocalPosition = new Vector3(0f, 1.45f, 0f);
        var lc = lower.AddComponent<CapsuleCollider>();
        lc.Radius = 0.1f; lc.Height = 0.6f; lc.Center = new Vector3(0f, -0.3f, 0f);
        lower.AddComponent<RigidBody>().Mass = 2f;
        var joint = lower.AddComponent<BallSocketJoint>();
        joint.ConnectedBody = upper.GetComponent<RigidBody>();
        // The anchor is in the lower arm's space: 1.45 + 0.05 puts the elbow at height 1.5 under
        // the parent. From the upper arm's origin at 2 that is -0.5, the point used later to
        // measure whether the joint holds.
        joint.Anchor = new Vector3(0f, 0.05f, 0f);
        joint.SwingLimit = 30f;
        return (upper, lower, joint);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)] // as the game does: limbs without colliders while riding, so their centres of mass move at the throw
    public void Kinematic_limbs_ride_with_their_parent_then_fall_dynamic_held_by_the_joint(bool collidersOffWhileRiding)
    {
        using var s = new PhysicsScene();
        s.Ground();
        var rider = new SceneObject("Rider");
        var (upper, lower, joint) = Arm(rider.Transform);
        var bodies = new[] { upper.GetComponent<RigidBody>()!, lower.GetComponent<RigidBody>()! };
        var colliders = new Collider[] { upper.GetComponent<CapsuleCollider>()!, lower.GetComponent<CapsuleCollider>()! };
        foreach (var b in bodies) b.IsKinematic = true;
        // A switched-off collider no longer shapes its body, so the centre of mass may shift when
        // it comes back; the joint has to hold across that.
        if (collidersOffWhileRiding) foreach (var c in colliders) c.Enabled = false;

        for (int i = 0; i < 50; i++)
        {
            // 0.1 m per 0.02 s step is 5 m/s, and 50 steps carry the rider 5 m. The limbs are
            // moved through their parent's transform alone.
            rider.Transform.Position += new Vector3(0.1f, 0f, 0f);
            s.Step();
        }
        Assert.Equal(5f, upper.Transform.Position.X, 3);
        Assert.Equal(5f, bodies[0].WorldCenterOfMass.X, 2);
        Assert.True(joint.IsActive);

        // Thrown off: dynamic, falling; the upper arm is pinned to nothing, so the pair falls together.
        foreach (var b in bodies) b.IsKinematic = false;
        foreach (var c in colliders) c.Enabled = true;
        Assert.Equal(5f, bodies[1].Velocity.X, 2); // thrown at the speed it rode along with
        // 300 N·s would give the 3 kg upper arm 100 m/s by itself. The push acts on one limb, so
        // the joint has to drag the other along.
        bodies[0].AddForce(new Vector3(0f, 0f, 300f), ForceMode.Impulse);
        s.Step(150);
        var elbowOnUpper = upper.Transform.TransformPoint(new Vector3(0f, -0.5f, 0f));
        var elbowOnLower = lower.Transform.TransformPoint(joint.Anchor);
        // The same elbow point worked out from each limb; the gap between the two is the joint's
        // error.
        Assert.True(Vector3.Distance(elbowOnUpper, elbowOnLower) < 0.03f, $"the elbow holds: {Vector3.Distance(elbowOnUpper, elbowOnLower)}");
        Assert.True(upper.Transform.Position.Y < 0.5f, "the arm lies on the ground");
        Assert.True(upper.Transform.Position.Z > 1f, "the push moved it");
        float bend = MathX.Angle(upper.Transform.Up, lower.Transform.Up);
        // The angle between the limbs' up axes is the swing. The limit is 30°, and 3° are allowed
        // for the solver's give.
        Assert.True(bend < 33f, $"the cone limit holds the bend at {bend}°");
    }

    [Fact]
    public void Frozen_roll_lets_a_body_yaw_and_pitch_but_not_roll()
    {
        using var s = new PhysicsScene();
        var o = s.Box("Frame", new Vector3(0f, 5f, 0f), new Vector3(0.4f, 0.4f, 1.6f), 100f);
        var body = o.GetComponent<RigidBody>()!;
        body.UseGravity = false;
        // Without angular drag, a spin of zero below must come from the constraint and not from
        // damping.
        body.AngularDrag = 0f;
        body.Constraints = BodyConstraints.FreezeRotationZ;
        body.AddTorque(new Vector3(0f, 0f, 400f), ForceMode.Impulse);
        s.Step(10);
        Assert.Equal(0f, body.AngularVelocity.Length(), 4);
        // Yaw on the same body must still work, so the constraint may not stop rotation as a
        // whole.
        body.AddTorque(new Vector3(0f, 50f, 0f), ForceMode.Impulse);
        s.Step(10);
        Assert.True(body.AngularVelocity.Y > 0.5f);
        Assert.Equal(0f, MathX.Wrap180(o.Transform.EulerAngles.Z), 2);

        body.Constraints = BodyConstraints.None;
        // Clears the yaw left from before, so that the roll measured next comes from the new
        // torque.
        body.AngularVelocity = Vector3.Zero;
        body.AddTorque(new Vector3(0f, 0f, 20f), ForceMode.Impulse);
        s.Step(5);
        Assert.True(MathF.Abs(body.AngularVelocity.Z) > 0.5f, "without the constraint it rolls");
    }

    [Fact]
    public void Forces_impulses_and_drag_change_velocity_as_their_units_say()
    {
        using var s = new PhysicsScene();
        var o = s.Box("Sled", new Vector3(0f, 10f, 0f), Vector3.One, 4f);
        var body = o.GetComponent<RigidBody>()!;
        body.UseGravity = false;
        body.AddForce(new Vector3(8f, 0f, 0f));                       // 8 N on 4 kg for one 0.02 s step
        body.AddForce(new Vector3(0f, 0f, 2f), ForceMode.Impulse);     // 2 N·s on 4 kg
        body.AddForce(new Vector3(0f, 3f, 0f), ForceMode.VelocityChange);
        s.Step();
        // 8 N / 4 kg * 0.02 s = 0.04 m/s; 2 N·s / 4 kg = 0.5 m/s; a velocity change is added as it
        // is, without regard to mass.
        Assert.Equal(0.04f, body.Velocity.X, 4);
        Assert.Equal(0.5f, body.Velocity.Z, 4);
        Assert.Equal(3f, body.Velocity.Y, 4);
        s.Step();
        Assert.Equal(0.04f, body.Velocity.X, 4); // a force lasts one step

        body.Drag = 5f;
        s.Step();
        // Drag takes away drag * step of the speed in one step: 5 * 0.02 = 0.1, so 3 becomes 2.7.
        Assert.Equal(3f * 0.9f, body.Velocity.Y, 3);

        var point = body.WorldCenterOfMass + new Vector3(1f, 0f, 0f);
        body.Drag = 0f;
        // The point is 1 m along +x from the centre and the push goes along +z, so the torque, arm
        // cross force, points along -y.
        body.AddForceAtPosition(new Vector3(0f, 0f, 1f), point, ForceMode.Impulse);
        s.Step();
        Assert.True(body.AngularVelocity.Y < 0f, "a push at the right side forwards turns it left");
        var pv = body.GetPointVelocity(point);
        // The spin adds to the speed at that point: a negative turn about y carries a point on the
        // +x side towards +z, so it moves faster than the centre.
        Assert.True(pv.Z > body.Velocity.Z);
    }

    [Fact]
    public void Nested_dynamic_bodies_each_end_where_the_world_put_them()
    {
        using var s = new PhysicsScene();
        s.Ground();
        // The child's body is created before its parent's, so a naive write order would displace it.
        var parent = new SceneObject("Pelvis");
        parent.Transform.Position = new Vector3(0f, 3f, 0f);
        // The thigh is a child in the transform tree, but no joint links the two bodies, so the
        // world moves them independently.
        var child = new SceneObject("Thigh", parent.Transform);
        child.Transform.LocalPosition = new Vector3(2f, 0f, 0f);
        child.AddComponent<SphereCollider>().Radius = 0.3f;
        var childBody = child.AddComponent<RigidBody>();
        parent.AddComponent<SphereCollider>().Radius = 0.3f;
        var parentBody = parent.AddComponent<RigidBody>();
        // The parent floats along z at 1 m/s while the child falls, which makes their paths differ
        // in both y and z. After 100 steps, or 2 s, the parent should be at z = 2.
        parentBody.UseGravity = false;
        parentBody.Velocity = new Vector3(0f, 0f, 1f);
        s.Step(100);
        Assert.Equal(parentBody.WorldCenterOfMass.Z, parent.Transform.Position.Z, 3);
        Assert.Equal(2f, parent.Transform.Position.Z, 1);
        // Each sphere is centred on its object, so centre of mass and position must agree. Writing
        // the child first and then moving its parent would shift the child's object away from its
        // body.
        Assert.True(Vector3.Distance(childBody.WorldCenterOfMass, child.Transform.Position) < 1e-4f);
        Assert.InRange(child.Transform.Position.Y, 0.25f, 0.31f); // the child fell on its own
        Assert.InRange(child.Transform.Position.Z, -0.1f, 0.1f); // and was not dragged along by its parent
    }
}
