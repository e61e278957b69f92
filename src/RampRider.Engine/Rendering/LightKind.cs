namespace RampRider.Engine.Rendering;

/// <summary>The shape of a light.</summary>
public enum LightKind
{
    /// <summary>The sun: parallel light along the object's forward axis, no range.</summary>
    Directional,
    /// <summary>Light from the object's position in every direction, fading to nothing at <see cref="Light.Range"/>.</summary>
    Point,
    /// <summary>A cone along the object's forward axis, <see cref="Light.SpotAngle"/> wide, fading at <see cref="Light.Range"/>.</summary>
    Spot,
}
