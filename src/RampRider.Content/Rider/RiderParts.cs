using RampRider.Engine;
using RampRider.Engine.Animation;

namespace RampRider.Content.Rider;

/// <summary>What <see cref="RiderBuilder"/> made: the rider's root object, its skeleton and animation controller.</summary>
public sealed class RiderParts
{
    public required SceneObject Root { get; init; }
    public required HumanRig Rig { get; init; }
    public required AnimationController Animator { get; init; }
    /// <summary>The object of each bone, by <see cref="HumanBone"/>.</summary>
    public required SceneObject[] Bones { get; init; }

    public SceneObject this[HumanBone bone] => Bones[(int)bone];
}
