using RampRider.Engine;

namespace RampRider.Bike.Tests.Camera;

/// <summary>Stands in for the level props' police lights, which the camera finds by name.</summary>
public sealed class PoliceLights : Component
{
    public bool activeLight;
}
