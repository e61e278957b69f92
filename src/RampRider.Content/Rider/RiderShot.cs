namespace RampRider.Content.Rider;

/// <summary>The staged moments the bike's screenshots show.</summary>
public enum RiderShot
{
    /// <summary>Full throttle down the straight, seen from the front quarter.</summary>
    Ride,
    /// <summary>Boost held in a high gear: the front wheel up and the nitro flames lit, seen from the side.</summary>
    Wheelie,
    /// <summary>A power slide on the dirt: hand brake and throttle with steering, dust and skid marks.</summary>
    Slide,
    /// <summary>Flat out into the wall: the rider thrown off as a ragdoll, the camera watching him.</summary>
    Crash,
    /// <summary>Leaning through a right-hand turn above display speed 50.</summary>
    Turn,
    /// <summary>Stopped, with the left foot put down.</summary>
    Stand,
}
