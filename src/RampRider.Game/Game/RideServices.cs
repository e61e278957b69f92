using RampRider.Engine;

namespace RampRider.Game;

/// <summary>
/// The ride's calls into the services facade that shows ads. The facade is reached by operation name on its
/// object "PluginManager", the way its plug-ins answer it, so a build whose facade does not (yet) offer an
/// operation logs one line and the ride goes on.
/// </summary>
public static class RideServices
{
    public const string FacadeObject = "PluginManager";

    public static void ShowLevelCompletedInterstitial() => Send("ShowLevelCompletedInterstitialAd", "");

    /// <summary>
    /// A finished level goes to the game services: every achievement the progress has now earned (the check repeats
    /// the earlier ones, as the services expect) and the cash balance as the player's leaderboard score, of which the
    /// services keep the best. Offline both are dropped, signed out they wait for the next sign-in.
    /// </summary>
    public static void ReportLevelComplete()
    {
        AchievementUnlocker.myScript?.CheckAch_Unlock();
        PluginManager.Instance?.PushScoreToLeaderboard(GSConfig.LeaderBoardID, Prefs.GetInt(MyGamePrefs.TotalCash));
    }

    /// <summary>The rate or share prompt the services offer after level <paramref name="level"/>.</summary>
    public static void ShowLevelCompletePrompts(int level) => Send("ShowLevelCompletePrompts", level.ToString(System.Globalization.CultureInfo.InvariantCulture));

    public static void ShowLevelFailedInterstitial() => Send("ShowLevelFailedInterstitialAd", "");

    /// <summary>Asks the facade for the reward video of <paramref name="placement"/> (its name is the argument); the facade delivers the reward.</summary>
    public static void ShowRewardedVideo(RewardType_Quillon placement) => Send("ShowRewardedVideoAd", placement.ToString());

    private static void Send(string operation, string argument)
    {
        var facade = SceneObject.Find(FacadeObject);
        if (facade == null)
        {
            Log.Info($"---- No services facade; {operation} skipped.");
            return;
        }
        if (facade.SendMessage(operation, argument) == 0) Log.Info($"---- The services facade has no {operation}; skipped.");
    }
}
