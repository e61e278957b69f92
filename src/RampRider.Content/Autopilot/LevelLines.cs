using System.Globalization;
using RampRider.Content.Levels;
using RampRider.Engine;

namespace RampRider.Content.Autopilot;

/// <summary>The riding line of a scene: the test track's own, or the line of the level file the scene rides.</summary>
public static class LevelLines
{
    /// <summary>The line of a level file, lifted from the riding surface to the height of the bike's root.</summary>
    public static IReadOnlyList<LinePoint> From(LevelFile level)
    {
        var lift = new System.Numerics.Vector3(0f, LevelBuilder.RideHeight, 0f);
        var points = new List<LinePoint>(level.RidingLine.Count);
        foreach (var p in level.RidingLine)
            points.Add(new LinePoint(p.Position + lift, p.Speed, ActionOf(p.Action), p.Wait, p.Cycle, p.From, p.To));
        return points;
    }

    public static LineAction ActionOf(string action) => action switch
    {
        RidingActions.Boost => LineAction.Boost,
        RidingActions.Handbrake => LineAction.HandBrake,
        RidingActions.Crawl => LineAction.Crawl,
        RidingActions.Wait => LineAction.Wait,
        _ => LineAction.None,
    };

    /// <summary>The level a scene rides, by its name ("LevelPreview07"), or null.</summary>
    public static int? LevelOf(Scene scene)
    {
        string name = scene.Name;
        if (name.StartsWith(LevelPreviewScene.RidePrefix, StringComparison.Ordinal)
            && int.TryParse(name.AsSpan(LevelPreviewScene.RidePrefix.Length), NumberStyles.None, CultureInfo.InvariantCulture, out int n))
            return n;
        return null;
    }

    /// <summary>The line for a scene: the test track's, a level's, or null.</summary>
    public static IReadOnlyList<LinePoint>? For(Scene scene)
    {
        if (scene.Name == TestTrack.TestTrackScene.Name) return TestTrackLine.Points;
        // A game scene: the level its level manager switched on.
        if (Ride.LevelCourse.ActiveFile is { } active) return From(active);
        return LevelOf(scene) is int n && LevelLibrary.TryLoad(n) is { } level ? From(level) : null;
    }
}
