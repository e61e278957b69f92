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

    public static void Ask(DesktopServices desktop, PluginContext context, string title, string message, string yes, string no, Action<bool> answer)
    {
        Log.Info($"Alert: {message} [{yes}] [{no}]");
        if (desktop.Overlay == null || desktop.Headless)
        {
            context.Runtime.Routines.Start(null, Later(() => answer(false)));
            return;
        }
        desktop.Overlay.ShowAlert(title, message, yes, no, answer);
    }

    public static void AskText(DesktopServices desktop, PluginContext context, string title, string message, string yes, string no, Action<bool, string> answer) =>
        Ask(desktop, context, title, message, yes, no, positive => answer(positive, ""));

    // Nobody can press a button: the answer comes a moment later, as a player leaving the dialog would give it.
    private static IEnumerator Later(Action answer)
    {
        yield return Wait.RealSeconds(0.5f);
        answer();
    }
}
