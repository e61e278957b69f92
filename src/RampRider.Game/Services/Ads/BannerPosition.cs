namespace RampRider.Game;

/// <summary>Where the mediation plug-in places the banner.</summary>
public enum BannerPosition
{
    TOP = 0,
    BOTTOM = 1,
}
