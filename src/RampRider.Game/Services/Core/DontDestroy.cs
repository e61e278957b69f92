using RampRider.Engine;

namespace RampRider.Game;

/// <summary>Keeps its scene object alive across scene loads.</summary>
public sealed class DontDestroy : Component
{
    protected override void OnCreated() => SceneObject.KeepAcrossLoads();
}
