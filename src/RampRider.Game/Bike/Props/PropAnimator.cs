using System.Numerics;
using RampRider.Engine;
using RampRider.Engine.Tweens;

namespace RampRider.Game;

/// <summary>
/// The opening motion of a door or a deck: disabled until something opens it, then, once, it turns its object by
/// <see cref="turn"/> degrees (about its own axes) over <see cref="seconds"/> of game time. The turn follows the
/// prop's own step clock, set in every physics step, so a rider meets the deck at the same angle at any frame rate.
/// </summary>
public sealed class PropAnimator : Component
{
    public Vector3 turn = new(0f, 100f, 0f);
    public float seconds = 1f;
    public Ease ease = Ease.QuadOut;
    public bool played;

    private PropClock _clock;
    private Vector3 _from;
    private bool _turning;

    protected override void OnEnabled()
    {
        if (played) return;
        played = true;
        _turning = true;
        _from = Transform.LocalEulerAngles;
    }

    protected override void OnPhysicsStep()
    {
        if (!_turning) return;
        _clock.Step();
        Pose(_clock.StepSeconds);
        // Once there it stays: nothing more to set.
        if (_clock.StepSeconds >= seconds) _turning = false;
    }

    protected override void OnFrame()
    {
        if (_turning) Pose(_clock.FrameSeconds);
    }

    private void Pose(double t) =>
        Transform.LocalEulerAngles = _from + turn * Easing.Evaluate(ease, PropClock.Progress(t, seconds, LoopType.None));
}
