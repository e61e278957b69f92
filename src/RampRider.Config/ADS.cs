namespace RampRider.Game;

/// <summary>Ad sources in the lists of <see cref="BaseData"/>, and the request state of the facade's ad slots.</summary>
public enum ADS
{
    QUILLON = 0,
    UNITY = 1,
    ADMOB = 2,
    VUNGLE = 3,
    IRONSOURCE = 4,
    FACEBOOK = 5,
    APPLOVIN = 6,
    MOPUB = 7,
    NONE = 8,
    LOADING = 9,
    NEWREQUEST = 10,
}
