using RampRider.Engine.Rendering;

namespace RampRider.Game;

public sealed class BikeLights
{
    /// <summary>Lights that glow while braking, reversing or standing.</summary>
    public Light[] brakeLights = [];
}
