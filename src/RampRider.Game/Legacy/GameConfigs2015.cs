/*
 * Keeps the cross-promotion's lists and answers in statics that other classes read, and the
 * player's progress through each offer in Prefs. Once gameConfigs has a document, setMoreGames
 * copies its lists here and starts the picture downloads; onMenuPageAdEvent then fills the list
 * from which refreshNewGameData picks a game. Offers run in steps across separate calls:
 * downLoadNewGame records a claim that cliamNow later settles, and OnPopupClicked records a
 * free-cash install. Plug-in answers arrive as strings, where "yes" mostly means success, and end
 * in a toast, a payment through LegacyCash or a report to a server.
 */
using System.Collections;
using System.Globalization;
using RampRider.Engine;
using RampRider.Engine.Net;

namespace RampRider.Game;

/// <summary>
/// The older generation's cross-promotion: more-games, free-lives and free-cash lists from the XML document, the
/// two promo-code flows, the install-referrer and e-mail reports, the legacy rate answer and a few usage counters.
/// Shares the "GameConfigs2015" object with <see cref="gameConfigs"/> and receives its page messages.
/// </summary>
public sealed class GameConfigs2015 : Component
{
    public bool GotUnlimitedLives;
    public string PushMessage = "";
    /// <summary>The promo code until the document gives one (a setting).</summary>
    public string PromoCode = "RAMPRIDER2015";
    public string PromoCoins = "1000";
    /// <summary>
    /// True from the start of a referrer pass until its report is answered; myreferrer returns at
    /// once while it is set.
    /// </summary>
    public bool processingRef;

    /// <summary>The publisher's tracking server for referrer reports, and the host of the e-mail report (settings).</summary>
    public string referrerHost = "";
    public string emailHost = "";
    /// <summary>The campaign tag of the free-lives store links (a setting).</summary>
    public string freeLivesCampaign = "ramprider_freelives";

    public static bool isAIActivated;
    public static GameConfigs2015? mee;
    public static bool isNewUser = true;
    public static bool ShowSavedGamessOnSignIn, ShowLeaderBoardsOnSignIn, ShowAchievementsOnSignIn;
    public static bool isFullMsgCame;
    public static bool IsFreeCashPopupOpened;
    /// <summary>
    /// Runs parallel to FreeCashCoins: the same index gives the game and its reward, so the two
    /// must be filled together.
    /// </summary>
    public static List<string> FreeCashGames = new();
    public static List<int> FreeCashCoins = new();
    public static event Action? ClaimedSuccessEvent;
    public static event Action? UpdateXMLEvent;
    public static event Action? CheckSkipLevelEvent;
    public static event Action? DownloadFreeCashGame;
    public static bool CSignIn;
    public static string myrefff = "";
    public static bool PromoCodeActivated;
    public static string newGamesPngLocation = "";
    /// <summary>
    /// Same order as the document's new games, with an empty string in place of a game that is
    /// already installed.
    /// </summary>
    public static List<string> allgamesData = new();
    /// <summary>
    /// Runs parallel to allMoregamesLinkData; the picture address at an index is also the key into
    /// MoreGameImages.
    /// </summary>
    public static List<string> allMoregamesImgData = new();
    public static List<string> allMoregamesLinkData = new();
    /// <summary>
    /// Keyed by picture address. A null value means the download is still running or has failed.
    /// </summary>
    public static Dictionary<string, Picture?> MoreGameImages = new(StringComparer.Ordinal);
    public static string DownLoadFreegameData = "";
    public static string DownLoadFreegameImg = "";
    public static string currenGame = "";
    public static Picture? newGamePic, FreeDownloaadGamePic;
    public static string MoreGamesPngLocation = "";
    public static List<int> RateLevels_ex = new();
    public static List<int> ShareLevels_ex = new();
    public static int Coins_rate, Coins_Share;
    public static string Rate_text = "", Share_text = "";

    /// <summary>Bounds the free-download picture's retries, which would otherwise go on for ever against a dead address.</summary>
    public const int FreegamePictureAttempts = 5;

    static GameConfigs2015() => ClassState.ResetWhenEngineEnds(ResetClass);

    /// <summary>
    /// Has to restore the same values as the field initialisers above, so a new static field needs
    /// a line here too. Setting the events to null also lets go of their subscribers.
    /// </summary>
    private static void ResetClass()
    {
        isAIActivated = false; mee = null; isNewUser = true;
        ShowSavedGamessOnSignIn = ShowLeaderBoardsOnSignIn = ShowAchievementsOnSignIn = false;
        isFullMsgCame = false; IsFreeCashPopupOpened = false; FreeCashGames = new(); FreeCashCoins = new();
        ClaimedSuccessEvent = null; UpdateXMLEvent = null; CheckSkipLevelEvent = null; DownloadFreeCashGame = null;
        CSignIn = false; myrefff = ""; PromoCodeActivated = false; newGamesPngLocation = ""; allgamesData = new();
        allMoregamesImgData = new(); allMoregamesLinkData = new(); MoreGameImages = new(StringComparer.Ordinal);
        DownLoadFreegameData = ""; DownLoadFreegameImg = ""; currenGame = ""; newGamePic = null; FreeDownloaadGamePic = null;
        MoreGamesPngLocation = ""; RateLevels_ex = new(); ShareLevels_ex = new(); Coins_rate = 0; Coins_Share = 0;
        Rate_text = ""; Share_text = "";
    }

    /// <summary>Set-only: raises <see cref="UpdateXMLEvent"/> (the level data's version changed).</summary>
#pragma warning disable CA1044 // setting it is the signal; there is nothing to read back
    public static bool ShouldUpdateXML
    {
        set
        {
            // Setting false raises nothing.
            if (value) UpdateXMLEvent?.Invoke();
        }
    }
#pragma warning restore CA1044

    public static void RaiseCheckSkipLevel() => CheckSkipLevelEvent?.Invoke();

    private static LegacyConfig? Config => gameConfigs.mee?.Config;

    protected override void OnCreated()
    {
        mee = this;
        SceneObject.KeepAcrossLoads();
        // The key's presence marks a returning player, so isNewUser stays true for the whole run
        // in which the key is first written.
        if (Prefs.HasKey("newuser")) isNewUser = false;
        else Prefs.SetString("newuser", "false");
        if (Prefs.HasKey("PGSSignedIn")) Log.Info("---- Legacy sign-in: signed in before; no legacy games service on this platform to sign in to silently.");
    }

    protected override void OnDestroyed()
    {
        if (mee == this) mee = null;
    }

    protected override void OnFirstRun()
    {
        Prefs.SetInt("gameOpenCount", Prefs.GetInt("gameOpenCount") + 1);
        // A missing key starts the count at 1.
        Prefs.SetInt("fbloginandinvite", Prefs.HasKey("fbloginandinvite") ? Prefs.GetInt("fbloginandinvite") + 1 : 1);
    }

    // ---- the legacy games service's sign-in answers -----------------------------------------------------

    public void OnSignInSucceeded(string answer)
    {
        // A null answer is stored as an empty string, since OnCreated looks for the key and not
        // its text.
        Prefs.SetString("PGSSignedIn", answer ?? "");
        CSignIn = true;
    }

    public void OnSignedOut(string _)
    {
        Prefs.DeleteKey("PGSSignedIn");
        CSignIn = false;
    }

    public void OnSignInFailed(string _)
    {
        // The pages that were waiting for this sign-in are given up.
        ShowAchievementsOnSignIn = false;
        ShowLeaderBoardsOnSignIn = false;
    }

    public void PlayerSigned(string aa) => OnSignInSucceeded(aa);

    public void finishedSharingEvent(string? errorOrNull)
    {
        // The argument is an error text, so null or empty means the share went through.
        if (string.IsNullOrEmpty(errorOrNull)) Prefs.SetInt("gplussharedone", 1);
    }

    // ---- lists from the document ------------------------------------------------------------------------

    public static string getPngUrl(string str)
    {
        // The third dot-separated part names the picture: "com.example.racer" gives the folder
        // followed by "racer.jpg". With fewer than three parts the name is empty and the result
        // ends in ".jpg" alone.
        var parts = (str ?? "").Split('.');
        return MoreGamesPngLocation + (parts.Length > 2 ? parts[2] : "") + ".jpg";
    }

    public static string getLinkToUrl(string str) => "market://details?id=" + str;

    /// <summary>Fills the more-games, free-cash, rate and share lists from the applied document.</summary>
    public void setMoreGames()
    {
        var c = Config;
        // Without a document the lists and texts keep what they had.
        if (c == null) return;
        if (c.HasFreegame)
        {
            DownLoadFreegameImg = c.FreegameImg ?? "";
            DownLoadFreegameData = c.FreegameLink ?? "";
            if (DownLoadFreegameImg.Length > 0) StartRoutine(FreegamePicture(DownLoadFreegameImg));
        }
        if (c.MoreGamesFolder != null)
        {
            // Must be set before the loop, because getPngUrl reads it.
            MoreGamesPngLocation = c.MoreGamesFolder;
            foreach (var game in c.MoreGames)
            {
                // A game with a coin reward is a free-cash offer and goes to that pair of lists;
                // the continue keeps it out of the more-games lists.
                if (game.DownloadCoins is int coins)
                {
                    FreeCashGames.Add(game.PackageId);
                    FreeCashCoins.Add(coins);
                    continue;
                }
                var png = getPngUrl(game.PackageId);
                allMoregamesImgData.Add(png);
                allMoregamesLinkData.Add(getLinkToUrl(game.PackageId));
                // The null entry reserves the address before the download starts, so games that
                // share a picture address cause one request.
                if (MoreGameImages.TryAdd(png, null)) StartRoutine(MoreGamePicture(png));
            }
        }
        // Coins and texts change only when the document gives them; the more-games link below is
        // instead emptied when it is missing.
        if (c.RateCoins is int rc) Coins_rate = rc;
        if (c.RateMsg != null) Rate_text = c.RateMsg;
        RateLevels_ex.AddRange(c.RateLevels);
        gameConfigs.MoreAdClickLink = c.MainMoreGamesLink ?? "";
        if (c.ShareCoins is int sc) Coins_Share = sc;
        if (c.ShareMsg != null) Share_text = c.ShareMsg;
        ShareLevels_ex.AddRange(c.ShareLevels);
    }

    private static IEnumerator MoreGamePicture(string url)
    {
        using var request = Web.GetPicture(url);
        yield return Wait.For(request);
        // Replaces the reserved null; after a failure the null stays.
        if (request.Picture != null) MoreGameImages[url] = request.Picture;
        else Log.Warning($"More-games picture '{url}' not downloaded: {request.Error}");
    }

    private static IEnumerator FreegamePicture(string url)
    {
        // Attempts follow one another without a pause and end at the first picture. Each request
        // is disposed before the next one begins.
        for (int attempt = 1; attempt <= FreegamePictureAttempts; attempt++)
        {
            using var request = Web.GetPicture(url);
            yield return Wait.For(request);
            if (request.Picture != null)
            {
                FreeDownloaadGamePic = request.Picture;
                yield break;
            }
            Log.Warning($"Free-download picture '{url}' not downloaded (attempt {attempt}): {request.Error}");
        }
    }

    // ---- page messages --------------------------------------------------------------------------------

    public void onMenuPageAdEvent(string _)
    {
        newGamesPngLocation = Config?.GamePngsFolder ?? "";
        allgamesData = new List<string>();
        // Installed games keep their place as empty strings, which refreshNewGameData skips.
        foreach (var game in Config?.NewGames ?? [])
            allgamesData.Add(gameConfigs.isGameInstalled(game) ? "" : game);
    }

    public void onIngamePageEvent(string _) { }
    public void onLevelCompletePageAdEvent(string _) { }
    public void onLevelFailPageAdEvent(string _) { }
    public void onOthersPageAdEvent(string _) { }

    // ---- free lives for installing a new game -------------------------------------------------------------

    public void refreshNewGameData()
    {
        newGamePic = null;
        // A claim still open comes first, so the player goes on seeing the game they have to
        // install before another is offered.
        var claiming = Prefs.GetString("CClaiming", "");
        if (claiming.Length > 0) currenGame = claiming;
        else
        {
            var offered = Prefs.GetString("newgames", "");
            // Takes the first game that is neither installed nor named in the stored offers: with
            // "", "com.example.a" and "com.example.b" in the list and "_com.example.a" stored, it
            // picks "com.example.b". With none left, no picture is loaded.
            currenGame = allgamesData.FirstOrDefault(g => g.Length > 0 && !offered.Contains(g, StringComparison.Ordinal)) ?? "";
            if (currenGame.Length == 0) return;
        }
        // getPngUrl builds on the more-games folder, so the new-games folder is put in its place
        // for this one call and the old value restored. There is no yield in between, so no
        // routine sees the swapped value.
        var saved = MoreGamesPngLocation;
        MoreGamesPngLocation = newGamesPngLocation;
        var png = getPngUrl(currenGame);
        MoreGamesPngLocation = saved;
        StartRoutine(NewGamePicture(png));
    }

    private static IEnumerator NewGamePicture(string url)
    {
        using var request = Web.GetPicture(url);
        yield return Wait.For(request);
        // A failed download leaves null here, the same as before it began.
        newGamePic = request.Picture;
    }

    public void downLoadNewGame()
    {
        if (currenGame.Length == 0) return;
        // Stored before the store opens, so the claim is still known if the game is closed before
        // the player returns.
        Prefs.SetString("CClaiming", currenGame);
        // Appended to the games already offered, so that refreshNewGameData passes over this one
        // from now on.
        Prefs.SetString("newgames", Prefs.GetString("newgames", "") + "_" + currenGame);
        gameConfigs.mee?.jarToast("Come back and Claim after installed the game");
        LegacyPlugins.Open("market://details?id=" + currenGame + "&referrer=" + freeLivesCampaign);
    }

    public bool cliamNow()
    {
        var claiming = Prefs.GetString("CClaiming", "");
        if (claiming.Length > 0 && gameConfigs.isGameInstalled(claiming))
        {
            Prefs.SetString("Cdone", claiming);
            // The claim has to be emptied before refreshNewGameData below, which would otherwise
            // take up the same game again.
            Prefs.SetString("CClaiming", "");
            ClaimedSuccessEvent?.Invoke();
            gameConfigs.mee?.jarToast("Congrats! You have earned 2 FREE Lives!");
            currenGame = "";
            refreshNewGameData();
            return true;
        }
        gameConfigs.mee?.jarToast("Install Game to claim Lives.");
        // The store opens a second later, after the toast; ReopenStore reads the claim afresh and
        // does nothing if there is none.
        CallLater(nameof(ReopenStore), 1f);
        return false;
    }

    public void ReopenStore()
    {
        var claiming = Prefs.GetString("CClaiming", "");
        if (claiming.Length > 0) LegacyPlugins.Open("market://details?id=" + claiming + "&referrer=" + freeLivesCampaign);
    }

    // ---- free cash for installing a game -----------------------------------------------------------------

    public void OnPopupClicked(string dataa)
    {
        if (dataa != "yes")
        {
            IsFreeCashPopupOpened = false;
            return;
        }
        // The answer counts only while the pop-up is marked open, and the flag falls at once, so a
        // repeated "yes" opens nothing.
        if (!IsFreeCashPopupOpened) return;
        IsFreeCashPopupOpened = false;
        int index = Prefs.GetInt("CurrentFreeCashGame");
        // The index was stored in Prefs while the list is rebuilt from the document in each run,
        // so it may point past the end; with an empty list even 0 is refused.
        if (index < 0 || index >= FreeCashGames.Count)
        {
            Log.Error($"Free-cash offer {index} is not in the list of {FreeCashGames.Count}; nothing opened.");
            return;
        }
        var game = FreeCashGames[index];
        // Recorded before the event and the store, so subscribers to DownloadFreeCashGame can
        // already read which game was chosen.
        Prefs.SetString("IsGameInstalling", game);
        DownloadFreeCashGame?.Invoke();
        LegacyPlugins.Open(getLinkToUrl(game));
    }

    // ---- promo codes ---------------------------------------------------------------------------------

    /// <summary>The legacy plug-in's promo dialog answers here ("yes" for a correct code).</summary>
    public void onPromoCode(string dataa)
    {
        if (dataa != "yes")
        {
            ShowToast("Promo Code Invalid..!");
            return;
        }
        // An empty or missing mark means this dialog's code is unused; the mark is written before
        // the coins are added.
        if (Prefs.GetString("IsPromocodeUsed", "").Length == 0)
        {
            Prefs.SetString("IsPromocodeUsed", "Used");
            ShowToast("Successfully Promo Code activated..!");
            LegacyCash.Add(Coins(PromoCoins));
            PromoCodeActivated = true;
            return;
        }
        ShowToast("Promo Code already used..!");
    }

    /// <summary>Opens the more-games plug-in's promo dialog; its answer comes to <see cref="OnPromoCodeCallFromNative"/>.</summary>
    public void OnShowPromoCode(string description) =>
        LegacyPlugins.MoreGamesQuietly("showPromo", gameConfigs.mee?.gameName ?? "", LegacyPlugins.ReceiverObject, "OnPromoCodeCallFromNative", description ?? "");

    public void OnPromoCodeCallFromNative(string enteredCode)
    {
        // Letter case is ignored, so "abc" matches a code "ABC", but spaces count. An empty
        // PromoCode refuses whatever is entered, which keeps an empty entry from matching it.
        if (PromoCode.Length == 0 || !string.Equals((enteredCode ?? "").ToLowerInvariant(), PromoCode.ToLowerInvariant(), StringComparison.Ordinal))
        {
            ShowToast("PromoCode is incorrect..");
            return;
        }
        // The code itself is the key of its used mark, so a different code from the document can
        // be redeemed even after an earlier one was. The key takes the spelling of PromoCode, not
        // the player's.
        if (Prefs.HasKey(PromoCode))
        {
            ShowToast("PromoCode used already");
            return;
        }
        PromoCodeSuccess();
    }

    private void PromoCodeSuccess()
    {
        LegacyCash.Add(Coins(PromoCoins));
        Prefs.SetString(PromoCode, "UsedPromo");
        ShowToast("PromoCode is Correct!\n" + PromoCoins + " Coins Succesfully Added!!");
    }

    private static int Coins(string text)
    {
        // Digits with an optional leading sign: "1000" gives 1000, while "1,000" or " 1000" is
        // refused and counts as 0.
        if (int.TryParse(text, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out var v)) return v;
        Log.Error($"Promo coins '{text}' are not a whole number; nothing added.");
        return 0;
    }

    public void ShowToast(string message) => LegacyPlugins.MoreGamesQuietly("showToastMessage", message);

    public void moreGames()
    {
        if (gameConfigs.MoreAdClickLink.Length > 0) LegacyPlugins.Open(gameConfigs.MoreAdClickLink);
    }

    // ---- referrer, e-mail, rating ------------------------------------------------------------------------

    public void myreferrer(string myref)
    {
        if (processingRef) return;
        processingRef = true;
        myref ??= "";
        // The stored value has three meanings: "no" when nothing has been recorded, "yes" once a
        // report got through, and otherwise the referrer still to be reported.
        var sent = Prefs.GetString("sentref", "no");
        if (sent != "yes" && myref.Length > 2)
        {
            myrefff = myref;
            // Stored before sending, so a report that fails can be repeated later from the stored
            // text.
            Prefs.SetString("sentref", myref);
            ReportReferrer(myref);
        }
        else if (sent != "yes" && sent.Length >= 4)
        {
            // No usable new referrer came, so the stored one is sent again; the length test keeps
            // the default "no" out.
            ReportReferrer(sent);
        }
        // else nothing to send: the mark stays set until the next start.
    }

    private void ReportReferrer(string referrer)
    {
        var query = new List<(string, string)>();
        if (referrer.Contains('_', StringComparison.Ordinal))
        {
            // The first part is the source and the second the type; further parts are not sent.
            // "siteA_banner_x" reports download_from "siteA" and d_type "banner".
            var parts = referrer.Split('_');
            query.Add(("download_from", parts[0]));
            query.Add(("download_to", gameConfigs.gamePackageID));
            query.Add(("d_type", parts[1]));
        }
        else
        {
            query.Add(("download_from", referrer));
            query.Add(("download_to", gameConfigs.gamePackageID));
        }
        LegacyPlugins.Report(referrerHost, "/gamedownload/download.php", ok =>
        {
            // Cleared on success and failure alike, so a later call can try again. Only success
            // replaces the stored referrer with "yes".
            processingRef = false;
            if (ok) Prefs.SetString("sentref", "yes");
        }, [.. query]);
    }

    public void OnEmail(string email)
    {
        if (email == "no" || string.IsNullOrEmpty(email))
        {
            Log.Info("---- No e-mail address given.");
            return;
        }
        int dot = email.IndexOf('.', StringComparison.Ordinal);
        // Text containing ".xml" is cut at its first dot, so "player.xml" sends "player"; other
        // addresses go out whole.
        var sent = email.Contains(".xml", StringComparison.Ordinal) && dot >= 0 ? email[..dot] : email;
        LegacyPlugins.Report(emailHost, "/apps/parvek_emailid.php", ("emailid", sent),
            ("gameno", (gameConfigs.mee?.gameXML_ID ?? 0).ToString(CultureInfo.InvariantCulture)));
    }

    public void OnRateClicked(string clicked)
    {
        // Other answers leave the stored mark as it was.
        if (clicked == "yes") Prefs.SetString("rated", "true");
    }

    public void SetSkipLevel() => RaiseCheckSkipLevel();
}
