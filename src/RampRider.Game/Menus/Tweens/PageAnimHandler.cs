using RampRider.Engine;

namespace RampRider.Game;

/// <summary>Tweens a whole page in or out: every <see cref="TweenHandler"/> on its object and its active descendants.</summary>
public sealed class PageAnimHandler : Component
{
    public TweenHandler[] Tween_Objs = [];
    private bool _collected;

    protected override void OnFirstRun()
    {
        Tween_Objs = SceneObject.GetComponentsInChildren<TweenHandler>().ToArray();
        _collected = true;
    }

    public bool HasCollected => _collected;

    public void Call_TweenIn()
    {
        if (!_collected) return;
        foreach (var t in Tween_Objs) if (!t.IsDestroyed) t.Call_Anim();
    }

    public void Call_TweenOut()
    {
        if (!_collected) return;
        foreach (var t in Tween_Objs) if (!t.IsDestroyed) t.Reverse_Anim();
    }
}
