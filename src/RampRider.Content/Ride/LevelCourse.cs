using System.Numerics;
using RampRider.Content.Bikes;
using RampRider.Content.Levels;
using RampRider.Engine;
using RampRider.Game;

namespace RampRider.Content.Ride;

/// <summary>On each level object of a game scene: which level it is and, once built, its file and course.</summary>
public sealed class LevelCourse : Component
{
    /// <summary>The level with a timed section: its countdown runs from the riding line's time plus this share.</summary>
    public const int CountdownLevel = 14;
    public const float CountdownMargin = 0.15f;

    public int Number;

    /// <summary>The level file the course was built from; null for the training course that stands in for a bad file.</summary>
    public LevelFile? File { get; private set; }
    public RideCourse? Course { get; private set; }
    public bool IsBuilt => Course != null;

    public static string RootName(int number) => "Level" + number.ToString("00", System.Globalization.CultureInfo.InvariantCulture);

    /// <summary>
    /// Builds level <paramref name="number"/>'s course from its file under its level object. A file that is
    /// missing or bad (logged by the library) leaves the player the training course instead of no course at all.
    /// </summary>
    public static RideCourse BuildInto(Scene scene, SceneObject root, int number, ModelKit kit)
    {
        RideCourse? course = null;
        foreach (var step in BuildStages(scene, root, number, kit)) course = step ?? course;
        return course!;
    }

    /// <summary><see cref="BuildInto"/> a part at a time: null after each part, the course last.</summary>
    public static IEnumerable<RideCourse?> BuildStages(Scene scene, SceneObject root, int number, ModelKit kit)
    {
        var holder = root.GetComponent<LevelCourse>();
        var file = LevelLibrary.TryLoad(number);
        RideCourse course;
        if (file == null)
        {
            Log.Warning($"---- Level {number}: riding the training course instead.");
            course = TrainingCourse.Build(root, kit);
        }
        else
        {
            // Reading and checking a long file is a step of its own.
            yield return null;
            BuiltLevel? built = null;
            foreach (var step in LevelBuilder.Stages(scene, file))
            {
                if (step == null) yield return null;
                else built = step;
            }
            built!.Root.Transform.SetParent(root.Transform, false);
            course = new RideCourse
            {
                Root = root,
                StartPoint = built.StartPoint,
                SavePoints = built.SavePoints,
                Finish = built.Finish,
                HasLamps = file.Pieces.Any(p => p.Type == LevelPieceTypes.Lamp),
                Countdown = number == CountdownLevel ? Countdown(file) : 0f,
            };
        }
        if (holder != null)
        {
            holder.File = file;
            holder.Course = course;
        }
        yield return course;
    }

    /// <summary>
    /// Seconds to ride the line at its target speeds, its waits included, with a margin, rounded up to 5 s. The
    /// line's speeds are what the dial shows; they become metres a second through the first bike's dial factor,
    /// the slowest reading, so the time is fair on the bike every player has.
    /// </summary>
    public static float Countdown(LevelFile file)
    {
        double seconds = 0;
        var line = file.RidingLine;
        float perMetreSecond = BikeControl.DisplaySpeedFactor(0);
        for (int i = 1; i < line.Count; i++)
        {
            float speed = MathF.Max(5f, (line[i - 1].Speed + line[i].Speed) * 0.5f) / perMetreSecond;
            seconds += Vector3.Distance(line[i - 1].Position, line[i].Position) / speed + line[i].Wait;
        }
        return MathF.Ceiling((float)(seconds * (1 + CountdownMargin)) / 5f) * 5f;
    }

    /// <summary>The level the level manager switched on, or null.</summary>
    public static LevelCourse? Active => LevelManager._instance?.ActiveLevel?.GetComponent<LevelCourse>();

    /// <summary>The file of the level being ridden (the autopilot reads its riding line), or null.</summary>
    public static LevelFile? ActiveFile => Active?.File;
}
