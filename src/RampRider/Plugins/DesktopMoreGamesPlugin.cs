using RampRider.Engine;
using RampRider.Engine.Plugins;

namespace RampRider.Host.Plugins;

/// <summary>
/// The desktop's implementation of the more-games plug-in (static methods): the share sheet and share targets as
/// the services' web share pages, the rate pop-up and promo dialog as alerts, toasts, and the exit web view in the
/// system browser.
/// </summary>
public sealed class DesktopMoreGamesPlugin : PluginObject
{
    public const string ClassName = "com.parvek.moregames.webViewClass";

    private readonly DesktopServices _desktop;
    private string _webPage = "";

    public DesktopMoreGamesPlugin(DesktopServices desktop) => _desktop = desktop;

    public void nativeshare(string url, string text) =>
        Context.Platform.OpenUrl("https://www.facebook.com/sharer/sharer.php?u=" + Uri.EscapeDataString(url ?? "") + "&quote=" + Uri.EscapeDataString(text ?? ""));

    public void WhatsAppShare(string text) => Context.Platform.OpenUrl("https://wa.me/?text=" + Uri.EscapeDataString(text ?? ""));

    public void shareTwitter(string text) => Context.Platform.OpenUrl("https://twitter.com/intent/tweet?text=" + Uri.EscapeDataString(text ?? ""));

    public void shareFBMessenger(string text) => Context.Platform.OpenUrl("https://www.facebook.com/sharer/sharer.php?quote=" + Uri.EscapeDataString(text ?? ""));

    public void showRatePopup(string gameName) =>
        DesktopPrompts.Ask(_desktop, Context, "Rate " + gameName, "Enjoying " + gameName + "? Rate it in the store.", "Rate", "Later", yes =>
        {
            if (yes) Context.Platform.OpenUrl("market://details?id=" + Context.Platform.PackageIdentifier);
            Context.Answer(DesktopLegacyPlugin.Receiver, "OnRateClicked", yes ? "yes" : "no");
        });

    public void showToastMessage(string message) => DesktopPrompts.Toast(_desktop, message);

    public void showPromo(string gameName, string objectName, string method, string description) =>
        DesktopPrompts.AskText(_desktop, Context, string.IsNullOrEmpty(gameName) ? "Promo code" : gameName, description, "Apply", "Cancel", (yes, typed) =>
        {
            if (yes) Context.Answer(objectName, method, typed.Trim());
        });

    /// <summary>Preloads the exit page: remembered, shown with the two-argument call.</summary>
    public void showWebView(string url, string package, string mode)
    {
        _webPage = url ?? "";
        Log.Info($"---- Legacy exit page ready ({mode}): {_webPage}");
    }

    public void showWebView(string url, string package)
    {
        _webPage = url ?? "";
        Context.Platform.OpenUrl(_webPage);
    }

    public void hideWebView() => Log.Info("---- Legacy web view hidden.");
}
