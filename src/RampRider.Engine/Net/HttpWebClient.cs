using System.Net;

namespace RampRider.Engine.Net;

/// <summary>
/// The real web client: HttpClient for http and https, the file system for file:// addresses (the packed copies).
/// Every request runs on the thread pool with its own time-out; nothing here runs on the main thread.
/// </summary>
public sealed class HttpWebClient : IWebClient, IDisposable
{
    /// <summary>Bodies larger than this are refused: documents and pictures are small, house-ad videos a few MB.</summary>
    public const long DefaultMaxBodyBytes = 64L * 1024 * 1024;

    private readonly HttpClient _http;

    /// <summary>
    /// A handler passed in replaces the default one with all its settings, and is disposed with
    /// this client. GetAsync can only check redirects that the handler leaves unfollowed.
    /// </summary>
    public HttpWebClient(HttpMessageHandler? handler = null)
    {
#pragma warning disable CA2000 // the client owns its handler (disposeHandler) and is disposed with this one
        _http = new HttpClient(handler ?? new SocketsHttpHandler
        {
            PooledConnectionLifetime = TimeSpan.FromMinutes(2),
            ConnectTimeout = TimeSpan.FromSeconds(15),
            AutomaticDecompression = DecompressionMethods.All,
            // Redirects are followed here, each target through the address gate, a bounded number of times.
            AllowAutoRedirect = false,
        }, disposeHandler: true)
        {
            // HttpClient's own limit of 100 seconds would otherwise cut off requests that ask for
            // longer, and it stops counting once the headers are in; RunAsync's token covers the
            // body too.
            Timeout = Timeout.InfiniteTimeSpan, // each request has its own
        };
#pragma warning restore CA2000
        _http.DefaultRequestHeaders.UserAgent.ParseAdd("RampRider/1.0");
    }

    public long MaxBodyBytes { get; set; } = DefaultMaxBodyBytes;

    public WebRequest GetText(string url, float timeoutSeconds = WebRequest.DefaultTimeoutSeconds) => Start(new WebRequest(url, WebRequestKind.Text, timeoutSeconds));
    public WebRequest GetBytes(string url, float timeoutSeconds = WebRequest.DefaultTimeoutSeconds) => Start(new WebRequest(url, WebRequestKind.Bytes, timeoutSeconds));
    public WebRequest GetPicture(string url, float timeoutSeconds = WebRequest.DefaultTimeoutSeconds) => Start(new WebRequest(url, WebRequestKind.Picture, timeoutSeconds));

    public WebRequest DownloadFile(string url, string filePath, float timeoutSeconds = WebRequest.DefaultTimeoutSeconds) =>
        Start(new WebRequest(url, WebRequestKind.File, timeoutSeconds, filePath));

    public WebRequest DownloadPicture(string url, string filePath, float timeoutSeconds = WebRequest.DefaultTimeoutSeconds) =>
        Start(new WebRequest(url, WebRequestKind.PictureFile, timeoutSeconds, filePath));

    private WebRequest Start(WebRequest request)
    {
        // Nothing awaits this task, so RunAsync must turn failures into results itself; an
        // exception lost here would leave the request pending.
        _ = Task.Run(() => RunAsync(request));
        return request;
    }

    private async Task RunAsync(WebRequest request)
    {
        WebResult result;
        // One token fires on either the caller's abort or the time-out. The time is for the whole
        // job, not for each hop: with 15 seconds, three redirects of 4 seconds each leave 3 for
        // the final answer.
        using var timeout = CancellationTokenSource.CreateLinkedTokenSource(request.Cancellation);
        timeout.CancelAfter(TimeSpan.FromSeconds(request.TimeoutSeconds));
        try
        {
            if (!Uri.TryCreate(request.Url, UriKind.Absolute, out var uri))
                result = WebResult.Failed($"Malformed URL: '{request.Url}'");
            else if (!RemoteAddress.MayFetch(request.Url, out var refusal))
                result = WebResult.Failed(refusal);
            else if (uri.IsFile)
                result = await ReadFileAsync(uri.LocalPath, timeout.Token).ConfigureAwait(false);
            else
                result = await GetAsync(uri, request, timeout.Token).ConfigureAwait(false);
        }
        catch (OperationCanceledException)
        {
            // Both causes cancel the same linked token, so the exception cannot tell them apart;
            // the request's flag decides, and an abort wins if both happened.
            result = WebResult.Failed(request.IsAborted ? "Request aborted" : "Request timeout");
        }
        catch (HttpRequestException ex)
        {
            result = WebResult.Failed($"Cannot connect to destination host: {ex.Message}");
        }
        catch (IOException ex)
        {
            // Also receives the size-limit exceptions and disk errors thrown while a body is
            // copied, so a picture over the cap reads "Connection lost: answer larger than
            // 16777216 bytes".
            result = WebResult.Failed($"Connection lost: {ex.Message}");
        }
        catch (Exception ex)
        {
            result = WebResult.Failed($"{ex.GetType().Name}: {ex.Message}");
        }
        // An HTTP error such as 404 is an answer, not a network error, so it goes through Finish,
        // which leaves it unchanged. This runs after the try and the time-out, so Finish reports
        // its write and decode failures as DecodeError.
        if (result.NetworkError == null) result = Finish(request, result);
        request.Deliver(result);
    }

    private async Task<WebResult> GetAsync(Uri uri, WebRequest request, CancellationToken token)
    {
        // Counts the redirects already followed: with a limit of 3, four requests can be sent and
        // a fourth redirect fails. A redirect status without a Location is returned as an ordinary
        // answer.
        for (int redirects = 0; ; redirects++)
        {
            // Returns once the headers arrive, so status and size are checked before the body is
            // read. Being declared inside the loop, each hop's response is disposed before the
            // next request.
            using var response = await _http.GetAsync(uri, HttpCompletionOption.ResponseHeadersRead, token).ConfigureAwait(false);
            int status = (int)response.StatusCode;
            if (status is 301 or 302 or 303 or 307 or 308 && response.Headers.Location is Uri location)
            {
                var next = location.IsAbsoluteUri ? location : new Uri(uri, location);
                if (redirects >= RemoteAddress.MaxRedirects) return WebResult.Failed($"Too many redirects (more than {RemoteAddress.MaxRedirects}) from {request.Url}");
                if (!RemoteAddress.IsWebAddress(next.AbsoluteUri, out var allowed))
                    return WebResult.Failed($"Refused redirect from {uri} to '{next.AbsoluteUri}': only http and https addresses are fetched");
                uri = allowed;
                continue;
            }
            long cap = MaxBytesFor(request.Kind);
            // Only an early exit: chunked or decompressed answers carry no length, so the copy
            // loops count the bytes that really arrive.
            if (response.Content.Headers.ContentLength is long declared && declared > cap)
                return WebResult.Failed($"Answer too large: {declared} bytes");
            await using var body = await response.Content.ReadAsStreamAsync(token).ConfigureAwait(false);
            // Only a successful answer is streamed to the path, so an error page never replaces
            // the file. PictureFile stays in memory because Finish must decode it before anything
            // is written.
            if (request.Kind == WebRequestKind.File && status is >= 200 and < 300)
            {
                await WriteFileAsync(body, request.FilePath!, token).ConfigureAwait(false);
                return WebResult.Answer(status, []);
            }
            return WebResult.Answer(status, await ReadLimitedAsync(body, cap, token).ConfigureAwait(false));
        }
    }

    /// <summary>Pictures are a few hundred kilobytes; a larger body is refused before it is read whole.</summary>
    public const long MaxPictureBytes = 16L * 1024 * 1024;

    private long MaxBytesFor(WebRequestKind kind) => kind is WebRequestKind.Picture or WebRequestKind.PictureFile ? Math.Min(MaxPictureBytes, MaxBodyBytes) : MaxBodyBytes;

    private async Task<WebResult> ReadFileAsync(string path, CancellationToken token)
    {
        if (!File.Exists(path)) return WebResult.Failed($"Cannot read file '{path}': not found");
        var info = new FileInfo(path);
        if (info.Length > MaxBodyBytes) return WebResult.Failed($"File too large: {info.Length} bytes");
        // The 200 makes Finish treat a file read like a successful download.
        return WebResult.Answer(200, await File.ReadAllBytesAsync(path, token).ConfigureAwait(false));
    }

    private static async Task<byte[]> ReadLimitedAsync(Stream body, long cap, CancellationToken token)
    {
        using var ms = new MemoryStream();
        var buffer = new byte[16 * 1024];
        int n;
        while ((n = await body.ReadAsync(buffer, token).ConfigureAwait(false)) > 0)
        {
            // Tested before writing, so the buffer never exceeds the cap; a body of exactly the
            // cap passes.
            if (ms.Length + n > cap) throw new IOException($"answer larger than {cap} bytes");
            ms.Write(buffer, 0, n);
        }
        return ms.ToArray();
    }

    private async Task WriteFileAsync(Stream body, string path, CancellationToken token)
    {
        var full = Path.GetFullPath(path);
        Directory.CreateDirectory(Path.GetDirectoryName(full)!);
        // The unique name keeps simultaneous downloads of one path apart, and sharing the target's
        // folder keeps the final move a rename.
        var part = $"{full}.{Environment.ProcessId}-{Guid.NewGuid():N}.part";
        try
        {
            await using (var fs = new FileStream(part, FileMode.Create, FileAccess.Write, FileShare.None, 16 * 1024, useAsync: true))
            {
                var buffer = new byte[16 * 1024];
                long total = 0;
                int n;
                while ((n = await body.ReadAsync(buffer, token).ConfigureAwait(false)) > 0)
                {
                    total += n;
                    if (total > MaxBodyBytes) throw new IOException($"answer larger than {MaxBodyBytes} bytes");
                    await fs.WriteAsync(buffer.AsMemory(0, n), token).ConfigureAwait(false);
                }
                // Forces the data to disk before the rename; the enclosing block then closes the
                // stream, which was opened without sharing, so the move can proceed.
                fs.Flush(true);
            }
            // A half-written download never takes the name the game looks for.
            File.Move(part, full, overwrite: true);
        }
        catch
        {
            // Also runs on cancellation. A failed delete is swallowed so that the first exception
            // is the one RunAsync reports.
            try { File.Delete(part); } catch (IOException) { } catch (UnauthorizedAccessException) { }
            throw;
        }
    }

    /// <summary>Decodes pictures and writes file reads on the worker thread, before the hand-over.</summary>
    internal static WebResult Finish(WebRequest request, WebResult result)
    {
        if (request.Kind == WebRequestKind.PictureFile && result.StatusCode is >= 200 and < 300)
        {
            // Nothing that does not decode as a picture of a sane size is kept.
            if (!Picture.TryDecode(result.Body, out _, out var pictureError))
                return new WebResult { StatusCode = result.StatusCode, DecodeError = $"not kept: {pictureError}" };
            try
            {
                // Stores the bytes as received; decoding served only as a test. The result's body
                // is then emptied, since the file holds the data.
                DurableFile.WriteAllBytes(request.FilePath!, result.Body);
                return WebResult.Answer(result.StatusCode, []);
            }
            catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
            {
                return new WebResult { StatusCode = result.StatusCode, DecodeError = $"Cannot write '{request.FilePath}': {ex.Message}" };
            }
        }
        if (request.Kind == WebRequestKind.Picture && result.StatusCode is >= 200 and < 300)
        {
            return Picture.TryDecode(result.Body, out var picture, out var error)
                ? new WebResult { StatusCode = result.StatusCode, Body = result.Body, Picture = picture }
                : new WebResult { StatusCode = result.StatusCode, Body = result.Body, DecodeError = error };
        }
        // An empty body means GetAsync has already streamed the file; writing it here would
        // replace the download with zero bytes.
        if (request.Kind == WebRequestKind.File && result.StatusCode is >= 200 and < 300 && result.Body.Length > 0)
        {
            // A file:// source (or a test double) hands the bytes over; write them where the caller asked.
            try
            {
                DurableFile.WriteAllBytes(request.FilePath!, result.Body);
                return WebResult.Answer(result.StatusCode, []);
            }
            catch (Exception ex)
            {
                return new WebResult { StatusCode = result.StatusCode, DecodeError = $"Cannot write '{request.FilePath}': {ex.Message}" };
            }
        }
        return result;
    }

    public void Dispose() => _http.Dispose();
}
