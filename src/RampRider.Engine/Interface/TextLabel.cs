using RampRider.Engine.Rendering;

namespace RampRider.Engine.Interface;

/// <summary>
/// A text in its rectangle, drawn with the shipped font at <see cref="FontSize"/> canvas units, aligned by
/// <see cref="Alignment"/>, optionally outlined. Newlines break lines; with <see cref="Wrap"/> long lines wrap at
/// the rectangle's width, and with <see cref="ShrinkToFit"/> the size drops (down to <see cref="MinFontSize"/>) until it fits.
/// Texts do not catch pointer presses unless <see cref="Widget.RaycastTarget"/> is set.
/// </summary>
public sealed class TextLabel : Widget
{
    public TextLabel() => RaycastTarget = false;

    public string Text { get; set; } = "";
    public float FontSize { get; set; } = 32f;
    public TextAlignment Alignment { get; set; } = TextAlignment.Center;
    public bool Outline { get; set; }
    public Color OutlineColor { get; set; } = new(0f, 0f, 0f, 0.85f);
    /// <summary>Outline thickness in canvas units.</summary>
    public float OutlineWidth { get; set; } = 2f;
    public bool Wrap { get; set; } = true;
    public bool ShrinkToFit { get; set; }
    public float MinFontSize { get; set; } = 10f;
    /// <summary>Extra space between lines, as a multiple of the font size.</summary>
    public float LineSpacing { get; set; } = 1.1f;
}
