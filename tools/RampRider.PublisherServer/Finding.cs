namespace RampRider.PublisherServer;

/// <summary>One problem in a document, at a 1-based line and column.</summary>
public sealed record Finding(int Line, int Column, string Path, string Message)
{
    public override string ToString() => $"{Line}:{Column}: {Path}: {Message}";
}
