using System.Collections;
using RampRider.Engine;
using RampRider.Engine.Plugins;

namespace RampRider.Host.Plugins;

/// <summary>
/// The desktop's implementation of the publisher's native functions: toasts, the loading dialog and alert dialogs
/// (one with a text field for promo codes) in the window; the exit web page in the system browser; sharing as the
/// text copied to the clipboard and the service's web share page opened; local notifications; the installed-app
/// query. Answers go back as messages to the object named at initialisation. Without a window (headless) an alert
/// is answered with its negative button. Every dialog's answer is also kept as a report for the publisher.
/// </summary>
public sealed class DesktopNativeFunctions : PluginObject
{
    public const string ClassName = "com.quillon.nativefunctionalities.MainActivity";

    private readonly DesktopServices _desktop;
    private string _callbackObject = "PluginManager";
    private string _webPage = "";
    private readonly HashSet<string> _channels = new(StringComparer.Ordinal);

    public DesktopNativeFunctions(DesktopServices desktop) => _desktop = desktop;

    public void Initilize(string callbackObject) => _callbackObject = callbackObject;

    public IReadOnlyCollection<string> Channels => _channels;

    public void createNotificationChannel(string name, string description, string id)
    {
        _channels.Add(id);
        Log.Info($"---- Notification channel '{id}' ready.");
    }

    /// <summary>Android apps are never installed on a desktop, so the answer is always no.</summary>
    public bool isAppInstalled(string packageName)
    {
        Log.Info($"---- Installed-app query for {packageName}: not installed (a desktop has no Android apps).");
        return false;
    }

    public void showMessage(string message)
    {
        Log.Info("Toast: " + message);
        _desktop.Overlay?.ShowToast(message);
    }

    public void showLoading(string title, string message) => _desktop.Overlay?.ShowLoading(title, message);

    public void dismissLoading() => _desktop.Overlay?.DismissLoading();

    public void showAlertDialog(string title, string message, string yes, string no, bool withTextInput)
    {
        Log.Info($"Alert: {message} [{yes}] [{no}]{(withTextInput ? " with a text field" : "")}");
        if (_desktop.Overlay == null || _desktop.Headless)
        {
            // Nobody can press a button: take the negative answer, as a player leaving the dialog would.
            Context.Runtime.Routines.Start(null, AnswerLater(message, "no"));
            return;
        }
        _desktop.Overlay.ShowAlert(title, message, yes, no, withTextInput, (positive, text) =>
        {
            Record(message, positive ? "yes" : "no");
            Context.Answer(_callbackObject, "AlertCallback", positive ? "yes" : "no");
            if (withTextInput && positive) Context.Answer(_callbackObject, "PromoCallback", text);
        });
    }

    private IEnumerator AnswerLater(string message, string answer)
    {
        yield return Wait.RealSeconds(0.5f);
        Log.Info($"Alert answered '{answer}' (no window).");
        Record(message, answer);
        Context.Answer(_callbackObject, "AlertCallback", answer);
    }

    private void Record(string message, string answer) =>
        _desktop.Reports?.Enqueue(new ReportEntry("prompt", "dialog", message, null,
            new Dictionary<string, string>(StringComparer.Ordinal) { ["answer"] = answer }));

    /// <summary>Remembers the exit page's address; it opens when the page is shown.</summary>
    public void showWebView(string url, string callbackObject)
    {
        _webPage = url ?? "";
        _callbackObject = callbackObject;
        Log.Info("---- Exit web page ready: " + _webPage);
    }

    /// <summary>The exit page opens in the player's browser, through the platform's one gate for addresses.</summary>
    public void showWebView()
    {
        if (_webPage.Length == 0)
        {
            Log.Error("Exit web page shown before any page was loaded.");
            return;
        }
        Context.Platform.OpenUrl(_webPage);
    }

    public void hideWebView() => Log.Info("---- Exit web page hidden.");

    /// <summary>Shares with one service: the text goes to the clipboard and the service's web share page opens.</summary>
    public void nativeShare(string packageName, string text)
    {
        string? page = SharePage(packageName, text ?? "", Context.Platform.PackageIdentifier);
        if (page == null)
        {
            Context.Answer(_callbackObject, "OnShareAppNotFound", packageName ?? "");
            return;
        }
        Copy(text ?? "");
        Context.Platform.OpenUrl(page);
    }

    /// <summary>The system's share sheet has no desktop counterpart: the link goes to the clipboard, said by a toast.</summary>
    public void nativeIntentShare(string text)
    {
        Copy(text ?? "");
        _desktop.Overlay?.ShowToast("Link copied to the clipboard");
    }

    /// <summary>The web page that shares <paramref name="text"/> on the service an app package stands for; null for an unknown one.</summary>
    public static string? SharePage(string? packageName, string text, string packageIdentifier)
    {
        string link = text.StartsWith("http://", StringComparison.OrdinalIgnoreCase) || text.StartsWith("https://", StringComparison.OrdinalIgnoreCase)
            ? text
            : RampRider.Game.QuillonLibHandler_Quillon.StoreWebLink(packageIdentifier);
        return packageName switch
        {
            "com.facebook.katana" => "https://www.facebook.com/sharer/sharer.php?u=" + Uri.EscapeDataString(link),
            "com.twitter.android" => "https://twitter.com/intent/tweet?text=" + Uri.EscapeDataString(text),
            "com.whatsapp" => "https://wa.me/?text=" + Uri.EscapeDataString(text),
            // No web share page: the text waits on the clipboard for the player's own post.
            "com.instagram.android" => "https://www.instagram.com/",
            _ => null,
        };
    }

    private void Copy(string text)
    {
        if (_desktop.CopyToClipboard == null)
        {
            Log.Info($"---- No clipboard here; the share text was: {text}");
            return;
        }
        _desktop.CopyToClipboard(text);
        Log.Info($"---- Copied to the clipboard: {text}");
    }

    public void hideIcon(int hideDelay, int unhideDelay) =>
        Log.Info($"---- Launcher icon hiding asked ({hideDelay}, {unhideDelay}); a desktop has no launcher icon to hide.");

    public void unHideIcon() => Log.Info("---- Launcher icon showing asked; nothing to do on a desktop.");

    public void SetNotification(int id, long delayMilliseconds, string title, string message, string largeIcon, string smallIcon, string package, string channel)
    {
        if (!_channels.Contains(channel)) Log.Warning($"Notification {id} asks for channel '{channel}', which was not created.");
        _desktop.Notifications?.Schedule(id, delayMilliseconds, title, message, channel);
    }

    public void CancelNotification(int id) => _desktop.Notifications?.Cancel(id);
}
