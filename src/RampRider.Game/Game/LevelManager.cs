using RampRider.Engine;

namespace RampRider.Game;

/// <summary>Activates the stored level: the game scene holds every level's root object, inactive, and exactly one is switched on.</summary>
public sealed class LevelManager : Component
{
    public static LevelManager? _instance;

    /// <summary>Keep the level number already held instead of re-reading the stored one (a scene setting for tests).</summary>
    public bool mb_IsTest;
    /// <summary>Root object of each level; element i is level i + 1.</summary>
    public SceneObject?[] mg_Levels = [];
    public int mi_SelectedLevel;

    /// <summary>Called just before a level's root is switched on (a scene may build the course lazily here).</summary>
    public Action<int, SceneObject>? BeforeActivate;

    /// <summary>The level object switched on by <see cref="Activate_Level"/>, or null when the stored number has none.</summary>
    public SceneObject? ActiveLevel { get; private set; }

    protected override void OnCreated()
    {
        _instance = this;
        if (!Prefs.HasKey(MyGamePrefs.SelectedLevel)) Prefs.SetInt(MyGamePrefs.SelectedLevel, 1);
    }

    protected override void OnFirstRun()
    {
        mi_SelectedLevel = Prefs.GetInt(MyGamePrefs.SelectedLevel);
        Activate_Level();
        Log.Info("---- Activated_Level:::: " + mi_SelectedLevel);
    }

    protected override void OnDestroyed()
    {
        if (_instance == this) _instance = null;
    }

    public void Activate_Level()
    {
        if (!mb_IsTest) mi_SelectedLevel = Prefs.GetInt(MyGamePrefs.SelectedLevel);
        ActiveLevel = null;
        // Switch the others off first, so two levels are never active at once, even for one call.
        for (int i = 0; i < mg_Levels.Length; i++)
            if (mi_SelectedLevel != i + 1) mg_Levels[i]?.SetActive(false);
        int index = mi_SelectedLevel - 1;
        if (index >= 0 && index < mg_Levels.Length && mg_Levels[index] is { } level)
        {
            BeforeActivate?.Invoke(mi_SelectedLevel, level);
            level.SetActive(true);
            ActiveLevel = level;
        }
        else Log.Warning($"---- No level object for level {mi_SelectedLevel}; no course is active.");
    }
}
