using RampRider.Engine;

namespace RampRider.Game;

/// <summary>The level-fail page's component: the page shows the cash balance the outcome handler writes, and its buttons use the in-game interface.</summary>
public sealed class LFPropertiesHandler : Component
{
    public static LFPropertiesHandler? _instance;

    protected override void OnCreated() => _instance = this;

    protected override void OnDestroyed()
    {
        if (_instance == this) _instance = null;
    }

    public void Show_LFProperties() { }
}
