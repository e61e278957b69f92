using RampRider.Engine;

namespace RampRider.Game;

/// <summary>The older generation's achievements, unlocked from the unlocked-levels count and the unlocked bikes.</summary>
public sealed class AchievementUnlocker : Component
{
    public static AchievementUnlocker? myScript;

    protected override void OnCreated() => myScript = this;

    protected override void OnDestroyed()
    {
        if (myScript == this) myScript = null;
    }

    /// <summary>Unlocks every achievement the progress has earned, again at every check; returns their ids in order.</summary>
    public IReadOnlyList<string> CheckAch_Unlock()
    {
        int levels = Prefs.GetInt(MyGamePrefs.TotalUnlockedLevels);
        string bikes = Prefs.GetString(MyGamePrefs.TotalUnlockedBikes);
        var earned = Earned(levels, bikes);
        foreach (var id in earned) Unlock(id);
        return earned;
    }

    public static List<string> Earned(int levels, string bikes)
    {
        bool Bike(int i) => i < bikes.Length && bikes[i] == '1';
        var ids = new List<string>();
        if (levels > 1) ids.Add(GSConfig.ACH_1);
        if (Bike(1))
        {
            ids.Add(GSConfig.ACH_2);
            if (levels > 7) ids.Add(GSConfig.ACH_4);
        }
        if (levels > 4) ids.Add(GSConfig.ACH_3);
        if (levels > 10) ids.Add(GSConfig.ACH_5);
        if (levels > 14) ids.Add(GSConfig.ACH_6);
        if (Bike(2)) ids.Add(GSConfig.ACH_7);
        if (levels >= 20)
        {
            ids.Add(GSConfig.ACH_8);
            if (Bike(3)) ids.Add(GSConfig.ACH_9);
        }
        return ids;
    }

    /// <summary>The legacy unlock, with the notification asked for; it goes to the same game services.</summary>
    private static void Unlock(string id)
    {
        if (PluginManager.Instance is not { isInternetAvailable: true }) return;
        SignInSystem.Current?.Games?.ReportProgress(id, 100, static _ => { });
        Log.Info($"---- Achievement '{id}' unlocked (notification shown).");
    }
}
