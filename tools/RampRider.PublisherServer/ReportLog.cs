namespace RampRider.PublisherServer;

/// <summary>Every report received since the server started (or since <see cref="Clear"/>), in arrival order.</summary>
public sealed class ReportLog
{
    private readonly object _gate = new();
    private readonly List<Report> _reports = new();

    public void Add(Report report)
    {
        lock (_gate) _reports.Add(report);
    }

    public IReadOnlyList<Report> All
    {
        get { lock (_gate) return _reports.ToArray(); }
    }

    public IReadOnlyList<Report> OfKind(string kind)
    {
        lock (_gate) return _reports.Where(r => r.Kind == kind).ToArray();
    }

    public void Clear()
    {
        lock (_gate) _reports.Clear();
    }
}
