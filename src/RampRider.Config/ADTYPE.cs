namespace RampRider.Game;

/// <summary>Kinds of ad placement; carried with the records, no operation uses it.</summary>
public enum ADTYPE
{
    BANNER = 0,
    INTERSTITIAL = 1,
}
