using RampRider.Engine;
using RampRider.Engine.Physics;

namespace RampRider.Game;

/// <summary>A save point along the course: the rider passing through its trigger makes it the one a continue restarts from.</summary>
public sealed class SavePointSetter : Component
{
    protected override void OnTriggerEnter(Collider other)
    {
        if (other.SceneObject.Tag != "Player") return;
        Log.Info("---- SavePoint Setting");
        var handler = SavePointHandler._instance;
        if (handler != null) handler.mg_CurrentSavepoint = SceneObject;
        else Log.Warning("---- No SavePointHandler in the scene; the save point is not kept.");
    }
}
