using RampRider.Engine;

namespace RampRider.Game;

/// <summary>
/// The preference keys of the player's progress, in one place. Holds no cached values: screens read and
/// write the preferences through these keys when they need them.
/// </summary>
public static class MyGamePrefs
{
    /// <summary>Ride control mode: 1 = tilt steering, 2 = on-screen buttons; absent reads 0 (not tilt).</summary>
    public const string InputMode = "InputModeA";
    /// <summary>Number of the level to ride, 1 to 20.</summary>
    public const string SelectedLevel = "SelectedLevelA";
    /// <summary>Index of the bike to ride, 0 to 3.</summary>
    public const string SelectedBike = "SelectedBikeA";
    /// <summary>Levels 1 to this count may be played.</summary>
    public const string TotalUnlockedLevels = "TotalUnlockedLevelsA";
    /// <summary>One character per bike in index order: '1' unlocked, '0' locked.</summary>
    public const string TotalUnlockedBikes = "TotalUnlockedBikesA";
    /// <summary>The player's cash balance.</summary>
    public const string TotalCash = "TotalCashA";
    /// <summary>The fastest finished ride of a level, seconds of riding (float); absent until the level is first finished.</summary>
    public static string BestTime(int level) => "BestTimeA" + level.ToString(System.Globalization.CultureInfo.InvariantCulture);
    public const string Is_Rated = "Is_RatedA";
    public const string Is_Shared = "Is_SharedB";
    public const string Is_RewardShared = "Is_RewardSharedC";

    /// <summary>The menu page to open when the menu scene next starts (0 = home, 3 = level selection). Not persisted.</summary>
    public static int si_CurrentPageID;

    static MyGamePrefs() => ClassState.ResetWhenEngineEnds(static () => si_CurrentPageID = 0);
}
