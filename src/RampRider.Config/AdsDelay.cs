namespace RampRider.Game;

/// <summary>Delays around interstitials, in seconds.</summary>
public sealed class AdsDelay
{
    /// <summary>Seeds the facade's seconds-since-last-interstitial counter.</summary>
    public float AdToAdDelay;
    /// <summary>Wait before the level-completed interstitial.</summary>
    public float LevelCompletedDelay;
    /// <summary>Wait before the level-failed interstitial.</summary>
    public float LevelFailedDelay;
}
