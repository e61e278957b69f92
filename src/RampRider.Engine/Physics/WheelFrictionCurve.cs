namespace RampRider.Engine.Physics;

/// <summary>
/// Tyre grip against slip: from (0, 0) it rises to (<see cref="ExtremumSlip"/>, <see cref="ExtremumValue"/>) with a
/// flat tangent there, falls to (<see cref="AsymptoteSlip"/>, <see cref="AsymptoteValue"/>) with a flat tangent, and
/// stays flat after it; every value is multiplied by <see cref="Stiffness"/>. The wheel multiplies the result by its load.
/// </summary>
public struct WheelFrictionCurve
{
    public WheelFrictionCurve(float extremumSlip, float extremumValue, float asymptoteSlip, float asymptoteValue, float stiffness)
    {
        ExtremumSlip = extremumSlip;
        ExtremumValue = extremumValue;
        AsymptoteSlip = asymptoteSlip;
        AsymptoteValue = asymptoteValue;
        Stiffness = stiffness;
    }

    public float ExtremumSlip;
    public float ExtremumValue;
    public float AsymptoteSlip;
    public float AsymptoteValue;
    public float Stiffness;

    /// <summary>Defaults for the rolling direction.</summary>
    public static WheelFrictionCurve DefaultForward => new(0.4f, 1f, 0.8f, 0.5f, 1f);

    /// <summary>Defaults for the sideways direction.</summary>
    public static WheelFrictionCurve DefaultSideways => new(0.2f, 1f, 0.5f, 0.75f, 1f);

    /// <summary>
    /// The grip coefficient for <paramref name="slip"/>, with the slip's sign (the curve is odd). The rising piece is
    /// the quadratic that leaves 0 at twice the mean slope and meets the extremum flat; the falling piece is a
    /// smoothstep (a cubic Hermite with flat ends). Both keep the curve within its two points.
    /// </summary>
    public readonly float Evaluate(float slip)
    {
        if (float.IsNaN(slip)) return 0f;
        float s = MathF.Abs(slip);
        float value;
        float exS = MathF.Max(ExtremumSlip, 1e-6f);
        if (s <= exS)
        {
            float t = s / exS;
            value = ExtremumValue * t * (2f - t);
        }
        else if (s < AsymptoteSlip)
        {
            float u = (s - exS) / (AsymptoteSlip - exS);
            value = ExtremumValue + (AsymptoteValue - ExtremumValue) * u * u * (3f - 2f * u);
        }
        else
        {
            value = AsymptoteValue;
        }
        value *= Stiffness;
        return slip < 0 ? -value : value;
    }
}
