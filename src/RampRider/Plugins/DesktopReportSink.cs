using RampRider.Engine;
using RampRider.Engine.Plugins;

namespace RampRider.Host.Plugins;

/// <summary>
/// The desktop's analytics, social-events, attribution and crash-report plug-ins: each call becomes a report in
/// the shared <see cref="ReportQueue"/>, tagged with the plug-in it came through.
/// </summary>
public sealed class DesktopReportSink(ReportQueue queue, string sink) : PluginObject
{
    public void logEvent(string name) => queue.Enqueue(new ReportEntry("event", sink, name));

    public void logEvent(string name, int level) => queue.Enqueue(new ReportEntry("event", sink, name, level));

    public void initialize(string developerKey, string packageIdentifier) =>
        Log.Info($"---- {sink}: started for {packageIdentifier}{(string.IsNullOrEmpty(developerKey) ? " without a developer key" : "")}.");

    public void start()
    {
        // The attribution service counts an install at its first start; the report page counts these.
        queue.Enqueue(new ReportEntry("start", sink, "app_start"));
    }

    public void trackEvent(string name, IReadOnlyDictionary<string, string> values) =>
        queue.Enqueue(new ReportEntry("event", sink, name, null, values));

    public void recordException(string version, string type, string message, string stack) =>
        queue.Enqueue(new ReportEntry("crash", sink, type, null, new Dictionary<string, string>(StringComparer.Ordinal)
        {
            ["version"] = version,
            ["message"] = message.Length <= 1000 ? message : message[..1000],
            ["stack"] = stack.Length <= 6000 ? stack : stack[..6000],
        }));
}
