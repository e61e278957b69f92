using RampRider.Engine;
using RampRider.Engine.Interface;

namespace RampRider.Game;

/// <summary>One page of the more-games slider: its store button opens the page's game.</summary>
public sealed class SliderView_Item_quillon : Component
{
    public LayoutRect? MainView;
    public float distance;
    public int pageIndex;

    protected override void OnFrame()
    {
        var rect = GetComponent<LayoutRect>();
        if (rect != null && MainView != null) distance = Math.Abs(rect.ScreenRect.Center.X - MainView.ScreenRect.Center.X);
    }

    /// <summary>The store page of the game on the page shown.</summary>
    public void DownloadNow()
    {
        var pkgs = SliderMenuAdHandler.Instance?.pkgs;
        int shown = SliderView_Quillon.Instance?.ShowingItem ?? 0;
        if (pkgs == null || shown < 0 || shown >= pkgs.Count) return;
        HouseAdFiles.OpenStorePage(pkgs[shown]);
    }
}
