namespace RampRider.Engine.Net;

/// <summary>
/// Starts HTTP GETs. Each call returns a request that is already under way; wait for it in a routine with
/// <c>yield return Wait.For(request)</c>. Implementations never block the caller and never throw for a bad
/// address or a failing server: those complete the request with an error.
/// </summary>
public interface IWebClient
{
    /// <summary>The body as text (a document, the time service's answer, a page).</summary>
    WebRequest GetText(string url, float timeoutSeconds = WebRequest.DefaultTimeoutSeconds);

    /// <summary>The body as bytes.</summary>
    WebRequest GetBytes(string url, float timeoutSeconds = WebRequest.DefaultTimeoutSeconds);

    /// <summary>The body decoded as a picture, off the main thread.</summary>
    WebRequest GetPicture(string url, float timeoutSeconds = WebRequest.DefaultTimeoutSeconds);

    /// <summary>The body written to <paramref name="filePath"/> (atomically, only on a 2xx answer).</summary>
    WebRequest DownloadFile(string url, string filePath, float timeoutSeconds = WebRequest.DefaultTimeoutSeconds);

    /// <summary>As <see cref="DownloadFile"/>, but the file is written only when the body is a picture that decodes.</summary>
    WebRequest DownloadPicture(string url, string filePath, float timeoutSeconds = WebRequest.DefaultTimeoutSeconds);
}
