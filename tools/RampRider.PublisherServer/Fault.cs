using System.Text.Json.Serialization;

namespace RampRider.PublisherServer;

/// <summary>
/// A fault injected on one route: wait, then either drop the connection, answer with a status, redirect, answer
/// with a body that is not JSON (an error page with status 200, as a captive portal sends), or send the real
/// answer slowly. <see cref="Times"/> limits
/// how many requests it hits (absent or 0: every request).
/// </summary>
public sealed class Fault
{
    /// <summary>The request path it applies to, such as "/config/base.json"; a trailing "*" matches a prefix.</summary>
    [JsonPropertyName("route")] public string Route { get; set; } = "";
    [JsonPropertyName("delayMs")] public int DelayMs { get; set; }
    /// <summary>Answer with this HTTP status (and a short text body) instead of the real answer.</summary>
    [JsonPropertyName("status")] public int? Status { get; set; }
    /// <summary>Close the connection without an answer.</summary>
    [JsonPropertyName("drop")] public bool Drop { get; set; }
    /// <summary>Answer 200 with an HTML page instead of the document.</summary>
    [JsonPropertyName("notJson")] public bool NotJson { get; set; }
    [JsonPropertyName("times")] public int Times { get; set; }
    /// <summary>Answer 302 with this address as the Location ("{server}" becomes this server's address).</summary>
    [JsonPropertyName("redirectTo")] public string? RedirectTo { get; set; }
    /// <summary>Send the real answer this many bytes a second (a slow or stalling server).</summary>
    [JsonPropertyName("bytesPerSecond")] public int BytesPerSecond { get; set; }

    public bool Matches(string path) => Route.EndsWith('*')
        ? path.StartsWith(Route[..^1], StringComparison.OrdinalIgnoreCase)
        : string.Equals(path, Route, StringComparison.OrdinalIgnoreCase);
}
