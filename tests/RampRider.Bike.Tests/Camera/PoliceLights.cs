using RampRider.Engine;
using RampRider.Game;

namespace RampRider.Bike.Tests.Camera;

/// <summary>Stands in for the level props' police lights, which the camera finds by the interface they carry.</summary>
public sealed class PoliceLights : Component, IPoliceLights
{
    public bool activeLight { get; set; }
}
