using System.Collections;
using RampRider.Engine;

namespace RampRider.Game;

public sealed partial class QuillonAdHandler_Quillon
{
    /// <summary>
    /// Downloads the configured more-games set: one task per game, a frame apart; the tasks run side by side
    /// and the set counts as on the device once every picture and icon has arrived.
    /// </summary>
    public IEnumerator DownloadMiniMoreGames()
    {
        var set = ServerDataHandler.Instance?.CommonData?.MiniMoreGames;
        if (set == null) yield break;
        bool portrait = PluginManager.Instance?.isPotraitGame ?? false;
        var packages = set.miniGamesPkg.ToList();
        var batch = DownloadMiniGamesTask.StartBatch(packages, set.version);
        for (int i = 0; i < packages.Count; i++)
        {
            var (picture, icon) = DownloadMiniGamesTask.Addresses(set.folderLocation, packages[i], portrait);
            _ = new DownloadMiniGamesTask(picture, icon, packages[i], i, batch);
            yield return Wait.OneFrame;
        }
    }
}
