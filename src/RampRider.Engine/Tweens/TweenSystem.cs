using System.Numerics;

namespace RampRider.Engine.Tweens;

/// <summary>
/// Runs every tween once per frame, after the routines and delayed calls. Tweens waiting out their
/// delay are kept apart from active ones; active ones run in the order they became active, so where
/// two drive the same property the later one's value is the one left standing each frame.
/// </summary>
public sealed class TweenSystem : EngineSystem
{
    private readonly List<Tween> _waiting = new();
    private readonly List<Tween> _active = new();
    private int _nextId = 1;
    private uint _random = 0x2545F491u;

    /// <summary>Tweens not yet finished (waiting or active).</summary>
    public int Count
    {
        get
        {
            int n = 0;
            foreach (var t in _waiting) if (IsLive(t)) n++;
            foreach (var t in _active) if (IsLive(t)) n++;
            return n;
        }
    }

    /// <summary>Takes a tween into the running set; the factory methods of <see cref="Tween"/> call this.</summary>
    public T Add<T>(T tween) where T : Tween
    {
        ArgumentNullException.ThrowIfNull(tween);
        if (tween.Id != 0) throw new InvalidOperationException($"{tween} was already added.");
        tween.Id = _nextId++;
        tween.CreatedFrame = Runtime.CurrentFrameIndex;
        _waiting.Add(tween);
        return tween;
    }

    /// <summary>Stops every tween of <paramref name="obj"/> (and of its descendants if asked); returns how many.</summary>
    public int Stop(SceneObject obj, bool includeChildren = false)
    {
        ArgumentNullException.ThrowIfNull(obj);
        return StopWhere(t => t.Owner != null && (t.Owner == obj || includeChildren && t.Owner.Transform.IsChildOf(obj.Transform)));
    }

    /// <summary>Stops every tween named <paramref name="name"/>; returns how many.</summary>
    public int Stop(string name) => StopWhere(t => t.Name == name);

    /// <summary>Stops the tween with this id; false if none is running.</summary>
    public bool Stop(int id) => StopWhere(t => t.Id == id) > 0;

    public int StopAll() => StopWhere(static _ => true);

    public bool IsTweening(SceneObject obj) => CountFor(obj) > 0;

    public int CountFor(SceneObject obj)
    {
        int n = 0;
        foreach (var t in _waiting) if (t.Owner == obj && IsLive(t)) n++;
        foreach (var t in _active) if (t.Owner == obj && IsLive(t)) n++;
        return n;
    }

    /// <summary>Live tweens of <paramref name="obj"/>, waiting ones first, then active ones in the order they became active.</summary>
    public List<Tween> TweensOf(SceneObject obj)
    {
        var list = new List<Tween>();
        foreach (var t in _waiting) if (t.Owner == obj && IsLive(t)) list.Add(t);
        foreach (var t in _active) if (t.Owner == obj && IsLive(t)) list.Add(t);
        return list;
    }

    private int StopWhere(Func<Tween, bool> match)
    {
        int n = 0;
        foreach (var t in _waiting) if (IsLive(t) && match(t)) { t.Stop(); n++; }
        foreach (var t in _active) if (IsLive(t) && match(t)) { t.Stop(); n++; }
        return n;
    }

    private static bool IsLive(Tween t) => !t.IsDone && t.Owner is not { IsDestroyed: true };

    protected internal override void Frame()
    {
        var time = Runtime.Time;
        float game = time.FrameSeconds, real = time.UnscaledFrameSeconds;
        long frame = time.FrameCount;

        // Delays first: a tween whose delay ends joins the end of the active list and applies this frame.
        int count = _waiting.Count, w = 0;
        for (int i = 0; i < count; i++)
        {
            var t = _waiting[i];
            if (t.IsDone) continue;
            if (t.Owner is { IsDestroyed: true }) { t.Kill(); continue; }
            if (t.CreatedFrame >= frame || !t.CountDown(t.PickDelta(game, real), out float leftover))
            {
                _waiting[w++] = t;
                continue;
            }
            try
            {
                t.Activate(leftover);
                t.ActivatedFrame = frame;
                _active.Add(t);
            }
            catch (Exception ex)
            {
                t.Kill();
                Log.Error($"{t} failed to start: {ex}");
            }
        }
        Compact(_waiting, count, w);

        count = _active.Count;
        w = 0;
        for (int i = 0; i < count; i++)
        {
            var t = _active[i];
            if (t.IsDone) continue;
            if (t.Owner is { IsDestroyed: true }) { t.Kill(); continue; }
            try
            {
                // The frame a tween became active already credited it with the time past its delay.
                t.Advance(t.ActivatedFrame == frame ? 0f : t.PickDelta(game, real));
            }
            catch (Exception ex)
            {
                t.Kill();
                Log.Error($"{t} failed: {ex}");
            }
            if (!t.IsDone) _active[w++] = t;
        }
        Compact(_active, count, w);
    }

    /// <summary>Drops the slots between <paramref name="kept"/> and <paramref name="scanned"/>, keeping anything added after the scan.</summary>
    private static void Compact(List<Tween> list, int scanned, int kept)
    {
        if (kept == scanned) return;
        for (int r = scanned; r < list.Count; r++) list[kept++] = list[r];
        list.RemoveRange(kept, list.Count - kept);
    }

    /// <summary>The rest value of a shake or punch already jolting the same property, if any.</summary>
    internal bool FindShakeBase(ShakeTween tween, out Vector3 value)
    {
        for (int i = _active.Count - 1; i >= 0; i--)
        {
            if (_active[i] is ShakeTween s && s != tween && !s.IsDone && s.IsActive && s.Target == tween.Target && s.Property == tween.Property && s.Space == tween.Space)
            {
                value = s.Base;
                return true;
            }
        }
        value = default;
        return false;
    }

    /// <summary>A repeatable random number in [-1, 1] (xorshift), so shakes replay the same in tests.</summary>
    internal float NextSigned()
    {
        uint x = _random;
        x ^= x << 13;
        x ^= x >> 17;
        x ^= x << 5;
        _random = x;
        return (x >> 8) * (2f / (1 << 24)) - 1f;
    }
}
