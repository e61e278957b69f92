using RampRider.Engine;
using RampRider.Engine.Physics;

namespace RampRider.Game;

/// <summary>
/// On the rider's bike: touching an object tagged "Obstacle" stops the ride and offers a continue, touching the
/// "Finish" completes the level; a crash found by the rider animation offers the continue through <see cref="Call_Life"/>.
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
        // Each of the bike's colliders enters the finish gate; the first one finishes the ride.
        else if (tag == FinishTag && !IsOver(GameManager._instance))
        {
            BikeAnimation._instance?.LC_Action();
            Call_LevelComplete();
        }
    }

    protected override void OnCollisionEnter(Collision collision)
    {
        if (collision.Tag == ObstacleTag) Call_Life();
    }

    private static bool IsOver(GameManager? gm) =>
        gm != null && gm.m_GameState is GameManager.e_GAMESTATE.LevelFail or GameManager.e_GAMESTATE.LevelComplete;

    /// <summary>Stops the ride where it is and offers a continue; refused once the level is complete or failed.</summary>
    public void Call_Life()
    {
        Sound_Manager._instance?.PlayMusic(Sound_Manager._instance.Sound_LeveFail);
        var gm = GameManager._instance;
        if (IsOver(gm)) return;

        var bike = BikeControl._instance;
        if (bike != null) bike.speed = 0f;
        if (gm != null)
        {
            if (gm.m_GameState != GameManager.e_GAMESTATE.Life) gm.CountCrash();
            gm.m_GameState = GameManager.e_GAMESTATE.Life;
        }
        Log.Info("---- Showing Life");
        // Freezes the bike where it is until the continue puts it back at the save point.
        var body = BikeAnimation._instance?.myBike?.GetComponent<RigidBody>() ?? bike?.myRigidbody;
        if (body != null) body.IsKinematic = true;
        UI_Handler._instance?.RequesttoEnableUIObject(3);
    }

    /// <summary>The finish: the level is complete once (reward and unlock with it); the engine sound stops every time.</summary>
    public void Call_LevelComplete()
    {
        Sound_Manager._instance?.PlayMusic(Sound_Manager._instance.Sound_Levelcomplete);
        var gm = GameManager._instance;
        if (gm == null) return;
        if (!IsOver(gm))
        {
            // A finish reached while the continue offer shows: the offer goes, or it would stay over the results.
            if (gm.m_GameState == GameManager.e_GAMESTATE.Life) UI_Handler._instance?.RequesttoDisableUIObject(UI_Handler.ContinuePage);
            gm.m_GameState = GameManager.e_GAMESTATE.LevelComplete;
            Log.Info("---- LevelComplete");
            UI_Handler._instance?.RequesttoEnableUIObject(2);
            LCPropertiesHandler._instance?.Show_LCProperties();
            RideServices.ReportLevelComplete();
            RideServices.ShowLevelCompletePrompts(Prefs.GetInt(MyGamePrefs.SelectedLevel));
            LegacyPages.LevelComplete();
        }
        gm.Stop_PlayerSounds();
        RideServices.ShowLevelCompletedInterstitial();
        Log.Error("level completed");
    }

    /// <summary>The continue declined: the level fails once; the engine sound stops and the cash label refreshes every time.</summary>
    public void Call_LevelFail()
    {
        Sound_Manager._instance?.PlayMusic(Sound_Manager._instance.Sound_LeveFail);
        var gm = GameManager._instance;
        if (gm == null) return;
        if (!IsOver(gm))
        {
            gm.m_GameState = GameManager.e_GAMESTATE.LevelFail;
            UI_Handler._instance?.RequesttoEnableUIObject(1);
            LegacyPages.LevelFail();
        }
        gm.Stop_PlayerSounds();
        if (gm.Text_LFTotalCash != null) gm.Text_LFTotalCash.Text = Prefs.GetInt(MyGamePrefs.TotalCash).ToString(System.Globalization.CultureInfo.InvariantCulture);
        RideServices.ShowLevelFailedInterstitial();
    }
}
