/*
 * Turns a page number into an animation: array entries with that number have their object's
 * PageAnimHandler tweened in or out, and entries without an object or handler are passed over.
 */
using RampRider.Engine;

namespace RampRider.Game;

/// <summary>The menu scene's page controller: opens and closes pages by number through their page animations.</summary>
public sealed class UIAnimHandler : Component
{
    public UIObject[] _UIObject = [];
    public static UIAnimHandler? _instance;
    public int previousPage, currentPage, mi_CurrentPageID;

    protected override void OnCreated() => _instance = this;

    protected override void OnDestroyed()
    {
        // Clears the field only while it still points here, so a handler created later stays
        // registered.
        if (_instance == this) _instance = null;
    }

    protected override void OnEnabled()
    {
        mi_CurrentPageID = MyGamePrefs.si_CurrentPageID;
        Call_EnablePage(mi_CurrentPageID);
    }

    public void Call_EnablePage(int PageID)
    {
        previousPage = currentPage;
        currentPage = PageID;
        foreach (var page in _UIObject)
            if (page.mi_PageID == PageID) page.mg_Object?.GetComponent<PageAnimHandler>()?.Call_TweenIn();
    }

    public void Call_DisablePage(int PageID)
    {
        // Closing also records the page as current: opening 2 and then closing 2 leaves both
        // fields at 2.
        previousPage = currentPage;
        currentPage = PageID;
        foreach (var page in _UIObject)
            if (page.mi_PageID == PageID) page.mg_Object?.GetComponent<PageAnimHandler>()?.Call_TweenOut();
    }
}
