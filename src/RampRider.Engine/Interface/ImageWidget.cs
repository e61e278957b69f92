using System.Numerics;
using RampRider.Engine.Rendering;

namespace RampRider.Engine.Interface;

/// <summary>
/// A picture or a plain panel filling its rectangle, tinted by <see cref="Widget.Color"/>, optionally with rounded
/// corners and a soft shadow, and optionally showing only part of itself by <see cref="FillAmount"/>
/// (horizontal, vertical or radial).
/// </summary>
public sealed class ImageWidget : Widget
{
    private float _fill = 1f;

    /// <summary>The picture; null draws a plain panel in the colour.</summary>
    public Sprite? Sprite { get; set; }

    public FillMethod FillMethod { get; set; } = FillMethod.None;

    /// <summary>0 to 1: how much of the image shows under a fill method.</summary>
    public float FillAmount
    {
        get => _fill;
        set => _fill = float.IsFinite(value) ? Math.Clamp(value, 0f, 1f) : 0f;
    }

    /// <summary>Bars grow from the right (horizontal) or top (vertical) instead.</summary>
    public bool FillFromEnd { get; set; }

    /// <summary>Radial fill turns clockwise (from the top).</summary>
    public bool FillClockwise { get; set; } = true;

    /// <summary>Corner radius in canvas units for plain panels (0: square).</summary>
    public float CornerRadius { get; set; }

    /// <summary>Draw a soft drop shadow below the panel.</summary>
    public bool Shadow { get; set; }

    /// <summary>Keep the picture's aspect ratio inside the rectangle.</summary>
    public bool PreserveAspect { get; set; }

    /// <summary>
    /// The visible part of a bar fill in the image's own space (whole rectangle when not a bar fill), so tests and
    /// the host agree on what a fill amount shows.
    /// </summary>
    public RectF VisibleRect
    {
        get
        {
            var r = Rect.Rect;
            float f = FillAmount;
            return FillMethod switch
            {
                FillMethod.Horizontal when !FillFromEnd => new RectF(r.X, r.Y, r.Width * f, r.Height),
                FillMethod.Horizontal => new RectF(r.XMax - r.Width * f, r.Y, r.Width * f, r.Height),
                FillMethod.Vertical when !FillFromEnd => new RectF(r.X, r.Y, r.Width, r.Height * f),
                FillMethod.Vertical => new RectF(r.X, r.YMax - r.Height * f, r.Width, r.Height * f),
                _ => r,
            };
        }
    }

    /// <summary>Whether a point of the image's own space is drawn under the current fill.</summary>
    public bool IsFilledAt(Vector2 local)
    {
        var r = Rect.Rect;
        if (!r.Contains(local)) return false;
        if (FillMethod != FillMethod.Radial360) return VisibleRect.Contains(local);
        if (FillAmount >= 1f) return true;
        if (FillAmount <= 0f) return false;
        var d = local - r.Center;
        // Angle from the top, growing clockwise (or counter-clockwise), 0 to 1 of a turn.
        float a = MathF.Atan2(FillClockwise ? d.X : -d.X, d.Y) / MathF.Tau;
        if (a < 0) a += 1f;
        return a <= FillAmount;
    }
}
