namespace RampRider.Engine.Net;

/// <summary>
/// How a request ended, as a web client reports it. A network error (no connection, time-out, dropped
/// connection, abort) has <see cref="NetworkError"/> set and status 0; any HTTP answer, error statuses included,
/// has its status and body.
/// </summary>
public sealed class WebResult
{
    public int StatusCode { get; init; }
    public string? NetworkError { get; init; }
    public byte[] Body { get; init; } = [];
    /// <summary>For picture requests: the decoded picture, or null with <see cref="DecodeError"/>.</summary>
    public Picture? Picture { get; init; }
    public string? DecodeError { get; init; }

    public static WebResult Failed(string networkError) => new() { NetworkError = networkError };
    public static WebResult Answer(int status, byte[] body) => new() { StatusCode = status, Body = body };
}
