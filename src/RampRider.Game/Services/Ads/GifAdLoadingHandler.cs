using System.Collections;
using RampRider.Engine;
using RampRider.Engine.Net;
using RampRider.Engine.Plugins;

namespace RampRider.Game;

/// <summary>
/// Downloads the video house ad at most once a day, and again when the advertised game changes; the facade
/// then records that the video is on the device. The scene that hosts it starts <see cref="DownloadGifAd"/>.
/// </summary>
public sealed class GifAdLoadingHandler : Component
{
    public const string VideoFileName = "quillon_gif_ad.mp4";

    public static GifAdLoadingHandler? Instance;
    public bool isDownloaded;

    private WebRequest? _download;

    public static string VideoPath => HouseAdFiles.DataPath(VideoFileName);

    private static GifAd? Ad => ServerDataHandler.Instance?.CommonData?.GifAd;

    protected override void OnCreated() => Instance = this;

    protected override void OnDestroyed()
    {
        _download?.Dispose();
        if (Instance == this) Instance = null;
    }

    public IEnumerator DownloadGifAd()
    {
        if (HouseAdFiles.DownloadedTodayFor(GameConstants_Quillon.GifAD_DOWNLOADED, GameConstants_Quillon.PreviousGifAdPkg, Ad?.gamePackage ?? ""))
            PluginManager.Instance?.OnGifAdLoaded();
        else
            DownLoadAd();
        yield return Wait.OneFrame;
    }

    public void DownLoadAd()
    {
        if (PluginRegistry.Current.Platform.Reachability == NetworkReachability.NotReachable)
        {
            PluginManager.Instance?.OnGifAdLoaded();
            return;
        }
        var ad = Ad;
        string link = ad?.gameGifLink ?? "";
        if (link.Length == 0)
        {
            Log.Info("---- No video house ad configured.");
            return;
        }
        string pkg = ad?.gamePackage ?? "";
        _download?.Dispose();
        // Written under a temporary name and moved into place only when whole.
        _download = Web.DownloadFile(link, VideoPath);
        _download.Completed += r => OnAdDownLoadCompleted(r, pkg);
    }

    public void OnAdDownLoadCompleted(WebRequest sender, string packageName)
    {
        if (sender.Error != null)
        {
            Log.Error("Video house ad download failed: " + sender.Error);
            return;
        }
        MainThread.Call(() =>
        {
            HouseAdFiles.RememberDownload(GameConstants_Quillon.GifAD_DOWNLOADED, GameConstants_Quillon.PreviousGifAdPkg, packageName);
            PluginManager.Instance?.OnGifAdLoaded();
        });
    }
}
