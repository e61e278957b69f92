using System.Text.Json;

namespace RampRider.PublisherServer;

/// <summary>The faults in force, per route; thread-safe (requests and the admin route change it at once).</summary>
public sealed class FaultTable
{
    private readonly object _gate = new();
    private readonly List<(Fault Fault, int Remaining)> _faults = new();

    public void Add(Fault fault)
    {
        ArgumentNullException.ThrowIfNull(fault);
        if (string.IsNullOrWhiteSpace(fault.Route)) throw new ArgumentException("A fault needs a route.", nameof(fault));
        lock (_gate)
        {
            _faults.RemoveAll(f => string.Equals(f.Fault.Route, fault.Route, StringComparison.OrdinalIgnoreCase));
            _faults.Add((fault, fault.Times > 0 ? fault.Times : -1));
        }
    }

    public void Clear()
    {
        lock (_gate) _faults.Clear();
    }

    public void Remove(string route)
    {
        lock (_gate) _faults.RemoveAll(f => string.Equals(f.Fault.Route, route, StringComparison.OrdinalIgnoreCase));
    }

    public IReadOnlyList<Fault> All
    {
        get { lock (_gate) return _faults.Select(f => f.Fault).ToArray(); }
    }

    /// <summary>The fault for <paramref name="path"/>, counting one use of it; null when none applies.</summary>
    public Fault? Take(string path)
    {
        lock (_gate)
        {
            for (int i = 0; i < _faults.Count; i++)
            {
                var (fault, remaining) = _faults[i];
                if (!fault.Matches(path)) continue;
                if (remaining > 0)
                {
                    if (remaining == 1) _faults.RemoveAt(i);
                    else _faults[i] = (fault, remaining - 1);
                }
                return fault;
            }
            return null;
        }
    }

    /// <summary>Loads faults from a JSON file holding one fault or an array of them.</summary>
    public void LoadFile(string path)
    {
        var text = File.ReadAllText(path);
        using var doc = JsonDocument.Parse(text);
        var faults = doc.RootElement.ValueKind == JsonValueKind.Array
            ? doc.RootElement.Deserialize<List<Fault>>() ?? []
            : [doc.RootElement.Deserialize<Fault>()!];
        foreach (var f in faults) Add(f);
    }
}
