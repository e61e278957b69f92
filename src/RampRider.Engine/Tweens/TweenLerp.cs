/*
 * Stateless delegates shaped for the lerp parameter of ValueTween, which calls one with start, end
 * and eased progress at each step.
 */
using System.Numerics;
using RampRider.Engine.Rendering;

namespace RampRider.Engine.Tweens;

/// <summary>Unclamped straight-line blends for value tweens (back and elastic curves go past both ends).</summary>
public static class TweenLerp
{
    /// <summary>
    /// With a = 10 and b = 20, t = 1.1 gives 21; at t = 1 rounding may miss b slightly.
    /// </summary>
    public static readonly Func<float, float, float, float> Float = static (a, b, t) => a + (b - a) * t;
    public static readonly Func<Vector2, Vector2, float, Vector2> Vector2 = static (a, b, t) => a + (b - a) * t;
    public static readonly Func<Vector3, Vector3, float, Vector3> Vector3 = static (a, b, t) => a + (b - a) * t;
    public static readonly Func<Vector4, Vector4, float, Vector4> Vector4 = static (a, b, t) => a + (b - a) * t;
    /// <summary>
    /// Alpha blends like the colour channels, and an overshooting t can push any channel beyond
    /// both ends.
    /// </summary>
    public static readonly Func<Color, Color, float, Color> Color = static (a, b, t) =>
        new(a.R + (b.R - a.R) * t, a.G + (b.G - a.G) * t, a.B + (b.B - a.B) * t, a.A + (b.A - a.A) * t);
}
