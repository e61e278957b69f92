using RampRider.Engine;
using RampRider.Engine.Plugins;

namespace RampRider.Game;

/// <summary>The facade's prompts, store links, sharing and page reports.</summary>
public sealed partial class PluginManager
{
    /// <summary>True when the preferences hold the key "RATED".</summary>
    public bool IsRated => Prefs.HasKey(GameConstants_Quillon.RATED);

    public void ShowRatePopUp()
    {
        if (ServerDataHandler.Instance?.BaseData == null) return;
        QuillonLibHandler_Quillon.Instance?.ShowAlertDialog("Please Rate this game", "Rate US", "Cancel", NativeDialogType.RATEPOPUP);
    }

    /// <summary>The native rate dialog at a configured level, until the player has rated.</summary>
    public void ShowRatePopUp(int levelNumber)
    {
        if (RatePromptDue(levelNumber)) ShowRatePopUp();
    }

    /// <summary>The rate prompts' gate: enabled, a listed level, and not rated yet.</summary>
    public static bool RatePromptDue(int levelNumber)
    {
        var rate = ServerDataHandler.Instance?.BaseData?.RatePopUp;
        if (rate == null || !rate.isEnabled || rate.levelNumbers == null || !rate.levelNumbers.Contains(levelNumber)) return false;
        var data = GameDataHandler.Instance?.GameData;
        return data != null && !data.isRated;
    }

    public void ShowSharePopUp()
    {
        var data = ServerDataHandler.Instance?.BaseData;
        if (data == null) return;
        // The documents write a line break as "&#10;"; the dialog shows the text, not its entities.
        QuillonLibHandler_Quillon.Instance?.ShowAlertDialog(System.Net.WebUtility.HtmlDecode(data.SharePopUp.message ?? ""), "Share", "Cancel", NativeDialogType.SHAREPOPUP);
    }

    /// <summary>The share dialog at every configured level, each time it is asked for.</summary>
    public void ShowSharePopUp(int levelNumber)
    {
        var share = ServerDataHandler.Instance?.BaseData?.SharePopUp;
        if (share?.levelNumbers != null && share.levelNumbers.Contains(levelNumber)) ShowSharePopUp();
    }

    public void ShowPromoPage(string msg, string yesButtonName, string noButtonName) =>
        QuillonLibHandler_Quillon.Instance?.ShowAlertPromoCode(msg, yesButtonName, noButtonName, NativeDialogType.PROMOPAGE);

    public void NativeShare(NativeShare nativeShare) => QuillonLibHandler_Quillon.Instance?.NativeSharing(nativeShare);

    /// <summary>One app's store page when the setting is a package name (it holds a "."), else the publisher's search.</summary>
    public void MoreGames()
    {
        string more = ServerDataHandler.Instance?.CommonData?.MoreGames ?? "";
        PluginRegistry.Current.Platform.OpenUrl(more.Contains('.', StringComparison.Ordinal)
            ? "market://details?id=" + more
            : "market://search?q=pub:" + more);
    }

    /// <summary>A promo code was accepted: its coins go to the player's cash.</summary>
    public void OnPromoCodeSuccess(int gift)
    {
        PayCoins(gift);
        Log.Info($"---- Promo code accepted: {gift} coins added to the cash.");
        ShowToast(Texts.Localised("Promo Code Applied Successfully"));
    }

    /// <summary>
    /// The player rated the game (a rate prompt opened the store page): rate prompts end, and the first time the
    /// configured rate coins are paid, as the rate message promises them.
    /// </summary>
    public void OnRated()
    {
        var holder = GameDataHandler.Instance;
        if (holder?.GameData == null || holder.GameData.isRated) return;
        holder.GameData.isRated = true;
        holder.CheckInItSave();
        PayPromised(ServerDataHandler.Instance?.BaseData?.RatePopUp?.Coins ?? 0, "rating");
    }

    /// <summary>
    /// The player shared the game from the share dialog, whose text promises the configured share coins: they are
    /// paid the first time (a later share dialog, one per share level, pays nothing more).
    /// </summary>
    public void OnShared()
    {
        if (Prefs.HasKey(MyGamePrefs.Is_Shared)) return;
        Prefs.SetString(MyGamePrefs.Is_Shared, "true");
        PayPromised(ServerDataHandler.Instance?.BaseData?.SharePopUp?.Coins ?? 0, "sharing");
    }

    private void PayPromised(int coins, string what)
    {
        if (coins <= 0) return;
        PayCoins(coins);
        Log.Info($"---- {coins} coins paid for {what}.");
        ShowToast(coins.ToString(System.Globalization.CultureInfo.InvariantCulture) + " Coins Added Successfully");
    }

    /// <summary>Adds <paramref name="coins"/> to the player's cash and shows the new balance on every cash label up.</summary>
    private static void PayCoins(int coins)
    {
        if (coins <= 0) return;
        long cash = (long)Prefs.GetInt(MyGamePrefs.TotalCash) + coins;
        Prefs.SetInt(MyGamePrefs.TotalCash, (int)Math.Min(int.MaxValue, cash));
        BridgeManager_Quillon.RefreshCashLabels(Prefs.GetInt(MyGamePrefs.TotalCash));
    }

    /// <summary>Seconds after the level-complete page opens before its prompt comes, so the page is seen first.</summary>
    public float levelCompletePromptDelay = 1.5f;

    /// <summary>
    /// The level-complete page's prompt for level <paramref name="level"/> (its number as text, as messages carry
    /// it): the star rating where the scene has it, else the native rate dialog, while rating is due at that level;
    /// otherwise the share dialog at a share level. One prompt at a time, once the page's interstitial has closed.
    /// </summary>
    public void ShowLevelCompletePrompts(string level)
    {
        if (!int.TryParse(level, System.Globalization.NumberStyles.Integer, System.Globalization.CultureInfo.InvariantCulture, out int number)) return;
        StartRoutine(LevelCompletePrompt(number));
    }

    private System.Collections.IEnumerator LevelCompletePrompt(int level)
    {
        yield return Wait.RealSeconds(levelCompletePromptDelay);
        // The interstitial asked for with the page comes first; a dialog opened under it would be answered blind.
        while (InterstitialPending) yield return Wait.OneFrame;
        if (RatePromptDue(level))
        {
            if (RatePopHandler.Instance == null || !RatePopHandler.Instance.ShowRatePopUp(level)) ShowRatePopUp(level);
            yield break;
        }
        ShowSharePopUp(level);
    }

    public void SetReachedPage(string page) => AnalyticsHandler_Quillon.Instance?.SetReachedPage(page);

    public void SetReachedPage(AnalyticsHandler_Quillon.Page page, int levelNo) => AnalyticsHandler_Quillon.Instance?.SetReachedPage(page, levelNo);

    public void SetReachedPage(string page, int levelNo) => AnalyticsHandler_Quillon.Instance?.SetReachedPage(page, levelNo);
}
