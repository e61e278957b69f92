using RampRider.Engine;
using RampRider.Engine.Plugins;
using RampRider.Game;

namespace RampRider.Host.Plugins;

/// <summary>
/// What the desktop plug-ins share: the overlay they draw in, the stand-in ad network's settings, the report
/// queue, the notifications and the clipboard.
/// </summary>
public sealed class DesktopServices
{
    public bool Headless { get; init; }
    public float AdLatency { get; init; } = 1.5f;
    public float AdFillRate { get; init; } = 0.9f;
    /// <summary>What the older plug-in reports as the store's install referrer (a setting; empty on a desktop install).</summary>
    public string InstallReferrer { get; init; } = "";
    public int AdSeed { get; init; } = 1234;
    /// <summary>Real seconds before an interstitial's close button appears.</summary>
    public float InterstitialCloseSeconds { get; init; } = 4f;
    /// <summary>Real seconds a reward video plays before it pays.</summary>
    public float VideoSeconds { get; init; } = 10f;
    /// <summary>The publisher's folder of ad pictures; empty: the packed ones only.</summary>
    public string CreativesUrl { get; init; } = "";
    public DesktopOverlay? Overlay { get; private set; }

    /// <summary>The publisher's report address (the batch route); none: reports are kept on disk only.</summary>
    public string? ReportServer { get; init; }
    public ReportQueue? Reports { get; private set; }
    public DesktopNotifications? Notifications { get; private set; }
    public Action<string>? CopyToClipboard { get; set; }
    /// <summary>The window's keyboard for the alert's text field: the next typed character (0: none), backspace, enter.</summary>
    public Func<int>? TypedCharacter { get; set; }
    public Func<bool>? BackspacePressed { get; set; }
    public Func<bool>? EnterPressed { get; set; }

    /// <summary>Registers the desktop plug-in classes; the overlay is made with the first scene.</summary>
    public void Register(GameRuntime runtime)
    {
        var registry = PluginRegistry.For(runtime);
        Reports = new ReportQueue(Path.Combine(runtime.DataDirectory, "reports"), ReportServer, registry.Platform.VersionName);
        Notifications = new DesktopNotifications();
        if (!Headless)
        {
            var notifier = new DBusNotifier(DBusNotifier.SessionAddress, registry.Platform.ProductName);
            var log = Notifications.Show;
            // On the timer's thread: the bus is never asked from a frame.
            Notifications.Show = n =>
            {
                if (notifier.Notify(n.Title, n.Message) == null) log(n);
            };
        }
        runtime.AddSystem(new Closer(this));
        registry.Register(DesktopNativeFunctions.ClassName, _ => new DesktopNativeFunctions(this));
        registry.Register(DesktopMediationAgent.ClassName, _ => new DesktopMediationAgent(this));
        registry.RegisterStatics(DesktopSystemProperties.ClassName, new DesktopSystemProperties());
        var reports = Reports;
        registry.Register(EventAnalyticsHandler_Quillon.PluginClassName, _ => new DesktopReportSink(reports, "analytics"));
        registry.Register(FacebookHandler_Quillon.PluginClassName, _ => new DesktopReportSink(reports, "social"));
        registry.Register(AttributionHandler.PluginClassName, _ => new DesktopReportSink(reports, "attribution"));
        registry.Register(CrashReportHandler_Quillon.PluginClassName, _ => new DesktopReportSink(reports, "crash"));
        registry.RegisterStatics(DesktopLegacyPlugin.ClassName, new DesktopLegacyPlugin(this));
        registry.RegisterStatics(DesktopMoreGamesPlugin.ClassName, new DesktopMoreGamesPlugin(this));
        runtime.Scenes.SceneLoaded += _ =>
        {
            if (Overlay != null && !Overlay.IsDestroyed) return;
            Overlay = DesktopOverlay.Create();
            Overlay.NextTypedCharacter = TypedCharacter;
            Overlay.BackspacePressed = BackspacePressed;
            Overlay.EnterPressed = EnterPressed;
        };
    }

    // Reports already on disk stay there; the sender and the notification timer stop with the engine.
    private sealed class Closer(DesktopServices owner) : EngineSystem
    {
        protected override void Ended()
        {
            owner.Reports?.Dispose();
            owner.Notifications?.Dispose();
        }
    }
}
