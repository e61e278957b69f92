using RampRider.Engine;

namespace RampRider.Game;

/// <summary>
/// Switches a page off while it is out, so the interface neither lays out nor hit-tests its widgets every frame
/// (six pages of buttons cost a ride about a quarter of its frame otherwise). The page runs its first frame
/// switched on, so its tweens are collected and its components first run; after that it is on from the moment it is asked for until its tween
/// out has played.
/// </summary>
public sealed class PageIdle : Component
{
    /// <summary>Game seconds the tween out is given before the page is switched off.</summary>
    public float OutSeconds = 0.5f;

    private bool _shown, _settled;

    // After the first frame, when every component of the page (a toggle showing its state, say) has first run.
    protected override void OnFrame()
    {
        if (_settled) return;
        _settled = true;
        if (!_shown) SceneObject.SetActive(false);
    }

    /// <summary>On before the tween in (which puts every element out first, then plays it in).</summary>
    public void Wake()
    {
        _shown = true;
        CancelCall(nameof(Sleep));
        SceneObject.SetActive(true);
    }

    /// <summary>Off once the tween out has had its time; a page asked for again meanwhile stays on.</summary>
    public void Rest()
    {
        _shown = false;
        if (SceneObject.ActiveInHierarchy) CallLater(nameof(Sleep), OutSeconds);
    }

    public void Sleep()
    {
        if (!_shown) SceneObject.SetActive(false);
    }
}
