namespace RampRider.PublisherServer;

/// <summary>Which of the two configuration documents a file is.</summary>
public enum DocumentKind
{
    Base,
    Common,
}
