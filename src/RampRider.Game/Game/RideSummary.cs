using RampRider.Engine;

namespace RampRider.Game;

/// <summary>The ride's figures for a run's summary: the level, the ride state's name, time ridden, crashes, continues and cash.</summary>
public static class RideSummary
{
    /// <summary>Adds the ride's fields to <paramref name="into"/> when a game scene is running; nothing otherwise.</summary>
    public static void AddTo(IDictionary<string, object?> into)
    {
        var gm = GameManager._instance;
        if (gm == null || gm.IsDestroyed) return;
        into["level"] = LevelManager._instance?.mi_SelectedLevel ?? Prefs.GetInt(MyGamePrefs.SelectedLevel);
        into["state"] = gm.m_GameState.ToString();
        into["rideSeconds"] = Math.Round(gm.RideSeconds, 3);
        // In a game scene a crash is every stop for the continue offer: the rider's crashes and falls, and obstacles.
        into["crashes"] = gm.Crashes;
        into["continues"] = gm.Continues;
        into["cash"] = Prefs.GetInt(MyGamePrefs.TotalCash);
    }

    /// <summary>
    /// The path a player takes to ride level <paramref name="level"/>: the level is stored as the chosen one and
    /// its game scene is the one to load. Returns that scene's name, or null (with a log line) for a number that is no level.
    /// </summary>
    public static string? ChooseLevel(int level)
    {
        if (level is < 1 or > GameScenes.LevelCount)
        {
            Log.Error($"---- There is no level {level}; levels are 1 to {GameScenes.LevelCount}.");
            return null;
        }
        Prefs.SetInt(MyGamePrefs.SelectedLevel, level);
        return GameScenes.ForLevel(level);
    }
}
