namespace RampRider.Engine.Rendering;

/// <summary>How a material's pixels combine with what is already drawn.</summary>
public enum BlendMode
{
    /// <summary>Solid; writes depth.</summary>
    Opaque,
    /// <summary>Alpha blended by colour and texture opacity; drawn after opaque objects, far to near.</summary>
    Transparent,
    /// <summary>Added to what is behind (glows, sparks, light cones).</summary>
    Additive,
}
