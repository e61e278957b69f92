namespace RampRider.Engine.Tweens;

/// <summary>The axes of a vector a tween drives; the others keep whatever they hold (or another tween gives them).</summary>
[Flags]
public enum TweenAxes
{
    None = 0,
    X = 1,
    Y = 2,
    Z = 4,
    XY = X | Y,
    XZ = X | Z,
    YZ = Y | Z,
    All = X | Y | Z,
}
