namespace RampRider.PublisherServer;

/// <summary>One report the server received: an install ping, a page or event report.</summary>
public sealed record Report(string Kind, string Path, IReadOnlyDictionary<string, string> Query, string Body, DateTime ReceivedUtc);
