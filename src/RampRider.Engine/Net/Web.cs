namespace RampRider.Engine.Net;

/// <summary>
/// The web client of the running engine: a real <see cref="HttpWebClient"/> unless a test or the host installed
/// another with <see cref="Use"/>. Kept per engine instance, so a test's double ends with its engine.
/// </summary>
public static class Web
{
    private static readonly Lazy<HttpWebClient> Shared = new(() => new HttpWebClient());

    /// <summary>The process-wide real client, used when the engine has none installed.</summary>
    public static IWebClient Default => Shared.Value;

    public static IWebClient Client => GameRuntime.CurrentOrNull?.GetSystem<WebClientSystem>()?.Client ?? Default;

    /// <summary>Makes <paramref name="client"/> the web client of <paramref name="runtime"/>.</summary>
    public static void Use(GameRuntime runtime, IWebClient client)
    {
        ArgumentNullException.ThrowIfNull(runtime);
        ArgumentNullException.ThrowIfNull(client);
        var system = runtime.GetSystem<WebClientSystem>() ?? runtime.AddSystem(new WebClientSystem());
        system.Client = client;
    }

    // Every game request passes the address gate first; a refused one fails as a network error, as a bad host would.
    public static WebRequest GetText(string url, float timeoutSeconds = WebRequest.DefaultTimeoutSeconds) =>
        Refused(url, WebRequestKind.Text, timeoutSeconds, null) ?? Client.GetText(url, timeoutSeconds);
    public static WebRequest GetBytes(string url, float timeoutSeconds = WebRequest.DefaultTimeoutSeconds) =>
        Refused(url, WebRequestKind.Bytes, timeoutSeconds, null) ?? Client.GetBytes(url, timeoutSeconds);
    public static WebRequest GetPicture(string url, float timeoutSeconds = WebRequest.DefaultTimeoutSeconds) =>
        Refused(url, WebRequestKind.Picture, timeoutSeconds, null) ?? Client.GetPicture(url, timeoutSeconds);
    public static WebRequest DownloadFile(string url, string filePath, float timeoutSeconds = WebRequest.DefaultTimeoutSeconds) =>
        Refused(url, WebRequestKind.File, timeoutSeconds, filePath) ?? Client.DownloadFile(url, filePath, timeoutSeconds);
    public static WebRequest DownloadPicture(string url, string filePath, float timeoutSeconds = WebRequest.DefaultTimeoutSeconds) =>
        Refused(url, WebRequestKind.PictureFile, timeoutSeconds, filePath) ?? Client.DownloadPicture(url, filePath, timeoutSeconds);

    private static WebRequest? Refused(string url, WebRequestKind kind, float timeoutSeconds, string? filePath)
    {
        if (RemoteAddress.MayFetch(url, out var refusal)) return null;
        Log.Warning(refusal + ".");
        var request = new WebRequest(url, kind, timeoutSeconds, filePath);
        // Handed over at the next frame, as any answer is, so callers meet one behaviour.
        request.DeliverAtNextFrame(WebResult.Failed(refusal));
        return request;
    }
}
