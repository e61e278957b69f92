namespace RampRider.Game;

/// <summary>Addresses of the exit web page for landscape and portrait apps.</summary>
public sealed class ExitPage
{
    public string Landscape_Link = "";
    public string Portrait_Link = "";
}
