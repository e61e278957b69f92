using System.Numerics;
using RampRider.Engine;
using RampRider.Engine.Tweens;

namespace RampRider.Game;

/// <summary>
/// Slides its object after a delay, as move tweens in world space would: one or two axes, an ease curve and a loop
/// type (ping-pong keeps it going back and forth for the rest of the scene). The slide is a function of the prop's
/// own step clock, set in every physics step before the physics moves, so the bike meets it at the same place at
/// any frame rate; frames draw it at their own moment in between.
/// </summary>
public sealed class MovingObjects : Component
{
    public bool xDir, UI, zDir;
    public float distance;
    /// <summary>Duration of one pass, in seconds.</summary>
    public float time = 1f;
    /// <summary>Seconds before the slide starts.</summary>
    public float delay;
    /// <summary>The start coordinate, recorded when the slide starts.</summary>
    public float _val;
    public Ease effectType = Ease.Linear;
    public LoopType loopType = LoopType.PingPong;

    private PropClock _clock;
    private bool _started, _sliding;
    // Per axis (x, y, z): whether it slides, and from where to where.
    private Vector3 _from, _to;
    private bool _x, _y, _z;

    protected override void OnEnabled() => _started = true;

    protected override void OnPhysicsStep()
    {
        if (!_started) return;
        _clock.Step();
        Pose(_clock.StepSeconds);
    }

    protected override void OnFrame()
    {
        if (_sliding) Pose(_clock.FrameSeconds);
    }

    private void Pose(double t)
    {
        if (!_sliding)
        {
            if (t < delay - 1e-5) return;
            Begin();
        }
        float e = Easing.Evaluate(effectType, PropClock.Progress(t - delay, time, loopType));
        var p = Transform.Position;
        var at = _from + (_to - _from) * e;
        Transform.Position = new Vector3(_x ? at.X : p.X, _y ? at.Y : p.Y, _z ? at.Z : p.Z);
    }

    // Where the slide goes is read where the prop stands when its delay is over.
    private void Begin()
    {
        _sliding = true;
        var p = Transform.Position;
        _from = _to = p;
        if (UI)
        {
            if (xDir) { _val = p.X; _x = true; _to.X = distance; }
            else { _val = p.Y; _y = true; _to.Y = distance; }
            return;
        }
        if (xDir) { _x = true; _to.X = p.X + distance; }
        if (zDir)
        {
            _val = p.X;
            _z = true;
            _to.Z = distance;
        }
        else
        {
            _val = xDir ? p.X : p.Y;
            _y = true;
            _to.Y = p.Y + distance;
        }
    }
}
