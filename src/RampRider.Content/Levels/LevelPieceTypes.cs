/*
 * Ties the type text of a level piece to the facts other code needs about it. Find looks that text
 * up in the fixed table All. LevelChecker and LevelGeometry then read the entry's Riding flag to
 * decide whether the piece can carry the bike. The table holds no shape: a riding type's top comes
 * from LevelGeometry.TopPlane.
 */
namespace RampRider.Content.Levels;

/// <summary>What a piece type is: whether the bike rides on it, its default tag, and the prop it carries by itself.</summary>
public sealed record LevelPieceType(string Name, bool Riding, string DefaultTag, string? BuiltInProp, string Description);

/// <summary>The piece types a level file may use.</summary>
public static class LevelPieceTypes
{
    /// <summary>
    /// These values are compared with the type text in level files, so changing one orphans the
    /// pieces that use it.
    /// </summary>
    public const string Ground = "ground";
    public const string Block = "block";
    public const string Beam = "beam";
    public const string Ramp = "ramp";
    public const string Conveyor = "conveyor";
    public const string Drawbridge = "drawbridge";
    public const string Barrier = "barrier";
    public const string PoliceCar = "police-car";
    public const string Barrels = "barrels";
    public const string Container = "container";
    public const string Drum = "drum";
    public const string Pendulum = "pendulum";
    public const string Sign = "sign";
    public const string Lamp = "lamp";
    public const string Scenery = "scenery";

    /// <summary>
    /// A riding type without its own case in TopPlane is taken as a centred box, its top at half
    /// size.y. Ramp has one: size.y 2 over size.z 8 climbs 0.25 per metre, from 0 at the back to 2
    /// at the front. Built-in prop names repeat the LevelPropTypes constants as plain text, so keep
    /// both in step.
    /// </summary>
    public static readonly IReadOnlyList<LevelPieceType> All =
    [
        new(Ground, true, "", null, "a flat slab whose top is at position.y; size is width, thickness, length"),
        new(Block, true, "", null, "a solid box centred on position (platforms, walls, pillars)"),
        new(Beam, true, "", null, "a narrow wooden plank centred on position"),
        new(Ramp, true, "", null, "a wedge standing on position, rising by size.y over size.z along its forward axis"),
        new(Conveyor, true, "", "Conveyor", "a belt centred on position whose surface moves along its forward axis"),
        new(Drawbridge, true, "", "Drawbridge", "a deck hinged at its back edge (position), raised until the rider comes near"),
        new(Barrier, false, "Obstacle", null, "a red and white barrier centred on position"),
        new(PoliceCar, false, "Obstacle", "PoliceLights", "a police car standing on position, with flashing lights and a siren"),
        new(Barrels, false, "Obstacle", "BarrelController", "a stack of barrels standing on position that falls when the rider comes near"),
        new(Container, false, "", "ContainerOpen", "a shipping container standing on position whose doors open when the rider comes near"),
        new(Drum, false, "Obstacle", "RotateObject", "a turning drum centred on position, its axis along x"),
        new(Pendulum, false, "Obstacle", "RotateObject", "a weight swinging on an arm from a pivot at position"),
        new(Sign, false, "", "MaterialOffsetChange", "a board on two posts standing on position, its picture scrolling"),
        new(Lamp, false, "", null, "a street lamp standing on position, lit at night"),
        new(Scenery, false, "", null, "a solid box for the look of the place (buildings, crates, rocks)"),
    ];

    /// <summary>
    /// Matches exactly, case included: "ramp" is found, "Ramp" gives null. Callers testing for {
    /// Riding: true } treat null as not rideable.
    /// </summary>
    public static LevelPieceType? Find(string name)
    {
        foreach (var t in All)
            if (t.Name == name) return t;
        return null;
    }
}
