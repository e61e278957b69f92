using System.Collections;
using RampRider.Engine;
using RampRider.Engine.Plugins;

namespace RampRider.Host.Plugins;

/// <summary>
/// The desktop's implementation of the publisher's native functions: toasts, the loading dialog and alert
/// dialogs in the window, and the exit web page in the system browser. Answers go back as messages to the
/// object named at initialisation. Without a window (headless) an alert is answered with its negative button.
/// </summary>
public sealed class DesktopNativeFunctions : PluginObject
{
    public const string ClassName = "com.quillon.nativefunctionalities.MainActivity";

    private readonly DesktopServices _desktop;
    private string _callbackObject = "PluginManager";
    private string _webPage = "";

    public DesktopNativeFunctions(DesktopServices desktop) => _desktop = desktop;

    public void Initilize(string callbackObject) => _callbackObject = callbackObject;

    public void createNotificationChannel(string name, string description, string id) =>
        Log.Info($"---- Notification channel '{id}' ready.");

    public void showMessage(string message)
    {
        Log.Info("Toast: " + message);
        _desktop.Overlay?.ShowToast(message);
    }

    public void showLoading(string title, string message) => _desktop.Overlay?.ShowLoading(title, message);

    public void dismissLoading() => _desktop.Overlay?.DismissLoading();

    public void showAlertDialog(string title, string message, string yes, string no, bool withTextInput)
    {
        Log.Info($"Alert: {message} [{yes}] [{no}]");
        if (_desktop.Overlay == null || _desktop.Headless)
        {
            // Nobody can press a button: take the negative answer, as a player leaving the dialog would.
            Context.Runtime.Routines.Start(null, AnswerLater("no"));
            return;
        }
        _desktop.Overlay.ShowAlert(title, message, yes, no, positive => Context.Answer(_callbackObject, "AlertCallback", positive ? "yes" : "no"));
    }

    private IEnumerator AnswerLater(string answer)
    {
        yield return Wait.RealSeconds(0.5f);
        Log.Info($"Alert answered '{answer}' (no window).");
        Context.Answer(_callbackObject, "AlertCallback", answer);
    }

    /// <summary>Remembers the exit page's address; it opens when the page is shown.</summary>
    public void showWebView(string url, string callbackObject)
    {
        _webPage = url ?? "";
        _callbackObject = callbackObject;
        Log.Info("---- Exit web page ready: " + _webPage);
    }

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
}
