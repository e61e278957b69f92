/*
 * Keeps the achievement ids that AchievementUnlocker reports, together with collect counts and a
 * sign-in flag, in static fields readable without the component. On its first run the component
 * loads the counts from the preferences, or stores the current ones if nothing readable is there.
 * The flag changes only through the two authentication methods and the reset at engine end.
 */
using System.Globalization;
using RampRider.Engine;

namespace RampRider.Game;

/// <summary>The older generation's game-services ids (settings of the publisher's project) and its collect counts.</summary>
public sealed class GSConfig : Component
{
    public const string CollectedCountKey = "objCollectedCount";

    public static string LeaderBoardID = "ramprider_best_score";
    public static string ACH_1 = "ach_first_levels", ACH_2 = "ach_second_bike", ACH_3 = "ach_five_levels", ACH_4 = "ach_second_bike_eight_levels",
        ACH_5 = "ach_eleven_levels", ACH_6 = "ach_fifteen_levels", ACH_7 = "ach_third_bike", ACH_8 = "ach_all_levels", ACH_9 = "ach_all_levels_fourth_bike";
    public static string[] Ach_all = [];
    public static bool isSignG;
    public static int[] objCollectList = new int[18];
    /// <summary>
    /// AchievementUnlocker.Earned compares against its own numbers, so changing this table does not
    /// move its limits.
    /// </summary>
    public static int[] UnlockAchievementLevel = [2, 5, 8, 11, 15, 20, 25, 30, 40, 50];
    public static int[] UnlockAchievementPowerups = [5, 10, 25, 50, 100];
    public static int[] UnlockAchievementUseBoosters = [5, 10, 25, 50, 100];
    public static GSConfig? obj;

    /// <summary>
    /// Only the run's state is reset; the ids and the threshold tables keep their values.
    /// </summary>
    static GSConfig() => ClassState.ResetWhenEngineEnds(static () =>
    {
        isSignG = false;
        objCollectList = new int[18];
    });

    protected override void OnCreated() => obj = this;

    protected override void OnDestroyed()
    {
        if (obj == this) obj = null;
    }

    protected override void OnFirstRun()
    {
        var stored = ReadInts(Prefs.GetString(CollectedCountKey));
        // The stored array replaces the default whole, length included: "3,0,1" leaves three
        // entries, not 18.
        if (stored.Length > 0) objCollectList = stored;
        else Prefs.SetString(CollectedCountKey, string.Join(",", objCollectList.Select(v => v.ToString(CultureInfo.InvariantCulture))));
    }

    /// <summary>The stored array: numbers separated by commas; anything unreadable counts as no entries.</summary>
    public static int[] ReadInts(string text)
    {
        if (string.IsNullOrWhiteSpace(text)) return [];
        var parts = text.Split(',');
        var values = new int[parts.Length];
        // One bad part discards the whole array, so counts never shift to another index: "4,x,7",
        // "4,7," and a number too large for an int all give no entries.
        for (int i = 0; i < parts.Length; i++)
            if (!int.TryParse(parts[i], NumberStyles.Integer, CultureInfo.InvariantCulture, out values[i])) return [];
        return values;
    }

    public void OnAuthenticated() => isSignG = true;

    public void OnAuthenticationFailed() => isSignG = false;
}
