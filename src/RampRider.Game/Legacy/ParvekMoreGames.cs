using RampRider.Engine;
using RampRider.Engine.Input;

namespace RampRider.Game;

/// <summary>
/// The more-games plug-in's wrapper: sharing, the rate pop-up, toasts, the exit web view and the back key.
/// Only a build whose back key is not already the native bridge's places it.
/// </summary>
public sealed class ParvekMoreGames : Component
{
    public bool IsMoreGamesShowing;
    public bool IsExitShowing;
    public static string ExitPageURL = "";
    public static ParvekMoreGames? mee;

    /// <summary>The publisher's developer id in the store (a setting).</summary>
    public string developerId = "RampRider+Studio";

    static ParvekMoreGames() => ClassState.ResetWhenEngineEnds(static () => { ExitPageURL = ""; mee = null; });

    protected override void OnCreated() => mee = this;

    protected override void OnDestroyed()
    {
        if (mee == this) mee = null;
    }

    public void WhatsappShare(string info, string url) => LegacyPlugins.MoreGames("WhatsAppShare", info + "\n" + url);
    public void TwitterShare(string info, string url) => LegacyPlugins.MoreGames("shareTwitter", info + "\n" + url);
    public void FBMessangerShare(string info, string url) => LegacyPlugins.MoreGames("shareFBMessenger", info + "\n" + url);
    public void ShowRatePopup(string gameNamee) => LegacyPlugins.MoreGames("showRatePopup", gameNamee);
    public void ShowToast(string message) => LegacyPlugins.MoreGamesQuietly("showToastMessage", message);

    public void ShowMoreGames() => LegacyPlugins.Open(string.Format(System.Globalization.CultureInfo.InvariantCulture, "market://search?q=pub:{0}", developerId));

    protected override void OnFrame()
    {
        if (GameInput.GetKeyDown(KeyCode.Escape)) BackKey();
    }

    /// <summary>What the back key does: close a web view, else open the exit page, else leave the ride or quit.</summary>
    public void BackKey()
    {
        if (IsMoreGamesShowing)
        {
            LegacyPlugins.MoreGamesQuietly("hideWebView");
            IsMoreGamesShowing = false;
        }
        else if (IsExitShowing)
        {
            LegacyPlugins.MoreGamesQuietly("hideWebView");
            IsExitShowing = false;
        }
        else if (ExitPageURL.Length > 0)
        {
            LegacyPlugins.MoreGamesQuietly("showWebView", ExitPageURL, ImageLoader.mee?.gamePackageName ?? gameConfigs.gamePackageID);
            IsExitShowing = true;
        }
        else
        {
            var scene = GameRuntime.Current.Scenes.Active.Name;
            if (scene.Contains("Level", StringComparison.Ordinal) && scene != "Levelcomplete")
            {
                var controls = SceneObject.Find("UIcontrols(Clone)");
                if (controls != null) controls.SendMessage("Quitpagefunc", "");
                else GameRuntime.Current.RequestQuit();
            }
            else GameRuntime.Current.RequestQuit();
        }
    }
}
