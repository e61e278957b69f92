using System.Collections;
using RampRider.Engine;
using RampRider.Engine.Plugins;

namespace RampRider.Host.Plugins;

/// <summary>
/// The desktop's implementation of the older native plug-in (static methods): interstitials from the desktop ad
/// network (its latency, fill rate and full-window advert), the rating prompt as an alert, toasts, sharing through
/// the services' web share pages, feedback mail as a mailto: link, and the app's version. The desktop has no
/// account e-mail, install referrer or other installed apps, and says so in its answers.
/// </summary>
#pragma warning disable CA1024 // the native class's method names are called by name, so they stay methods
public sealed class DesktopLegacyPlugin : PluginObject
{
    public const string ClassName = "com.example.passmsg.MainActivity";
    public const string Receiver = "GameConfigs2015";

    /// <summary>The answer of "SHOWADMOB" when an advert was shown (longer than 2 characters, as the caller expects).</summary>
    public const string Shown = "shown";
    public const string NotShown = "no";

    private readonly DesktopServices _desktop;
    private readonly Random _fill;
    private bool _ready;
    private bool _loading;
    private readonly AdCreatives _creatives = new();
    private AdOverlay? _overlay;

    public DesktopLegacyPlugin(DesktopServices desktop)
    {
        _desktop = desktop;
        _fill = new Random(desktop.AdSeed + 1);
    }

    public string getEmailNow() => "no";

    public void sendGmail(string subject, string text, string to)
    {
        var link = MailLink(to, subject, text);
        if (link == null)
        {
            Log.Error($"Feedback mail not opened: '{to}' is not an e-mail address.");
            return;
        }
        Context.Platform.OpenMail(link);
    }

    /// <summary>A mailto: link to one address with the subject and body escaped; null when the address is not one.</summary>
    public static string? MailLink(string to, string subject, string body)
    {
        if (!System.Net.Mail.MailAddress.TryCreate(to ?? "", out var address) || address.Address != to) return null;
        return "mailto:" + Uri.EscapeDataString(address.Address).Replace("%40", "@", StringComparison.Ordinal)
            + "?subject=" + Uri.EscapeDataString(subject ?? "") + "&body=" + Uri.EscapeDataString(body ?? "");
    }

    public string SHOWADMOB()
    {
        if (!_ready || IsShowing)
        {
            LOADADMOB();
            return NotShown;
        }
        _ready = false;
        if (_overlay == null || _overlay.IsDestroyed) _overlay = AdOverlay.Create();
        _overlay.AutoClose = _desktop.Headless;
        if (!_overlay.ShowInterstitial(_creatives[AdCreatives.Kind.Interstitial], _desktop.InterstitialCloseSeconds, () => Log.Info("---- Legacy interstitial closed.")))
            return NotShown;
        Log.Info("---- Legacy interstitial shown.");
        return Shown;
    }

    /// <summary>True while this plug-in's interstitial is up.</summary>
    public bool IsShowing => _overlay is { IsDestroyed: false, IsShowing: true };

    public void LOADADMOB()
    {
        if (_loading || _ready) return;
        _loading = true;
        Context.Runtime.Routines.Start(null, Load());
    }

    private IEnumerator Load()
    {
        yield return Wait.RealSeconds(_desktop.AdLatency);
        _loading = false;
        _ready = _fill.NextDouble() < _desktop.AdFillRate;
        Log.Info(_ready ? "---- Legacy interstitial loaded." : "---- Legacy interstitial: no fill.");
    }

    public void SHOWRATING(string message) =>
        DesktopPrompts.Ask(_desktop, Context, "Rate us", message, "Rate", "Later", yes =>
        {
            if (yes) Context.Platform.OpenUrl("market://details?id=" + Context.Platform.PackageIdentifier);
            Context.Answer(Receiver, "OnRateClicked", yes ? "yes" : "no");
        });

    public void showUnityMsg(string message) => DesktopPrompts.Toast(_desktop, message);

    public void shareWhatsapp(string message) => Context.Platform.OpenUrl("https://wa.me/?text=" + Uri.EscapeDataString(message ?? ""));

    public void shareTwitter(string message) => Context.Platform.OpenUrl("https://twitter.com/intent/tweet?text=" + Uri.EscapeDataString(message ?? ""));

    public void shareFBMessenger(string message) => Context.Platform.OpenUrl("https://www.facebook.com/sharer/sharer.php?quote=" + Uri.EscapeDataString(message ?? ""));

    public string getVersionName() => Context.Platform.VersionName;

    /// <summary>A desktop install has no store referrer; the InstallReferrer setting stands in for one.</summary>
    public string getReferrernow() => _desktop.InstallReferrer;

    /// <summary>Set-up, which also starts loading the first interstitial, as the phone's ad library does when it starts.</summary>
    public void SetIDsToJar(string adUnit, string gameName)
    {
        Log.Info($"---- Legacy plug-in set up for '{gameName}' (ad unit '{adUnit}').");
        LOADADMOB();
    }

    public void showPromoCode(string message, string code) =>
        DesktopPrompts.AskText(_desktop, Context, "Promo code", message, "Apply", "Cancel", (yes, typed) =>
        {
            if (!yes) return;
            bool correct = code.Length > 0 && string.Equals(typed.Trim(), code, StringComparison.OrdinalIgnoreCase);
            Context.Answer(Receiver, "onPromoCode", correct ? "yes" : "no");
        });

    /// <summary>No other app is installed on the desktop as the store knows it.</summary>
    public string isInstalled(string package) => "false";

    public void SHOWPOPUP(string message, string yes, string cancel) => SHOWPOPUP(message, yes, cancel, Context.Platform.ProductName);

    public void SHOWPOPUP(string message, string yes, string cancel, string title) =>
        DesktopPrompts.Ask(_desktop, Context, title, message, yes, cancel, answer => Context.Answer(Receiver, "OnPopupClicked", answer ? "yes" : "no"));

    // jarclass(method, text) may name any of the one-string methods above; anything else is logged, not failed.
    public override object? Invoke(string method, object?[] args)
    {
        try
        {
            return base.Invoke(method, args);
        }
        catch (PluginException) when (args.Length == 1 && args[0] is string)
        {
            Log.Warning($"The legacy plug-in has no '{method}' on the desktop; ignored.");
            return null;
        }
    }
}
#pragma warning restore CA1024
