using RampRider.Engine;

namespace RampRider.Content.Ride;

/// <summary>A course built into a game scene: its root (the level object), where the ride starts, its save points and its finish trigger.</summary>
public sealed class RideCourse
{
    public required SceneObject Root { get; init; }
    public required SceneObject StartPoint { get; init; }
    public required IReadOnlyList<SceneObject> SavePoints { get; init; }
    public required SceneObject Finish { get; init; }
    /// <summary>Seconds on the course's countdown, or 0 when it has none.</summary>
    public float Countdown { get; init; }
    /// <summary>Whether the course brings its own street lamps (otherwise a night scene lines it with some).</summary>
    public bool HasLamps { get; init; }
}
