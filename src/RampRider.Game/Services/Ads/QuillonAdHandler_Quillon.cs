using System.Collections;
using System.Globalization;
using RampRider.Engine;
using RampRider.Engine.Net;
using RampRider.Engine.Plugins;

namespace RampRider.Game;

/// <summary>
/// Fetches the house menu-ad picture in the first scene, at most once a day and again when the advertised
/// game changes, then lets start-up move on.
/// </summary>
public sealed partial class QuillonAdHandler_Quillon : Component
{
    public const string PictureFileName = "quillon_ad.jpg";
    private const string DateFormat = "yyyy-MM-dd";

    public static QuillonAdHandler_Quillon? Instance;
    public bool isIntialized;

    private WebRequest? _download;

    protected override void OnCreated() => Instance = this;

    protected override void OnDestroyed()
    {
        _download?.Dispose();
        if (Instance == this) Instance = null;
    }

    public static string PicturePath => Path.Combine(GameRuntime.Current.DataDirectory, PictureFileName);

    private static Quillon? Advertised => ServerDataHandler.Instance?.CommonData?.MenuAd.QuillonAd;

    public IEnumerator Initialize()
    {
        if (IsPictureCurrent())
        {
            isIntialized = true;
            PluginManager.Instance?.OnQuillonAdLoaded();
        }
        else
        {
            DownLoadAd();
        }
        yield return Wait.OneFrame;
    }

    private static bool IsPictureCurrent()
    {
        var pkg = Advertised?.PackageName ?? "";
        if (!Prefs.HasKey(GameConstants_Quillon.PreviousAdPkg) || Prefs.GetString(GameConstants_Quillon.PreviousAdPkg) != pkg) return false;
        if (!Prefs.HasKey(GameConstants_Quillon.MENUAD_DOWNLOADED)) return false;
        if (!DateTime.TryParseExact(Prefs.GetString(GameConstants_Quillon.MENUAD_DOWNLOADED), DateFormat, CultureInfo.InvariantCulture, DateTimeStyles.None, out var stored))
            return false;
        var today = PluginRegistry.Current.Platform.LocalClock().Date;
        return (today - stored).TotalDays < 1;
    }

    public void DownLoadAd()
    {
        if (PluginRegistry.Current.Platform.Reachability == NetworkReachability.NotReachable)
        {
            isIntialized = true;
            PluginManager.Instance?.OnQuillonAdLoaded();
            return;
        }
        var ad = Advertised;
        bool portrait = PluginManager.Instance?.isPotraitGame ?? false;
        string link = ad == null ? "" : portrait ? ad.Portrait_Link : ad.Landscape_Link;
        // The link is fetched as the document gives it (an https link stays https), through the address gate,
        // and the file is kept only when it is a picture that decodes.
        link ??= "";
        string pkg = ad?.PackageName ?? "";
        _download?.Dispose();
        var facade = PluginManager.Instance;
        _download = Web.DownloadPicture(link, PicturePath, facade?.StartupNetworkSecondsLeft(WebRequest.DefaultTimeoutSeconds) ?? WebRequest.DefaultTimeoutSeconds);
        _download.Completed += r => OnAdDownLoadCompleted(r, pkg);
        // Start-up waits for this download; past the facade's network budget it goes on without the picture.
        if (facade != null) StartRoutine(AbortWhenTimeIsUp(_download));
    }

    private static IEnumerator AbortWhenTimeIsUp(WebRequest download)
    {
        while (!download.IsDone)
        {
            if (PluginManager.Instance?.StartupNetworkTimeIsUp == true)
            {
                download.Abort();
                yield break;
            }
            yield return Wait.OneFrame;
        }
    }

    /// <summary>Completion of the picture download; the work it leads to runs through the dispatcher.</summary>
    public void OnAdDownLoadCompleted(WebRequest sender, string packageName)
    {
        bool ok = sender.Error == null;
        string error = sender.Error ?? "";
        MainThread.Call(() =>
        {
            if (ok)
            {
                Prefs.SetString(GameConstants_Quillon.MENUAD_DOWNLOADED, PluginRegistry.Current.Platform.LocalClock().Date.ToString(DateFormat, CultureInfo.InvariantCulture));
                Prefs.SetString(GameConstants_Quillon.PreviousAdPkg, packageName);
            }
            else
            {
                // Without the picture the menu ad is simply not shown; start-up must not wait for it.
                Log.Error("Menu-ad picture download failed: " + error);
            }
            isIntialized = true;
            PluginManager.Instance?.OnQuillonAdLoaded();
        });
    }
}
