using System.Collections;
using RampRider.Engine;
using RampRider.Engine.Tweens;

namespace RampRider.Game;

/// <summary>
/// Slides its object after a delay, by move tweens in world space: one or two axes, an ease curve and a loop
/// type (ping-pong keeps it going back and forth for the rest of the scene). Tweens run on game time, so the
/// motion does not depend on the frame rate.
/// </summary>
public sealed class MovingObjects : Component
{
    public bool xDir, UI, zDir;
    public float distance;
    /// <summary>Duration of one pass, in seconds.</summary>
    public float time = 1f;
    /// <summary>Seconds before the tweens start.</summary>
    public float delay;
    /// <summary>The start coordinate, recorded when the tweens start.</summary>
    public float _val;
    public Ease effectType = Ease.Linear;
    public LoopType loopType = LoopType.PingPong;

    private bool _started;

    protected override void OnEnabled()
    {
        if (_started) return;
        _started = true;
        StartRoutine(Begin());
    }

    private IEnumerator Begin()
    {
        if (delay > 0f) yield return Wait.Seconds(delay);
        var o = SceneObject;
        var p = Transform.Position;
        if (UI)
        {
            if (xDir)
            {
                _val = p.X;
                Shape(Tween.MoveX(o, distance));
            }
            else
            {
                _val = p.Y;
                Shape(Tween.MoveY(o, distance));
            }
            yield break;
        }
        if (xDir) Shape(Tween.MoveX(o, p.X + distance));
        if (zDir)
        {
            _val = p.X;
            Shape(Tween.MoveZ(o, distance));
        }
        else
        {
            _val = xDir ? p.X : p.Y;
            Shape(Tween.MoveY(o, p.Y + distance));
        }
    }

    private void Shape(Tween t) => t.SetDuration(time).SetEase(effectType).SetLoop(loopType);
}
