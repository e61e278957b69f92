using RampRider.Engine;

namespace RampRider.Game;

/// <summary>
/// Receives the services' page reports. The analytics, social and attribution sinks it fans out to are not part of
/// this build, so a report is remembered and logged only.
/// </summary>
public sealed class AnalyticsHandler_Quillon : Component
{
    public enum Page
    {
        Menu_Page = 0,
        Game_Page = 1,
        LC_page = 2,
        LF_page = 3,
        Pause_To_Home = 4,
        Revive_Clicked = 5,
        Revive_Success = 6,
        QuillonAd_Clicked = 7,
        Level_Completed = 8,
        Level_Failed = 9,
        None = 10,
    }

    public static AnalyticsHandler_Quillon? Instance;
    public Page ReachedPage = Page.None;

    protected override void OnCreated() => Instance = this;

    protected override void OnDestroyed()
    {
        if (Instance == this) Instance = null;
    }

    public void SetReachedPage(Page page)
    {
        ReachedPage = page;
        Log.Info("---- Reached page " + page);
    }
}
