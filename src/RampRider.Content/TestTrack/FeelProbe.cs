using System.Numerics;
using RampRider.Engine;

namespace RampRider.Content.TestTrack;

/// <summary>What a headless run on the test track measured for one bike.</summary>
public sealed record FeelFigures(
    int Bike,
    float ZeroTo80Seconds,
    float TopSpeed,
    float TopSpeedSeconds,
    float BrakeFrom80Metres,
    float TurnCircleAt40Metres,
    float TurnSpeed,
    float RampTopHeight,
    float LeastUpright);

/// <summary>
/// Rides each bike on the test track the way a player would test it: full throttle from rest, the brake from
/// display speed 80, a full-lock circle held at display speed 40, and a run up the ramp. All headless and
/// deterministic: the same build gives the same figures.
/// </summary>
public static class FeelProbe
{
    /// <summary>Longest straight run, seconds; the asphalt ends near z 1900.</summary>
    public const float MaxRunSeconds = 45f;

    public static FeelFigures Measure(int bike)
    {
        var (zeroTo80, top, topAt, least) = Acceleration(bike);
        return new FeelFigures(bike, zeroTo80, top, topAt, BrakeFrom80(bike), TurnCircle(bike, 40f, out float turnSpeed), turnSpeed, RampClimb(bike), least);
    }

    /// <summary>Full throttle from rest on the straight: seconds to display speed 80, the highest display speed, and the least uprightness seen.</summary>
    public static (float ZeroTo80, float TopSpeed, float TopSpeedAt, float LeastUpright) Acceleration(int bike)
    {
        using var s = new TrackSession(bike);
        s.Run(1f); // settle on the suspension
        float t0 = s.Seconds;
        s.Input.Vertical = 1f;
        float zeroTo80 = float.NaN, top = 0f, topAt = 0f, least = 1f;
        while (s.Seconds - t0 < MaxRunSeconds && s.Position.Z < TestTrackScene.StreetEndZ - 60f)
        {
            s.Step();
            float v = s.Bike.speed;
            if (float.IsNaN(zeroTo80) && v >= 80f) zeroTo80 = s.Seconds - t0;
            if (v > top + 0.05f)
            {
                top = v;
                topAt = s.Seconds - t0;
            }
            least = MathF.Min(least, s.Uprightness);
        }
        return (zeroTo80, top, topAt, least);
    }

    /// <summary>Metres from the moment the brake goes on at display speed 80 until the display speed is below 1.</summary>
    public static float BrakeFrom80(int bike)
    {
        using var s = new TrackSession(bike);
        s.Run(1f);
        s.Input.Vertical = 1f;
        if (!s.RunUntil(() => s.Bike.speed >= 80f, MaxRunSeconds)) return float.NaN;
        var from = s.Position;
        s.Input.Vertical = -1f;
        if (!s.RunUntil(() => s.DisplaySpeed < 1f, 30f)) return float.NaN;
        var d = s.Position - from;
        return new Vector2(d.X, d.Z).Length();
    }

    /// <summary>
    /// Diameter of the circle ridden at full right lock while the throttle holds <paramref name="displaySpeed"/>:
    /// after half a turn to settle, the mean distance from the centre over one full turn, doubled.
    /// </summary>
    public static float TurnCircle(int bike, float displaySpeed, out float heldSpeed)
    {
        heldSpeed = float.NaN;
        using var s = new TrackSession(bike);
        // Open asphalt left of the lane, clear of the ramp, the wall and the barrier.
        s.Place(new Vector3(-60f, TestTrackScene.Start.Y, 400f));
        s.Run(1f);
        float throttle = 1f;
        s.Input.Vertical = 1f;
        if (!s.RunUntil(() => s.Bike.speed >= displaySpeed, MaxRunSeconds)) return float.NaN;
        s.Input.Horizontal = 1f;
        var points = new List<Vector2>();
        float turned = 0f, last = s.Heading, speedSum = 0f;
        int samples = 0;
        float limit = s.Seconds + 60f;
        while (turned < 540f && s.Seconds < limit)
        {
            throttle = Govern(throttle, displaySpeed, s.Bike.speed);
            s.Input.Vertical = throttle;
            s.Step();
            float h = s.Heading;
            turned += MathF.Abs(MathX.DeltaAngle(last, h));
            last = h;
            if (turned >= 180f)
            {
                points.Add(new Vector2(s.Position.X, s.Position.Z));
                speedSum += s.Bike.speed;
                samples++;
            }
        }
        if (turned < 540f || points.Count < 10) return float.NaN;
        var centre = Vector2.Zero;
        foreach (var p in points) centre += p;
        centre /= points.Count;
        float r = 0f;
        foreach (var p in points) r += Vector2.Distance(p, centre);
        heldSpeed = speedSum / samples;
        return 2f * r / points.Count;
    }

    /// <summary>
    /// Part throttle that holds a display speed: the throttle sets the revs the engine may reach, so it governs
    /// the wheel speed; a small floor keeps the engine brake (closed throttle) off until the bike runs too fast.
    /// </summary>
    public static float Govern(float throttle, float target, float speed)
    {
        if (speed > target + 1.5f) return 0f;
        return Math.Clamp(MathF.Max(throttle, 0.02f) + 0.004f * (target - speed), 0.02f, 1f);
    }

    /// <summary>
    /// Up the ramp at display speed 30 from 25 m before it: the highest the bike's root got above its start height
    /// while over the platform (the platform is 2.4 m up; 0 means it never got there).
    /// </summary>
    public static float RampClimb(int bike, float displaySpeed = 30f)
    {
        using var s = new TrackSession(bike);
        s.Place(new Vector3(TestTrackScene.RampX, TestTrackScene.Start.Y, TestTrackScene.RampStartZ - 25f));
        s.Run(1f);
        float throttle = 0.3f;
        float platformStart = TestTrackScene.RampStartZ + TestTrackScene.RampLength;
        float platformEnd = platformStart + TestTrackScene.PlatformLength;
        float best = 0f;
        s.RunUntil(() =>
        {
            throttle = Govern(throttle, displaySpeed, s.Bike.speed);
            s.Input.Vertical = throttle;
            var p = s.Position;
            if (p.Z >= platformStart && p.Z <= platformEnd) best = MathF.Max(best, p.Y - TestTrackScene.Start.Y);
            return p.Z > platformEnd + 20f;
        }, 30f);
        return best;
    }
}
