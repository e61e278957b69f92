namespace RampRider.Game;

public sealed class BikeLights
{
#if ENGINE_PHYSICS
    /// <summary>Lights that glow while braking, reversing or standing.</summary>
    public Light[] brakeLights = [];
#endif
}
