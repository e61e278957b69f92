namespace RampRider.Engine.Net;

/// <summary>Holds the web client of one engine instance (see <see cref="Web.Use"/>).</summary>
public sealed class WebClientSystem : EngineSystem
{
    public IWebClient Client { get; set; } = Web.Default;
}
