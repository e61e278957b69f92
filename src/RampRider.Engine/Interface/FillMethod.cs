namespace RampRider.Engine.Interface;

/// <summary>How an image shows only part of itself by its fill amount.</summary>
public enum FillMethod
{
    /// <summary>The whole image, always.</summary>
    None,
    /// <summary>A bar growing from the left (or the right, with <see cref="ImageWidget.FillFromEnd"/>).</summary>
    Horizontal,
    /// <summary>A bar growing from the bottom (or the top).</summary>
    Vertical,
    /// <summary>A pie growing clockwise from the top (counter-clockwise without <see cref="ImageWidget.FillClockwise"/>).</summary>
    Radial360,
}
