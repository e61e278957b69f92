using System.Numerics;

namespace RampRider.Content.Autopilot;

/// <summary>What the autopilot does on the stretch that starts at a point of the line.</summary>
public enum LineAction
{
    None,
    /// <summary>Hold boost (and full throttle) to the next point.</summary>
    Boost,
    /// <summary>Hold the hand brake with the throttle to the next point: a power slide.</summary>
    HandBrake,
    /// <summary>Arrive at the point at no more than a crawl, braking as hard as needed.</summary>
    Crawl,
    /// <summary>Stop at the point and hold there until the wait is over.</summary>
    Wait,
}

/// <summary>
/// One point of a riding line: where, the display speed wanted there, and an action. A wait holds the bike for
/// <see cref="WaitSeconds"/>; with a <see cref="Cycle"/> it then also holds until the level clock, taken modulo the
/// cycle, lies inside [<see cref="WindowFrom"/>, <see cref="WindowTo"/>) (a prop's period and its clear phase).
/// </summary>
public readonly record struct LinePoint(Vector3 Position, float Speed, LineAction Action = LineAction.None, float WaitSeconds = 0f, float Cycle = 0f, float WindowFrom = 0f, float WindowTo = 0f);

/// <summary>
/// A riding line made ready for steering: the points with the distance along the line to each, and lookups by
/// distance (position, wanted speed, the stretch's action) and nearest point.
/// </summary>
public sealed class RidingPath
{
    /// <summary>How much a difference in height counts in <see cref="Project"/> against one across the ground.</summary>
    public const float HeightWeight = 0.35f;

    private readonly LinePoint[] _points;
    private readonly float[] _distance;

    public RidingPath(IReadOnlyList<LinePoint> points)
    {
        if (points.Count < 2) throw new ArgumentException("A riding line needs at least two points.", nameof(points));
        _points = points.ToArray();
        _distance = new float[_points.Length];
        for (int i = 1; i < _points.Length; i++)
            _distance[i] = _distance[i - 1] + Vector3.Distance(_points[i - 1].Position, _points[i].Position);
    }

    public int Count => _points.Length;
    public LinePoint this[int index] => _points[index];
    public float Length => _distance[^1];
    public float DistanceAt(int index) => _distance[index];

    /// <summary>The segment (index of its first point) holding a distance along the line.</summary>
    public int SegmentAt(float s)
    {
        if (s <= 0f) return 0;
        if (s >= Length) return _points.Length - 2;
        int lo = 0, hi = _points.Length - 1;
        while (hi - lo > 1)
        {
            int mid = (lo + hi) >> 1;
            if (_distance[mid] <= s) lo = mid; else hi = mid;
        }
        return Math.Min(lo, _points.Length - 2);
    }

    public Vector3 PositionAt(float s)
    {
        int i = SegmentAt(s);
        float len = _distance[i + 1] - _distance[i];
        float t = len > 1e-5f ? Math.Clamp((s - _distance[i]) / len, 0f, 1f) : 0f;
        return Vector3.Lerp(_points[i].Position, _points[i + 1].Position, t);
    }

    /// <summary>The wanted speed at a distance: straight between the speeds of the stretch's two ends.</summary>
    public float SpeedAt(float s)
    {
        int i = SegmentAt(s);
        float len = _distance[i + 1] - _distance[i];
        float t = len > 1e-5f ? Math.Clamp((s - _distance[i]) / len, 0f, 1f) : 0f;
        return _points[i].Speed + (_points[i + 1].Speed - _points[i].Speed) * t;
    }

    /// <summary>
    /// The nearest point of the line to <paramref name="position"/> among the segments first..last (inclusive),
    /// as a distance along the line; <paramref name="gap"/> is how far the position is from it (height weighted by <see cref="HeightWeight"/>).
    /// </summary>
    public float Project(Vector3 position, int first, int last, out float gap)
    {
        first = Math.Clamp(first, 0, _points.Length - 2);
        last = Math.Clamp(last, first, _points.Length - 2);
        float best = float.MaxValue, bestS = _distance[first];
        for (int i = first; i <= last; i++)
        {
            var a = _points[i].Position;
            var ab = _points[i + 1].Position - a;
            float len2 = ab.LengthSquared();
            float t = len2 > 1e-8f ? Math.Clamp(Vector3.Dot(position - a, ab) / len2, 0f, 1f) : 0f;
            var off = position - (a + ab * t);
            // Height counts for less: a line drawn on the ground still holds a bike in the air or up on a block,
            // yet a track over another stays apart from it.
            float d2 = off.X * off.X + off.Z * off.Z + HeightWeight * HeightWeight * off.Y * off.Y;
            if (d2 < best)
            {
                best = d2;
                bestS = _distance[i] + t * (_distance[i + 1] - _distance[i]);
            }
        }
        gap = MathF.Sqrt(best);
        return bestS;
    }
}
