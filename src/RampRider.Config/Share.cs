namespace RampRider.Game;

/// <summary>Share text per target.</summary>
public sealed class Share
{
    public string FacebookShare = "";
    public string WhatsAppShare = "";
    public string TwitterShare = "";
}
