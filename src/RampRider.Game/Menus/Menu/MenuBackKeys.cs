using RampRider.Engine;

namespace RampRider.Game;

/// <summary>
/// Puts the open menu page's way back on the back-handler stack: settings, store and level selection return home,
/// the cash page returns where it came from; on the home page the back key is the game's own (the exit dialog).
/// </summary>
public sealed class MenuBackKeys : Component
{
    public BackKeyEntries? entries;

    private int _page = -1;
    private CallMethod? _entry;

    /// <summary>The back button of each page, by page number (none on home).</summary>
    public static string? BackButtonOf(int page) => page switch
    {
        MenuHandler.SettingsPage => "Btn_Home",
        MenuHandler.StorePage => "Btn_StoreBack",
        MenuHandler.LevelSelectionPage => "Btn_LSBack",
        MenuHandler.CashPage => "Btn_PacksBack",
        _ => null,
    };

    protected override void OnFrame()
    {
        var pages = UIAnimHandler._instance;
        if (pages == null || entries == null || pages.currentPage == _page) return;
        _page = pages.currentPage;
        entries.Remove(_entry);
        _entry = null;
        var name = BackButtonOf(_page);
        if (name != null) _entry = Push(entries, name);
    }

    // Its own method: a lambda capturing a local of OnFrame would allocate its closure on every frame,
    // page change or not.
    private static CallMethod? Push(BackKeyEntries entries, string name) => entries.Push(() => MenuHandler._instance?.OnBtnClick(name));
}
