using RampRider.Engine;
using RampRider.Engine.Physics;

namespace RampRider.Game;

/// <summary>
/// On the rider's bike: touching an object tagged "Obstacle" stops the ride and offers a continue; a crash found
/// by the rider animation does the same through <see cref="Call_Life"/>.
/// </summary>
public sealed class PlayerHandler : Component
{
    public const string ObstacleTag = "Obstacle";
    public const string FinishTag = "Finish";

    public static PlayerHandler? _instance;

    protected override void OnCreated() => _instance = this;

    protected override void OnDestroyed()
    {
        if (_instance == this) _instance = null;
    }

    protected override void OnTriggerEnter(Collider other)
    {
        var tag = other.SceneObject.Tag;
        if (tag == ObstacleTag) Call_Life();
        else if (tag == FinishTag)
        {
            BikeAnimation._instance?.LC_Action();
            Call_LevelComplete();
        }
    }

    protected override void OnCollisionEnter(Collision collision)
    {
        if (collision.Tag == ObstacleTag) Call_Life();
    }

    /// <summary>Stops the ride where it is and offers a continue; refused once the level is complete or failed.</summary>
    public void Call_Life()
    {
        var gm = GameManager._instance;
        if (gm != null && gm.m_GameState is GameManager.e_GAMESTATE.LevelFail or GameManager.e_GAMESTATE.LevelComplete) return;

        var bike = BikeControl._instance;
        if (bike != null) bike.speed = 0f;
        if (gm != null) gm.m_GameState = GameManager.e_GAMESTATE.Life;
        Log.Info("---- Showing Life");
        // Freezes the bike where it is until the continue puts it back at the save point.
        var body = BikeAnimation._instance?.myBike?.GetComponent<RigidBody>() ?? bike?.myRigidbody;
        if (body != null) body.IsKinematic = true;
    }

    /// <summary>The finish: the level is complete once, and the engine sound stops every time.</summary>
    public void Call_LevelComplete()
    {
        var gm = GameManager._instance;
        if (gm == null) return;
        if (gm.m_GameState is not (GameManager.e_GAMESTATE.LevelFail or GameManager.e_GAMESTATE.LevelComplete))
        {
            gm.m_GameState = GameManager.e_GAMESTATE.LevelComplete;
            Log.Info("---- LevelComplete");
        }
        gm.Stop_PlayerSounds();
        Log.Error("level completed");
    }
}
