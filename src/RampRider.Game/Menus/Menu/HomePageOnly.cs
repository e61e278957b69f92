using RampRider.Engine;

namespace RampRider.Game;

/// <summary>
/// Shows its target only while the menu's home page is the open one. The house ads' icon and video frame draw on a
/// canvas above every page; left up, they covered the level cards and the other pages' panels.
/// </summary>
public sealed class HomePageOnly : Component
{
    public SceneObject? target;

    /// <summary>True when the home page is the page the menu last opened (or the menu has no page controller).</summary>
    public static bool HomeIsOpen => UIAnimHandler._instance is not { } pages || pages.currentPage == MenuHandler.HomePage;

    protected override void OnFrame()
    {
        if (target == null) return;
        bool show = HomeIsOpen;
        if (target.ActiveSelf != show) target.SetActive(show);
    }
}
