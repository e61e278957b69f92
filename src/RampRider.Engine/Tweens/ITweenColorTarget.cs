using System.Numerics;

namespace RampRider.Engine.Tweens;

/// <summary>
/// Something with a colour that fade and colour tweens can drive: an image or text widget, a material.
/// The colour is red, green, blue and opacity (alpha) in X, Y, Z and W, each 0 to 1.
/// </summary>
public interface ITweenColorTarget
{
    Vector4 TweenColor { get; set; }
}
