using RampRider.Engine;
using RampRider.Engine.Physics;

namespace RampRider.Game;

/// <summary>A trigger in front of a container: the rider entering it enables the animators of both doors, which swing them open.</summary>
public sealed class ContainerOpen : Component
{
    public SceneObject?[] mg_Doors = new SceneObject?[2];

    protected override void OnTriggerEnter(Collider other)
    {
        if (other.SceneObject.Tag != "Player") return;
        foreach (var door in mg_Doors)
        {
            var animator = door?.GetComponent<PropAnimator>();
            if (animator != null) animator.Enabled = true;
        }
    }
}
