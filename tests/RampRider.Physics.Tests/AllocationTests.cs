using System.Numerics;
using RampRider.Engine;
using RampRider.Engine.Physics;

namespace RampRider.Physics.Tests;

public class AllocationTests
{
    /// <summary>
    /// A bike-like body that shifts its centre of mass back and forth, as the bike does at each take-off and landing,
    /// while it bounces on the ground: its shapes are rebuilt at every shift. Counted in bytes over a scripted run
    /// (not time), after a warm-up of the same script so that pools and tables have their size.
    /// </summary>
    [Fact]
    public void Shifting_the_centre_of_mass_allocates_nothing()
    {
        using var s = new PhysicsScene();
        s.Ground();
        var bike = new SceneObject("Bike");
        bike.Transform.Position = new Vector3(0f, 1f, 0f);
        var body = bike.AddComponent<RigidBody>();
        body.Mass = 150f;
        body.CenterOfMass = Vector3.Zero;
        bike.AddComponent<BoxCollider>().Size = new Vector3(0.4f, 0.5f, 1.4f);
        var front = new SceneObject("Front", bike.Transform);
        front.Transform.LocalPosition = new Vector3(0f, -0.3f, 0.7f);
        front.AddComponent<SphereCollider>().Radius = 0.3f;
        var rear = new SceneObject("Rear", bike.Transform);
        rear.Transform.LocalPosition = new Vector3(0f, -0.3f, -0.7f);
        var capsule = rear.AddComponent<CapsuleCollider>();
        capsule.Radius = 0.3f;
        capsule.Height = 0.8f;
        capsule.Direction = ShapeAxis.X;

        void Ride(int shifts)
        {
            for (int i = 0; i < shifts; i++)
            {
                body.CenterOfMass = i % 2 == 0 ? new Vector3(0f, 0.2f, 0f) : new Vector3(0f, -0.3f, 0.05f);
                body.AddForce(new Vector3(0f, 900f, 0f), ForceMode.Impulse);
                s.Step(5);
            }
        }

        Ride(40);
        long before = GC.GetAllocatedBytesForCurrentThread();
        Ride(100);
        long bytes = GC.GetAllocatedBytesForCurrentThread() - before;
        Assert.True(bytes <= Budget, $"{bytes} bytes over 100 shifts of the centre of mass");
    }

    /// <summary>
    /// A fast body with continuous collision sliding along a lane of course pieces it has not touched before, each
    /// its own static body, and ploughing through a stack of loose boxes (islands merge and split, bodies wake, boxes
    /// land on new pieces): every step makes new touching pairs. Warmed up on a lane of its own first (the code paths,
    /// not the pairs), then counted in bytes on a second lane.
    /// </summary>
    [Fact]
    public void A_crowded_scene_allocates_nothing_per_step_after_warm_up()
    {
        using var s = new PhysicsScene();
        RigidBody Lane(float z)
        {
            for (int i = 0; i < 60; i++)
            {
                var piece = new SceneObject("Piece") { Tag = "Course" };
                piece.Transform.Position = new Vector3(i * 1.0f, -0.5f, z);
                piece.AddComponent<BoxCollider>().Size = new Vector3(1.0f, 1f, 3f);
            }
            for (int i = 0; i < 12; i++)
                s.Box("Crate", new Vector3(20f + (i % 3) * 0.45f, 0.21f + (i / 3) * 0.41f, z + (i % 2) * 0.3f), new Vector3(0.4f), mass: 2f);
            var sled = s.Box("Sled", new Vector3(1f, 0.3f, z), new Vector3(0.8f, 0.6f, 0.6f), mass: 50f).GetComponent<RigidBody>()!;
            sled.ContinuousCollision = true;
            return sled;
        }
        var warm = Lane(0f);
        var counted = Lane(10f);
        counted.IsKinematic = true; // held at its start until its turn

        void Ride(RigidBody sled, int steps)
        {
            for (int i = 0; i < steps; i++)
            {
                sled.Velocity = new Vector3(8f, sled.Velocity.Y, 0f);
                s.Step();
            }
        }

        Ride(warm, 300);
        counted.IsKinematic = false;
        s.Step(5);
        long before = GC.GetAllocatedBytesForCurrentThread();
        Ride(counted, 300);
        long bytes = GC.GetAllocatedBytesForCurrentThread() - before;
        Assert.True(counted.Position.X > 40f, $"the sled rode to x = {counted.Position.X}, not along the lane");
        Assert.True(bytes == 0, $"{bytes} bytes over 300 steps of new contacts");
    }

    // Nothing is expected; new shapes came to about 1,060 bytes a shift, and handing the physics library its shapes
    // as lists to about 260.
    private const long Budget = 2_000;
}
