using System.Text;

namespace RampRider.Engine.Net;

/// <summary>
/// One HTTP GET (or file read) that a routine can wait for with <c>Wait.For(request)</c>. The network work runs
/// off the main thread; the result is handed to the main thread through <see cref="GameRuntime.Post"/>, so
/// <see cref="IsDone"/>, the result properties and <see cref="Completed"/> change only on the main thread
/// (or at once when no engine is running, as in tools).
/// </summary>
public sealed class WebRequest : IWaitable, IDisposable
{
    public const float DefaultTimeoutSeconds = 30f;

    private static int _pending;

    /// <summary>Requests made and not yet answered, across the process. A headless run paces its frames in
    /// real time while this is above 0, so that time-outs counted in game time stay meaningful.</summary>
    public static int PendingCount => Volatile.Read(ref _pending);

    private readonly GameRuntime? _runtime;
    private readonly CancellationTokenSource _cancel = new();
    private int _delivered;
    private byte[] _body = [];
    private string? _text;

    /// <summary>For <see cref="IWebClient"/> implementations; game code asks a client (<see cref="Web"/>) instead.</summary>
    public WebRequest(string url, WebRequestKind kind, float timeoutSeconds = DefaultTimeoutSeconds, string? filePath = null)
    {
        Url = url ?? "";
        Kind = kind;
        TimeoutSeconds = float.IsFinite(timeoutSeconds) && timeoutSeconds > 0 ? timeoutSeconds : DefaultTimeoutSeconds;
        FilePath = filePath;
        _runtime = GameRuntime.CurrentOrNull;
        Interlocked.Increment(ref _pending);
        _runtime?.TrackRequest(this);
    }

    public string Url { get; }
    public WebRequestKind Kind { get; }
    public float TimeoutSeconds { get; }

    /// <summary>For <see cref="WebRequestKind.File"/>: where the body is written (only on a 2xx answer).</summary>
    public string? FilePath { get; }

    public bool IsDone { get; private set; }

    /// <summary>The HTTP status; 0 while pending and after a network error. A file read reports 200.</summary>
    public int StatusCode { get; private set; }

    /// <summary>True when no HTTP answer came: no connection, time-out, dropped connection or abort.</summary>
    public bool IsNetworkError { get; private set; }

    /// <summary>An HTTP answer with a status of 400 or above (its body is still delivered).</summary>
    public bool IsHttpError => IsDone && !IsNetworkError && StatusCode >= 400;

    /// <summary>Null on success; else the network error's text, the HTTP status line, or why a picture or file failed.</summary>
    public string? Error { get; private set; }

    /// <summary>The body (empty until done, after a network error, and after <see cref="Dispose"/>).</summary>
    public byte[] Bytes => _body;

    /// <summary>The body as UTF-8 text; invalid bytes become replacement characters.</summary>
    public string Text => _text ??= _body.Length == 0 ? "" : Encoding.UTF8.GetString(_body);

    /// <summary>For <see cref="WebRequestKind.Picture"/>: the decoded picture, or null (see <see cref="Error"/>).</summary>
    public Picture? Picture { get; private set; }

    /// <summary>Cancelled by <see cref="Abort"/>; clients pass it to their network calls.</summary>
    public CancellationToken Cancellation => _cancel.Token;

    public bool IsAborted => _cancel.IsCancellationRequested;

    /// <summary>Raised once, on the main thread, when the request completes.</summary>
    public event Action<WebRequest>? Completed;

    /// <summary>Stops the request; it completes as a network error "Request aborted" unless already answered.</summary>
    public void Abort()
    {
        if (IsDone) return;
        try { _cancel.Cancel(); } catch (ObjectDisposedException) { }
        Deliver(WebResult.Failed("Request aborted"));
    }

    /// <summary>Releases the request: aborts it if pending and drops its body.</summary>
    public void Dispose()
    {
        Abort();
        _body = [];
        _text = null;
        Picture = null;
    }

    /// <summary>Hands the result over; callable from any thread. Only the first result counts.</summary>
    public void Deliver(WebResult result)
    {
        ArgumentNullException.ThrowIfNull(result);
        if (Interlocked.Exchange(ref _delivered, 1) != 0) return;
        Interlocked.Decrement(ref _pending);
        _runtime?.ForgetRequest(this);
        if (_runtime != null && !_runtime.IsMainThread) _runtime.Post(() => Finish(result));
        else Finish(result);
    }

    /// <summary>
    /// Hands a result known at once (a refused address) over at the start of the next frame, as any answer is;
    /// from now on the request no longer counts as pending.
    /// </summary>
    internal void DeliverAtNextFrame(WebResult result)
    {
        if (_runtime == null)
        {
            Deliver(result);
            return;
        }
        if (Interlocked.Exchange(ref _delivered, 1) != 0) return;
        Interlocked.Decrement(ref _pending);
        _runtime.ForgetRequest(this);
        _runtime.Post(() => Finish(result));
    }

    /// <summary>Its engine has ended: the request stops counting as pending and its completion never runs.</summary>
    internal void Abandon()
    {
        if (Interlocked.Exchange(ref _delivered, 1) != 0) return;
        Interlocked.Decrement(ref _pending);
        Completed = null;
        try { _cancel.Cancel(); } catch (ObjectDisposedException) { }
    }

    private void Finish(WebResult result)
    {
        if (result.NetworkError != null)
        {
            IsNetworkError = true;
            StatusCode = 0;
            Error = result.NetworkError;
        }
        else
        {
            StatusCode = result.StatusCode;
            _body = result.Body ?? [];
            Picture = result.Picture;
            if (StatusCode >= 400) Error = $"HTTP/1.1 {StatusCode} {ReasonPhrase(StatusCode)}".TrimEnd();
            else if (Kind == WebRequestKind.Picture && Picture == null) Error = result.DecodeError ?? "the answer is not a picture";
            else if (result.DecodeError != null) Error = result.DecodeError;
        }
        IsDone = true;
        try { _cancel.Dispose(); } catch (ObjectDisposedException) { }
        var handlers = Completed;
        Completed = null;
        if (handlers == null) return;
        try { handlers(this); }
        catch (Exception ex) { Log.Error($"Completion of the request for {Url} failed: {ex}"); }
    }

    private static string ReasonPhrase(int status) => status switch
    {
        400 => "Bad Request",
        401 => "Unauthorized",
        403 => "Forbidden",
        404 => "Not Found",
        408 => "Request Timeout",
        429 => "Too Many Requests",
        500 => "Internal Server Error",
        502 => "Bad Gateway",
        503 => "Service Unavailable",
        504 => "Gateway Timeout",
        _ => "",
    };

    public override string ToString() => IsDone
        ? $"GET {Url}: {(IsNetworkError ? Error : StatusCode.ToString(System.Globalization.CultureInfo.InvariantCulture))}"
        : $"GET {Url}: pending";
}
