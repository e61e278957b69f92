using RampRider.Engine;

namespace RampRider.Game;

/// <summary>
/// The game scene's page controller and the handler of its buttons: pause, level fail, level complete, the
/// continue offer after a crash, and the rate and feedback pages, shown and hidden by their tweens.
/// </summary>
public sealed class UI_Handler : Component
{
    /// <summary>A page of the scene: its number and its object (which carries the page's tweens).</summary>
    public sealed class UIObject
    {
        public int mi_PageID;
        public SceneObject? mg_Object;
    }

    public const int PausePage = 0, LevelFailPage = 1, LevelCompletePage = 2, ContinuePage = 3, RatePage = 4, FeedbackPage = 5;
    /// <summary>The price of a continue paid in cash.</summary>
    public const int ContinuePrice = 500;

    public static UI_Handler? _instance;

    public int currentPage;
    public int previousPage;
    public UIObject[] _UIObject = [];
    /// <summary>The stored cash balance taken when the scene starts; a paid continue is charged to it.</summary>
    public int mi_TotalCash;

    protected override void OnCreated() => _instance = this;

    protected override void OnFirstRun()
    {
        mi_TotalCash = Prefs.GetInt(MyGamePrefs.TotalCash);
        int mode = Prefs.GetInt(MyGamePrefs.InputMode);
        GameManager._instance?.Check_ControlBtns(mode != 1);
    }

    protected override void OnDestroyed()
    {
        if (_instance == this) _instance = null;
    }

    public void RequesttoEnableUIObject(int PageID)
    {
        previousPage = currentPage;
        currentPage = PageID;
        foreach (var page in _UIObject)
        {
            if (page.mi_PageID != PageID || page.mg_Object == null) continue;
            page.mg_Object.GetComponent<PageIdle>()?.Wake();
            page.mg_Object.GetComponent<PageAnimHandler>()?.Call_TweenIn();
        }
    }

    public void RequesttoDisableUIObject(int PageID)
    {
        previousPage = currentPage;
        currentPage = PageID;
        foreach (var page in _UIObject)
        {
            if (page.mi_PageID != PageID || page.mg_Object == null) continue;
            page.mg_Object.GetComponent<PageAnimHandler>()?.Call_TweenOut();
            page.mg_Object.GetComponent<PageIdle>()?.Rest();
        }
    }

    public void StopTime() => Time.Scale = 0f;

    public void Call_Rate() => RequesttoEnableUIObject(RatePage);

    public void OnBtnClick(string Btn_Name)
    {
        var gm = GameManager._instance;
        switch (Btn_Name)
        {
            case "Btn_Pause":
                // Only a ride in progress pauses: a pause over a finished ride would reopen it to crashes.
                if (gm != null && gm.m_GameState != GameManager.e_GAMESTATE.GamePlay) return;
                if (gm != null)
                {
                    gm.m_GameState = GameManager.e_GAMESTATE.Pause;
                    gm.Stop_PlayerSounds();
                }
                RequesttoEnableUIObject(PausePage);
                // The pause page has this second of game time to tween in before time stops.
                CallLater(nameof(StopTime), 1f);
                break;
            case "Btn_Resume":
                // A resume within the pause's first second must not be frozen by its pending stop.
                CancelCall(nameof(StopTime));
                if (gm != null)
                {
                    gm.m_GameState = GameManager.e_GAMESTATE.GamePlay;
                    gm.Start_PlayerSounds();
                }
                Time.Scale = 1f;
                RequesttoDisableUIObject(PausePage);
                break;
            case "Btn_Retry":
                CancelCall(nameof(StopTime));
                Time.Scale = 1f;
                if (gm != null) gm.m_GameState = GameManager.e_GAMESTATE.GamePlay;
                // Straight to the garage, without the loading scene; a build without the garage rides the level again.
                GameScenes.GoTo(GameScenes.Garage, throughLoading: false, GameScenes.StoredLevelScene());
                break;
            case "Btn_Restart":
                // The level again from its start, at once: the same scene built anew, as the R key does, with no loading scene.
                CancelCall(nameof(StopTime));
                Time.Scale = 1f;
                GameRuntime.Current.Scenes.Load(GameRuntime.Current.Scenes.Active.Name);
                break;
            case "Btn_Menu":
                CancelCall(nameof(StopTime));
                Time.Scale = 1f;
                MyGamePrefs.si_CurrentPageID = 0;
                GameScenes.GoToMenu();
                break;
            case "Btn_Tilt":
                Log.Info("---- Btn_Tilt");
                if (gm != null) gm.m_GameState = GameManager.e_GAMESTATE.GamePlay;
                Prefs.SetInt(MyGamePrefs.InputMode, 1);
                gm?.Check_ControlBtns(false);
                break;
            case "Btn_CntrolBtn":
                Log.Info("---- Btn_CntrolBtn");
                if (gm != null) gm.m_GameState = GameManager.e_GAMESTATE.GamePlay;
                Prefs.SetInt(MyGamePrefs.InputMode, 2);
                gm?.Check_ControlBtns(true);
                break;
            case "Btn_Watch":
                Log.Info("----Btn_Watch");
                gm?.Call_VideoSuccessEvent();
                break;
            case "Btn_CashDeduct":
                Log.Info("----Btn_CashDeduct");
                if (mi_TotalCash < ContinuePrice)
                {
                    Log.Info("---- Sorry,, You Dont Have Enough Cash");
                    return;
                }
                mi_TotalCash -= ContinuePrice;
                // Charged to the stored balance itself: writing the copy back would undo cash earned since the
                // scene started (a coins reward delivered during the ride).
                Prefs.SetInt(MyGamePrefs.TotalCash, Prefs.GetInt(MyGamePrefs.TotalCash) - ContinuePrice);
                gm?.Call_VideoSuccessEvent();
                break;
            case "Btn_Cancel":
                Log.Info("----Btn_Cancel");
                RequesttoDisableUIObject(ContinuePage);
                PlayerHandler._instance?.Call_LevelFail();
                break;
            case "Btn_RateNo":
                RequesttoDisableUIObject(RatePage);
                RequesttoEnableUIObject(FeedbackPage);
                Log.Info("---- No Rate:::: Show Feedback>>>");
                break;
        }
    }
}
