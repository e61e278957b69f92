using System.Globalization;
using RampRider.Engine;
using RampRider.Engine.Plugins;

namespace RampRider.Game;

/// <summary>
/// The crash reporter: every exception the engine catches, and one that would end the process, goes to the
/// crash-report plug-in with the game's version, its type, message and stack. The same fault repeated every
/// frame is sent a few times only, or one broken component would flood the reports.
/// </summary>
public sealed class CrashReportHandler_Quillon : Component
{
    public const string PluginClassName = "com.quillon.crashreport.CrashReport";
    public const int MaxReportsPerFault = 3;

    public static CrashReportHandler_Quillon? Instance;

    private readonly ReportingPlugin _plugin = new(PluginClassName);
    private readonly Dictionary<string, int> _sent = new(StringComparer.Ordinal);
    private GameRuntime? _runtime;

    protected override void OnCreated()
    {
        Instance = this;
        _runtime = GameRuntime.Current;
        _runtime.Faulted += RecordException;
        AppDomain.CurrentDomain.UnhandledException += OnUnhandled;
    }

    protected override void OnDestroyed()
    {
        if (_runtime != null) _runtime.Faulted -= RecordException;
        AppDomain.CurrentDomain.UnhandledException -= OnUnhandled;
        _plugin.Release();
        if (Instance == this) Instance = null;
    }

    private void OnUnhandled(object sender, UnhandledExceptionEventArgs e)
    {
        if (e.ExceptionObject is Exception ex) RecordException(ex);
    }

    /// <summary>Sends one fault to the crash reporter (the plug-in keeps it on disk first).</summary>
    public void RecordException(Exception ex)
    {
        string key = ex.GetType().FullName + "|" + ex.Message + "|" + FirstFrame(ex);
        lock (_sent)
        {
            _sent.TryGetValue(key, out int n);
            if (n >= MaxReportsPerFault) return;
            _sent[key] = n + 1;
        }
        _plugin.Call("recordException", PluginRegistry.Current.Platform.VersionName, ex.GetType().FullName ?? "Exception", ex.Message, ex.StackTrace ?? "");
    }

    private static string FirstFrame(Exception ex)
    {
        var trace = ex.StackTrace ?? "";
        int end = trace.IndexOf('\n', StringComparison.Ordinal);
        return end < 0 ? trace : trace[..end];
    }

    /// <summary>The event map the crash reporter would attach: the page's name to its level.</summary>
    public static Dictionary<string, string> TrackCustomEvent(string page, int levelNo = 0) =>
        new(StringComparer.Ordinal) { [page ?? ""] = levelNo.ToString(CultureInfo.InvariantCulture) };
}
