namespace RampRider.Game;

/// <summary>The video house ad.</summary>
public sealed class GifAd
{
    /// <summary>Address of the video file.</summary>
    public string gameGifLink = "";
    /// <summary>Android package of the advertised game.</summary>
    public string gamePackage = "";
    /// <summary>Title shown over the video.</summary>
    public string gameName = "";
}
