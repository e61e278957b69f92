using System.Collections;
using System.Globalization;
using System.Numerics;
using RampRider.Engine;
using RampRider.Engine.Interface;
using RampRider.Engine.Net;

namespace RampRider.Game;

/// <summary>
/// The older generation's first-scene loader: shows the menu picture ad with a progress bar, then loads the menu
/// scene. A build whose first scene belongs to the services facade does not place it; the legacy settings then
/// leave scene loading to the facade.
/// </summary>
public sealed class ImageLoader : Component
{
    public SceneObject? menuImg;
    public string menuLevelName = "EnterUrMenupageName";
    public string introLevelName = "EnterUrIntroLevelName";
    public string gamePackageName = "YouPackageName";
    public bool isPortraitGame;
    public static bool needChartBoost = true;
    public string closeBtn = "";
    public static ImageLoader? mee;
    public float menuLevelLoadTime = 1f;
    public bool closeButtonIsLeftSide;
    public SceneObject? ProgressBar;
    public SceneLoad? AsyncOperationObj;
    public Vector3 progressBarLocalScale = Vector3.One;
    public WebRequest? www2;
    public bool isShowingMenuAd;
    public ImageWidget? LoadingBarImage;
    public Engine.Rendering.Sprite? mysprite;
    public ImageWidget? myimg;
    public TextLabel? ProgressStatus;

    static ImageLoader() => ClassState.ResetWhenEngineEnds(static () => { mee = null; needChartBoost = true; });

    protected override void OnCreated()
    {
        gameConfigs.gamePackageID = gamePackageName;
        if (ProgressBar != null) progressBarLocalScale = ProgressBar.Transform.LocalScale;
    }

    protected override void OnFirstRun()
    {
        gameConfigs.gamePackageID = gamePackageName;
        mee = this;
    }

    protected override void OnDestroyed()
    {
        if (mee == this) mee = null;
    }

    /// <summary>From the XML parse: shows the menu ad when <paramref name="menuAdVal"/> is 1 and the picture address is set.</summary>
    public void loadImageForMenuAd(int menuAdVal, string imageToLoad)
    {
        if (menuAdVal != 1)
        {
            LoadMenuAfterDelay();
            return;
        }
        if ((imageToLoad ?? "").Length > 2) StartRoutine(DownloadMenuAd(imageToLoad!));
    }

    private void LoadMenuAfterDelay()
    {
        if (menuLevelLoadTime <= 0) loadmenusomedelay();
        else CallLater(nameof(loadmenusomedelay), menuLevelLoadTime);
    }

    private IEnumerator DownloadMenuAd(string url)
    {
        isShowingMenuAd = true;
        www2 = Web.GetPicture(url);
        yield return Wait.For(www2);
        var picture = www2.Picture;
        www2.Dispose();
        www2 = null;
        if (picture == null)
        {
            Log.Warning($"Legacy menu ad picture '{url}' not downloaded; on to the menu.");
            loadmenusomedelay();
            yield break;
        }
        mysprite = LegacySprites.FromPicture(picture, "LegacyMenuAd");
        if (myimg != null)
        {
            myimg.Sprite = mysprite;
            myimg.SceneObject.SetActive(true);
        }
    }

    protected override void OnFrame()
    {
        float value;
        if (AsyncOperationObj != null) value = AsyncOperationObj.Progress * 1.15f;
        else if (www2 != null) value = www2.IsDone ? 1f : 0f;
        else return;
        value = Math.Clamp(value, 0f, 1f);
        if (ProgressBar != null) ProgressBar.Transform.LocalScale = new Vector3(progressBarLocalScale.X * value, progressBarLocalScale.Y, progressBarLocalScale.Z);
        if (LoadingBarImage != null) LoadingBarImage.FillAmount = value;
        if (ProgressStatus != null) ProgressStatus.Text = ((int)(value * 100f)).ToString(CultureInfo.InvariantCulture) + "%";
    }

    /// <summary>Shows the loading overlay and loads the menu scene in the background.</summary>
    public void loadmenusomedelay()
    {
        gameConfigs.mee?.showAsyncLoader();
        gameConfigs.LoadedNextScene = true;
        if (AsyncOperationObj == null) AsyncOperationObj = GameRuntime.Current.Scenes.LoadInBackground(menuLevelName);
    }

    /// <summary>The close button of the menu ad.</summary>
    public void menuClickFun()
    {
        Enabled = false;
        loadmenusomedelay();
        Analytics.instance?.LogEvent("NewAd", "MenuAdClosed", "", 0);
    }

    /// <summary>The menu ad picture was tapped.</summary>
    public void MenuAdClicked()
    {
        var link = gameConfigs.menuAdClickLink;
        if (myimg != null) myimg.SceneObject.SetActive(false);
        if (link.Length < 3)
        {
            LoadMenuAfterDelay();
            return;
        }
        var parts = link.Split('=');
        gameConfigs.mee?.clickstorePHP(parts.Length > 1 ? parts[1] : "", "menuad");
        LegacyPlugins.Open(WithReferrer(link, gamePackageName));
        loadmenusomedelay();
    }

    /// <summary>The menu ad's link with this game named as the referrer, unless it names one already.</summary>
    public static string WithReferrer(string link, string package) =>
        link.Contains("referrer", StringComparison.Ordinal) ? link : link + "&referrer=" + package + "_menuad";
}
