using System.Numerics;
using RampRider.Game;

namespace RampRider.Content.TestTrack;

/// <summary>
/// A seeded random rider on the test track, headless, watching that the bike stays in the world: above the ground
/// and inside the boundary wall. Used by the bike tests (a short ride) and the bike bench (an hour per seed).
/// </summary>
public static class ChaosRide
{
    /// <summary>How far the bike's root may sink below the ground's top before it counts as under the ground.</summary>
    public const float UnderGroundTolerance = 0.05f;

    public sealed class Result
    {
        public int Seed;
        public int Bike;
        public float Seconds;
        /// <summary>Highest display speed read from the body's velocity.</summary>
        public float MaxSpeed;
        public int Crashes;
        /// <summary>Steps the bike's root spent below the ground's top.</summary>
        public int StepsUnderGround;
        /// <summary>Steps the bike spent past the boundary wall.</summary>
        public int StepsOutside;
        public float LowestY = float.MaxValue;
        /// <summary>The first place the bike left the world, with the time it did.</summary>
        public Vector3? FirstEscape;
        public float FirstEscapeSeconds;
        public double WallSeconds;

        public bool StayedInWorld => StepsUnderGround == 0 && StepsOutside == 0;
    }

    /// <summary>True when a point lies inside the boundary wall's inner faces (asphalt and dirt), with a margin.</summary>
    public static bool InsideBoundary(Vector3 p, float margin = 0.5f)
    {
        float w = TestTrackScene.StreetHalfWidth;
        bool onStreet = p.X >= -w - margin && p.X <= w + margin && p.Z >= TestTrackScene.StreetStartZ - margin && p.Z <= TestTrackScene.StreetEndZ + margin;
        bool onDirt = p.X >= TestTrackScene.DirtMinX - margin && p.X <= TestTrackScene.DirtMaxX + margin
            && p.Z >= TestTrackScene.DirtMinZ - margin && p.Z <= TestTrackScene.DirtMaxZ + margin;
        return onStreet || onDirt;
    }

    /// <summary>Rides <paramref name="seconds"/> of game time on bike <paramref name="bike"/> with the chaos rider of <paramref name="seed"/>.</summary>
    public static Result Ride(int bike, int seed, float seconds, Action<TrackSession, Result>? onEscape = null)
    {
        using var session = new TrackSession(bike);
        var chaos = ChaosRider.Start(seed);
        var result = new Result { Seed = seed, Bike = bike };
        var animation = session.Body.GetComponent<BikeAnimation>();
        int crashesBefore = animation?.Crashes ?? 0;
        int steps = (int)MathF.Round(seconds / TrackSession.StepSeconds);
        var wall = Engine.WallTimer.Start();
        for (int i = 0; i < steps; i++)
        {
            session.Step();
            var p = session.Position;
            float display = session.DisplaySpeed;
            if (display > result.MaxSpeed) result.MaxSpeed = display;
            if (p.Y < result.LowestY) result.LowestY = p.Y;
            bool under = p.Y < -UnderGroundTolerance;
            bool outside = !InsideBoundary(p);
            if (under) result.StepsUnderGround++;
            if (outside) result.StepsOutside++;
            if ((under || outside) && result.FirstEscape == null)
            {
                result.FirstEscape = p;
                result.FirstEscapeSeconds = session.Seconds;
                onEscape?.Invoke(session, result);
            }
        }
        result.WallSeconds = wall.Elapsed.TotalSeconds;
        result.Seconds = steps * TrackSession.StepSeconds;
        result.Crashes = (animation?.Crashes ?? 0) - crashesBefore;
        GC.KeepAlive(chaos);
        return result;
    }
}
