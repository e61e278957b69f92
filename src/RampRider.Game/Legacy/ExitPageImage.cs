/*
 * Loads the exit pop-up's picture and link from the legacy document on the first run and opens the
 * link on a click. The showingMore flag ties the two together: it turns true once a picture has
 * arrived, and OpenClick ignores clicks until then.
 */
using System.Collections;
using RampRider.Engine;
using RampRider.Engine.Interface;
using RampRider.Engine.Net;

namespace RampRider.Game;

/// <summary>The exit pop-up's picture from the legacy document, and its click-through.</summary>
public sealed class ExitPageImage : Component
{
    public static string linkToTryMe = "";
    public static string linkToTryMeImageLink = "";
    public static ExitPageImage? obj;
    public static bool showingMore;
    public ImageWidget? AdImg;

    static ExitPageImage() => ClassState.ResetWhenEngineEnds(static () => { linkToTryMe = ""; linkToTryMeImageLink = ""; obj = null; showingMore = false; });

    protected override void OnCreated() => obj = this;

    protected override void OnDestroyed()
    {
        if (obj == this) obj = null;
    }

    /// <summary>
    /// Enabling and disabling both drop the flag, and only init raises it again.
    /// </summary>
    protected override void OnEnabled() => showingMore = false;
    protected override void OnDisabled() => showingMore = false;

    protected override void OnFirstRun() => StartRoutine(init());

    public IEnumerator init()
    {
        var c = gameConfigs.mee?.Config;
        linkToTryMe = c?.ExitPopupLink ?? "";
        linkToTryMeImageLink = c?.ExitPopupImg ?? "";
        if (linkToTryMeImageLink.Length > 0)
        {
            // The request stays open across the wait, since its picture is read afterwards, and is
            // disposed when this block ends.
            using var request = Web.GetPicture(linkToTryMeImageLink);
            yield return Wait.For(request);
            if (request.Picture != null)
            {
                if (AdImg != null) AdImg.Sprite = LegacySprites.FromPicture(request.Picture, "LegacyExitPicture");
                showingMore = true;
            }
        }
        // Reached with or without a picture, so the click link is set even when the download
        // fails; showingMore then still blocks the click.
        AfterClick();
    }

    public void AfterClick() => gameConfigs.menuAdClickLink = gameConfigs.mee?.Config?.ExitPopupLink ?? "";

    public void OpenClick()
    {
        // The length test looks at the link copied by init, while the address opened is the one
        // AfterClick stored in gameConfigs.
        if (showingMore && gameConfigs.menuAdClickLink.Length > 0 && linkToTryMe.Length > 2) LegacyPlugins.Open(gameConfigs.menuAdClickLink);
    }
}
