using System.Numerics;
using RampRider.Engine;
using RampRider.Engine.Physics;

namespace RampRider.Game;

/// <summary>
/// Readies a game scene's ride while the scene is let in, so the one-off work of a ride's start is done in the
/// load (where the loading scene waits, or the restart is built) instead of in the ride's first frames: the
/// chosen level's course is switched on and its physics built (some 400 bodies and the ramps' triangle meshes), the
/// preferences changed by choosing the level are written, and the heap is collected once, so the ride's own
/// one-off allocations never set off a full collection in its frames (one did, in the frame a long ride ended in:
/// 25 ms). The ride is the same step for step as when all this happened in its first frames.
/// </summary>
public sealed class RideStart : EngineSystem
{
    /// <summary>Readies every game scene of <paramref name="runtime"/> from now on.</summary>
    public static RideStart Install(GameRuntime runtime) => runtime.GetSystem<RideStart>() ?? runtime.AddSystem(new RideStart());

    protected override void SceneLoaded(Scene scene)
    {
        var levels = LevelManager._instance;
        if (GameManager._instance is not { IsDestroyed: false } || levels is not { IsDestroyed: false } || levels.SceneObject.Scene != scene) return;
        RehearsePhysics();
        // The player's settings (key bindings and all) are read once, on first use: by the ride's keys in its first frame.
        _ = Settings.PlayerSettings.Current;
        levels.Activate_Level();
        // Any query takes the scene's new colliders in: the course's bodies are made now.
        PhysicsWorld.For(Runtime)?.Raycast(Vector3.Zero, Vector3.UnitY, 0f);
        Runtime.Preferences.Save();
        GC.Collect();
    }

    // A few steps of a world of its own: much of the physics engine's step code is compiled now, not in the ride's
    // first step (its shape ids move on, which no ride depends on).
    private static void RehearsePhysics()
    {
        using var world = new Jitter2.World { SolveMode = Jitter2.SolveMode.Deterministic, SubstepCount = 1 };
        var ground = world.CreateRigidBody();
        ground.AddShape(new Jitter2.Collision.Shapes.BoxShape(20f, 1f, 20f));
        ground.MotionType = Jitter2.Dynamics.MotionType.Static;
        for (int i = 0; i < 2; i++)
        {
            var box = world.CreateRigidBody();
            box.AddShape(new Jitter2.Collision.Shapes.BoxShape(1f));
            box.Position = new Jitter2.LinearMath.JVector(i * 0.5f, 0.9f + i, 0f);
        }
        for (int i = 0; i < 4; i++) world.Step(0.02f, multiThread: false);
    }
}
