namespace RampRider.Content;

/// <summary>
/// Ride choices given on the command line, handed to the engine as a start option
/// (<see cref="RampRider.Engine.RuntimeOptions.Start"/>) and read when a ride scene is built.
/// </summary>
public sealed class RideOptions
{
    /// <summary>The bike to ride (<c>--bike N</c>), 0 to 3; null keeps the stored choice.</summary>
    public int? Bike { get; init; }
}
