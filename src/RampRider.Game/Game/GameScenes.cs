using RampRider.Engine;

namespace RampRider.Game;

/// <summary>The names of the scenes the ride moves between, and which game scene rides which level.</summary>
public static class GameScenes
{
    public const string Day = "FinalScene";
    public const string Night = "FinalScene_Night";
    public const string Menu = "Menu";
    public const string Loading = "Loading";
    public const string Garage = "BikeSelection";

    /// <summary>The number of levels.</summary>
    public const int LevelCount = 20;

    /// <summary>Night for every third level from 2 up to 20; day for every other number, including those above 20.</summary>
    public static bool IsNight(int level) => level is >= 2 and <= 20 && (level - 2) % 3 == 0;

    public static string ForLevel(int level) => IsNight(level) ? Night : Day;

    /// <summary>
    /// Leaves for <paramref name="scene"/> through the loading scene. A build without that scene takes the first scene of
    /// <paramref name="fallbacks"/> that it has, so the player is never left on a finished ride.
    /// </summary>
    public static void GoTo(string scene, params string[] fallbacks) => GoTo(scene, throughLoading: true, fallbacks);

    /// <summary>As <see cref="GoTo(string, string[])"/>; <paramref name="throughLoading"/> false loads the scene at once.</summary>
    public static void GoTo(string scene, bool throughLoading, params string[] fallbacks)
    {
        var scenes = GameRuntime.Current.Scenes;
        string target = scene;
        if (!scenes.Exists(target))
        {
            target = "";
            foreach (var f in fallbacks)
                if (scenes.Exists(f)) { target = f; break; }
            if (target.Length == 0)
            {
                Log.Error($"---- Scene '{scene}' is not in this build and no other scene can take over; staying.");
                return;
            }
            Log.Warning($"---- Scene '{scene}' is not in this build; going to '{target}' instead.");
        }
        if (throughLoading) LoadingManager.LoadScene(target);
        else scenes.Load(target);
    }

    /// <summary>To the menu; a build without the menu rides the stored level again.</summary>
    public static void GoToMenu() => GoTo(Menu, StoredLevelScene());

    /// <summary>The game scene of the stored level (where a missing menu or garage hands over).</summary>
    public static string StoredLevelScene() => ForLevel(Prefs.GetInt(MyGamePrefs.SelectedLevel, 1));
}
