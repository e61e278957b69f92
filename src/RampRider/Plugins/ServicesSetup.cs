using System.Diagnostics;
using RampRider.Content;
using RampRider.Engine;
using RampRider.Engine.Plugins;

namespace RampRider.Host.Plugins;

/// <summary>
/// Wires the publisher services into the desktop host: the settings (defaults, the data folder's settings file,
/// --publisher, --set), the app's identity, link opening, and the desktop plug-ins.
/// </summary>
public static class ServicesSetup
{
    public static DesktopServices Install(GameRuntime runtime, CommandLine options)
    {
        var settings = ServicesSettings.Load(runtime.DataDirectory, options.Publisher, options.Settings);
        settings.Install(runtime);
        var platform = PluginRegistry.For(runtime).Platform;
        bool headless = options.Headless;
        // What the device says about its network; the probe then tells whether the publisher is reachable.
        platform.Reachability = System.Net.NetworkInformation.NetworkInterface.GetIsNetworkAvailable()
            ? NetworkReachability.ViaLocalAreaNetwork
            : NetworkReachability.NotReachable;
        FfmpegVideo.Install(runtime);
        var store = (settings.StorePageURL, settings.StoreSearchURL);
        platform.UrlOpener = url =>
        {
            OpenLink(StoreWebPage(url, store.StorePageURL, store.StoreSearchURL) ?? url, headless);
            // On a phone a link leaves the app and the player comes back to it later; the services rely on
            // that pause and resume (the update dialog's store visit), so the desktop acts it out.
            runtime.Post(() => runtime.SetPaused(true));
            runtime.Post(() => runtime.SetPaused(false));
        };

        var desktop = new DesktopServices
        {
            Headless = headless,
            AdLatency = settings.AdLatency,
            AdFillRate = settings.AdFillRate,
            InstallReferrer = settings.InstallReferrer,
            CreativesUrl = settings.TrackServer + "/pictures/ads/",
            ReportServer = settings.TrackServer.TrimEnd('/') + "/analytics/batch",
        };
        if (!headless)
        {
            desktop.CopyToClipboard = text => Raylib_cs.Raylib.SetClipboardText(text);
            // Gathered by the devices after every look, as the window forgets them at the next one.
            desktop.TypedCharacter = Devices.DeviceInput.NextTypedCharacter;
            desktop.BackspacePressed = Devices.DeviceInput.TakeBackspace;
            desktop.EnterPressed = Devices.DeviceInput.TakeKeypadEnter;
        }
        desktop.Register(runtime);
        SignInSetup.Install(runtime, settings, headless);
        return desktop;
    }

    /// <summary>
    /// The publisher's web store page for a store link (an app's page or a search), from the settings' address
    /// patterns; null for any other address.
    /// </summary>
    public static string? StoreWebPage(string url, string storePage, string storeSearch)
    {
        const string details = "market://details?id=", search = "market://search?q=";
        if (url.StartsWith(details, StringComparison.Ordinal))
            return storePage.Replace("{id}", Uri.EscapeDataString(url[details.Length..]), StringComparison.Ordinal);
        if (url.StartsWith(search, StringComparison.Ordinal))
            return storeSearch.Replace("{query}", Uri.EscapeDataString(url[search.Length..]), StringComparison.Ordinal);
        return null;
    }

    /// <summary>
    /// Opens web pages in the system browser. Addresses come from remote documents, so only http and https (and the feedback mail's mailto: link) go
    /// out, as one argument to the opener (never through a shell); store links arrive here as the publisher's web store pages.
    /// </summary>
    private static void OpenLink(string url, bool headless)
    {
        if (headless) return; // the platform has logged it
        if (!Uri.TryCreate(url, UriKind.Absolute, out var uri) || (uri.Scheme != Uri.UriSchemeHttp && uri.Scheme != Uri.UriSchemeHttps && uri.Scheme != Uri.UriSchemeMailto))
        {
            Log.Info($"---- No desktop target for {url}.");
            return;
        }
        string opener = OperatingSystem.IsWindows() ? "explorer" : OperatingSystem.IsMacOS() ? "open" : "xdg-open";
        var start = new ProcessStartInfo(opener) { UseShellExecute = false };
        start.ArgumentList.Add(uri.AbsoluteUri);
        try
        {
            using var process = Process.Start(start);
        }
        catch (Exception ex) when (ex is System.ComponentModel.Win32Exception or InvalidOperationException)
        {
            Log.Error($"Could not open {uri.AbsoluteUri}: {ex.Message}");
        }
    }
}
