using System.Numerics;
using System.Text.Json;

namespace RampRider.Content.Levels;

/// <summary>
/// One level as its file describes it: read-only, kept apart from anything that changes during a ride.
/// Positions are world metres (y up, z forward); a pose's position is a point on the riding surface and the
/// builder lifts the bike to ride height above it.
/// </summary>
public sealed record LevelFile(
    int Version,
    int Number,
    string Name,
    string Theme,
    bool Night,
    LevelPose Start,
    IReadOnlyList<LevelPiece> Pieces,
    IReadOnlyList<LevelPose> SavePoints,
    LevelBox Finish,
    IReadOnlyList<RidingPoint> RidingLine,
    IReadOnlyList<LevelBox> KillZones)
{
    /// <summary>The format version this build reads and writes.</summary>
    public const int CurrentVersion = 1;

    /// <summary>Length of the riding line in metres (the level card shows it).</summary>
    public float RidingLineLength
    {
        get
        {
            float sum = 0f;
            for (int i = 1; i < RidingLine.Count; i++) sum += Vector3.Distance(RidingLine[i - 1].Position, RidingLine[i].Position);
            return sum;
        }
    }
}

/// <summary>A place and heading on the course: the start or a save point. Yaw in degrees about y (0 faces +z).</summary>
public sealed record LevelPose(Vector3 Position, float Yaw);

/// <summary>An axis-aligned volume given by its centre and full size (the finish gate, a kill zone).</summary>
public sealed record LevelBox(Vector3 Position, Vector3 Size, string Look = "");

/// <summary>
/// One piece of the course. <see cref="Type"/> is one of <see cref="LevelPieceTypes.All"/>; rotation is Euler
/// degrees (applied z, x, y); size is the full extent in the piece's own axes; tag and surface may be empty (the
/// type's default); colour is an optional "#RRGGBB"; the prop block gives a moving part its settings.
/// </summary>
public sealed record LevelPiece(
    string Type,
    Vector3 Position,
    Vector3 Rotation,
    Vector3 Size,
    string Tag,
    string Surface,
    string Color,
    LevelProp? Prop);

/// <summary>A prop block: the component's name and its settings by field name, as written in the file.</summary>
public sealed record LevelProp(string Type, IReadOnlyDictionary<string, JsonElement> Settings)
{
    public float Float(string name, float fallback) =>
        Settings.TryGetValue(name, out var v) && v.ValueKind == JsonValueKind.Number ? v.GetSingle() : fallback;

    public bool Bool(string name, bool fallback) =>
        Settings.TryGetValue(name, out var v) && v.ValueKind is JsonValueKind.True or JsonValueKind.False ? v.GetBoolean() : fallback;

    public string Text(string name, string fallback) =>
        Settings.TryGetValue(name, out var v) && v.ValueKind == JsonValueKind.String ? v.GetString() ?? fallback : fallback;
}

/// <summary>
/// A point of the riding line: where to ride, at what display speed, and what to do there. A "wait" stops there
/// for <see cref="Wait"/> seconds and, with a <see cref="Cycle"/> (a prop's period in seconds), until the level's
/// clock modulo the cycle lies between <see cref="From"/> and <see cref="To"/> (the prop's clear phase).
/// </summary>
public sealed record RidingPoint(Vector3 Position, float Speed, string Action = "", float Wait = 0f, float Cycle = 0f, float From = 0f, float To = 0f);

/// <summary>The actions a riding-line point may ask for ("" rides on).</summary>
public static class RidingActions
{
    public const string Boost = "boost";
    public const string Handbrake = "handbrake";
    public const string Crawl = "crawl";
    public const string Wait = "wait";

    public static readonly IReadOnlyList<string> All = [Boost, Handbrake, Crawl, Wait];
}

/// <summary>The surfaces a riding piece may have, and the collider tag each gives.</summary>
public static class LevelSurfaces
{
    public const string Asphalt = "asphalt";
    public const string Dirt = "dirt";
    public const string Ice = "ice";
    public const string Wood = "wood";
    public const string Metal = "metal";

    public static readonly IReadOnlyList<string> All = [Asphalt, Dirt, Ice, Wood, Metal];
}
