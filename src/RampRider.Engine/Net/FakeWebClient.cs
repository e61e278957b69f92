using System.Collections.Concurrent;
using System.Text;

namespace RampRider.Engine.Net;

/// <summary>
/// A web client for tests: the answer for each address is set by the test; an address with no answer fails as a
/// network error (so a test never reaches the network). Answers are handed over at the start of the next frame,
/// as a real download would be. file:// addresses read the file unless an answer is set for them.
/// </summary>
public sealed class FakeWebClient : IWebClient
{
    private readonly ConcurrentDictionary<string, Func<WebResult?>> _answers = new(StringComparer.Ordinal);
    private readonly ConcurrentQueue<string> _asked = new();

    public const string NoAnswerError = "Cannot resolve destination host";

    /// <summary>Every address asked for, in order.</summary>
    public IReadOnlyList<string> Requests => _asked.ToArray();

    public int CountOf(string url) => _asked.Count(u => u == url);

    /// <summary>Answers <paramref name="url"/> with an HTTP status and a text body.</summary>
    public FakeWebClient Answer(string url, string body, int status = 200) => AnswerBytes(url, Encoding.UTF8.GetBytes(body ?? ""), status);

    public FakeWebClient AnswerBytes(string url, byte[] body, int status = 200)
    {
        _answers[url] = () => WebResult.Answer(status, body);
        return this;
    }

    /// <summary>Fails <paramref name="url"/> with a network error.</summary>
    public FakeWebClient Fail(string url, string error = "Cannot connect to destination host")
    {
        _answers[url] = () => WebResult.Failed(error);
        return this;
    }

    /// <summary>Never answers <paramref name="url"/>: the request stays pending until aborted.</summary>
    public FakeWebClient Hang(string url)
    {
        _answers[url] = () => null;
        return this;
    }

    public FakeWebClient Forget(string url)
    {
        _answers.TryRemove(url, out _);
        return this;
    }

    public WebRequest GetText(string url, float timeoutSeconds = WebRequest.DefaultTimeoutSeconds) => Start(new WebRequest(url, WebRequestKind.Text, timeoutSeconds));
    public WebRequest GetBytes(string url, float timeoutSeconds = WebRequest.DefaultTimeoutSeconds) => Start(new WebRequest(url, WebRequestKind.Bytes, timeoutSeconds));
    public WebRequest GetPicture(string url, float timeoutSeconds = WebRequest.DefaultTimeoutSeconds) => Start(new WebRequest(url, WebRequestKind.Picture, timeoutSeconds));

    public WebRequest DownloadFile(string url, string filePath, float timeoutSeconds = WebRequest.DefaultTimeoutSeconds) =>
        Start(new WebRequest(url, WebRequestKind.File, timeoutSeconds, filePath));

    public WebRequest DownloadPicture(string url, string filePath, float timeoutSeconds = WebRequest.DefaultTimeoutSeconds) =>
        Start(new WebRequest(url, WebRequestKind.PictureFile, timeoutSeconds, filePath));

    private WebRequest Start(WebRequest request)
    {
        _asked.Enqueue(request.Url);
        WebResult? result;
        if (_answers.TryGetValue(request.Url, out var answer)) result = answer();
        else if (Uri.TryCreate(request.Url, UriKind.Absolute, out var uri) && uri.IsFile)
            result = File.Exists(uri.LocalPath) ? WebResult.Answer(200, File.ReadAllBytes(uri.LocalPath)) : WebResult.Failed($"Cannot read file '{uri.LocalPath}': not found");
        else result = WebResult.Failed(NoAnswerError);

        if (result == null) return request; // hangs until aborted
        result = HttpWebClient.Finish(request, result);
        var runtime = GameRuntime.CurrentOrNull;
        if (runtime == null) request.Deliver(result);
        else runtime.Post(() => request.Deliver(result));
        return request;
    }
}
