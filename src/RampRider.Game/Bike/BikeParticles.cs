using RampRider.Engine;
using RampRider.Engine.Rendering;

namespace RampRider.Game;

public sealed class BikeParticles
{
    /// <summary>Template for the per-wheel dust effect (holds one particle system).</summary>
    public SceneObject? brakeParticleTemplate;
    /// <summary>Boost exhaust particle systems.</summary>
    public ParticleSystem? shiftParticle1;
    public ParticleSystem? shiftParticle2;
}
