/*
 * Settles a finished ride: PlayerHandler calls Show_LCProperties as the level completes, which
 * pays the reward, raises the unlock count and fills the labels. Button presses then arrive by
 * name in OnBtn_CLick, which adds cash or leaves for the menu. The level and reward held from
 * Show_LCProperties feed the later steps, so it has to run first. The cash balance itself lives in
 * the preferences and is read afresh for each change.
 */
using System.Globalization;
using RampRider.Engine;
using RampRider.Engine.Interface;

namespace RampRider.Game;

/// <summary>
/// The level-complete page: pays the level's reward, unlocks the next level, shows the results and offers a
/// 500 bonus, a doubled reward, the next level, the level list and the menu.
/// </summary>
public sealed class LCPropertiesHandler : Component
{
    public const int BonusCash = 500;

    public static LCPropertiesHandler? _instance;

    /// <summary>The number of levels shown on the page (a scene setting).</summary>
    public int mi_TotalLevels = 20;
    public TextLabel? Text_CurrentLevelNum;
    public TextLabel? Text_Reward;
    public TextLabel? Text_TotalReward;
    public TextLabel? Text_TotalCash;
    public TextLabel? Text_LevelInfo;
    public int mi_CurrentLevel;
    public int mi_LevelReward;
    public SceneObject? mg_BtnDbleReward;

    protected override void OnCreated() => _instance = this;

    protected override void OnDestroyed()
    {
        // A newer page may already have registered itself; only the current holder clears the
        // reference.
        if (_instance == this) _instance = null;
    }

    private static string N(int v) => v.ToString(CultureInfo.InvariantCulture);

    private static void Set(TextLabel? label, string text)
    {
        // Labels are optional scene links, so a page without one skips that text.
        if (label != null) label.Text = text;
    }

    /// <summary>
    /// Each call pays the reward again; the caller's check of the game state keeps it to one call
    /// per ride.
    /// </summary>
    public void Show_LCProperties()
    {
        mi_CurrentLevel = Prefs.GetInt(MyGamePrefs.SelectedLevel);
        // The reward grows with the level: a base of 100 pays 300 on level 3. Without a
        // GameManager it is 0.
        mi_LevelReward = mi_CurrentLevel * (GameManager._instance?.mi_LevelReward ?? 0);
        int cash = Prefs.GetInt(MyGamePrefs.TotalCash) + mi_LevelReward;
        Prefs.SetInt(MyGamePrefs.TotalCash, cash);
        // Level 1 is always playable: a count not stored yet (a ride started without the level list) is 1, so
        // finishing level 1 unlocks level 2 rather than storing the 1 that was already true.
        int unlocked = Math.Max(1, Prefs.GetInt(MyGamePrefs.TotalUnlockedLevels, 1));
        // Only the highest unlocked level moves the count: with 5 unlocked, finishing level 5
        // stores 6, while replaying level 2 changes nothing.
        if (mi_CurrentLevel >= unlocked)
        {
            Log.Info("---- UnLocking Next Level");
            Prefs.SetInt(MyGamePrefs.TotalUnlockedLevels, unlocked + 1);
        }
        Set(Text_CurrentLevelNum, LanguageHandler.GetTextOrKey("Level") + " : " + N(mi_CurrentLevel));
        Set(Text_Reward, " " + N(mi_LevelReward));
        Set(Text_TotalReward, " " + N(cash));
        Set(Text_TotalCash, " " + N(cash));
        Set(Text_LevelInfo, LanguageHandler.GetTextOrKey("Levels") + " : " + N(mi_CurrentLevel) + "/" + N(mi_TotalLevels));
    }

    /// <summary>
    /// Names must match exactly; an unknown one does nothing.
    /// </summary>
    public void OnBtn_CLick(string Btn_Name)
    {
        switch (Btn_Name)
        {
            case "Btn_WatchVideo":
                Add_Cash(BonusCash);
                break;
            case "Btn_DoubleReward":
                Add_DoubleReward(2 * mi_LevelReward);
                mg_BtnDbleReward?.SetActive(false);
                break;
            case "Btn_NextLevel":
            case "Btn_Levels":
                // Set before leaving, because the menu scene picks its opening page from this
                // value when it starts.
                MyGamePrefs.si_CurrentPageID = 3;
                GameScenes.GoToMenu();
                break;
            case "Btn_Menu":
                MyGamePrefs.si_CurrentPageID = 0;
                GameScenes.GoToMenu();
                break;
        }
    }

    public void Add_Cash(int cash)
    {
        int total = Prefs.GetInt(MyGamePrefs.TotalCash) + cash;
        Prefs.SetInt(MyGamePrefs.TotalCash, total);
        Log.Info("---- Total Reward after Video Success :::: " + N(total));
        Update_TotalCash();
    }

    public void Add_DoubleReward(int reward)
    {
        Set(Text_Reward, " " + N(reward));
        int total = Prefs.GetInt(MyGamePrefs.TotalCash) + reward;
        Prefs.SetInt(MyGamePrefs.TotalCash, total);
        Set(Text_TotalReward, " " + N(total));
        Update_TotalCash();
        mg_BtnDbleReward?.SetActive(false);
    }

    /// <summary>
    /// Shows the stored balance, so callers write the preference first.
    /// </summary>
    public void Update_TotalCash()
    {
        int total = Prefs.GetInt(MyGamePrefs.TotalCash);
        Set(Text_TotalCash, " " + N(total));
        Log.Info("---- Total Reward:::: " + N(total));
    }

    public void Load_NextLevel()
    {
        // Stored first because LoadLevel reads it back: after level 4 it stores 5, which ForLevel
        // maps to the night scene.
        Prefs.SetInt(MyGamePrefs.SelectedLevel, mi_CurrentLevel + 1);
        LoadLevel();
    }

    public void LoadLevel() => GameScenes.GoTo(GameScenes.ForLevel(Prefs.GetInt(MyGamePrefs.SelectedLevel)));
}
