using RampRider.Engine.Rendering;

namespace RampRider.Content.Bikes;

/// <summary>The four bikes, cheapest first. Dearer bikes read faster (the display-speed factor) and pull harder.</summary>
public static class BikeCatalog
{
    public const int Count = 4;

    public static readonly IReadOnlyList<BikeDefinition> All =
    [
        new BikeDefinition
        {
            Index = 0, Name = "Scrambler", Style = 0,
            Paint = Color.FromHex(0xE8552B), Trim = Color.FromHex(0x2B2B30),
            Wheelbase = 1.38f,
            // Tuning (figures in docs/bikes.md)
            WheelRadius = 0.33f, Mass = 1000f, Drag = 0.02f, BikePower = 400f, ShiftPower = 500f, Stiffness = 6f, BrakePower = 10000f, WheelWeight = 100f,
        },
        new BikeDefinition
        {
            Index = 1, Name = "Roadster", Style = 1,
            Paint = Color.FromHex(0x2A7FE0), Trim = Color.FromHex(0xD9D9DE),
            Wheelbase = 1.42f,
            // Tuning (figures in docs/bikes.md)
            WheelRadius = 0.33f, Mass = 1000f, Drag = 0.02f, BikePower = 330f, ShiftPower = 420f, Stiffness = 5f, BrakePower = 9000f, WheelWeight = 100f,
        },
        new BikeDefinition
        {
            Index = 2, Name = "Sprint", Style = 2,
            Paint = Color.FromHex(0x2BB673), Trim = Color.FromHex(0x1E1E22),
            Wheelbase = 1.45f,
            // Tuning (figures in docs/bikes.md)
            WheelRadius = 0.33f, Mass = 1000f, Drag = 0.02f, BikePower = 300f, ShiftPower = 390f, Stiffness = 4.5f, BrakePower = 9000f, WheelWeight = 100f,
        },
        new BikeDefinition
        {
            Index = 3, Name = "Apex", Style = 3,
            Paint = Color.FromHex(0xF2C230), Trim = Color.FromHex(0x151518),
            Wheelbase = 1.48f,
            // Tuning (figures in docs/bikes.md)
            WheelRadius = 0.34f, Mass = 1000f, Drag = 0.02f, BikePower = 340f, ShiftPower = 440f, Stiffness = 5f, BrakePower = 9000f, WheelWeight = 100f,
        },
    ];

    /// <summary>The definition for a bike index; an index out of range gets bike 0, with a log line.</summary>
    public static BikeDefinition Get(int index)
    {
        if (index >= 0 && index < All.Count) return All[index];
        Engine.Log.Warning($"---- No bike {index}; using bike 0.");
        return All[0];
    }
}
