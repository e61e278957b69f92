using System.Numerics;
using RampRider.Engine;
using RampRider.Engine.Physics;

namespace RampRider.Physics.Tests;

/// <summary>Changes its body the first time it is hit, as a crash or a prop does.</summary>
public sealed class ChangeOnHit : Component
{
    public string Change = "";
    public int Hits;

    protected override void OnCollisionEnter(Collision collision)
    {
        if (Hits++ > 0) return;
        switch (Change)
        {
            case "kinematic": GetComponent<RigidBody>()!.IsKinematic = true; break;
            case "destroyed": SceneObject.Destroy(SceneObject); break;
        }
    }
}

public class ContactHandlerChangeTests
{
    [Theory]
    [InlineData("kinematic")]
    [InlineData("destroyed")]
    public void A_body_changed_by_one_collision_handler_still_gets_its_other_collisions_of_the_step(string change)

    {
        using var s = new PhysicsScene();
        // The crate lands across two static slabs at once: two contacts start in the same step. (A crash makes the
        // bike kinematic in an obstacle's handler while it may also start touching the ground.)
        var left = SlabAt(-1f, "Left");
        var right = SlabAt(1f, "Right");
        var crate = s.Box("Crate", new Vector3(0f, 0.6f, 0f), new Vector3(1f, 1f, 1f), mass: 5f);
        var hit = crate.AddComponent<ChangeOnHit>();
        hit.Change = change;
        s.Step(30);
        Assert.True(hit.Hits > 0, "the crate never landed");
        Assert.Equal(1, left.Count("CollisionEnter"));
        Assert.Equal(1, right.Count("CollisionEnter"));
    }

    private static ContactRecorder SlabAt(float x, string name)
    {
        var o = new SceneObject(name);
        o.Transform.Position = new Vector3(x, -0.5f, 0f);
        o.AddComponent<BoxCollider>().Size = new Vector3(2f, 1f, 4f);
        return o.AddComponent<ContactRecorder>();
    }
}
