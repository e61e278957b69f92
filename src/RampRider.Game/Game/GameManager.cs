using RampRider.Engine;
using RampRider.Engine.Physics;

namespace RampRider.Game;

/// <summary>
/// The ride manager of a game scene: activates the chosen bike, owns the state of the ride, shows or hides
/// the on-screen ride controls, switches the bike's engine sound and resumes a forgiven ride.
/// </summary>
public sealed class GameManager : Component
{
    public enum e_GAMESTATE
    {
        None = 0,
        GamePlay = 1,
        Pause = 2,
        LevelComplete = 3,
        LevelFail = 4,
        Life = 5,
    }

    public static GameManager? _instance;

    public e_GAMESTATE m_GameState;
    /// <summary>One bike object per bike index, all inactive in the scene.</summary>
    public SceneObject?[] mg_PlayerBikes = [];
    /// <summary>The bike activated for this ride.</summary>
    public SceneObject? mg_Player;
    /// <summary>The two groups of on-screen ride buttons.</summary>
    public SceneObject?[] mg_ConrolBtns = new SceneObject?[2];
    public int mi_LevelReward;
    public int mi_SelectedBike;

    /// <summary>Puts the bike back at the current save point when no rider animation is there to do it (set by callers that need it).</summary>
    public static Action? ResetBikeHandler;

    protected override void OnCreated()
    {
        _instance = this;
        mi_SelectedBike = Prefs.GetInt(MyGamePrefs.SelectedBike);
        Log.Info("---- Activated Bike:::: " + (mi_SelectedBike + 1));
        Set_Bike();
    }

    protected override void OnFirstRun()
    {
        m_GameState = e_GAMESTATE.GamePlay;
    }

    protected override void OnDestroyed()
    {
        if (_instance == this) _instance = null;
    }

    public void Set_Bike()
    {
        int index = mi_SelectedBike;
        if (index < 0 || index >= mg_PlayerBikes.Length || mg_PlayerBikes[index] == null)
        {
            // A stored index with no bike (a damaged or foreign preference) would leave the ride without a bike.
            Log.Warning($"---- No bike object for index {index}; riding bike 0 instead.");
            index = 0;
            if (mg_PlayerBikes.Length == 0 || mg_PlayerBikes[0] == null) return;
        }
        mg_Player = mg_PlayerBikes[index];
        mg_Player!.SetActive(true);
    }

    public void Check_ControlBtns(bool Status)
    {
        for (int i = 0; i < mg_ConrolBtns.Length; i++) mg_ConrolBtns[i]?.SetActive(Status);
    }

    /// <summary>The continue after a crash: back to the current save point and on with the ride.</summary>
    public void Call_VideoSuccessEvent()
    {
        if (BikeAnimation._instance != null) BikeAnimation._instance.Reset_Bike();
        else if (ResetBikeHandler != null) ResetBikeHandler();
        else Log.Warning("---- No rider animation to reset the bike.");
        // The controller turns the body every frame through a queued move; queued before the reset, that turn would
        // win over the save point's heading in the next physics step. Queue the save point's own rotation instead.
        var body = mg_Player?.GetComponent<RigidBody>();
        if (body != null && !body.IsKinematic) body.MoveRotation(body.Transform.Rotation);
        m_GameState = e_GAMESTATE.GamePlay;
    }

    public void Stop_PlayerSounds() => EngineSoundObject()?.SetActive(false);

    public void Start_PlayerSounds() => EngineSoundObject()?.SetActive(true);

    private SceneObject? EngineSoundObject()
    {
        if (mg_Player == null || mg_Player.Transform.ChildCount < 1) return null;
        var first = mg_Player.Transform.GetChild(0);
        return first.ChildCount > 3 ? first.GetChild(3).SceneObject : null;
    }
}
