using RampRider.Engine.Tweens;

namespace RampRider.Content.Levels;

/// <summary>One setting of a prop block: a switch, a number within a range, or one word of a list.</summary>
public sealed record PropSetting(string Name, PropSettingKind Kind, float Min = 0f, float Max = 0f, IReadOnlyList<string>? Choices = null);

public enum PropSettingKind { Switch, Number, Choice }

/// <summary>A prop a level file may name, with the settings it accepts.</summary>
public sealed record LevelPropType(string Name, IReadOnlyList<PropSetting> Settings)
{
    public PropSetting? Find(string name)
    {
        foreach (var s in Settings)
            if (s.Name == name) return s;
        return null;
    }
}

/// <summary>The props a level file may use, by the names of their components.</summary>
public static class LevelPropTypes
{
    public const string MovingObjects = "MovingObjects";
    public const string RotateObject = "RotateObject";
    public const string RotateTexture = "RotateTexture";
    public const string MaterialOffsetChange = "MaterialOffsetChange";
    public const string PoliceLights = "PoliceLights";
    public const string BarrelController = "BarrelController";
    public const string ContainerOpen = "ContainerOpen";
    public const string Drawbridge = "Drawbridge";
    public const string Conveyor = "Conveyor";

    private static readonly string[] Eases = Enum.GetNames<Ease>();
    private static readonly string[] Loops = Enum.GetNames<LoopType>();

    private static PropSetting Switch(string name) => new(name, PropSettingKind.Switch);
    private static PropSetting Number(string name, float min, float max) => new(name, PropSettingKind.Number, min, max);
    private static PropSetting Choice(string name, params string[] choices) => new(name, PropSettingKind.Choice, Choices: choices);

    // Distances in metres, times in seconds, angles in degrees; a rider's trigger distance is measured back from
    // the prop along the course (-z of the piece).
    public static readonly IReadOnlyList<LevelPropType> All =
    [
        new(MovingObjects, [Switch("xDir"), Switch("UI"), Switch("zDir"), Number("distance", -1000f, 1000f), Number("time", 0.05f, 120f),
            Number("delay", 0f, 600f), Choice("effectType", Eases), Choice("loopType", Loops)]),
        new(RotateObject, [Choice("r_type", "Rotation", "Pendulum"), Choice("axis", "X", "Y", "Z"), Number("pendulum_dist", 0f, 180f),
            Number("pendumum_time", 0.05f, 60f), Number("speed", -30f, 30f)]),
        new(RotateTexture, [Switch("xAxis"), Switch("yAxis"), Number("scrollSpeed", -50f, 50f)]),
        new(MaterialOffsetChange, [Number("scrollSpeed", -50f, 50f), Switch("Xaxis"), Switch("Yaxis"), Switch("DownToTop")]),
        new(PoliceLights, [Switch("activeLight"), Number("time", 1f, 200f), Switch("siren")]),
        new(BarrelController, [Number("trigger", 2f, 200f), Number("count", 1f, 30f)]),
        new(ContainerOpen, [Number("trigger", 2f, 200f)]),
        new(Drawbridge, [Number("trigger", 2f, 300f), Number("time", 0.1f, 20f), Number("angle", 0f, 90f)]),
        new(Conveyor, [Number("speed", -20f, 20f)]),
    ];

    /// <summary>Props any piece may carry in its prop block (the others come with their own piece type).</summary>
    public static readonly IReadOnlyList<string> Attachable = [MovingObjects, RotateObject, RotateTexture, MaterialOffsetChange];

    public static LevelPropType? Find(string name)
    {
        foreach (var t in All)
            if (t.Name == name) return t;
        return null;
    }
}
