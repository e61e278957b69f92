using RampRider.Engine;

namespace RampRider.Host.Plugins;

/// <summary>
/// Local notifications on the desktop: each is kept with the moment it falls due and, when that comes while the
/// game still runs (in the background: scheduling happens when the window loses focus, coming back cancels
/// them), it is handed to <see cref="Show"/>: the desktop's notification service where there is one, else the log.
/// </summary>
public sealed class DesktopNotifications : IDisposable
{
    private readonly object _gate = new();
    private readonly Dictionary<int, Scheduled> _scheduled = new();
    private readonly Timer _timer;
    private readonly Func<DateTime> _clock;

    public sealed record Scheduled(int Id, DateTime DueUtc, string Title, string Message, string Channel);

    public DesktopNotifications(Func<DateTime>? clock = null, TimeSpan? checkEvery = null)
    {
        _clock = clock ?? (static () => DateTime.UtcNow);
        var period = checkEvery ?? TimeSpan.FromSeconds(15);
        _timer = new Timer(_ => ShowDue(), null, period, period);
    }

    /// <summary>Where a due notification goes; the log by default.</summary>
    public Action<Scheduled> Show { get; set; } = static n =>
        Log.Info($"---- Notification {n.Id} on '{n.Channel}': {n.Title}: {n.Message}");

    public IReadOnlyList<Scheduled> Pending
    {
        get { lock (_gate) return _scheduled.Values.OrderBy(n => n.DueUtc).ThenBy(n => n.Id).ToArray(); }
    }

    /// <summary>Schedules (or replaces) notification <paramref name="id"/>, due <paramref name="delayMilliseconds"/> from now.</summary>
    public void Schedule(int id, long delayMilliseconds, string title, string message, string channel)
    {
        var due = _clock().AddMilliseconds(Math.Max(0, delayMilliseconds));
        lock (_gate) _scheduled[id] = new Scheduled(id, due, title ?? "", message ?? "", channel ?? "");
        Log.Info($"---- Notification {id} scheduled for {due:yyyy-MM-dd HH:mm} UTC: {message}");
    }

    public void Cancel(int id)
    {
        bool had;
        lock (_gate) had = _scheduled.Remove(id);
        if (had) Log.Info($"---- Notification {id} cancelled.");
    }

    /// <summary>Shows every notification that has fallen due, once.</summary>
    public void ShowDue()
    {
        var now = _clock();
        List<Scheduled> due;
        lock (_gate)
        {
            due = _scheduled.Values.Where(n => n.DueUtc <= now).OrderBy(n => n.DueUtc).ToList();
            foreach (var n in due) _scheduled.Remove(n.Id);
        }
        foreach (var n in due)
        {
            try { Show(n); }
            catch (Exception ex) { Log.Error($"Notification {n.Id} could not be shown: {ex.Message}"); }
        }
    }

    public void Dispose() => _timer.Dispose();
}
