using System.Numerics;
using RampRider.Content.Bikes;
using static RampRider.Content.TestTrack.TestTrackScene;

namespace RampRider.Content.Autopilot;

/// <summary>
/// A riding line for the test track: a swerve onto the ramp, over it, a right-hand half circle of radius 30, a
/// boosted straight back, a stop and a short wait, and on. It exercises every action of a line on known ground.
/// </summary>
public static class TestTrackLine
{
    /// <summary>Centre and radius of the half circle the line rides (it turns right through 180 degrees).</summary>
    public static readonly Vector3 TurnCentre = new(-10f, BikeBuilder.RootHeight, 170f);
    public const float TurnRadius = 30f;
    /// <summary>Where the line stops and waits: a second at least, then for the window 3 to 4 s of a 5 s cycle.</summary>
    public static readonly Vector3 WaitPoint = new(20f, BikeBuilder.RootHeight, 10f);
    public const float WaitCycle = 5f, WaitFrom = 3f, WaitTo = 4f;

    public static IReadOnlyList<LinePoint> Points { get; } = Build();

    private static List<LinePoint> Build()
    {
        float h = BikeBuilder.RootHeight;
        Vector3 P(float x, float z, float y = 0f) => new(x, h + y, z);
        var line = new List<LinePoint>
        {
            new(P(0f, 0f), 30f),
            new(P(0f, 6f), 30f),
            new(P(-6f, 13f), 30f),
            new(P(-20f, 17f), 30f),
            new(P(-33f, 21f), 30f),
            new(P(-39f, 26f), 30f),
            new(P(RampX, RampStartZ), 30f),
            new(P(RampX, RampStartZ + RampLength, RampHeight), 30f),
            new(P(RampX, RampStartZ + RampLength + PlatformLength, RampHeight), 30f),
            new(P(RampX, RampStartZ + 2f * RampLength + PlatformLength), 35f),
            new(P(RampX, 120f), 45f),
            new(P(RampX, TurnCentre.Z), 35f),
        };
        for (int i = 1; i <= 12; i++)
        {
            float a = MathF.PI * i / 12f; // from -x round through +z to +x
            line.Add(new(P(TurnCentre.X - MathF.Cos(a) * TurnRadius, TurnCentre.Z + MathF.Sin(a) * TurnRadius), 35f));
        }
        line.Add(new(P(20f, 150f), 50f, LineAction.Boost));
        line.Add(new(P(20f, 60f), 70f));
        line.Add(new(P(20f, 30f), 40f));
        line.Add(new(WaitPoint, 0f, LineAction.Wait, WaitSeconds: 1f, Cycle: WaitCycle, WindowFrom: WaitFrom, WindowTo: WaitTo));
        line.Add(new(P(20f, -20f), 30f));
        line.Add(new(P(20f, -40f), 10f));
        return line;
    }
}
