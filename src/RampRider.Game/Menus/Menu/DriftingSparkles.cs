using RampRider.Engine;
using RampRider.Engine.Tweens;

namespace RampRider.Game;

/// <summary>The menu's particle layer: each child drifts up and starts again from where it began, at its own pace.</summary>
public sealed class DriftingSparkles : Component
{
    public float Rise = 420f;

    protected override void OnFirstRun()
    {
        var children = Transform.Children;
        for (int i = 0; i < children.Count; i++)
        {
            var o = children[i].SceneObject;
            float y = o.Transform.LocalPosition.Y;
            Tween.MoveLocalY(o, y + Rise).SetDuration(6f + (i * 7 % 6)).SetEase(Ease.Linear).SetLoop(LoopType.Loop);
        }
    }
}
