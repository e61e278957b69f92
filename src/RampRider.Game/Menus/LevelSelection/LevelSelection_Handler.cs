using RampRider.Engine;

namespace RampRider.Game;

/// <summary>The select button of level selection: starts the level of the target card, if it is unlocked, by going to the garage.</summary>
public sealed class LevelSelection_Handler : Component
{
    public const int LevelCount = 20;

    public static LevelSelection_Handler? _instance;
    public int mi_TotalUnlockedLevels;
    public int mi_SelectedLevel;

    protected override void OnCreated()
    {
        _instance = this;
        if (!Prefs.HasKey(MyGamePrefs.TotalUnlockedLevels)) Prefs.SetInt(MyGamePrefs.TotalUnlockedLevels, 1);
    }

    protected override void OnDestroyed()
    {
        if (_instance == this) _instance = null;
    }

    protected override void OnFirstRun() => mi_TotalUnlockedLevels = Prefs.GetInt(MyGamePrefs.TotalUnlockedLevels);

    public void Btn_SelectClick()
    {
        MenuSounds.Button();
        mi_SelectedLevel = (SwipeControl.mee?.currentValue ?? 0) + 1;
        // After the last level the unlocked count passes the number of levels; there is no level beyond the last.
        if (mi_SelectedLevel > mi_TotalUnlockedLevels || mi_SelectedLevel > LevelCount)
        {
            Log.Info("---- This is Locked-Level");
            return;
        }
        Prefs.SetInt(MyGamePrefs.SelectedLevel, mi_SelectedLevel);
        Log.Info("---- SelectedLevel:::: " + mi_SelectedLevel);
        LoadingManager.LoadScene("BikeSelection");
    }
}
