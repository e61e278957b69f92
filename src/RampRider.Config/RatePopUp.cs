namespace RampRider.Game;

/// <summary>The rate prompt.</summary>
public sealed class RatePopUp
{
    public bool isEnabled;
    /// <summary>Levels after which the prompt may show.</summary>
    public List<int> levelNumbers = new();
    public string message = "";
    public int Coins;
    /// <summary>The star pop-up shows its later button.</summary>
    public bool isNotNowButton;
}
