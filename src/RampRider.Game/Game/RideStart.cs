using System.Numerics;
using RampRider.Engine;
using RampRider.Engine.Physics;

namespace RampRider.Game;

/// <summary>
/// Readies a game scene's ride while the scene is let in, so the one-off work of a ride's start is done in the
/// load (where the loading scene waits, or the restart is built) instead of in the ride's first frames: the
/// chosen level's course is switched on and its physics built (some 400 bodies and the ramps' triangle meshes), the
/// preferences changed by choosing the level are written. The ride is the same step for step as when all this
/// happened in its first frames. (The game scene's build collects the heap as its last stage, see
/// <see cref="CollectStage"/>.)
/// </summary>
public sealed class RideStart : EngineSystem
{
    /// <summary>Readies every game scene of <paramref name="runtime"/> from now on.</summary>
    public static RideStart Install(GameRuntime runtime) => runtime.GetSystem<RideStart>() ?? runtime.AddSystem(new RideStart());

    /// <summary>
    /// The last stage of a game scene's build, in a loading frame of its own: the heap collected once, so the ride's
    /// own one-off allocations (its ghost's storage, its files packed as it ends) never set off a full collection in
    /// its frames. One did, in the frame a long ride ended in: 25 ms. Not compacting: that doubled its cost (a
    /// restart builds the scene at once, so the collection is in its frame).
    /// </summary>
    public static void CollectStage() => GC.Collect(GC.MaxGeneration, GCCollectionMode.Forced, blocking: true, compacting: false);

    protected override void SceneLoaded(Scene scene)
    {
        var levels = LevelManager._instance;
        if (GameManager._instance is not { IsDestroyed: false } || levels is not { IsDestroyed: false } || levels.SceneObject.Scene != scene) return;
        // The player's settings (key bindings and all) are read once, on first use: by the ride's keys in its first frame.
        _ = Settings.PlayerSettings.Current;
        levels.Activate_Level();
        // Any query takes the scene's new colliders in: the course's bodies are made now.
        PhysicsWorld.For(Runtime)?.Raycast(Vector3.Zero, Vector3.UnitY, 0f);
        Runtime.Preferences.Save();
    }
}
