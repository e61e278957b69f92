namespace RampRider.Game;

/// <summary>The share prompt.</summary>
public sealed class SharePopUp
{
    /// <summary>Levels after which the prompt may show.</summary>
    public List<int> levelNumbers = new();
    /// <summary>The share dialog's text.</summary>
    public string message = "";
    public int Coins;
}
