/*
 * Fetches one shared settings document and turns it into the ad, rating and popup behaviour of the
 * game's pages. OnCreated sets mee and starts the safety wait; OnFirstRun starts FirstRun, which
 * tries the primary address, then Backup, then the packed text. A text that passes TryParse goes
 * to Apply, which fills the fields, the statics and the per-page action lists. When a page is
 * reached, runActions picks its list, loadActions walks it and showAbMobAdFinal5 asks the plug-in
 * for an ad. These share the ad clock (adshowenAt, AdmobTimer, requestAt) and the rotation turn,
 * nextRotAdIs.
 */
using System.Collections;
using System.Globalization;
using System.Xml;
using RampRider.Engine;
using RampRider.Engine.Input;
using RampRider.Engine.Net;

namespace RampRider.Game;

/// <summary>
/// The older services generation's settings holder: downloads the shared XML document (primary, then backup, then
/// the copy packed with the game), applies this game's settings and, when the game reports a reached page, runs the
/// actions configured for it through the legacy plug-in. Lives on the "GameConfigs2015" object across scene loads.
/// </summary>
public sealed class gameConfigs : Component
{
    public List<int> SubscribePopupInThisLevels = new();
    /// <summary>
    /// Game seconds that must pass after a shown ad before the next attempt; the document's ad
    /// delay replaces it.
    /// </summary>
    public int AdmobTimer = 90;
    public string adMobID = "admobid";
    /// <summary>
    /// While true, Apply turns the menu ad on whatever the document says, and FirstRun shows a
    /// reminder toast.
    /// </summary>
    public bool testingBuild = true;
    public string ironKey = "";
    public string pushAppId = "";
    public int gameXML_ID;
    public bool needMenuAd;
    public string menuAdImgPath = "";
    public string backupLink = "yourcompanypath/allcomman.xml";
    public string xmlPaths3 = "s3bucketpath/allcomman.xml";
    public bool needAdRotation;
    public string supportEmail = "";
    /// <summary>
    /// Game time of the last shown ad. Starting at minus AdmobTimer makes the first check "Now &gt;
    /// -90 + 90", so an ad is allowed as soon as the game clock runs.
    /// </summary>
    public float adshowenAt = -90f;
    /// <summary>
    /// Seconds from a shown ad to the request for the next one: 15 less than AdmobTimer, so the
    /// request goes out before the next ad may be shown.
    /// </summary>
    public int requestAt = 75;
    public bool firstTimeImpression;
    public List<int> ratingPopupInThisLevels = [1, 7, 13, 27, 39, 45, 63];
    public List<int> invitePopupInThisLevels = [10, 18, 33, 49, 57, 72, 85, 99, 125, 140, 155, 175, 205, 230];
    /// <summary>
    /// Zero turns the timed rating prompt off.
    /// </summary>
    public int ratingTimeInSec;
    public float popUpTiming = 1f;
    public string gameName = "yourgamename";
    public SceneObject? newExitObjectU5;
    public SceneObject? updatePopup;
    public SceneObject? AsyncLoaderObj;
    /// <summary>
    /// The loop position of loadActions, kept as a field.
    /// </summary>
    public int k;
    public string actionn = "";
    /// <summary>
    /// Whose turn it is when needAdRotation is on: 1 for this plug-in's ad, 2 for the other
    /// partner's.
    /// </summary>
    public int nextRotAdIs = 1;
    public string shareIconLink = "";
    public string xmlNameInResouse = "allcommon";
    public string FBCaption = "";
    public string? textAsset;
    public XmlDocument? xmlDoc;

    /// <summary>The publisher's tracking server for the install and click reports (a setting).</summary>
    public string trackingHost = "";
    /// <summary>Seconds a document download may take before the next source is tried (a setting).</summary>
    public float requestTimeout = 20f;
    /// <summary>Whether the document asked for the full-screen display; kept, the desktop window is the player's choice.</summary>
    public bool isFullScreen;
    /// <summary>Where the applied document came from: "primary", "backup", "packed", or "" when none was usable.</summary>
    public string documentSource = "";
    /// <summary>The settings the applied document gave; null until one was parsed.</summary>
    public LegacyConfig? Config;

    public static bool ForMobile = true;
    /// <summary>
    /// The live instance, null before creation and after destruction; callers such as LegacyPages
    /// use that null to skip the older services.
    /// </summary>
    public static gameConfigs? mee;
    public static bool LoadedNextScene;
    /// <summary>
    /// One action list per page, filled by checkpages and walked by loadActions. They stay empty
    /// until a document is applied, so a page reached earlier runs no actions.
    /// </summary>
    public static List<string> MENUfs = new(), INGAMEfs = new(), LEVELCOMPLETEfs = new(), LEVELFAILfs = new(), OTHERSfs = new();
    public static string MENU_page = "menupage";
    public static string INGAME_page = "ingamepage";
    public static string LEVELCOMPLETE_page = "levelcompletpage";
    public static string LEVELFAIL_page = "levelfailpage";
    public static string OTHER_page = "otherspage";
    public static string ACTION_Promo = "Actionpromo";
    public static string ACTION_Admob = "Actionadmob";
    public static string ACTION_Chart = "Actionchartboost";
    public static string imgLinkTo = "";
    public static bool needChartBoost;
    public static string myReferrer = "";
    public static string myEmailJava = "";
    public static string menuAdClickLink = "";
    public static string MoreAdClickLink = "";
    public static bool needAdRotationVungle;
    public static bool ismoreGamesShowing;
    public static bool IsFBLoggedIn;
    public static bool IsSubscribePopupOpened;
    /// <summary>
    /// True until the first ride has asked for an ad; until then each menu visit also checks the
    /// store version.
    /// </summary>
    public static bool firstTimeAdmob = true;
    public static int currentLevelNumberU5;
    public static string gamePackageID = "";
    public static string adonRewardTEmp = "yes";
    public static float LcAdDelay = 1.3f;
    public static float LfAdDelay = 0.7f;
    public static string playStoreVersion = "0.1";
    public static string FBShareURL = "";
    public static string FBShareIcon = "";

    public const float SafetyLoadSeconds = 10f;

    static gameConfigs() => ClassState.ResetWhenEngineEnds(ResetClass);

    /// <summary>
    /// Statics outlive the component, so a later engine run in the same process would otherwise
    /// start with this run's pages and flags. A new static that changes at run time needs its
    /// starting value repeated here.
    /// </summary>
    private static void ResetClass()
    {
        ForMobile = true;
        mee = null;
        LoadedNextScene = false;
        MENUfs = new(); INGAMEfs = new(); LEVELCOMPLETEfs = new(); LEVELFAILfs = new(); OTHERSfs = new();
        imgLinkTo = ""; needChartBoost = false; myReferrer = ""; myEmailJava = "";
        menuAdClickLink = ""; MoreAdClickLink = ""; needAdRotationVungle = false; ismoreGamesShowing = false;
        IsFBLoggedIn = false; IsSubscribePopupOpened = false; firstTimeAdmob = true; currentLevelNumberU5 = 0;
        gamePackageID = ""; adonRewardTEmp = "yes"; LcAdDelay = 1.3f; LfAdDelay = 0.7f; playStoreVersion = "0.1";
        FBShareURL = ""; FBShareIcon = "";
    }

    /// <summary>
    /// The one clock for the ad and rating times; values compared with it must be game seconds too.
    /// </summary>
    private static float Now => (float)GameRuntime.Current.Time.GameSeconds;

    protected override void OnCreated()
    {
        // The downloads, the ad clock and the SceneLoaded handler must outlast the change from the
        // first scene to the menu.
        SceneObject.KeepAcrossLoads();
        mee = this;
        // Started here, ahead of the downloads in OnFirstRun, so the limit does not depend on how
        // they go.
        StartRoutine(SafetyLoad());
        GameRuntime.Current.Scenes.SceneLoaded += OnSceneLoaded;
    }

    protected override void OnDestroyed()
    {
        // Pairs with OnCreated; without it the scene list would go on calling a destroyed
        // component.
        GameRuntime.Current.Scenes.SceneLoaded -= OnSceneLoaded;
        if (mee == this) mee = null;
    }

    private void OnSceneLoaded(Scene scene)
    {
        // Ends what showAsyncLoader began, once the new scene is in.
        AsyncLoaderObj?.SendMessage("hideme", "");
    }

    // The first scene never waits longer than this for the menu, whatever the downloads do.
    private IEnumerator SafetyLoad()
    {
        yield return Wait.Seconds(SafetyLoadSeconds);
        if (LoadedNextScene) yield break;
        var loader = ImageLoader.mee;
        if (loader == null) yield break; // no legacy loader in this build: the services facade moves the game on
        if (loader.AsyncOperationObj != null) yield break; // already on its way
        Log.Info("---- Legacy loader: menu scene loaded by the safety wait.");
        // Storing the operation is what stops loadmenusomedelay from loading the same scene again.
        loader.AsyncOperationObj = GameRuntime.Current.Scenes.LoadInBackground(loader.menuLevelName);
    }

    protected override void OnFirstRun() => StartRoutine(FirstRun());

    /// <summary>
    /// Runs the start-up in a fixed order: the install count, the setting checks, the primary
    /// download, the plug-in ids, the packed text, and then the choice of document. A failed
    /// download and a refused document both lead to Backup.
    /// </summary>
    private IEnumerator FirstRun()
    {
        if (ForMobile && !Prefs.HasKey("firsttimeinstall"))
        {
            // Stored before the report is sent, so an install whose report fails is not reported
            // again at the next start.
            Prefs.SetString("firsttimeinstall", "true");
            // The newer services count this install on the same route; a second report would count it twice.
            if (TrackInstallsHandler.Instance == null) LegacyPlugins.Report(trackingHost, "/gamedownload/installcount.php", ("gamesid", gamePackageID));
            else Log.Info("---- Legacy install count left to the services' install ping.");
        }
        if (gameName == "yourgamename") jarToast("Check: Game name Not mentioned..");
        if (testingBuild) jarToast("Check: Its Only For Testing, Not a Release Build, All Ads are ON");
        // Must come before any parsing, as TryParse uses this id to pick the game's settings from
        // the shared document.
        if (gameXML_ID == 0)
        {
            gameXML_ID = 1;
            jarToast("Check: Xml ID not Mentioned.");
        }
        if (adMobID == "admobid") jarToast("Check: Admob ID not Mentioned.");

        using var request = Web.GetText(xmlPaths3, requestTimeout);
        yield return Wait.For(request);
        bool primaryFailed = request.Error != null;
        if (primaryFailed) Log.Write(DownloadLevel, $"gameConfigs: the XML document was not downloaded from '{xmlPaths3}' ({request.Error}); trying the backup.");
        // Both happen at once, whatever the download gave.
        LegacyPlugins.Legacy("SetIDsToJar", adMobID, gameName);
        // Read even when the download succeeded, because a downloaded document may still be
        // refused and forlocalXML then needs this text.
        textAsset = PluginRegistryText(xmlNameInResouse);
        if (textAsset == null) jarToast("Check: Not Found " + xmlNameInResouse + " XML in Resource");

        if (!primaryFailed && TryParse(request.Text, "primary", xmlPaths3)) yield break;
        yield return Backup();
    }

    // Offline a failed download is expected (the probe said so); online it is worth a warning. A document that
    // arrives and is refused is an error either way.
    private static LogLevel DownloadLevel => PluginManager.Instance?.isInternetAvailable == false ? LogLevel.Info : LogLevel.Warning;

    private static string? PluginRegistryText(string name) => Engine.Plugins.PluginRegistry.Current.Platform.ReadTextResource(name);

    /// <summary>
    /// Second and third sources in one routine: the packed copy is used both when the backup cannot
    /// be downloaded and when its document is refused.
    /// </summary>
    private IEnumerator Backup()
    {
        using var request = Web.GetText(backupLink, requestTimeout);
        yield return Wait.For(request);
        if (request.Error != null)
            Log.Write(DownloadLevel, $"gameConfigs: the XML document was not downloaded from the backup '{backupLink}' ({request.Error}); using the packed copy.");
        else if (TryParse(request.Text, "backup", backupLink)) yield break;
        forlocalXML();
    }

    /// <summary>Parses the packed copy when there is one worth reading.</summary>
    public void forlocalXML()
    {
        // A missing text or one of two characters or fewer is passed over without a parser error;
        // only the line below is logged.
        if (textAsset != null && textAsset.Length > 2 && TryParse(textAsset, "packed", xmlNameInResouse)) return;
        Log.Error("gameConfigs: no usable XML document; the legacy settings keep their defaults and no page has actions.");
    }

    /// <summary>
    /// The common gate for all sources. Nothing is applied until the text is well-formed and the
    /// settings for gameXML_ID are usable, so a refused document leaves the current values alone
    /// and the caller can try its next source.
    /// </summary>
    private bool TryParse(string text, string source, string from)
    {
        if (!LegacyXml.TryLoad(text, out var doc, out var error))
        {
            Log.Error($"gameConfigs: the {source} XML document from '{from}' is refused: {error}.");
            return false;
        }
        var config = LegacyConfig.Read(doc, gameXML_ID);
        if (!config.Usable)
        {
            Log.Error($"gameConfigs: the {source} XML document from '{from}' is refused: {config.Refusal}.");
            return false;
        }
        // Problems concern single settings and do not refuse the document; the rest is still
        // applied.
        foreach (var problem in config.Problems) Log.Error($"gameConfigs: {source} XML document: {problem}; that setting keeps its value.");
        documentSource = source;
        Log.Info($"---- Legacy XML document applied from the {source} copy.");
        Apply(doc, config);
        return true;
    }

    /// <summary>Parses <paramref name="wwwtext"/> and applies it; false (logged) when the document is refused.</summary>
    public bool xmlparseNSetData(string wwwtext) => TryParse(wwwtext, "given", "the caller");

    /// <summary>
    /// Copies the accepted settings out in one go. A null in the config means the document did not
    /// give that value, and the current one then stays. Parts that need ImageLoader or
    /// GameConfigs2015 are skipped when that object does not exist.
    /// </summary>
    private void Apply(XmlDocument doc, LegacyConfig c)
    {
        xmlDoc = doc;
        Config = c;
        var loader = ImageLoader.mee;
        // Without a loader the game counts as landscape.
        bool portrait = loader?.isPortraitGame ?? false;
        if (c.MenuAdNeed || testingBuild)
        {
            needMenuAd = true;
            menuAdImgPath = (portrait ? c.MenuAdImgPortrait : c.MenuAdImgLandscape) ?? "";
            menuAdClickLink = c.MenuAdLink ?? "";
        }

        // Sets the ad clock from the current interval first, then again from the document's delay.
        // With 60 the interval is 60, requestAt 45 and adshowenAt -60, so an ad may be tried at
        // once.
        int t = AdmobTimer;
        requestAt = t - 15;
        adshowenAt = -t;
        if (c.AdToAdDelay is int delay) AdmobTimer = t = delay;
        else if (c.Problems.Any(p => p.Contains("adtoaddelay", StringComparison.Ordinal))) Log.Error("gameConfigs: \"adtoaddelay\" is not a number; the ad delay stays " + AdmobTimer + " s.");
        // Taking 15 from a shorter interval would make requestAt negative. With a delay of 10 the
        // next request comes after 1 second, and the first ad may be tried once the clock passes
        // -1 + 10 = 9 seconds.
        if (t > 14)
        {
            requestAt = t - 15;
            adshowenAt = -t;
        }
        else
        {
            requestAt = 1;
            adshowenAt = -1;
        }

        if ((needMenuAd && c.St.Length > 0) || testingBuild)
        {
            if (int.TryParse(c.St[0], NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out var menuAdVal)) loader?.loadImageForMenuAd(menuAdVal, menuAdImgPath);
            else loader?.loadImageForMenuAd(0, menuAdImgPath);
        }
        // The test for "0" matters only for the branch below: checkpages would ignore that
        // character anyway, but a testing build then puts the chart action on the menu page.
        if (c.St.Length > 1 && c.St[1] != "0") checkpages(c.St[1], ACTION_Chart);
        else if (testingBuild) checkpages("1", ACTION_Chart);
        if (c.St.Length > 2) checkpages(c.St[2], ACTION_Admob);

        // The wait for the rating prompt counts from the moment the document is applied, not from
        // the start of the game.
        popUpTiming = Now;
        // showAbMobAdFinal5 prompts only when the stored text is exactly "false", and a missing
        // key reads as empty, so the key has to be created.
        if (!Prefs.HasKey("rated")) Prefs.SetString("rated", "false");
        // With a menu ad no timed load is set here, and SafetyLoad remains the upper limit on the
        // wait.
        if (!needMenuAd && loader != null) CallLater(nameof(loadmenusomedelay), loader.menuLevelLoadTime);

        if (c.LevelXmlVersion != null)
        {
            // On a first run the stored version is empty, so any non-empty version counts as new.
            // The flag is set before RaiseCheckSkipLevel, so code which that call reaches sees the
            // new value.
            if (c.LevelXmlVersion != Prefs.GetString("XMLVersionNew", ""))
            {
                GameConfigs2015.ShouldUpdateXML = true;
                Prefs.SetString("XMLVersionNew", c.LevelXmlVersion);
            }
            GameConfigs2015.RaiseCheckSkipLevel();
        }
        if (c.GameVersion != null) playStoreVersion = c.GameVersion;
        if (c.IsFullScreen is bool full) isFullScreen = full;
        if (c.LcAdDelay is float lc) LcAdDelay = lc;
        if (c.LfAdDelay is float lf) LfAdDelay = lf;
        if (c.ShareUrlFB != null) FBShareURL = c.ShareUrlFB;
        if (c.ShareUrlIcon != null) FBShareIcon = c.ShareUrlIcon;
        if (c.AdOnReward != null) adonRewardTEmp = c.AdOnReward;
        GameConfigs2015.mee?.setMoreGames();
        // A copy, so later changes to this list leave Config as it was read.
        if (c.SubscribeOn != null) SubscribePopupInThisLevels = new List<int>(c.SubscribeOn);
        if (GameConfigs2015.mee is { } promo)
        {
            if (c.PromoCode != null) promo.PromoCode = c.PromoCode;
            if (c.PromoCoins != null) promo.PromoCoins = c.PromoCoins;
        }
        if (c.HasExitLinks)
        {
            var exit = portrait ? c.ExitLinkPortrait : c.ExitLinkLandscape;
            if (!string.IsNullOrEmpty(exit))
            {
                ParvekMoreGames.ExitPageURL = exit;
                // The same plug-in method that ParvekMoreGames.BackKey calls, here with one
                // argument more. IsExitShowing is not set, so the back key still treats the exit
                // page as closed.
                LegacyPlugins.MoreGamesQuietly("showWebView", exit, loader?.gamePackageName ?? gamePackageID, "justloaddontshow");
            }
        }
    }

    /// <summary>Adds <paramref name="action"/> to the list of every page its keys name.</summary>
    public void checkpages(string keyys, string action)
    {
        // Each character is one key. "13a" adds the action to the menu and level-complete lists
        // and turns rotation on; a repeated digit adds the action twice, and characters without a
        // case, such as '0', do nothing.
        foreach (var ch in keyys ?? "")
        {
            switch (ch)
            {
                case '1': MENUfs.Add(action); break;
                case '2': INGAMEfs.Add(action); break;
                case '3': LEVELCOMPLETEfs.Add(action); break;
                case '4': LEVELFAILfs.Add(action); break;
                case '5': OTHERSfs.Add(action); break;
                case 'a': needAdRotation = true; break;
                case 'v': needAdRotationVungle = true; break;
            }
        }
    }

    /// <summary>Loads the legacy loader's menu scene now.</summary>
    public void loadmenusomedelay()
    {
        // Set even when no load starts below, so that SafetyLoad stands back once this method has
        // run.
        LoadedNextScene = true;
        var loader = ImageLoader.mee;
        // One load of the menu scene, whichever path asks first.
        if (loader == null || loader.AsyncOperationObj != null) return;
        loader.AsyncOperationObj = GameRuntime.Current.Scenes.LoadInBackground(loader.menuLevelName);
    }

    /// <summary>The game reports that it reached page <paramref name="action"/> at <paramref name="levelNumber"/>.</summary>
    public void runActions(string action, int levelNumber)
    {
        // The level is recorded before the mobile check, so it is current even where no actions
        // run.
        currentLevelNumberU5 = levelNumber;
        if (!ForMobile) return;
        actionn = action;
        // Pages are told apart by their text, and an unknown name runs nothing. The page's actions
        // run before its message is sent to this object's components.
        if (action == MENU_page)
        {
            loadActions(MENUfs);
            if (firstTimeAdmob) CheckStoreVersion();
            var referrer = LegacyPlugins.LegacyText("getReferrernow") ?? "";
            SceneObject.SendMessage("myreferrer", referrer);
            SceneObject.SendMessage("onMenuPageAdEvent", "");
        }
        else if (action == INGAME_page)
        {
            // The first ad has to be requested before the actions below can ask to show one.
            loadAdmobForMenu();
            loadActions(INGAMEfs);
            SceneObject.SendMessage("onIngamePageEvent", "");
        }
        else if (action == LEVELCOMPLETE_page)
        {
            loadActions(LEVELCOMPLETEfs);
            SceneObject.SendMessage("onLevelCompletePageAdEvent", "");
        }
        else if (action == LEVELFAIL_page)
        {
            loadActions(LEVELFAILfs);
            SceneObject.SendMessage("onLevelFailPageAdEvent", "");
        }
        else if (action == OTHER_page)
        {
            loadActions(OTHERSfs);
            SceneObject.SendMessage("onOthersPageAdEvent", "");
        }
    }

    /// <summary>
    /// Compares the two versions as plain decimals: a store version of 1.2 over an installed 1.1
    /// shows the popup. Text such as "1.2.3" is no decimal and ends the check, with an error only
    /// when it is the installed version.
    /// </summary>
    private void CheckStoreVersion()
    {
        var installed = LegacyPlugins.LegacyText("getVersionName");
        if (!decimal.TryParse(playStoreVersion, NumberStyles.Float, CultureInfo.InvariantCulture, out var store)) return;
        if (!decimal.TryParse(installed, NumberStyles.Float, CultureInfo.InvariantCulture, out var mine))
        {
            Log.Error($"gameConfigs: the installed version '{installed}' is not a number; no update check.");
            return;
        }
        if (store > mine && updatePopup != null) updatePopup.SetActive(true);
    }

    /// <summary>Runs one page's actions in list order.</summary>
    public void loadActions(List<string> allActions)
    {
        // The index is a field, so nothing called from this loop may call loadActions again, or
        // the loop would lose its place.
        for (k = 0; k < allActions.Count; k++)
        {
            if (allActions[k] != ACTION_Admob) continue; // chart and promo actions have no partner here
            // With rotation on and an interval of 90: an ad shown at 100 passes the turn to the
            // partner, a page at 150 does nothing, a page at 191 hands the turn back and restarts
            // the clock, and this plug-in's next ad can come only after 281.
            if (!needAdRotation) showAbMobAdFinal5();
            else if (nextRotAdIs == 1) showAbMobAdFinal5();
            else if (nextRotAdIs == 2 && Now > adshowenAt + AdmobTimer)
            {
                // The other rotation partner's turn, which this game does not have: only the interval restarts.
                nextRotAdIs = 1;
                adshowenAt = Now;
            }
        }
    }

    /// <summary>One interstitial attempt, or a timed rating prompt when it is too early for an ad.</summary>
    public void showAbMobAdFinal5()
    {
        if (Now > adshowenAt + AdmobTimer)
        {
            // A null or empty answer leaves the ad clock untouched, so the next page tries again
            // at once.
            var answer = LegacyPlugins.LegacyText("SHOWADMOB");
            if (string.IsNullOrEmpty(answer))
            {
                jarToast("The native plug-in is out of date: replace it with the current one.");
                if (answer == null) Log.Error("gameConfigs: SHOWADMOB gave no answer.");
                return;
            }
            // Three or more characters count as a shown ad, one or two as none shown. Only a shown
            // ad restarts the interval.
            if (answer.Length > 2)
            {
                nextRotAdIs = 2;
                firstTimeImpression = true;
                adshowenAt = Now;
                // Rotation puts a partner's interval in between, so the request waits twice as
                // long. With requestAt 75 an ad shown at 100 leads to a request at 175, or at 250
                // with rotation.
                CallLater(nameof(nextRequest), needAdRotation ? 2 * requestAt : requestAt);
            }
            else
            {
                nextRotAdIs = 1;
            }
            return;
        }
        // Reached only while the ad interval is still running, so an ad attempt and a rating
        // prompt never fall in the same call.
        if (ratingTimeInSec != 0 && Now > popUpTiming + ratingTimeInSec && Prefs.GetString("rated", "") == "false")
        {
            LegacyPlugins.Legacy("SHOWRATING", "If you enjoy playing " + gameName + ", please take a moment to rate it. Thanks for the support!");
            // Moves the start of the wait forward, which triples the gap. With ratingTimeInSec 60
            // a prompt at 100 stores 220, and the next can come only after 280.
            popUpTiming = Now + 2 * ratingTimeInSec;
        }
    }

    /// <summary>
    /// Called by name through CallLater after a shown ad, to have the next one loaded in time.
    /// </summary>
    public void nextRequest() => LegacyPlugins.Legacy("LOADADMOB");

    public void loadAdmobForMenu()
    {
        // Makes the first request only; later ones come from nextRequest. Clearing the flag also
        // ends the menu's store version check.
        if (!firstTimeAdmob) return;
        LegacyPlugins.Legacy("LOADADMOB");
        firstTimeAdmob = false;
    }

    /// <summary>True when the plug-in knows the player's e-mail address (kept in <see cref="myEmailJava"/>).</summary>
    public bool subscribeCheck()
    {
        // A failed call counts as "no", in which case myEmailJava keeps its earlier value.
        var email = LegacyPlugins.LegacyText("getEmailNow") ?? "no";
        if (email.Equals("no", StringComparison.OrdinalIgnoreCase)) return false;
        myEmailJava = email;
        return true;
    }

    public void sendGmailFeebBack(string subject, string text) => LegacyPlugins.Legacy("sendGmail", subject, text, supportEmail);

    public void jarclass(string method, string msgg) => LegacyPlugins.Legacy(method, msgg);

    /// <summary>
    /// Goes through Legacy, so a missing plug-in costs a log line and the start-up checks carry on.
    /// </summary>
    public void jarToast(string msgg) => LegacyPlugins.Legacy("showUnityMsg", msgg);

    public void shareWhatsapp(string msg) => LegacyPlugins.Legacy("shareWhatsapp", msg);
    public void shareTwitter(string msg) => LegacyPlugins.Legacy("shareTwitter", msg);
    public void shareFBMessenger(string msg) => LegacyPlugins.Legacy("shareFBMessenger", msg);

    public void usePromoCode(string message, string codee) => LegacyPlugins.Legacy("showPromoCode", message, codee);

    /// <summary>
    /// Asks about the part before the first '&amp;', so "com.example.game&amp;referrer=x" is looked
    /// up as "com.example.game". The parameter hides the static field of the same name. Only the
    /// exact text "true" counts, and a failed call gives false.
    /// </summary>
    public static bool isGameInstalled(string gamePackageID) =>
        LegacyPlugins.LegacyText("isInstalled", (gamePackageID ?? "").Split('&')[0]) == "true";

    public void showCustomPopup(string message, string yesbuttonname, string caclebutonname, string titlee)
    {
        // Without a title the plug-in gets the three-argument form, not an empty fourth argument.
        if (string.IsNullOrEmpty(titlee)) LegacyPlugins.Legacy("SHOWPOPUP", message, yesbuttonname, caclebutonname);
        else LegacyPlugins.Legacy("SHOWPOPUP", message, yesbuttonname, caclebutonname, titlee);
    }

    /// <summary>The native share sheet; a failure of the plug-in is passed on.</summary>
    public void ShareNativePopup(string GameUrl, string GameName, string Description) =>
        LegacyPlugins.MoreGames("nativeshare", GameUrl, GameName + "\n" + Description);

    /// <summary>
    /// The loader object stays up until OnSceneLoaded hides it.
    /// </summary>
    public void showAsyncLoader() => AsyncLoaderObj?.SendMessage("showme", "");

    public void FeedBack(string frompage)
    {
        // The id goes into both subject and body. The page name is joined on without a space, so a
        // caller that wants one must include it.
        var uid = Prefs.GetString("userID", "");
        var subject = "Deru Zodaro Feedback" + frompage + " UID=" + uid;
        var body = "\n\n\nLevels Unlocked=" + Prefs.GetInt("levelsUnlocked_WA").ToString(CultureInfo.InvariantCulture) + "_"
            + Prefs.GetInt("levelsUnlocked_WB").ToString(CultureInfo.InvariantCulture) + " UID=" + uid + ",\n.";
        LegacyPlugins.Legacy("sendGmail", subject, body, supportEmail);
    }

    /// <summary>
    /// Only the request and its confirmation are logged; the address is neither logged nor sent.
    /// </summary>
    public void subscribeMeNow(string myEmailText, bool Conformation) => Log.Info($"---- Legacy subscribe asked ({(Conformation ? "confirmed" : "not confirmed")}).");

    public void moreGames() => Log.Info("---- Legacy more games asked.");

    /// <summary>Starts the click report of the publisher's tracking server.</summary>
    public void clickstorePHP(string to, string typee) =>
        LegacyPlugins.Report(trackingHost, "/gamedownload/click.php", ("click_from", gamePackageID), ("click_to", to), ("click_type", typee));

    protected override void OnFrame()
    {
        // Each press flips the flag, except while the subscribe popup is open.
        if (GameInput.GetKeyDown(KeyCode.Escape) && !IsSubscribePopupOpened) ismoreGamesShowing = !ismoreGamesShowing;
    }
}
