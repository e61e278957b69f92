using System.Collections;
using RampRider.Engine;
using RampRider.Engine.Net;
using RampRider.Engine.Plugins;

namespace RampRider.Game;

/// <summary>Counts the install once on the publisher's server; a failure tries again at the next start-up.</summary>
public sealed class TrackInstallsHandler : Component
{
    public static TrackInstallsHandler? Instance;
    public bool isInitialized;
    /// <summary>Base address of the install-count server, without a trailing "/".</summary>
    public string TrackServer = "";

    protected override void OnCreated() => Instance = this;

    protected override void OnDestroyed()
    {
        if (Instance == this) Instance = null;
    }

    public IEnumerator Initialize()
    {
        if (Prefs.HasKey(GameConstants_Quillon.INSTALLCOUNT_INCREASE))
        {
            yield return Wait.OneFrame;
            isInitialized = true;
            yield break;
        }
        string url = TrackServer.TrimEnd('/') + "/gamedownload/installcount.php?gamesid="
            + Uri.EscapeDataString(PluginRegistry.Current.Platform.PackageIdentifier);
        using (var request = Web.GetText(url))
        {
            yield return Wait.For(request);
            if (request.Error == null)
            {
                Log.Info("Download count increased Successfully");
                Prefs.SetString(GameConstants_Quillon.INSTALLCOUNT_INCREASE, "Increased");
            }
            else
            {
                // Tried again at the next start. Offline this is expected (the probe said so); online it is worth a warning.
                Log.Write(PluginManager.Instance?.isInternetAvailable == true ? LogLevel.Warning : LogLevel.Info, "Download count couldn't be increased");
            }
        }
        isInitialized = true;
    }
}
