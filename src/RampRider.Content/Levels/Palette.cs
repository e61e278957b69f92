/*
 * Keeps the shared colours, render materials and collider materials of the courses as static
 * fields, so that code building a course can pick them by role. There is no logic here: the values
 * are set once when a class is first used, and users of a field share the same material object, so
 * changing a property on one changes it for them all.
 */
using RampRider.Engine.Physics;
using RampRider.Engine.Rendering;

namespace RampRider.Content.Levels;

/// <summary>The courses' colours: bright, readable low-poly; hazards red and white, kill zones darker than any track, save gates green.</summary>
internal static class Palette
{
    public static readonly Material VertexColoured = new(Color.White, "vertex colours");
    /// <summary>
    /// Differs from VertexColoured by the DoubleSided flag alone; a separate object is needed
    /// because the flag belongs to the material, not to a single mesh.
    /// </summary>
    public static readonly Material DoubleSided = new(Color.White, "vertex colours, both sides") { DoubleSided = true };

    /// <summary>
    /// Colours are written as 0xRRGGBB, as FlashRed (0xFF2020) and FlashBlue (0x2050FF) show.
    /// </summary>
    public static readonly Color Asphalt = Color.FromHex(0x4A4D55);
    public static readonly Color Dirt = Color.FromHex(0xA47A4C);
    public static readonly Color Ice = Color.FromHex(0xCFE8F5);
    public static readonly Color Wood = Color.FromHex(0xB9854E);
    public static readonly Color Metal = Color.FromHex(0x8A9099);
    public static readonly Color Concrete = Color.FromHex(0xB8B2A7);
    public static readonly Color Edge = Color.FromHex(0xF2F2F2);
    /// <summary>
    /// Equal to Edge, as SignYellow is to Gantry, but kept apart by role so that one can change
    /// without the other.
    /// </summary>
    public static readonly Color LaneLine = Color.FromHex(0xF2F2F2);
    public static readonly Color RampTop = Color.FromHex(0xE08A3A);
    public static readonly Color Scenery = Color.FromHex(0x9AA3AE);
    public static readonly Color ObstacleRed = Color.FromHex(0xE03030);
    public static readonly Color Machine = Color.FromHex(0x5E6670);
    public static readonly Color Gantry = Color.FromHex(0xF2C230);
    public static readonly Color Container = Color.FromHex(0x2F7FC1);
    public static readonly Color PoliceWhite = Color.FromHex(0xF4F4F4);
    public static readonly Color PoliceBlue = Color.FromHex(0x1F3C88);
    public static readonly Color FlashRed = Color.FromHex(0xFF2020);
    public static readonly Color FlashBlue = Color.FromHex(0x2050FF);
    public static readonly Color Tyre = Color.FromHex(0x202020);
    public static readonly Color BarrelRed = Color.FromHex(0xC0392B);
    public static readonly Color BarrelYellow = Color.FromHex(0xF1C40F);
    public static readonly Color SignYellow = Color.FromHex(0xF2C230);
    public static readonly Color LampPole = Color.FromHex(0x3B3F46);
    public static readonly Color Sodium = Color.FromHex(0xFFB04A);
    public static readonly Color Bulb = Color.FromHex(0xE8E2D0);
    public static readonly Color SaveGreen = Color.FromHex(0x2BB673);
    public static readonly Color Ink = Color.FromHex(0x1C1C22);
    public static readonly Color Pit = Color.FromHex(0x1A1620);
    public static readonly Color Water = Color.FromHex(0x163A5C);
    public static readonly Color Lava = Color.FromHex(0xFF5A1E);
}

/// <summary>The grip of each surface's colliders; tyres keep their full grip everywhere but on ice.</summary>
internal static class SurfaceMaterials
{
    public static readonly PhysicsMaterial Asphalt = new(1f, 0f);
    public static readonly PhysicsMaterial Dirt = new(0.8f, 0f);
    /// <summary>
    /// Sets two values: 0.15, the lowest first value of the five surfaces, and a TyreGrip of 0.35.
    /// The others leave TyreGrip at its default, so lowering their first value alone does not touch
    /// that setting.
    /// </summary>
    public static readonly PhysicsMaterial Ice = new(0.15f, 0f) { TyreGrip = 0.35f };
    public static readonly PhysicsMaterial Wood = new(0.9f, 0f);
    public static readonly PhysicsMaterial Metal = new(0.85f, 0f);
}
