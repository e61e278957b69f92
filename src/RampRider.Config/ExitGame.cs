namespace RampRider.Game;

/// <summary>The game the exit page promotes.</summary>
public sealed class ExitGame
{
    /// <summary>Address of the exit page's picture.</summary>
    public string gameLink = "";
    /// <summary>Android package opened from the exit page.</summary>
    public string gamePackage = "";
}
