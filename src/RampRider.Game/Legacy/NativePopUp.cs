/*
 * Builds the older rate and share captions, and pays and records the player's answer. Show_Rate1
 * and Show_Share prefer the text held by GameConfigs2015, fall back to a built-in line with the
 * game's name, and write the result to the log. The answer methods add coins through LegacyCash
 * and store a flag in Prefs; none checks that flag first, so the caller decides whether a reward
 * is still due.
 */
using RampRider.Engine;

namespace RampRider.Game;

/// <summary>Texts and answers of the older rate and share prompts.</summary>
public sealed class NativePopUp : Component
{
    public static NativePopUp? myScript;
    public string UnlockLevelsTitle = "", UnlockLevelsContent = "", UnlockGunsTitle = "", UnlockGunsContent = "";
    public string Text_RateCaption1 = "", Text_Rate1 = "", Text_Rate2 = "", Text_Rate3 = "";

    /// <summary>The coins of the Facebook reward share.</summary>
    public const int FBRewardShareCoins = 5000;

    static NativePopUp() => ClassState.ResetWhenEngineEnds(static () => myScript = null);

    protected override void OnCreated() => myScript = this;

    protected override void OnDestroyed()
    {
        // A newer instance may already have taken the slot, and must keep it.
        if (myScript == this) myScript = null;
    }

    protected override void OnFirstRun() => Text_RateCaption1 = GameConfigs2015.Rate_text ?? "";

    public void Show_Rate1()
    {
        // Without a gameConfigs object the name is empty and the prompt still appears.
        var caption = string.IsNullOrEmpty(GameConfigs2015.Rate_text)
            ? "Love " + (gameConfigs.mee?.gameName ?? "") + " ?\nPlease Rate Us!, It will help us a lot!"
            : GameConfigs2015.Rate_text;
        Text_RateCaption1 = caption;
        Log.Info("Rate prompt: " + caption);
    }

    public void Show_Share()
    {
        var caption = string.IsNullOrEmpty(GameConfigs2015.Share_text)
            ? "Love " + (gameConfigs.mee?.gameName ?? "") + " ?\nPlease Share with your friends..!"
            : GameConfigs2015.Share_text;
        Log.Info("Share prompt: " + caption);
    }

    public void Yes_Show_Rate1()
    {
        // gameConfigs supplies the package name only when there is no loader or the loader's name
        // is null.
        LegacyPlugins.Open("market://details?id=" + (ImageLoader.mee?.gamePackageName ?? gameConfigs.gamePackageID));
        LegacyCash.Add(GameConfigs2015.Coins_rate);
        Prefs.SetString(MyGamePrefs.Is_Rated, "true");
    }

    public void Share_Click()
    {
        LegacyCash.Add(GameConfigs2015.Coins_Share);
        Prefs.SetString(MyGamePrefs.Is_Shared, "true");
    }

    public void FBRewardShare_Click()
    {
        LegacyCash.Add(FBRewardShareCoins);
        Prefs.SetString(MyGamePrefs.Is_RewardShared, "true");
    }

    public void Show_FBRewardShare() { }
    public void Show_Rate2() { }
    public void Show_Rate3() { }
    public void UnLockAllLevels() { }
    public void UnLockAllGuns() { }
}
