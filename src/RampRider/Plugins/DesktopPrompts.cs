using System.Collections;
using RampRider.Engine;
using RampRider.Engine.Plugins;

namespace RampRider.Host.Plugins;

/// <summary>The older plug-ins' dialogs and toasts in the desktop overlay; without a window, an alert takes its negative answer.</summary>
public static class DesktopPrompts
{
    public static void Toast(DesktopServices desktop, string message)
    {
        Log.Info("Toast: " + message);
        desktop.Overlay?.ShowToast(message ?? "");
    }

    public static void Ask(DesktopServices desktop, PluginContext context, string title, string message, string yes, string no, Action<bool> answer) =>
        Show(desktop, context, title, message, yes, no, false, (positive, _) => answer(positive));

    /// <summary>An alert with a text field; the answer carries what the player typed.</summary>
    public static void AskText(DesktopServices desktop, PluginContext context, string title, string message, string yes, string no, Action<bool, string> answer) =>
        Show(desktop, context, title, message, yes, no, true, answer);

    private static void Show(DesktopServices desktop, PluginContext context, string title, string message, string yes, string no, bool withTextField, Action<bool, string> answer)
    {
        Log.Info($"Alert: {message} [{yes}] [{no}]{(withTextField ? " with a text field" : "")}");
        if (desktop.Overlay == null || desktop.Headless)
        {
            context.Runtime.Routines.Start(null, Later(() => answer(false, "")));
            return;
        }
        desktop.Overlay.ShowAlert(title, message, yes, no, withTextField, answer);
    }

    // Nobody can press a button: the answer comes a moment later, as a player leaving the dialog would give it.
    private static IEnumerator Later(Action answer)
    {
        yield return Wait.RealSeconds(0.5f);
        answer();
    }
}
