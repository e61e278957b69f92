namespace RampRider.Game;

/// <summary>The game a house menu ad advertises.</summary>
public sealed class Quillon
{
    /// <summary>Address of the landscape picture.</summary>
    public string Landscape_Link = "";
    /// <summary>Address of the portrait picture.</summary>
    public string Portrait_Link = "";
    /// <summary>Android package of the advertised game.</summary>
    public string PackageName = "";
}
