namespace RampRider.Content;

/// <summary>Ride choices given on the command line (<c>--bike N</c>), applied when a ride scene is built.</summary>
public static class RideOptions
{
    /// <summary>The bike to ride, 0 to 3; null keeps the stored choice.</summary>
    public static int? Bike { get; set; }
}
