namespace RampRider.Game;

/// <summary>The house menu ad of the common document.</summary>
public sealed class MenuAd
{
    /// <summary>Package identifiers of apps that must not show the house menu ad.</summary>
    public List<string> excludeMenuAds = new();
    /// <summary>The advertised game.</summary>
    public Quillon QuillonAd = new();
}
