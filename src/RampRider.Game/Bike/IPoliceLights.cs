namespace RampRider.Game;

/// <summary>
/// Police lights a bike may carry (the level props provide them): the ride camera's E key switches them through
/// this, whatever component carries it.
/// </summary>
public interface IPoliceLights
{
    /// <summary>Whether the lights flash.</summary>
    bool activeLight { get; set; }
}
