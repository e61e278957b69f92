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

    // Nothing is expected; new shapes came to about 1,060 bytes a shift, and handing the physics library its shapes
    // as lists to about 260.
    private const long Budget = 2_000;
}
