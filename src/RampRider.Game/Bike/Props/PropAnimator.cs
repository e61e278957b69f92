using System.Numerics;
using RampRider.Engine;
using RampRider.Engine.Tweens;

namespace RampRider.Game;

/// <summary>
/// The opening motion of a door or a deck: disabled until something opens it, then, once, it turns its object by
/// <see cref="turn"/> degrees (about its own axes) over <see cref="seconds"/> of game time.
/// </summary>
public sealed class PropAnimator : Component
{
    public Vector3 turn = new(0f, 100f, 0f);
    public float seconds = 1f;
    public Ease ease = Ease.QuadOut;
    public bool played;

    protected override void OnEnabled()
    {
        if (played) return;
        played = true;
        Tween.RotateBy(SceneObject, turn).SetDuration(seconds).SetEase(ease);
    }
}
