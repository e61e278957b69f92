using RampRider.Engine;

namespace RampRider.Game;

/// <summary>Holds the save point a continued ride restarts from: the course's start until another save point is touched.</summary>
public sealed class SavePointHandler : Component
{
    public static SavePointHandler? _instance;

    /// <summary>The save point where a continued ride restarts; set by the scene to the course's start.</summary>
    public SceneObject? mg_CurrentSavepoint;

    protected override void OnCreated()
    {
        _instance = this;
        if (mg_CurrentSavepoint == null) Log.Warning("---- SavePointHandler has no starting save point; a continue will keep the bike where it is.");
    }

    protected override void OnDestroyed()
    {
        if (_instance == this) _instance = null;
    }
}
