using RampRider.Content.Bikes;
using RampRider.Engine;
using RampRider.Game;

namespace RampRider.Content.Ride;

/// <summary>On each level object of a game scene: which level it is and, once built, its course.</summary>
public sealed class LevelCourse : Component
{
    public int Number;

    public RideCourse? Course { get; private set; }
    public bool IsBuilt => Course != null;

    public static string RootName(int number) => "Level" + number.ToString("00", System.Globalization.CultureInfo.InvariantCulture);

    /// <summary>Builds level <paramref name="number"/>'s course under its level object.</summary>
    public static RideCourse BuildInto(SceneObject root, int number, ModelKit kit)
    {
        var course = TrainingCourse.Build(root, kit);
        var holder = root.GetComponent<LevelCourse>();
        if (holder != null) holder.Course = course;
        return course;
    }

    /// <summary>The course of the level the level manager switched on, or null.</summary>
    public static LevelCourse? Active => LevelManager._instance?.ActiveLevel?.GetComponent<LevelCourse>();
}
