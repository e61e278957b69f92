using RampRider.Engine;
using RampRider.Engine.Physics;

namespace RampRider.Game;

/// <summary>
/// A trigger before a raised bridge deck: the rider entering it enables the deck's animator, which lowers it
/// across the gap. A rider who arrives too fast meets the deck still coming down.
/// </summary>
public sealed class Drawbridge : Component
{
    public SceneObject? deck;
    public bool lowered;

    protected override void OnTriggerEnter(Collider other)
    {
        if (lowered || other.SceneObject.Tag != "Player") return;
        var animator = deck?.GetComponent<PropAnimator>();
        if (animator == null) return;
        lowered = true;
        animator.Enabled = true;
    }
}
