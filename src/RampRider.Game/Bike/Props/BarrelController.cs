using RampRider.Engine;
using RampRider.Engine.Physics;

namespace RampRider.Game;

/// <summary>A trigger that drops a stack of barrels when the rider enters it: each barrel gets gravity and stops being kinematic.</summary>
public sealed class BarrelController : Component
{
    public SceneObject?[] allBarrels = [];

    protected override void OnTriggerEnter(Collider other)
    {
        if (other.SceneObject.Tag != "Player") return;
        foreach (var barrel in allBarrels)
        {
            var body = barrel?.GetComponent<RigidBody>();
            if (body == null) continue;
            body.UseGravity = true;
            body.IsKinematic = false;
        }
    }
}
