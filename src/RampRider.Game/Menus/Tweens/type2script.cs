using RampRider.Engine;
using RampRider.Engine.Tweens;

namespace RampRider.Game;

/// <summary>An animated icon that flips: its y scale goes to 0 and back to 1, each move starting <see cref="flipSpeed"/> s after the last.</summary>
public sealed class type2script : Component
{
    public float flipSpeed;
    private bool _closing = true;

    protected override void OnFirstRun()
    {
        flipSpeed = 0.6f;
        Flip();
    }

    public void Flip()
    {
        Tween.ScaleY(SceneObject, _closing ? 0f : 1f).SetDuration(0.5f).SetEase(Ease.Linear);
        _closing = !_closing;
        CallLater(nameof(Flip), flipSpeed);
    }
}
