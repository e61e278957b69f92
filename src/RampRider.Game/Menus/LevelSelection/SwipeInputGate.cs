using RampRider.Engine;
using RampRider.Engine.Interface;

namespace RampRider.Game;

/// <summary>
/// Lets the level carousel read the pointer only while level selection is the open page and nothing lies over it,
/// so drags on the other pages (or on the language page) leave its target alone.
/// </summary>
public sealed class SwipeInputGate : Component
{
    public SwipeControl? swipe;

    private readonly List<LanguageSelection> _languages = new();

    protected override void OnFrame()
    {
        swipe ??= GetComponent<SwipeControl>();
        if (swipe == null) return;
        var pages = UIAnimHandler._instance;
        bool open = pages == null || pages.currentPage == MenuHandler.LevelSelectionPage;
        var ui = InterfaceSystem.For(GameRuntime.Current);
        bool overlay = false;
        SceneObject.FindComponents(_languages);
        foreach (var l in _languages) overlay |= l.IsActiveAndEnabled;
        swipe.allowInput = open && !overlay && ui.ExpandedDropdowns.Count == 0;
    }
}
