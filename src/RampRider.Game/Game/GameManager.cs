using RampRider.Engine;
using RampRider.Engine.Interface;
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
    /// <summary>Cash paid per level number at the finish (a scene setting).</summary>
    public int mi_LevelReward;
    public int mi_SelectedBike;
    /// <summary>The cash balance shown on the level-fail page.</summary>
    public TextLabel? Text_LFTotalCash;

    /// <summary>Puts the bike back at the current save point when no rider animation is there to do it (set by callers that need it).</summary>
    public static Action? ResetBikeHandler;

    /// <summary>Game seconds ridden in this scene: time in <see cref="e_GAMESTATE.GamePlay"/> only, so pauses and continue offers do not count.</summary>
    public double RideSeconds { get; private set; }

    /// <summary>Obstacles hit and crashes that stopped the ride and offered a continue.</summary>
    public int Crashes { get; private set; }

    /// <summary>Continues granted (by a reward video or by cash).</summary>
    public int Continues { get; private set; }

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
        LegacyPages.InGame();
        var sounds = Sound_Manager._instance;
        if (sounds != null)
        {
            sounds.Stop_AllSounds();
            sounds.Play(sounds.Sound_PlayBG);
        }
        PluginManager.Instance?.RequestInterstitial();
    }

    protected override void OnFrame()
    {
        if (m_GameState == e_GAMESTATE.GamePlay) RideSeconds += Time.FrameSeconds;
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
        Continues++;
        UI_Handler._instance?.RequesttoDisableUIObject(3);
    }

    /// <summary>Counts a crash when the ride moves into the continue offer (not again while the offer shows).</summary>
    internal void CountCrash() => Crashes++;

    public void Stop_PlayerSounds() => EngineSoundObject()?.SetActive(false);

    public void Start_PlayerSounds() => EngineSoundObject()?.SetActive(true);

    private SceneObject? EngineSoundObject()
    {
        if (mg_Player == null || mg_Player.Transform.ChildCount < 1) return null;
        var first = mg_Player.Transform.GetChild(0);
        return first.ChildCount > 3 ? first.GetChild(3).SceneObject : null;
    }
}
