/*
 * Takes a page's ad, sign-in, rate and share requests through the static myScript and hands them
 * to gameConfigs, RideServices, LegacyFacade or NativePopUp. The level-end ads and the two prompts
 * wait in CallLater, which finds its target by method name, so those targets stay parameterless
 * methods of this component. Sign-in state is read from GameConfigs2015: a request made while
 * signed out is left there as a flag and followed by Authenticate, which on this platform writes a
 * log line.
 */
using RampRider.Engine;
using RampRider.Engine.Input;

namespace RampRider.Game;

/// <summary>
/// Page-level ad requests of the older generation, its games-service buttons and the older rate and share prompts.
/// Kept across scene loads.
/// </summary>
public sealed class AdsManager : Component
{
    public int LevelCount;
    public static AdsManager? myScript;

    static AdsManager() => ClassState.ResetWhenEngineEnds(static () => myScript = null);

    /// <summary>
    /// Asked anew at each request; the menu and level-end ads return before touching LevelCount
    /// when it is false.
    /// </summary>
    private static bool IsAndroid => GameInput.Platform == DevicePlatform.Android;

    protected override void OnCreated()
    {
        myScript = this;
        SceneObject.KeepAcrossLoads();
    }

    protected override void OnDestroyed()
    {
        // A newer instance may have taken myScript already, and the old one's removal must not
        // clear it.
        if (myScript == this) myScript = null;
    }

    public void MenuAd(int CurrentLevel)
    {
        if (!IsAndroid) return;
        LevelCount = CurrentLevel;
        gameConfigs.mee?.runActions(gameConfigs.MENU_page, CurrentLevel);
    }

    public void IngameAd(int CurrentLevel) => LegacyFacade.Send("RequestInterstitial");

    public void LevelCompAd(int CurrentLevel)
    {
        if (!IsAndroid) return;
        LevelCount = CurrentLevel;
        // The configured delay plus one second: an LcAdDelay of 2 asks for the ad 3 seconds after
        // this call.
        CallLater(nameof(LevelCompletedInterstitial), gameConfigs.LcAdDelay + 1f);
    }

    public void LevelFailAd(int CurrentLevel)
    {
        if (!IsAndroid) return;
        LevelCount = CurrentLevel;
        CallLater(nameof(LevelFailedInterstitial), gameConfigs.LfAdDelay + 0.25f);
    }

    public void LevelCompletedInterstitial() => RideServices.ShowLevelCompletedInterstitial();

    public void LevelFailedInterstitial() => RideServices.ShowLevelFailedInterstitial();

    public void PushLeaderBoardScore(long score) => Log.Info($"---- Legacy leaderboard score {score}: no legacy games service on this platform.");

    public void Push_LB(int Value) => PushLeaderBoardScore(Value);

    public void Call_GPAuthenticate()
    {
        // Already signed in, so no achievements page is left waiting for a sign-in; otherwise the
        // flag is set before the sign-in starts.
        if (GameConfigs2015.CSignIn) GameConfigs2015.ShowAchievementsOnSignIn = false;
        else
        {
            GameConfigs2015.ShowAchievementsOnSignIn = true;
            Authenticate();
        }
    }

    public void GP_Authentication()
    {
        // The key's presence is the mark, not its value, so the sign-in is tried on the first call
        // and skipped while the key is stored.
        if (Prefs.HasKey("PlayingForFirstTime")) return;
        Authenticate();
        Prefs.SetInt("PlayingForFirstTime", 1);
    }

    public void ShowAchievements()
    {
        if (GameConfigs2015.CSignIn)
        {
            GameConfigs2015.ShowAchievementsOnSignIn = false;
            LegacyFacade.Send("ShowAcheivments");
        }
        else
        {
            GameConfigs2015.ShowAchievementsOnSignIn = true;
            Authenticate();
        }
    }

    public void ShowLeaderBoard()
    {
        if (GameConfigs2015.CSignIn)
        {
            GameConfigs2015.ShowLeaderBoardsOnSignIn = false;
            LegacyFacade.Send("ShowLeaderboard");
        }
        else
        {
            GameConfigs2015.ShowLeaderBoardsOnSignIn = true;
            Authenticate();
        }
    }

    private static void Authenticate() => Log.Info("---- Legacy games-service sign-in: no legacy games service on this platform.");

    public void CheckAch() => LegacyFacade.Send("CheckAch_Unlock");

    public void CheckRate(int CurrentLevel, float Delay)
    {
        if (Prefs.HasKey(MyGamePrefs.Is_Rated)) return;
        // The levels come from the document through GameConfigs2015.setMoreGames; until that has
        // filled the list, no level matches and nothing is scheduled.
        foreach (var level in GameConfigs2015.RateLevels_ex)
            if (level == CurrentLevel) CallLater(nameof(CallRateAfterDelay), Delay);
    }

    public void CheckShare(int CurrentLevel, float Delay)
    {
        if (Prefs.HasKey(MyGamePrefs.Is_Shared)) return;
        foreach (var level in GameConfigs2015.ShareLevels_ex)
            if (level == CurrentLevel) CallLater(nameof(CallShareAfterDelay), Delay);
    }

    public void CallRateAfterDelay()
    {
        // Checked again because the player may have rated during the delay.
        if (!Prefs.HasKey(MyGamePrefs.Is_Rated)) NativePopUp.myScript?.Show_Rate1();
    }

    public void CallShareAfterDelay()
    {
        if (!Prefs.HasKey(MyGamePrefs.Is_Shared)) NativePopUp.myScript?.Show_Share();
    }

    public void ShowPromoPopup(string Description) => GameConfigs2015.mee?.OnShowPromoCode(Description);

    public void ShowToast(string message) => LegacyPlugins.MoreGamesQuietly("showToastMessage", message);

    public void Call_MenuAdStuff() { }
    public void ShowGPlusBtn() { }
    public void HideGPlusBtn() { }
}
