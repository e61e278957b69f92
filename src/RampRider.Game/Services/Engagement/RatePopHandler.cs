using RampRider.Engine;

namespace RampRider.Game;

/// <summary>Shows the star pop-up at the configured levels until the player has rated.</summary>
public sealed class RatePopHandler : Component
{
    public static RatePopHandler? Instance;
    public SceneObject? RatePopObj;

    protected override void OnCreated() => Instance = this;

    protected override void OnDestroyed()
    {
        if (Instance == this) Instance = null;
    }

    /// <summary>True when the pop-up was shown.</summary>
    public bool ShowRatePopUp(int levelNumber)
    {
        if (RatePopObj == null || !PluginManager.RatePromptDue(levelNumber)) return false;
        RatePopObj.SetActive(true);
        return true;
    }
}
