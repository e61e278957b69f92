/*
 * Passes each reached page to the analytics, social and attribution handlers through their static
 * instances. The enum overloads store the page and then call the string overloads, which log it
 * and do the sending. A handler whose Instance is null is skipped, and the others still get the
 * event.
 */
using System.Globalization;
using RampRider.Engine;

namespace RampRider.Game;

/// <summary>Fans each reached page out to the three sinks: analytics, the social network's events and attribution.</summary>
public sealed class AnalyticsHandler_Quillon : Component
{
    /// <summary>Reached pages; a value's name is the event name sent.</summary>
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

    /// <summary>
    /// The enum overloads set this; a page reported as a string leaves it unchanged.
    /// </summary>
    public Page ReachedPage = Page.None;

    protected override void OnCreated() => Instance = this;

    protected override void OnDestroyed()
    {
        if (Instance == this) Instance = null;
    }

    public void SetReachedPage(Page page)
    {
        ReachedPage = page;
        SetReachedPage(page.ToString());
    }

    public void SetReachedPage(string page)
    {
        page ??= "";
        Log.Info("---- Reached page " + page);
        EventAnalyticsHandler_Quillon.Instance?.LogEvent(page);
        FacebookHandler_Quillon.Instance?.LogEvent(page);
        AttributionHandler.Instance?.LogEvent(page);
    }

    public void SetReachedPage(Page page, int levelNo)
    {
        ReachedPage = page;
        SetReachedPage(page.ToString(), levelNo);
    }

    public void SetReachedPage(string page, int levelNo)
    {
        // A null page becomes "" because a null key would make the dictionary below throw.
        page ??= "";
        Log.Info($"---- Reached page {page} (level {levelNo})");
        EventAnalyticsHandler_Quillon.Instance?.LogEvent(page, levelNo);
        FacebookHandler_Quillon.Instance?.LogEvent(page, levelNo);
        // Attribution takes a value map, so the page name is also the key: Level_Completed at
        // level 12 sends "Level_Completed" = "12".
        AttributionHandler.Instance?.trackEvent(page, new Dictionary<string, string>(StringComparer.Ordinal)
        {
            [page] = levelNo.ToString(CultureInfo.InvariantCulture),
        });
    }
}
