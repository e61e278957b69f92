namespace RampRider.Engine.Rendering;

/// <summary>Where a text sits in its box (interface texts) or relative to its anchor point (3D texts).</summary>
public enum TextAlignment
{
    TopLeft, Top, TopRight,
    Left, Center, Right,
    BottomLeft, Bottom, BottomRight,
}
