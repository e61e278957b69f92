using System.Globalization;

namespace RampRider.Bench.Physics;

/// <summary>One benchmark run's figures, printed as one JSON line.</summary>
public sealed record PhysicsBenchResult(int Steps, int Runs, double MedianStepsPerSecond, double MinStepsPerSecond,
    double MaxStepsPerSecond, double BytesPerStep, float BikeSpeed, int Bodies, int Colliders)
{
    public IReadOnlyList<double> Rates { get; init; } = [];

    public string ToJson() => string.Create(CultureInfo.InvariantCulture,
        $"{{\"benchmark\":\"physics-steps\",\"steps\":{Steps},\"runs\":{Runs},\"median_steps_per_second\":{MedianStepsPerSecond:F0}," +
        $"\"min_steps_per_second\":{MinStepsPerSecond:F0},\"max_steps_per_second\":{MaxStepsPerSecond:F0}," +
        $"\"runs_steps_per_second\":[{string.Join(",", Rates.Select(r => r.ToString("F0", CultureInfo.InvariantCulture)))}],\"bytes_per_step\":{BytesPerStep:F1},\"bike_speed\":{BikeSpeed:F2},\"bodies\":{Bodies},\"colliders\":{Colliders}}}");
}
