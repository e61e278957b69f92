using RampRider.Engine;
using RampRider.Engine.Net;
using RampRider.Engine.Plugins;

namespace RampRider.Game;

/// <summary>
/// One game of the more-games set: its page picture, then its icon, each kept only when whole and a picture.
/// When the last icon of the set arrives, the save record remembers the set and its version.
/// </summary>
public sealed class DownloadMiniGamesTask
{
    public string link;
    public string icon;
    public string pkg;
    public int fileIndex;

    /// <summary>Icons completed in the current set download.</summary>
    public static int count => _current?.Done ?? 0;

    // Counted per set download: a second download in one run starts from 0 and can complete the set.
    private static Batch? _current;

    public sealed class Batch
    {
        internal Batch(List<string> packages, int version)
        {
            Packages = packages;
            Version = version;
        }

        public List<string> Packages { get; }
        public int Version { get; }
        public int Done { get; internal set; }
    }

    public static Batch StartBatch(List<string> packages, int version) => _current = new Batch(packages, version);

    public static string PictureFile(int i) => "AD" + i.ToString(System.Globalization.CultureInfo.InvariantCulture) + ".jpg";
    public static string IconFile(int i) => "AD" + i.ToString(System.Globalization.CultureInfo.InvariantCulture) + "_I.png";

    /// <summary>The server's page picture and icon for a package: its last dot-separated part under the folder.</summary>
    public static (string Picture, string Icon) Addresses(string folderLocation, string packageName, bool portrait)
    {
        packageName ??= "";
        string s = packageName[(packageName.LastIndexOf('.') + 1)..];
        return (folderLocation + s + (portrait ? ".jpg" : "_L.jpg"), folderLocation + s + "_I.png");
    }

    private readonly Batch _batch;

    public DownloadMiniGamesTask(string link, string icon, string pkg, int fileIndex, Batch batch)
    {
        this.link = link;
        this.icon = icon;
        this.pkg = pkg;
        this.fileIndex = fileIndex;
        _batch = batch;
        if (PluginRegistry.Current.Platform.Reachability == NetworkReachability.NotReachable) return;
        Web.DownloadPicture(link, HouseAdFiles.DataPath(PictureFile(fileIndex))).Completed += OnPictureDownloaded;
    }

    private void OnPictureDownloaded(WebRequest request)
    {
        if (request.Error != null)
        {
            Log.Error($"More-games picture {link} not downloaded: {request.Error}");
            return;
        }
        MainThread.Call(() =>
        {
            if (PluginRegistry.Current.Platform.Reachability == NetworkReachability.NotReachable) return;
            Web.DownloadPicture(icon, HouseAdFiles.DataPath(IconFile(fileIndex))).Completed += OnIconDownloaded;
        });
    }

    private void OnIconDownloaded(WebRequest request)
    {
        if (request.Error != null)
        {
            Log.Error($"More-games icon {icon} not downloaded: {request.Error}");
            return;
        }
        MainThread.Call(() =>
        {
            if (_batch != _current) return; // a newer set download has taken over
            _batch.Done++;
            if (_batch.Done != _batch.Packages.Count) return;
            var handler = GameDataHandler.Instance;
            if (handler?.GameData == null) return;
            handler.GameData.miniMoregames = _batch.Packages.ToList();
            handler.GameData.miniMoregamesVersion = _batch.Version;
            handler.CheckInItSave();
            Log.Info($"---- More-games set version {_batch.Version} complete ({_batch.Packages.Count} games).");
        });
    }
}
