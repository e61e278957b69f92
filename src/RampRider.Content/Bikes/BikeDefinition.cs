using RampRider.Engine.Rendering;

namespace RampRider.Content.Bikes;

/// <summary>
/// One bike's read-only definition: its look and its tuning. The scene copies the tuning into the bike's
/// controller and rigid body; nothing here changes in play.
/// </summary>
public sealed class BikeDefinition
{
    public required int Index { get; init; }
    public required string Name { get; init; }

    // ---- look ----
    public required Color Paint { get; init; }
    public required Color Trim { get; init; }
    /// <summary>Distance between the axles.</summary>
    public float Wheelbase { get; init; } = 1.4f;
    /// <summary>Body style: 0 trail bike (tall, thin), 1 street, 2 sport fairing, 3 superbike with a tail hump.</summary>
    public int Style { get; init; }

    // ---- rigid body ----
    public float Mass { get; init; } = 200f;
    /// <summary>Linear drag (velocity lost per second, as a fraction): the air that caps the top speed.</summary>
    public float Drag { get; init; } = 0.05f;

    // ---- controller (defaults are the controller's own) ----
    public float BikePower { get; init; } = 120f;
    public float ShiftPower { get; init; } = 150f;
    public float BrakePower { get; init; } = 8000f;
    public float Stiffness { get; init; } = 1f;
    public float Springs { get; init; } = 35000f;
    public float Dampers { get; init; } = 4000f;
    public float MaxSteerAngle { get; init; } = 30f;
    public float MaxWheelie { get; init; } = 40f;
    public float SlipBrake { get; init; } = 3f;
    /// <summary>
    /// The reverse gear's ratio (the controller's gear 0). A gentle one: reverse is for backing out of a corner, and
    /// the controller's own −10 pulls harder than first gear.
    /// </summary>
    public float ReverseRatio { get; init; } = -2.5f;
    /// <summary>Display speed reverse holds at (the controller's own limit is 60).</summary>
    public float ReverseLimit { get; init; } = 16f;
    /// <summary>Centre of mass while riding, relative to the root (about 0.7 m above the ground at rest).</summary>
    public System.Numerics.Vector3 ShiftCentre { get; init; } = new(0f, -0.6f, 0f);

    // ---- wheels ----
    public float WheelRadius { get; init; } = 0.3f;
    public float WheelWeight { get; init; } = 1000f;
    public float SuspensionDistance { get; init; } = 0.2f;
}
