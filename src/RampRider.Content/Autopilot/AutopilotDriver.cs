using System.Numerics;
using RampRider.Engine;

namespace RampRider.Content.Autopilot;

/// <summary>What the driver sees of the bike each step: what a player reads off the screen and the dial.</summary>
public readonly record struct BikeView(
    Vector3 Position,
    Vector3 Forward,
    float Speed,
    float SpeedFactor,
    float Wheelbase,
    float MaxSteerDegrees);

/// <summary>The player's controls as the driver sets them: steering and throttle -1 to +1, hand brake, boost.</summary>
public struct DriverControls
{
    public float Steer;
    public float Throttle;
    public bool HandBrake;
    public bool Boost;
}

/// <summary>
/// Rides a <see cref="RidingPath"/>: pure pursuit steering towards a point ahead on the line (further ahead the
/// faster the bike goes) and throttle or brake towards the line's speed, slowing in time for slower points ahead.
/// Everything is per unit of time and distance, so the same line rides alike at any frame rate. Speeds on the line
/// are display speeds of the first bike; another bike rides the same physical speeds.
/// </summary>
public sealed class AutopilotDriver
{
    /// <summary>Display-speed factor the line's speeds are written in (the first bike's).</summary>
    public const float LineSpeedFactor = 1.5f;
    /// <summary>Deceleration planned for when slowing for a point ahead (m/s²); the bikes brake harder than this.</summary>
    public float PlannedDeceleration = 14f;
    /// <summary>Seconds of travel the steering looks ahead, and the bounds of that distance (m).</summary>
    public float LookAheadSeconds = 0.45f;
    public float MinLookAhead = 3f;
    public float MaxLookAhead = 22f;
    /// <summary>How many segments ahead of the last known one a step may jump to.</summary>
    public int SearchAhead = 6;
    /// <summary>A crawl arrives at no more than this display speed.</summary>
    public float CrawlSpeed = 6f;
    /// <summary>How close to a wait point (m) the bike must be to count as arrived.</summary>
    public float ArriveDistance = 2.5f;
    /// <summary>Below this display speed the bike counts as standing still.</summary>
    public float StillSpeed = 1f;
    /// <summary>How close to a wait point the bike stops (m), rolling up to it at <see cref="CreepSpeed"/>.</summary>
    public float StopTolerance = 0.3f;
    public float CreepSpeed = 4f;
    public float CreepThrottle = 0.3f;
    /// <summary>A hand-brake stretch holds the hand brake only above this share of the wanted speed.</summary>
    public float SlideSpeedShare = 0.75f;
    /// <summary>Above this display speed the brake pedal slows the bike; below it the hand brake does.</summary>
    public float PedalBrakeSpeed = 10f;

    private readonly RidingPath _path;
    private float _s;
    private int _segment;
    private int _nextStop;
    private float _waited;
    private bool _holding;
    private bool _onPoint;

    public AutopilotDriver(RidingPath path)
    {
        _path = path;
        _nextStop = NextStopFrom(0);
    }

    public RidingPath Path => _path;
    /// <summary>Distance along the line of the bike's nearest point.</summary>
    public float Progress => _s;
    /// <summary>How far the bike was from the line at the last step (m).</summary>
    public float Gap { get; private set; }
    /// <summary>The bike has reached the end of the line.</summary>
    public bool AtEnd => _s >= _path.Length - 0.5f;
    /// <summary>Holding still at a wait point.</summary>
    public bool Waiting => _holding;
    /// <summary>The speed the driver aimed for at the last step (display speed of the ridden bike).</summary>
    public float TargetSpeed { get; private set; }

    /// <summary>After a continue put the bike back at a save point: find it on the line again, behind where it was.</summary>
    public void Relocate(Vector3 position)
    {
        _s = _path.Project(position, 0, Math.Min(_segment + 1, _path.Count - 2), out float gap);
        Gap = gap;
        _segment = _path.SegmentAt(_s);
        _nextStop = NextStopFrom(_segment);
        _holding = false;
        _onPoint = false;
        _waited = 0f;
    }

    /// <summary>One step of <paramref name="dt"/> seconds: reads the bike, sets the controls.</summary>
    public void Step(in BikeView bike, float dt, double levelSeconds, ref DriverControls c)
    {
        _s = _path.Project(bike.Position, _segment - 1, _segment + SearchAhead, out float gap);
        Gap = gap;
        _segment = _path.SegmentAt(_s);

        float scale = bike.SpeedFactor / LineSpeedFactor; // line display speed -> this bike's display speed
        float ms = bike.Speed / MathF.Max(bike.SpeedFactor, 0.01f);

        // A wait point close ahead: roll up to it at a walk, stop on it and hold until its time has come. Stopping
        // on the point itself, not wherever the brakes happened to bring the bike, keeps the ride from there the
        // same each time, so a wait timed to a prop's cycle works every time.
        if (_nextStop >= 0 && _path[_nextStop].Action == LineAction.Wait)
        {
            float toStop = _path.DistanceAt(_nextStop) - _s;
            if (_holding || toStop < ArriveDistance && bike.Speed < CrawlSpeed * scale || toStop < 0f)
            {
                _holding = true;
                var p = _path[_nextStop];
                c.Steer = SteerTowards(bike, _path.PositionAt(_s + MinLookAhead));
                c.Boost = false;
                TargetSpeed = 0f;
                if (!_onPoint && toStop > StopTolerance)
                {
                    bool slow = bike.Speed < CreepSpeed * scale;
                    c.Throttle = slow ? CreepThrottle : 0f;
                    c.HandBrake = !slow && bike.Speed > 2f * CreepSpeed * scale;
                    _waited = 0f;
                    return;
                }
                _onPoint = true;
                // The wait counts once the bike stands still.
                bool still = bike.Speed < StillSpeed * scale;
                if (still) _waited += dt;
                bool timeDone = still && _waited >= p.WaitSeconds;
                bool windowOpen = p.Cycle <= 0f || InWindow(levelSeconds, p);
                if (!(timeDone && windowOpen))
                {
                    SlowDown(bike.Speed, scale, ref c);
                    return;
                }
                _holding = false;
                _onPoint = false;
                _waited = 0f;
                Log.Info($"---- Autopilot: on from the wait at point {_nextStop} at {levelSeconds:0.000} s");
                _nextStop = NextStopFrom(_nextStop + 1);
            }
        }
        // A crawl point passed: look for the next stop.
        while (_nextStop >= 0 && _path[_nextStop].Action != LineAction.Wait && _path.DistanceAt(_nextStop) < _s - 0.5f)
            _nextStop = NextStopFrom(_nextStop + 1);

        float target = PlanSpeed(ms, scale);
        TargetSpeed = target;

        // Steering: pure pursuit towards the point one look-ahead further on the line.
        float look = Math.Clamp(ms * LookAheadSeconds, MinLookAhead, MaxLookAhead);
        var goal = _path.PositionAt(_s + look);
        c.Steer = SteerTowards(bike, goal);

        // Speed: throttle up to the target, coast a little above it, brake well above it.
        var action = _path[_segment].Action;
        float error = target - bike.Speed;
        c.HandBrake = false;
        c.Boost = false;
        if (action == LineAction.Boost && error > -5f * scale)
        {
            c.Throttle = 1f;
            c.Boost = true;
        }
        else if (action == LineAction.HandBrake)
        {
            // Slides in pulses: the hand brake cuts the drive, so held for a whole stretch it would stop the bike.
            c.Throttle = 1f;
            c.HandBrake = bike.Speed > SlideSpeedShare * target;
        }
        else if (error > 0f) c.Throttle = Math.Clamp(0.35f + error / (10f * scale), 0f, 1f);
        else if (error > -6f * scale) c.Throttle = Math.Clamp(0.35f + error / (12f * scale), 0f, 1f);
        else SlowDown(bike.Speed, scale, ref c);
    }

    /// <summary>Brakes: the pedal at speed, the hand brake near a standstill (where the pedal would select reverse).</summary>
    private void SlowDown(float speed, float scale, ref DriverControls c)
    {
        bool pedal = speed > PedalBrakeSpeed * scale;
        c.Throttle = pedal ? -1f : 0f;
        c.HandBrake = !pedal;
    }

    /// <summary>The line's speed here, lowered so the bike can slow in time for every slower point ahead.</summary>
    private float PlanSpeed(float ms, float scale)
    {
        float target = _path.SpeedAt(_s);
        float horizon = MathF.Max(40f, ms * ms / (2f * PlannedDeceleration) + 10f);
        for (int j = _segment + 1; j < _path.Count; j++)
        {
            float d = _path.DistanceAt(j) - _s;
            if (d > horizon) break;
            var p = _path[j];
            float arrive = p.Action switch
            {
                LineAction.Wait => 0f,
                LineAction.Crawl => MathF.Min(p.Speed, CrawlSpeed),
                _ => p.Speed,
            };
            // Arrive at a wait point at a walk, to roll up to it.
            if (p.Action == LineAction.Wait) arrive = CreepSpeed;
            float room = MathF.Max(0f, d);
            float arriveMs = arrive / LineSpeedFactor;
            float allowed = MathF.Sqrt(arriveMs * arriveMs + 2f * PlannedDeceleration * room) * LineSpeedFactor;
            if (allowed < target) target = allowed;
        }
        return target * scale;
    }

    private static float SteerTowards(in BikeView bike, Vector3 goal)
    {
        var fwd = new Vector2(bike.Forward.X, bike.Forward.Z);
        var to = new Vector2(goal.X - bike.Position.X, goal.Z - bike.Position.Z);
        float len = to.Length();
        if (fwd.LengthSquared() < 1e-6f || len < 0.1f) return 0f;
        fwd = Vector2.Normalize(fwd);
        // Positive towards the bike's right (+x when facing +z).
        float cross = fwd.Y * to.X - fwd.X * to.Y;
        float alpha = MathF.Atan2(cross, Vector2.Dot(fwd, to));
        float curvature = 2f * MathF.Sin(alpha) / len;
        float wheel = MathF.Atan(bike.Wheelbase * curvature) * MathX.Rad2Deg;
        // The controller narrows the wheel's lock as speed rises; undo that so the wheel gets the angle asked for.
        float lockAngle = bike.MaxSteerDegrees / Math.Clamp(bike.Speed / bike.MaxSteerDegrees, 1f, bike.MaxSteerDegrees);
        float steer = wheel / MathF.Max(lockAngle, 0.1f);
        // Facing away from the goal: full lock towards it.
        if (MathF.Abs(alpha) > MathF.PI * 0.5f) steer = MathF.Sign(alpha);
        return Math.Clamp(steer, -1f, 1f);
    }

    private static bool InWindow(double seconds, in LinePoint p)
    {
        double phase = seconds % p.Cycle;
        if (phase < 0) phase += p.Cycle;
        return p.WindowFrom <= p.WindowTo
            ? phase >= p.WindowFrom && phase < p.WindowTo
            : phase >= p.WindowFrom || phase < p.WindowTo; // a window across the cycle's end
    }

    private int NextStopFrom(int index)
    {
        for (int i = Math.Max(index, 0); i < _path.Count; i++)
            if (_path[i].Action is LineAction.Wait or LineAction.Crawl) return i;
        return -1;
    }
}
