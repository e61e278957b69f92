using System.Globalization;
using RampRider.Engine;

namespace RampRider.Game;

/// <summary>
/// The web-analytics tracker of the older glue: hits as plain GETs to the collect address of the publisher's
/// server, in the usual measurement-protocol keys (v, tid, cid, t, an, av, ...). Fire and forget.
/// </summary>
public sealed class WebAnalyticsTracker
{
    public WebAnalyticsTracker(string collectUrl, string trackingId, string clientId, string appName, string appVersion)
    {
        CollectUrl = collectUrl;
        TrackingId = trackingId;
        ClientId = clientId;
        AppName = appName;
        AppVersion = appVersion;
    }

    public string CollectUrl { get; }
    public string TrackingId { get; }
    public string ClientId { get; }
    public string AppName { get; }
    public string AppVersion { get; }
    public bool Disabled { get; set; }
    public int HitsSent { get; private set; }
    public int HitsFailed { get; private set; }

    public void AppView(string contentDescription, string resolution, string viewport, string language) =>
        Send("appview", ("cd", contentDescription), ("sr", resolution), ("vp", viewport), ("ul", language));

    public void Screen(string name) => Send("screenview", ("cd", name));

    public void Event(string category, string action, string label, long? value)
    {
        if (value is long v) Send("event", ("ec", category), ("ea", action), ("el", label), ("ev", v.ToString(CultureInfo.InvariantCulture)));
        else Send("event", ("ec", category), ("ea", action), ("el", label));
    }

    private void Send(string type, params (string Key, string Value)[] fields)
    {
        if (Disabled) return;
        if (CollectUrl.Length == 0)
        {
            Log.Info($"---- Web analytics {type} hit not sent: no collect address.");
            return;
        }
        HitsSent++;
        (string, string)[] all = [("v", "1"), ("tid", TrackingId), ("cid", ClientId), ("t", type), ("an", AppName), ("av", AppVersion), .. fields];
        var split = CollectUrl.IndexOf("://", StringComparison.Ordinal);
        var pathStart = split < 0 ? -1 : CollectUrl.IndexOf('/', split + 3);
        var host = pathStart < 0 ? CollectUrl : CollectUrl[..pathStart];
        var path = pathStart < 0 ? "/" : CollectUrl[pathStart..];
        LegacyPlugins.ReportQuietly(host, path, ok =>
        {
            if (ok) return;
            // One line for a server that cannot be reached, not one per hit.
            if (HitsFailed++ == 0) Log.Info($"---- Web analytics hits are not reaching {host}; later failures are only counted.");
        }, all);
    }
}
