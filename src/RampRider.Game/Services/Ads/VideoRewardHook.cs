using RampRider.Engine;

namespace RampRider.Game;

/// <summary>
/// Lets a screen pay a reward of its own for a watched video (the level-complete page's doubled reward): while the
/// screen exists, <see cref="onRewarded"/> runs each time a video of <see cref="placement"/> has been paid.
/// </summary>
public sealed class VideoRewardHook : Component
{
    public RewardType_Quillon placement = RewardType_Quillon.DoubleReward;
    public Action? onRewarded;

    private BridgeManager_Quillon? _bridge;

    protected override void OnFirstRun()
    {
        _bridge = BridgeManager_Quillon.Instance;
        if (_bridge != null) _bridge.RewardDelivered += OnDelivered;
    }

    protected override void OnDestroyed()
    {
        if (_bridge != null) _bridge.RewardDelivered -= OnDelivered;
        _bridge = null;
    }

    private void OnDelivered(RewardType_Quillon paid)
    {
        if (paid == placement && !IsDestroyed) onRewarded?.Invoke();
    }
}
